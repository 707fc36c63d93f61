/*
 * Builds two pop-up windows, one for a stat and one for an item. Each constructor makes the
 * widgets first and then hands them to kit.Window in reading order. Only fixed captions are set
 * here, so whoever opens a panel fills the exposed labels, icons and gauges beforehand.
 */
namespace Stepstone.Game;

/// <summary>A stat: its figure now and at the next level, and the experience towards that.</summary>
public sealed class StatPanel
{
    public StatPanel(Kit kit)
    {
        (statInfoNameText, statInfoLvText) = (kit.Title(), kit.Heading());
        (NowText, NextText) = (kit.Text(size: Kit.LargeText), kit.Text(size: Kit.LargeText));
        (statInfoExpGaugeUI, statInfoExpText) = (new(kit, Palette.Health, height: 32), kit.Text());
        NextText.Color = Palette.Gain;
        // The title is a label that changes with the stat, unlike the fixed caption of the item
        // panel.
        statInfoObject = kit.Window(statInfoNameText, width: 600,
            statInfoIconUI,
            statInfoLvText,
            Kit.Well(Kit.Row(12, NowText, kit.Icon(Icon.Right, 32), NextText)),
            Kit.Row(12, kit.Icon(Icon.Experience), statInfoExpGaugeUI.Growing(), statInfoExpText),
            kit.Paragraph(texts => texts.statHint, Kit.SmallText));
    }

    public Node statInfoObject { get; }
    public Label statInfoNameText { get; }
    public Label statInfoLvText { get; }
    /// <summary>
    /// Starts without a picture. Property initialisers run before the constructor body, which is
    /// why the constructor can already place it in the window.
    /// </summary>
    public Image statInfoIconUI { get; } = Kit.Picture(null, 112);
    public Label NowText { get; }
    public Label NextText { get; }
    public Gauge statInfoExpGaugeUI { get; }
    public Label statInfoExpText { get; }
}

/// <summary>An item: what it gives, and the pieces that its next step takes.</summary>
public sealed class PiecePanel
{
    public const float EffectSeconds = 1;

    public PiecePanel(Kit kit)
    {
        (equipmentPiecesIconUI, equipmentPiecesNameText, equipmentPiecesAbilityText) =
            (new(kit, size: 136), kit.Heading(), new(kit));
        (equipmentPiecesPriceText, buyEquipmentPiecesText) = (kit.Text(size: Kit.LargeText), kit.ButtonLabel());
        PiecesGauge = new(kit, Palette.Move, height: 24);
        // Built hidden and held by the item's icon, so it appears over the item only when outside
        // code shows it.
        equipmentEffectObject = new Effects(kit.Art).Celebration(Palette.Main.Face).Hidden();
        equipmentPiecesIconUI.Corner.FontSize = Kit.LargeText;
        // The button's label is made without a caption, so it stays blank until
        // buyEquipmentPiecesText is set, just like the price beside the gauge.
        equipmentPiecesObject = kit.Window(kit.Title(texts => texts.windowName[0]), width: 640,
            equipmentPiecesNameText,
            equipmentPiecesIconUI.Holding(equipmentEffectObject),
            Kit.Well(Kit.Column(0, equipmentPiecesAbilityText)),
            Kit.Row(12, kit.Icon(Icon.Piece), PiecesGauge.Growing(), equipmentPiecesPriceText),
            kit.Button(Command.Enhance, Palette.Main, buyEquipmentPiecesText).Wide(280));
    }

    public Node equipmentPiecesObject { get; }
    public ItemCard equipmentPiecesIconUI { get; }
    public Label equipmentPiecesNameText { get; }
    public StatLines equipmentPiecesAbilityText { get; }
    public Gauge PiecesGauge { get; }
    public Label equipmentPiecesPriceText { get; }
    public Label buyEquipmentPiecesText { get; }
    public Node equipmentEffectObject { get; }
}
