/*
 * Lays out one window that serves both slots and skills, with a ScrollRow for each scroll tier.
 * Everything is built once and starts hidden; outside code fills the exposed labels, gauge, slider
 * and prices and switches the effects. Clicks leave as commands, and those of a ScrollRow carry
 * its tier, which tells the rows apart.
 */
namespace Stepstone.Game;

/// <summary>
/// Raises a slot or a skill: at the left what it gives, at the right the scrolls and the two ways to spend them.
/// </summary>
public sealed class LevelUpWindow
{
    /// <summary>
    /// In seconds. The window neither starts nor ends an effect itself, so the timing lies with the
    /// code that shows it.
    /// </summary>
    public const float SuccessSeconds = 1;
    public const float FailureSeconds = 1.2f;

    const float ActionWidth = 320;

    public LevelUpWindow(Kit kit, int tiers)
    {
        var effects = new Effects(kit.Art);
        (ChargeEffect, SuccessEffect, FailureEffect) =
            (effects.Radiance(Palette.Main.Face).Hidden(), effects.Celebration(Palette.Main.Face).Hidden(),
                effects.Fizzle().Hidden());
        ChargeEffect.Scale = new(0.6f);
        (lvUpNameText, lvUpLvText, lvUpContentText, lvUpAbilityText) = (kit.Heading(), kit.Heading(), kit.Paragraph(), new(kit));
        (lvUpProbabilityText, lvUpMaxLvText, ChanceGauge) = (kit.Text(), kit.Text(), new(kit, Palette.Health));
        (EnhancePrice, PerfectPrice) = (Price(), Price());
        EnhanceButton = kit.PrimaryButton(Command.Enhance, texts => texts.enhance);
        PerfectButton = kit.Button(Command.Full, Palette.Skill, texts => texts.perfectEnhance);
        // Only a tier with another above it can be upgraded: with 4 tiers, rows 0 to 2 get hasNext
        // true and row 3 gets false.
        Tiers = [.. Enumerable.Range(0, tiers).Select(tier => new ScrollRow(kit, tier, hasNext: tier + 1 < tiers))];

        // The charge effect comes before the icon among the children and the two outcomes after
        // it, so keep that order, as it settles what covers what. The well beneath has a fixed
        // height, so the panel does not jump between a slot's stat lines and a skill's text.
        lvUpWindowObject = Kit.Panes(
            Kit.Panel(
                lvUpNameText,
                new Node("", ChargeEffect, lvUpIconUI, SuccessEffect, FailureEffect).Growing(),
                lvUpLvText,
                Kit.Well(Kit.Column(0, lvUpAbilityText, lvUpContentText)).Tall(168)).Wide(400),
            Kit.Panel(
                Kit.Column(6, [.. Tiers.Select(tier => tier.Node)]),
                Kit.Row(16,
                    Way(lvUpProbabilityText, ChanceGauge, EnhancePrice, EnhanceButton),
                    Way(lvUpMaxLvText, lvUpSlider.Named("PerfectSlider"), PerfectPrice, PerfectButton))).Padded(24, 24).Growing())
            .Hidden();

        // Makes a new tag at each call, so that both ways can show their own gold price at the
        // same time.
        PriceTag Price() => new(kit.Text(size: Kit.LargeText), kit.Art.Icon(Icon.Gold));

        // Gives both ways the same build, one with the chance gauge as its measure and the other
        // with the slider. The fixed height of 60 for the first row keeps the prices and buttons
        // of the two level, whatever the measure's own height.
        static Node Way(Label caption, Node measure, PriceTag price, CommandButton button) => Kit.Well(Kit.Column(6,
            Kit.Row(12, caption, measure.Growing()).Tall(60), price, button.Wide(ActionWidth))).Growing();
    }

    public Node lvUpWindowObject { get; }
    public Label lvUpNameText { get; }
    public Image lvUpIconUI { get; } = Kit.Picture(null, 168);
    public Label lvUpLvText { get; }

    /// <summary>Shown for a slot; a skill has <see cref="lvUpContentText"/> instead.</summary>
    public StatLines lvUpAbilityText { get; }

    public Label lvUpContentText { get; }
    public ScrollRow[] Tiers { get; }

    public Label lvUpProbabilityText { get; }
    public Gauge ChanceGauge { get; }
    public PriceTag EnhancePrice { get; }
    public CommandButton EnhanceButton { get; }

    public Label lvUpMaxLvText { get; }
    /// <summary>How far along the most levels that can be had the perfect enhancement goes, from 0 to 1.</summary>
    public Slider lvUpSlider { get; } = Kit.Slider();
    public PriceTag PerfectPrice { get; }
    public CommandButton PerfectButton { get; }

    public Node ChargeEffect { get; }
    public Node SuccessEffect { get; }
    public Node FailureEffect { get; }
}

/// <summary>The scrolls of one tier: how many are left, how many are put in, and the ways to more.</summary>
public sealed class ScrollRow : Component
{
    const float ButtonSize = 52;

    /// <summary>
    /// Without a next tier an empty node as wide as the button takes its place, so the Buy buttons
    /// of all rows stay in one column.
    /// </summary>
    public ScrollRow(Kit kit, int tier, bool hasNext)
    {
        (NameText, lvUpScrollNumberText) = (kit.Paragraph(size: Kit.SmallText, align: Align.Start), kit.Text(align: Align.Start));
        lvUpScrollUseNumberText = kit.Text(size: Kit.LargeText);
        // The finished card is not stored, because With(this) at the end of the chain attaches the
        // row to it. That is what lets LevelUpWindow place the row through its Node.
        Kit.Card(Kit.Row(6,
            lvUpScrollIconUI.With(lvUpTweenScale),
            Kit.Column(0, NameText, lvUpScrollNumberText).Growing(),
            Word(Command.Min, texts => texts.least),
            kit.Repeating(Sign(Command.Remove, Icon.Minus, Palette.Neutral)),
            lvUpScrollUseNumberText.Wide(56),
            kit.Repeating(Sign(Command.Add, Icon.Plus, Palette.Neutral)),
            Word(Command.Max, texts => texts.most),
            new Node().Wide(8),
            hasNext ? Sign(Command.Upgrade, Icon.Up, Palette.Move) : new Node().Wide(ButtonSize),
            Sign(Command.Buy, Icon.Store, Palette.Move))).Padded(12, 0).Tall(80).With(this);

        // The tier becomes part of the command, so the same words serve every row. A button built
        // without it could not say which scrolls it means.
        CommandButton Sign(string word, Icon icon, Tone tone) => kit.IconButton(Command.Of(word, tier), icon, tone, ButtonSize);

        Node Word(string word, Caption caption) =>
            kit.Button(Command.Of(word, tier), Palette.Neutral, kit.Outlined(caption, Kit.SmallText)).Sized(80, ButtonSize);
    }

    public Image lvUpScrollIconUI { get; } = Kit.Picture(null, 64);
    public Label NameText { get; }
    public Label lvUpScrollNumberText { get; }
    public Label lvUpScrollUseNumberText { get; }
    /// <summary>
    /// Grows the scroll icon towards 1.25 times its size within 0.15 seconds. It is exposed so that
    /// outside code can play it.
    /// </summary>
    public TweenScale lvUpTweenScale { get; } =
        new() { from = Vector2.One, to = new(1.25f), duration = 0.15f, curve = Curves.Pulse, reset = true };
}
