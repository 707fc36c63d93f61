/*
 * Shows a window with a card for each floor's reward and a total below. The expected order is
 * Open, which empties the list, and then one Add for each reward. The cards come from a pool, and
 * the total's tag is filled by the caller.
 */
namespace Stepstone.Game;

/// <summary>What a run has paid, floor by floor.</summary>
public sealed class TowerRewardWindow
{
    readonly ObjectPool<FloorReward> rows;
    readonly Grid towerOfInfiniteListTransform = Kit.Grid(TowerFloor.GroupSize, new(160, 208), 8);
    readonly ScrollView list;

    public TowerRewardWindow(Kit kit)
    {
        (rows, list) = (new(() => new FloorReward(kit)), Kit.List(towerOfInfiniteListTransform));
        Total = new PriceTag(kit.Text(size: Kit.HeadingText));
        towerOfInfiniteRewardObject = kit.Window(kit.Title(texts => texts.rewardList), width: 920,
            list, Kit.Well(Kit.Row(16, kit.Text(texts => texts.towerTotal, Kit.LargeText), Total)),
            kit.PrimaryButton(Command.Back, texts => texts.ok).Wide(240));
    }

    public Node towerOfInfiniteRewardObject { get; }
    public PriceTag Total { get; }

    public void Open()
    {
        rows.ClearItem();
        towerOfInfiniteRewardObject.Show();
    }

    /// <summary>
    /// The card is taken before the count is read, so it counts itself. With five to a line, the
    /// fifth card leaves the height at 216, and the sixth raises it to 368, less than the 424 that
    /// two lines of 208 and their gap need.
    /// </summary>
    public void Add(string floor, Sprite picture, string name)
    {
        rows.NewItem(towerOfInfiniteListTransform).Show(floor, picture, name);
        // A second line that is cut short shows that the list goes on.
        list.Tall(rows.Count() > TowerFloor.GroupSize ? 368 : 216);
    }

    sealed class FloorReward : Component
    {
        readonly Label floorText;
        readonly Image iconUI = Kit.Picture(null, 72);
        readonly Label nameText;

        public FloorReward(Kit kit)
        {
            (floorText, nameText) = (kit.Text(size: Kit.LargeText), kit.Paragraph(size: Kit.SmallText));
            // The card's contents are fixed here, and attaching this component to the card lets
            // Show reach its labels later.
            Kit.Card(Kit.Column(4, floorText, iconUI, nameText.Growing())).Padded(8, 10).With(this);
        }

        public void Show(string floor, Sprite picture, string name) =>
            (floorText.Text, iconUI.Sprite, nameText.Text) = (floor, picture, name);
    }
}
