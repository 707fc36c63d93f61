/*
 * Builds the store's tabs, its keeper and one panel for each tab, all at once in the constructor.
 * Tabs, icons, captions and panels are matched purely by position, which is also the number of the
 * StoreTab. Open switches between them by selecting one tab and showing the panel at the same
 * index. The shelves and labels are exposed so that callers can fill them, and the goods' buttons
 * report through commands that carry an entry number where a panel sells several things.
 */
namespace Stepstone.Game;

/// <summary>The merchant's stall: a bar of tabs over a panel that shows one of them at a time.</summary>
public sealed class StoreWindow
{
    /// <summary>
    /// With KeeperWidth this makes 976 + 256 = 1232, which is 16 less than the 1248 of the row of
    /// tabs above.
    /// </summary>
    const float PanelWidth = 976;
    const float PanelHeight = 544;
    const float KeeperWidth = 256;

    /// <summary>How far from the right the purse of the top bar ends, with a gap: the store's own currency stands beside it.</summary>
    const float BesideThePurse = 536;

    /// <summary>A counter is lower than the buttons of the top bar, and stands in their middle as the purse's do.</summary>
    const float CounterDrop = 6;

    /// <summary>
    /// An icon's index is cast to StoreTab and also picks its caption from storeName, so a new tab
    /// needs its icon, caption, enum value and panel at the same place.
    /// </summary>
    static readonly Icon[] TabIcons = [Icon.Dia, Icon.Gold, Icon.Piece, Icon.Scroll, Icon.Avatar, Icon.Name, Icon.Relic];

    readonly Kit kit;
    readonly CommandButton[] tabs;
    /// <summary>
    /// The panels in the order of TabIcons. Open walks over both arrays with the length of tabs, so
    /// a missing panel would throw there.
    /// </summary>
    readonly Node[] storeWindowObject;
    readonly Node storeTopazBarObject;

    public StoreWindow(Kit kit, XmlParse data)
    {
        this.kit = kit;
        (patterText, topazText, relicsHeldText) = (kit.Paragraph(), kit.Outlined(size: Kit.LargeText), kit.Text());
        (Gold, Boxes, Exchange) = (new(kit), new(kit, data.colleagueInfo.Length), new(kit));
        // One card for each pairing of a colleague and an avatar on offer, numbered in one run: 3
        // colleagues and 4 avatars would give entries 0 to 11. The grid below has one column for
        // each colleague.
        AvatarCards = [.. Enumerable.Range(0, data.colleagueInfo.Length * Offers.Avatars.Count)
            .Select(entry => new AvatarCard(kit, data, entry))];
        tabs = [.. TabIcons.Select((icon, tab) =>
            kit.Tab(Command.Of((StoreTab)tab), kit.Icon(icon, 32), kit.Outlined(texts => texts.storeName[tab])).Growing())];
        Array.ForEach(tabs, tab => tab.Node.Get<Row>().Padded(8, 0));
        storeTopazBarObject = Kit.Counter(kit.Icon(Icon.Topaz), topazText).Wide(208);
        // The order of these seven panels must match TabIcons. The purchases differ by the entry
        // in their command, except for the relic's button, which sends the bare Command.Buy and so
        // needs the current Tab to be understood.
        storeWindowObject =
        [
            Showcase(kit.Art.Icon(Icon.Invite), texts => texts.inviteFriend, texts => texts.inviteReward,
                kit.PrimaryButton(Command.Of(Command.Buy, Offers.InvitationEntry), texts => texts.invite).Wide(280)),
            Gold.Node,
            Boxes.Node,
            Exchange.Node,
            Kit.Grid(data.colleagueInfo.Length, new(176, 236), gap: 10, [.. AvatarCards.Select(card => card.Node)]),
            Showcase(kit.Art.Icon(Icon.Name), texts => texts.nameChange, texts => texts.nameChangeContents,
                kit.BuyButton(Command.Of(Command.Buy, Offers.NameChangeEntry), Offers.NameChange, Palette.Main).Wide(280)),
            Showcase(kit.Art.relicsAtlas[^1][(int)Rating.Legend], texts => texts.storeRelicsName[0],
                texts => texts.relicDrawContents, relicsHeldText,
                kit.BuyButton(Command.Buy, Offers.Relic, Palette.Main).Wide(280)),
        ];

        // Starts hidden as a whole. No single panel is hidden here, so Open should run before Node
        // is shown.
        Node = Kit.Stack(
            Kit.Row(8, [.. tabs.Select(tab => tab.Node)]).Wide(1248).Docked(Anchors.Top, y: -Kit.TopBar - 6),
            // In the top bar, not over the shelves of the wall.
            storeTopazBarObject.Docked(Anchors.TopRight, -BesideThePurse, -Kit.Margin - CounterDrop),
            Kit.Column(12,
                    Kit.Spacer(),
                    Kit.Column(4, kit.Note(texts => texts.npcName[(int)Keeper.Merchant]), patterText)
                        .Padded(16, 18).With(Kit.Slab(Palette.Card, lip: 6)),
                    new Image(kit.Art.Keeper(Keeper.Merchant)).Sized(220, 242))
                .Sized(KeeperWidth, PanelHeight).Docked(Anchors.BottomLeft, Kit.Margin, Kit.Margin),
            Kit.Panel(storeWindowObject).Sized(PanelWidth, PanelHeight).Docked(Anchors.BottomRight, -Kit.Margin, Kit.Margin))
            .Hidden();
    }

    public Node Node { get; }
    /// <summary>
    /// The tab last opened. Before the first Open it is simply the enum's zero value.
    /// </summary>
    public StoreTab Tab { get; private set; }
    public GoldShelf Gold { get; }
    public BoxShelf Boxes { get; }
    public ScrollExchange Exchange { get; }
    public AvatarCard[] AvatarCards { get; }
    public Label patterText { get; }
    public Label topazText { get; }
    public Label relicsHeldText { get; }

    /// <summary>
    /// Switches the tab but leaves the visibility of Node alone, so showing the store is a separate
    /// step for the caller.
    /// </summary>
    public void Open(StoreTab tab)
    {
        Tab = tab;
        // Each pass sets a tab and its panel from one comparison, so they cannot disagree: for tab
        // number 1 only index 1 gets true, and the others are switched off.
        for (int other = 0; other < tabs.Length; other++)
            tabs[other].Selected = storeWindowObject[other].Shown = other == (int)tab;
        // The topaz counter lies outside the panels, so it has to be switched here by hand for the
        // tabs that need it.
        storeTopazBarObject.Shown = tab is StoreTab.Dia or StoreTab.Avatars or StoreTab.Items;
    }

    /// <summary>A tab with a single thing on offer.</summary>
    Node Showcase(Sprite picture, Caption name, Caption contents, params ReadOnlySpan<Node> below) => Kit.Row(32,
        new Node().Sized(400, 400).With(Kit.Slab(Palette.Neutral, radius: 32))
            .Holding(Glory(Palette.Main.Face), Kit.Picture(picture, 224)),
        Kit.Column(24, [kit.Heading(name), kit.Paragraph(contents, Kit.LargeText), .. below]).Growing()).Padded(16, 0);

    /// <summary>
    /// Makes new rays for each showcase, as a node can stand in only one place of the tree.
    /// </summary>
    Node Glory(Color color)
    {
        var rays = new Effects(kit.Art).Radiance(color);
        (rays.Scale, rays.Shown) = (new(0.8f), true);
        return rays;
    }
}
