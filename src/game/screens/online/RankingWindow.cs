/*
 * Builds the ranking page, its pooled rows and the table of tier rewards. The page keeps one tab
 * per RankType, found by the type's number, and leaves the choice of ranking and the right to
 * claim to its caller, which passes them to ShowTab and ShowClaimable. Rows come from NewRow and
 * are filled by Info. TierTable is a separate window that is refilled each time it opens.
 */
namespace Stepstone.Game;

/// <summary>The week's seven rankings: the tabs, the list, and the player's own standing with its reward.</summary>
public sealed class RankingWindow
{
    readonly (CommandButton Button, Node Badge)[] tabs;
    readonly CommandButton claim;
    readonly Node rankingTierEffectObject;

    public RankingWindow(Kit kit)
    {
        // The tab's index serves as the RankType value in the command, in the name and in the
        // casts below, so the enum has to run from 0 without gaps.
        tabs = [.. Enumerable.Range(0, Enum.GetValues<RankType>().Length).Select(type =>
            (Kit.Choice(kit.Button(Command.Of(Command.Type, type), Palette.Neutral, texts => texts.rankType[type])),
                kit.Badge()))];
        (rankListPool, rankingScrollRect) = (new(() => new RankList(kit)), Kit.List(Kit.Column(6)));
        (Standing, rankingRewardTimerText) = (new(kit, badgeSize: 136), kit.Paragraph(size: Kit.SmallText));
        rankingRewardNumberText = new(kit.Text(size: Kit.LargeText), kit.Art.Icon(Icon.Dia));
        claim = kit.PrimaryButton(Command.RewardReceive, texts => texts.rewardReceive);
        // The glow is a field because ShowClaimable switches it on and off with the reward.
        rankingTierEffectObject = new Effects(kit.Art).Radiance(Palette.Main.Face).Docked(Anchors.Top, y: -80);
        rankingTierEffectObject.Scale = new(0.5f);

        Node = kit.Page(Kit.Backdrop(kit.Art.Room(Room.DuelHall)), kit.Title(texts => texts.ranking), Kit.Panes(
            Kit.Column(12, [.. tabs.Select(tab => tab.Button.Node.Add(tab.Badge))]).Justified(Align.Start).Wide(184),
            Kit.Panel(rankingScrollRect.Growing()).Padded(8, 20).Growing(),
            Kit.Panel(
                Kit.Column(0, rankingTierEffectObject, Standing).Growing(),
                Kit.Well(Kit.Column(4, rankingRewardNumberText, rankingRewardTimerText)),
                claim,
                kit.Button(Command.RewardList, Palette.Neutral, texts => texts.rewardList)).Padded(24, 24).Wide(304)));
    }

    public Node Node { get; }
    public ScrollView rankingScrollRect { get; }
    public ObjectPool<RankList> rankListPool { get; }
    public Standing Standing { get; }
    public PriceTag rankingRewardNumberText { get; }
    public Label rankingRewardTimerText { get; }

    /// <summary>
    /// The new row goes straight into the scrolled content and still needs a call to Info.
    /// </summary>
    public RankList NewRow() => rankListPool.NewItem(rankingScrollRect.Content);

    public void ShowTab(RankType shown)
    {
        // Every tab is set, not just the new one, so the earlier selection is cleared.
        foreach (var (type, tab) in tabs.Index())
            tab.Button.Selected = (RankType)type == shown;
    }

    public void ShowClaimable(RankType shown, Func<RankType, bool> canClaim)
    {
        // Badges cover all rankings, so a reward waiting under another tab is still noticed.
        foreach (var (type, tab) in tabs.Index())
            tab.Badge.Shown = canClaim((RankType)type);
        // The glow and the button's tone concern only the ranking on view. If only another type
        // can be claimed, its badge shows while the glow is off and the button has the locked
        // tone.
        rankingTierEffectObject.Shown = canClaim(shown);
        claim.Tone = canClaim(shown) ? Palette.Main : Palette.Locked;
    }
}

/// <summary>A row of a ranking. A click opens that player's profile.</summary>
public sealed class RankList : Component
{
    readonly Tone[] bars;
    readonly Image iconUI = Kit.Picture(null, 56);
    readonly Image tierUI = Kit.Picture(null, 52);
    readonly Label rankText;
    readonly Label nameText;
    readonly Label tierText;
    readonly Label scoreText;

    public RankList(Kit kit)
    {
        (bars, rankText, nameText) = (kit.Art.rankBarTones, kit.Text(size: Kit.LargeText), kit.Text(align: Align.Start));
        (tierText, scoreText) = (kit.Note(align: Align.Start), kit.Text(align: Align.End));
        Kit.Card(Kit.Row(12, rankText.Wide(72), iconUI, Kit.Column(0, nameText, tierText).Growing(), scoreText, tierUI))
            .Tall(76).With(this);
        // The whole row is the click target, under one command name shared by all rows.
        kit.Clickable(Command.Icon, Node);
    }

    /// <summary>
    /// All texts, sprites and bar tones are set on each call, so a row that is used again keeps
    /// nothing from its last player.
    /// </summary>
    public void Info(UserRanking row, Sprite icon, string score, TierLook tier)
    {
        (rankText.Text, nameText.Text, scoreText.Text, tierText.Text) = (Tiers.PlaceText(row.rank), row.name, score, tier.Name);
        (iconUI.Sprite, tierUI.Sprite) = (icon, tier.Badge);
        // The plate belongs to the card made in the constructor. Its tones are taken from index 1
        // for the player's own row and from index 0 for the others.
        var bar = Node.Get<Plate>();
        (bar.Face, bar.Lip) = bars[row.my ? 1 : 0];
    }
}

/// <summary>What each tier asks for and pays, with an arrow at the player's own.</summary>
public sealed class TierTable
{
    /// <summary>
    /// Indexed by tier. The array exists before the constructor body runs, which fills it while it
    /// builds the rows.
    /// </summary>
    readonly (Label Conditions, Node Arrow, Plate Bar)[] rows = new (Label, Node, Plate)[Tiers.Count];

    public TierTable(Kit kit) => rankRewardObject = kit.Window(kit.Title(texts => texts.rewardList), width: 760,
        Kit.Column(4, [.. Enumerable.Range(0, Tiers.Count).Select(tier =>
        {
            var (conditions, arrow) = (kit.Text(align: Align.Start), kit.Icon(Icon.Right).Docked(Anchors.Left, x: -26));
            // The amount comes from the table in Tiers rather than from the texts, so the caption
            // ignores its argument.
            var reward = new PriceTag(
                kit.Text(_ => $"x {Tiers.rankDiaNumber[tier]}", align: Align.Start).Wide(72), kit.Art.Icon(Icon.Dia));
            var row = Kit.Card(Kit.Row(12, Kit.Picture(kit.Art.tierSprites[tier], 48),
                kit.Text(texts => texts.tier[tier], align: Align.Start).Wide(136), conditions.Growing(), reward, arrow))
                .Tall(60).Node;
            // Storing the parts is a side effect of the Select, which the surrounding collection
            // expression runs to its end at once, so no entry is empty when Open is called.
            rows[tier] = (conditions, arrow, row.Get<Plate>());
            return row;
        })]));

    public Node rankRewardObject { get; }

    /// <summary>
    /// The conditions have to come in tier order. More than Tiers.Count of them would run past the
    /// array, and fewer would leave the last rows as they were.
    /// </summary>
    public void Open(IEnumerable<string> conditions, int ownTier)
    {
        // With ownTier 2, the third row gets the arrow and the highlight, and the others return to
        // the plain card tone.
        foreach (var (tier, text) in conditions.Index())
        {
            (rows[tier].Conditions.Text, rows[tier].Arrow.Shown) = (text, tier == ownTier);
            (rows[tier].Bar.Face, rows[tier].Bar.Lip) = tier == ownTier ? Palette.Highlight : Palette.Card;
        }
        rankRewardObject.Show();
    }
}
