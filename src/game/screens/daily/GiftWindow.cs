/*
 * Shows the waiting gifts as a column of cards, with a button that takes them together. The
 * constructor builds the frame once; after that Fill is the way in, and it replaces the whole set
 * of rows. Rows come from a pool, and the caller's write delegate fills each one, for which
 * GiftList.Reset sets the texts and the icon.
 */
namespace Stepstone.Game;

/// <summary>The inbox. Row i shows gift i.</summary>
public sealed class GiftWindow
{
    readonly ObjectPool<GiftList> giftListPool;
    readonly Node noGiftText;
    readonly CommandButton getAll;

    public GiftWindow(Kit kit)
    {
        giftListPool = new(() => new GiftList(kit));
        var rows = Kit.Column(8);
        giftListTransform = rows;
        noGiftText = Kit.Column(8, kit.Icon(Icon.Mail, 96), kit.Text(texts => texts.noGift, Kit.LargeText)).Stretched();
        getAll = kit.PrimaryButton(Command.GetAll, texts => texts.getAll).Wide(280);
        giftObject = kit.Window(kit.Title(texts => texts.gift), width: 920,
            Kit.Well(Kit.Column(0, Kit.List(rows).Tall(400), noGiftText)).Padded(0, 8),
            getAll);
    }

    public Node giftObject { get; }
    public Node giftListTransform { get; }
    public int Count => giftListPool.Count();

    /// <summary>
    /// Old rows are cleared first, or the new ones would join them. Two gifts mean two calls of
    /// write, in inbox order; an empty inbox means none, and shows the mail picture instead.
    /// </summary>
    public void Fill(List<GiftReward> inbox, Action<GiftList, GiftReward> write)
    {
        giftListPool.ClearItem();
        inbox.ForEach(gift => write(giftListPool.NewItem(giftListTransform), gift));
        (noGiftText.Shown, getAll.Selected) = (inbox.Count == 0, inbox.Count > 0);
    }
}

public sealed class GiftList : Component
{
    readonly Label nameText;
    readonly Label contentsText;
    readonly Label numberText;
    readonly ItemCard iconUI;

    public GiftList(Kit kit)
    {
        (nameText, contentsText) = (kit.Paragraph(align: Align.Start), kit.Paragraph(size: Kit.SmallText, align: Align.Start));
        (nameText.Weight, contentsText.Color) = (FontWeight.Bold, Palette.Faded);
        (numberText, iconUI) = (kit.Text(size: Kit.LargeText, align: Align.End), new ItemCard(kit, 72));
        Kit.Card(Kit.Row(16,
            iconUI,
            Kit.Column(0, nameText, contentsText).Growing(),
            numberText.Wide(152),
            kit.Button(Command.Gift, Palette.Health, texts => texts.rewardReceive).Sized(152, 56))).With(this);
    }

    /// <summary>
    /// Empty contents hide their label, so the name stands alone. Contents must not be null, as its
    /// length is read before anything is assigned.
    /// </summary>
    public void Reset(string name, string contents, string number, Sprite? icon)
    {
        (nameText.Text, contentsText.Text, contentsText.Node.Shown, numberText.Text) =
            (name, contents, contents.Length > 0, number);
        iconUI.Show(icon);
    }
}
