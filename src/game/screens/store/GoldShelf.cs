/*
 * Lays out a grid with one card for each gold pack and a last card that pays gold for watching an
 * advertisement. Everything is built in the constructor, and the amounts of gold stay blank until
 * a caller writes them into the exposed labels. A pack's index ties together its picture, its
 * label and the entry number in its buy command.
 */
namespace Stepstone.Game;

/// <summary>The store's gold packs, and the gold for a short break.</summary>
public sealed class GoldShelf
{
    public GoldShelf(Kit kit)
    {
        // Must be filled before the grid, which takes the label of each pack from here by index.
        storeWindowMoneyNameText = [.. Offers.GoldPacks.Select(_ => kit.Text(size: Kit.LargeText))];
        (storeWindowAdvertisingViewingText, storeWindowAdvertisingContentText) = (kit.Text(size: Kit.LargeText), kit.Outlined());
        // The entry number in the command tells the purchases apart: pack 2 sends 2, and the
        // advertisement sends Offers.GoldAdEntry.
        Node = Kit.Grid(3, new(296, 234), gap: 14,
        [
            .. Offers.GoldPacks.Select((price, pack) => Card(kit.Art.goldPackSprites[pack], storeWindowMoneyNameText[pack],
                kit.BuyButton(Command.Of(Command.Buy, pack), price, Palette.Move))),
            Card(kit.Art.Icon(Icon.Ad), storeWindowAdvertisingViewingText,
                kit.Button(Command.Of(Command.Buy, Offers.GoldAdEntry), Palette.Main, storeWindowAdvertisingContentText)),
        ]);

        Node Card(Sprite picture, Label gold, CommandButton buy) => Kit.Card(Kit.Column(4,
            Kit.Picture(picture, 112), new PriceTag(gold, kit.Art.Icon(Icon.Gold)), buy.Tall(Kit.CardButton)));
    }

    public Node Node { get; }
    public Label[] storeWindowMoneyNameText { get; }
    public Label storeWindowAdvertisingViewingText { get; }
    public Label storeWindowAdvertisingContentText { get; }
}
