namespace Stepstone.Game;

/// <summary>Picks a fixed text from the language in use.</summary>
public delegate string Caption(XmlParse.LanguageInfo texts);

/// <summary>The widgets that every screen is built from. Sizes are canvas units, in steps of 8.</summary>
public sealed partial class Kit(ResourceManager art, XmlParse.LanguageInfo texts)
{
    public const float SmallText = 16;
    public const float BodyText = 20;
    public const float LargeText = 24;
    public const float HeadingText = 30;

    const float TextOutline = 0.14f;

    /// <summary>Raised with a control that was clicked; its name is its command.</summary>
    public event Action<Node>? Touched;

    public ResourceManager Art => art;

    /// <summary>Writes every fixed text at or below <paramref name="root"/> anew, after a change of language.</summary>
    public static void Recaption(Node root)
    {
        foreach (var node in root.Tree())
            node.Find<Captioned>()?.Write();
    }

    /// <summary>
    /// Gives every label the size of the one that has to shrink most to fit, so that a shelf of cards reads alike.
    /// Each label starts from the size that it is set to.
    /// </summary>
    public static void OneSize(IReadOnlyCollection<Label> labels)
    {
        if (labels.FirstOrDefault()?.Node.Host is not { } host)
            return;
        host.Arrange();
        float size = labels.Min(label => label.FittedFontSize);
        foreach (var label in labels)
            label.FontSize = size;
    }

    /// <summary>One line of plum text, for parchment.</summary>
    public Label Text(Caption? caption = null, float size = BodyText, Align align = Align.Centre) =>
        WithCaption(new Label { FontSize = size, Color = Palette.Ink, Align = align }, caption);

    /// <summary>One line of lesser text, for parchment.</summary>
    public Label Note(Caption? caption = null, Align align = Align.Centre) =>
        WithCaption(new Label { FontSize = SmallText, Color = Palette.Faded, Align = align }, caption);

    public Label Heading(Caption? caption = null) =>
        WithCaption(new Label { FontSize = HeadingText, Color = Palette.Ink, Weight = FontWeight.ExtraBold, Wraps = true },
            caption);

    /// <summary>Text that wraps at the width that it is given.</summary>
    public Label Paragraph(Caption? caption = null, float size = BodyText, Align align = Align.Centre) =>
        WithCaption(new Label { FontSize = size, Color = Palette.Ink, Weight = FontWeight.SemiBold, Wraps = true, Align = align },
            caption);

    /// <summary>White text in a plum outline, for pictures and buttons.</summary>
    public Label Outlined(Caption? caption = null, float size = BodyText, Align align = Align.Centre) =>
        WithCaption(new Label { FontSize = size, Outline = Palette.Ink, OutlineWidth = TextOutline, Align = align }, caption);

    public Image Icon(Icon icon, float size = 40) => Picture(art.Icon(icon), size);

    public static Image Picture(Sprite? sprite, float size) => new Image(sprite).Sized(size, size);

    public static Row Row(float gap, params ReadOnlySpan<Node> children) => new Row { Gap = gap }.Holding(children);

    public static Column Column(float gap, params ReadOnlySpan<Node> children) => new Column { Gap = gap }.Holding(children);

    public static Grid Grid(int columns, Vector2 cell, float gap, params ReadOnlySpan<Node> children) =>
        new Grid(columns, cell) { Gap = gap }.Holding(children);

    /// <summary>Takes up what is left of a row or column.</summary>
    public static Node Spacer() => new Node().Growing();

    /// <summary>Children that lie on top of each other, over the whole of the parent.</summary>
    public static Node Stack(params ReadOnlySpan<Node> children) => new Node("", children).Stretched();

    Label WithCaption(Label label, Caption? caption)
    {
        if (caption is not null)
            label.Node.Attach(new Captioned(() => label.Text = caption(texts))).Write();
        return label;
    }

    sealed class Captioned(Action write) : Component
    {
        public void Write() => write();
    }
}

public static class KitPlacing
{
    extension<T>(T layout) where T : Layout
    {
        public T Padded(float x, float y)
        {
            layout.Padding = new(x, y);
            return layout;
        }

        /// <summary>Where the children stand along the layout's direction.</summary>
        public T Justified(Align justify)
        {
            layout.Justify = justify;
            return layout;
        }

        /// <summary>Where the children stand across it.</summary>
        public T Aligned(Align align)
        {
            layout.Align = align;
            return layout;
        }
    }
}
