namespace Stepstone.Game;

/// <summary>What the player can do while the party fights by itself, and how tired it is.</summary>
public sealed class AutoBar : IHasNode
{
    readonly Node autoIconObject;

    public AutoBar(Kit kit)
    {
        autoIconObject =
            kit.Button(Command.Auto, Palette.Main, kit.Icon(Icon.Auto), kit.ButtonLabel(texts => texts.endTheAutoBattle));
        Node = Kit.Row(8, autoIconObject, kit.IconButton(Command.Saving, Icon.PowerSave),
            Kit.Pill(new FatigueGauge(kit, chargeable: false)))
            .Docked(Anchors.BottomLeft, Kit.Margin, Kit.Margin).Hidden();
    }

    public Node Node { get; }

    public void Show(bool canTakeOver) => (Node.Shown, autoIconObject.Shown) = (true, canTakeOver);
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
