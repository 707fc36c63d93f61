/*
 * Builds the kit's text field, slider and scrolling list out of plates and engine controls. The
 * slider's look is copied from its state in each frame by EachFrame, whereas the list's thumb is
 * updated by handlers on the list's Moved event. SubmittedBy ties a field to a button, so that
 * Enter runs the button's own click.
 */
namespace Stepstone.Game;

public sealed partial class Kit
{
    const float KnobSize = 36;
    const float ScrollbarWidth = 8;
    const float ScrollbarFade = 0.4f;

    public InputField Input(Caption hint, int maxLength, bool masked = false, bool takesFocus = false)
    {
        var placeholder = Text(hint, align: Align.Start);
        placeholder.Color = Palette.Locked.Face;
        var field = new InputField(Text(size: LargeText, align: Align.Start), placeholder, margin: 16)
        {
            MaxLength = maxLength,
            Masked = masked,
            TakesFocus = takesFocus,
        };
        return field.Tall(56).WithBeneath(new Plate(Color.White) { Radius = 14, Outline = Palette.Ink, OutlineWidth = ThinInk });
    }

    /// <summary>Makes Enter in a field click a button.</summary>
    public static CommandButton SubmittedBy(InputField field, CommandButton button)
    {
        field.Submitted += button.Button.OnClick;
        return button;
    }

    public static Slider Slider(float value = 0)
    {
        // The margin equals the groove's inset at either side, so the slider's range and the drawn
        // track cover the same width.
        var slider = new Slider { Margin = KnobSize / 2, Value = value };
        var groove = new Plate(Palette.Groove) { Radius = 10, Outline = Palette.Ink, OutlineWidth = ThinInk };
        var fill = Patch(Palette.Move.Face).Stretched(ThinInk, ThinInk);
        var knob = Slab(Palette.Main, KnobSize / 2, lip: 5).Sized(KnobSize, KnobSize);
        var track = groove.Stretched(KnobSize / 2, 14).Holding(fill, knob);
        // Fill and knob both follow Fraction, so they agree however the value was changed: at 0.25
        // a quarter is filled and the knob is anchored a quarter along.
        return slider.Tall(48).With(new TouchArea()).Holding(track).With(new EachFrame(() =>
            (fill.FillAmount, knob.Node.Anchor) = (slider.Fraction, new(slider.Fraction, 0.5f))));
    }

    /// <summary>
    /// A vertical list of the column's or grid's children, which opens at its top. Give it a height or let it grow.
    /// </summary>
    public static ScrollView List(Layout rows)
    {
        var list = new ScrollView(rows.Padded(ScrollbarWidth * 2, 4));
        var fade = new TweenAlpha { from = 0, duration = ScrollbarFade, reset = true };
        var thumb = Patch(Palette.Neutral.Face).With(fade).Docked(Anchors.TopRight);
        list.Moved += thumb.Node.Attach(new ScrollbarAlpha(fade)).Alpha;
        list.Moved += () =>
        {
            // The thumb takes the same share of the view as the view takes of the content. With a
            // view of 300 and a range of 900 the share is 0.25 and the thumb 75 tall; at offset
            // 900 it sits 225 down and ends exactly at the bottom. With no range there is nothing
            // to scroll, and it is hidden.
            float view = list.Node.Size.Y, share = view / (view + list.Range);
            thumb.Sized(ScrollbarWidth, view * share).Node.Position = new(0, -list.Offset * share);
            thumb.Node.Shown = list.Range > 0;
        };
        return list.Holding(thumb).With(new SpringReset(list, position: 1));
    }

    /// <summary>Brings a node up to date whenever it is shown, and in every frame while it is.</summary>
    public sealed class EachFrame(Action refresh) : Behaviour
    {
        protected override void OnSwitchOn() => refresh();

        protected override void OnFrame() => refresh();
    }
}
