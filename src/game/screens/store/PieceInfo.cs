/*
 * Fills and shows one reusable window about a piece of equipment. Open writes the picture, name,
 * rating, level and piece count, while the ability lines are left to the caller through
 * abilityText.
 */
namespace Stepstone.Game;

/// <summary>What the item on a drawn card gives, and how many of its pieces are held.</summary>
public sealed class PieceInfo
{
    readonly ItemCard card;
    readonly Label nameText;
    readonly PriceTag pieces;

    public PieceInfo(Kit kit)
    {
        (card, nameText, abilityText) = (new ItemCard(kit, size: 152), kit.Heading(), new StatLines(kit));
        pieces = new PriceTag(kit.Text(size: Kit.HeadingText));
        storeEquipmentPiecesInfoObject = kit.Window(kit.Title(texts => texts.scrollSort[(int)ScrollType.Equipment]), width: 640,
            nameText,
            Kit.Row(24, card, Kit.Well(Kit.Column(0, abilityText)).Growing()),
            Kit.Row(12, pieces, kit.Text(texts => texts.pieces, Kit.LargeText)));
    }

    public Node storeEquipmentPiecesInfoObject { get; }
    public StatLines abilityText { get; }

    /// <summary>
    /// Leaves abilityText as it is, so a caller that opens the window for another item must refill
    /// those lines too.
    /// </summary>
    public void Open(Sprite picture, string name, ItemProgress item)
    {
        card.Show(picture, item.Rating, item.LevelText);
        // The count's colour comes from item.IsReady, through the same palette rule that colours
        // affordable prices elsewhere.
        pieces.Show(picture, item.PiecesText);
        (nameText.Text, pieces.Amount.Color) = (name, Palette.Price(item.IsReady));
        storeEquipmentPiecesInfoObject.Show();
    }
}
