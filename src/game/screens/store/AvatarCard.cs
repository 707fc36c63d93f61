/*
 * Builds one store card for a colleague's look and repaints it as its state changes. The
 * constructor settles what is fixed, which is the picture, name, price and bonus note, from the
 * entry number. Show may then be called repeatedly to set the action text, marks and colours.
 */
namespace Stepstone.Game;

/// <summary>One look of one colleague in the store.</summary>
public sealed class AvatarCard
{
    readonly Image picture;
    readonly Node padlock;
    readonly Node wornMark;
    readonly PriceTag priceMark;
    readonly CommandButton button;

    public AvatarCard(Kit kit, XmlParse data, int entry)
    {
        // The avatar number counts from 1, so avatar 1 reads place 0 of the prices and names. The
        // price depends on the avatar alone, not on the colleague.
        var (kind, avatar) = Offers.AvatarAt(entry, data.colleagueInfo.Length);
        var price = Offers.Avatars[avatar - 1];
        // The picture leaves the name room for two lines above its price.
        picture = Kit.Picture(kit.Art.avatarStoreAtlas[entry], 96);
        (padlock, wornMark) = (kit.Icon(Icon.Lock, 32), kit.Icon(Icon.Check, 32));
        (priceMark, storeWindowAvatarBuyText) = (new PriceTag(kit.Text()), kit.Outlined());
        priceMark.Show(kit.Art.Icon(price.Icon), $"{price.Amount}");
        button = kit.Button(Command.Of(Command.Buy, entry), Palette.Move, storeWindowAvatarBuyText).Tall(48);
        var bonus = kit.Outlined(texts => texts.avatarBonus.Fill(ColleagueStats.AvatarBonus), Kit.SmallText);
        bonus.Node.Shown = avatar == ColleagueStats.BonusAvatar;
        Node = Kit.Card(Kit.Column(0,
            picture,
            kit.Paragraph(_ => data.colleagueInfo[kind].avatarName[avatar - 1], Kit.SmallText).Growing(),
            priceMark,
            button,
            bonus.Docked(Anchors.TopLeft, 8, -6),
            padlock.Docked(Anchors.TopRight, -6, -6),
            wornMark.Docked(Anchors.TopRight, -6, -6))).Padded(8, 8);
    }

    public Node Node { get; }
    public Label storeWindowAvatarBuyText { get; }

    /// <param name="joined">Whether the colleague has joined the player.</param>
    public void Show(string action, bool joined, bool owned, bool worn)
    {
        (storeWindowAvatarBuyText.Text, padlock.Shown, wornMark.Shown, priceMark.Node.Shown) = (action, !joined, worn, !owned);
        picture.Color = joined ? Color.White : Palette.Locked.Face;
        // The order decides: a colleague who has not joined gives the locked tone even if the look
        // is owned, and a worn look is neutral before ownership is considered.
        button.Tone = !joined ? Palette.Locked : worn ? Palette.Neutral : owned ? Palette.Main : Palette.Move;
    }
}
