namespace Stepstone.Game;

/// <summary>What the player can do while the party fights by itself, and how tired it is.</summary>
public sealed class AutoBar : IHasNode
{
    const int MaxFatigue = 300;
    const int FatigueBand = 100;

    readonly Node autoIconObject;
    readonly Gauge battleStaminaGaugeUI;

    public AutoBar(Kit kit)
    {
        autoIconObject =
            kit.Button(Command.Auto, Palette.Main, kit.Icon(Icon.Auto), kit.ButtonLabel(texts => texts.endTheAutoBattle));
        battleStaminaGaugeUI = new Gauge(kit, Palette.Health).Wide(176);
        Node = Kit.Row(8, autoIconObject, kit.IconButton(Command.Saving, Icon.PowerSave),
            Kit.Pill(kit.Icon(Icon.Fatigue), battleStaminaGaugeUI))
            .Docked(Anchors.BottomLeft, Kit.Margin, Kit.Margin).Hidden();
    }

    public Node Node { get; }

    public void Show(int fatigue, bool canTakeOver)
    {
        (Node.Shown, autoIconObject.Shown) = (true, canTakeOver);
        battleStaminaGaugeUI.Fill = 1 - (float)fatigue / MaxFatigue;
        battleStaminaGaugeUI.Tone = fatigue < FatigueBand ? Palette.Health
            : fatigue < 2 * FatigueBand ? Palette.Main
            : Palette.Danger;
        battleStaminaGaugeUI.Label.Text = $"{MaxFatigue - fatigue}/{MaxFatigue}";
    }
}

/// <summary>The dark cover of power saving, which a slider unlocks.</summary>
public sealed class SavingCover : IHasNode
{
    public SavingCover(Kit kit) => Node = Kit.Cover(Color.Black, Kit.Column(24,
        kit.Icon(Icon.PowerSave, 96),
        kit.Outlined(texts => texts.saving, Kit.LargeText),
        Kit.Row(8, savingSlider.Wide(440), kit.Icon(Icon.Right)))).Hidden();

    public Node Node { get; }
    public Slider savingSlider { get; } = Kit.Slider();
}
