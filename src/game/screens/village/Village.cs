/*
 * Builds the village screen, with its buildings, menu, profile and chat buttons, and the purse
 * that shows gold and dia. Nothing here reacts to a click: each button only carries a command's
 * name, which is handled elsewhere. The constructors lay out everything once and hidden, and
 * callers then fill the exposed labels and pictures and switch the badges. Village.ShowLocks and
 * Purse.OfferStore are the two switches that change several parts together.
 */
namespace Stepstone.Game;

/// <summary>The village, whose buildings are its buttons.</summary>
public sealed class Village
{
    /// <summary>
    /// The side of a menu button's tile. Menu adds 16 to the width, giving 112, which leaves more
    /// room for the caption.
    /// </summary>
    const float MenuTile = 96;

    readonly Kit kit;
    readonly Node arenaLock;
    readonly Node portalLock;

    public Village(Kit kit)
    {
        // Must come first, since Place, Sign and Menu read the field while the layout below is
        // being built.
        this.kit = kit;
        (myIconUI, myNameText) = (Kit.Picture(null, 56), kit.Text(size: Kit.LargeText, align: Align.Start));
        chatNameText = kit.Outlined(texts => texts.npcName[0], Kit.SmallText, Align.Start);
        chatContentText = kit.Paragraph(size: Kit.SmallText, align: Align.Start);
        (chatNameText.Color, chatContentText.Color) = (Palette.Main.Face, Color.White);
        (arenaLock, portalLock) = (kit.Icon(Icon.Lock, 30), kit.Icon(Icon.Lock, 30));
        // Starts hidden, so the mark on the store's sign appears only once a caller shows it.
        adsRewardBoxUI = Kit.Picture(null, 56).Docked(Anchors.Right, 60, 4).With(Kit.Pulsing()).Hidden();
        trialSpaceIconEffectUI = kit.Badge();
        (attendanceIconEffectUI, giftIconEffectUI, questIconEffectUI) = (kit.Badge(), kit.Badge(), kit.Badge());

        // The backdrop comes first so that the rest lies over it. The store's building asks for
        // the boxes tab, while the counters of the purse ask for the gold and dia tabs.
        villageObject = Kit.Stack(
            Kit.Backdrop(kit.Art.villageSprite),
            Place(Command.Cartel, Building.Arena, Sign(texts => texts.cartel, arenaLock)).At(-330, 120),
            Place(Command.TrialSpace, Building.Portal, Sign(texts => texts.trialSpace, portalLock, trialSpaceIconEffectUI))
                .At(330, 124),
            Place(Command.World, Building.Gate,
                Kit.Row(8, kit.Icon(Icon.Map), kit.Outlined(texts => texts.adventure, Kit.HeadingText))
                .Padded(24, 0).Tall(Kit.ButtonHeight).With(Kit.Slab(Palette.Main, radius: 16, lip: 6))).At(0, 96),
            Place(Command.Character, Building.Hall, Sign(texts => texts.character)).At(-320, -124),
            Place(Command.Of(StoreTab.Boxes), Building.Store, Sign(texts => texts.store, adsRewardBoxUI)).At(330, -130),
            Place(Command.Notice, Building.Board, Sign(texts => texts.notice)).At(96, -212),
            Hero.Sized(100, 110).At(-48, -168),
            kit.Clickable(Command.Profile,
                Kit.Row(12, myIconUI, myNameText.Wide(200)).Padded(12, 0).Tall(80).With(Kit.Slab(Palette.Panel, lip: 6)))
                .Docked(Anchors.TopLeft, Kit.Margin, -Kit.Margin),
            kit.Clickable(Command.Chat,
                Kit.Pill(kit.Icon(Icon.Chat, 48), Kit.Column(0, chatNameText, chatContentText).Growing()).Wide(496))
                .Docked(Anchors.BottomLeft, Kit.Margin, Kit.Margin),
            Kit.Column(12,
                Menu(Command.Attendance, Icon.Calendar, texts => texts.attendance).Holding(attendanceIconEffectUI),
                Menu(Command.Quest, Icon.Quest, texts => texts.quest).Holding(questIconEffectUI),
                Menu(Command.Gift, Icon.Gift, texts => texts.gift).Holding(giftIconEffectUI),
                Menu(Command.ReferralCode, Icon.Invite, texts => texts.invite)).Docked(Anchors.TopLeft, Kit.Margin, -112))
            .Named(Screen).Hidden();
    }

    /// <summary>The village's name among the screens, as a frame's log names those that it shows.</summary>
    public const string Screen = "Village";

    public Node villageObject { get; }
    /// <summary>
    /// Has no sprite of its own here, only its size and place in the stack, so the caller supplies
    /// the figure.
    /// </summary>
    public Image Hero { get; } = new();
    public Image myIconUI { get; }
    public Label myNameText { get; }

    // The newest line of the news, on the button of the chat.
    public Label chatNameText { get; }
    /// <summary>
    /// Only the text has to be set for a new line. The name beside it starts as the first entry of
    /// npcName and changes only if a caller overwrites it.
    /// </summary>
    public Label chatContentText { get; }

    // The badges.
    public Image adsRewardBoxUI { get; }
    /// <summary>
    /// Sits on its menu button, like the badges for gifts and quests, while the one for the trial
    /// space is part of the portal's sign.
    /// </summary>
    public Node attendanceIconEffectUI { get; }
    public Node giftIconEffectUI { get; }
    public Node questIconEffectUI { get; }
    public Node trialSpaceIconEffectUI { get; }

    /// <summary>
    /// Takes what is open and shows the opposite: a lock appears where its flag is false. It
    /// changes only the icons, so the buildings still send their commands when locked.
    /// </summary>
    public void ShowLocks(bool duelOpen, bool trialSpaceOpen) =>
        (arenaLock.Shown, portalLock.Shown) = (!duelOpen, !trialSpaceOpen);

    /// <summary>
    /// The building's picture is the button, and its sign hangs from the bottom edge, 16 beyond it.
    /// The sign is a child of the picture, so moving the place moves both.
    /// </summary>
    Node Place(string command, Building building, Node sign) =>
        kit.Clickable(command,
            new Image(kit.Art.Building(building)).With(new AlphaButton()).Holding(sign.Docked(Anchors.Bottom, y: -16)));

    /// <summary>
    /// Marks are placed before the name, so a lock stands to the left of the text. Without marks
    /// the sign holds the name alone.
    /// </summary>
    Node Sign(Caption name, params ReadOnlySpan<Node> marks) =>
        Kit.Row(6, [.. marks, kit.Text(name)]).Padded(18, 0).Tall(48).With(Kit.Slab(Palette.Panel, radius: 14, lip: 5));

    Node Menu(string command, Icon icon, Caption name) =>
        kit.Tile(command, Palette.Neutral, kit.Icon(icon, 48), kit.Outlined(name, Kit.SmallText), MenuTile).Wide(MenuTile + 16);
}

/// <summary>The player's gold and dia, and the way to the options, at the upper right of every screen but the battle.</summary>
public sealed class Purse
{
    /// <summary>
    /// Filled by Counter while the constructor lays out the row, so it needs its initializer, which
    /// runs before the constructor's body. OfferStore uses it to reach both counters.
    /// </summary>
    readonly List<(CommandButton Counter, Image Plus)> offers = [];

    public Purse(Kit kit)
    {
        (moneyText, diaText) = (kit.Outlined(align: Align.End), kit.Outlined(align: Align.End));
        resourceObject = Kit.Row(12,
            Counter(Icon.Gold, moneyText, StoreTab.Gold),
            Counter(Icon.Dia, diaText, StoreTab.Dia),
            kit.IconButton(Command.Option, Icon.Options)).Docked(Anchors.TopRight, -Kit.Margin, -Kit.Margin).Hidden();

        // Makes a counter that doubles as a button to its store tab, and records it with its plus
        // sign as a side effect.
        Node Counter(Icon icon, Label amount, StoreTab tab)
        {
            var plus = kit.Icon(Icon.Plus, 28);
            offers.Add((kit.Clickable(Command.Of(tab), Kit.Counter(kit.Icon(icon), amount.Wide(112), plus)), plus));
            // The last entry is the counter just added, so the layout and the list share the same
            // object.
            return offers[^1].Counter;
        }
    }

    public Node resourceObject { get; }
    public Label moneyText { get; }
    public Label diaText { get; }

    /// <summary>Whether the counters look like the way to the store.</summary>
    public void OfferStore(bool offered)
    {
        // Sets the button and its plus sign together, so a counter that cannot be clicked shows no
        // plus. The options button is not in the list and stays usable.
        foreach (var (counter, plus) in offers)
            counter.Interactable = plus.Enabled = offered;
    }
}
