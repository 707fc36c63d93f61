/*
 * Lays out a side window in which two feeds share one place under a pair of tabs, with a card
 * about a line's sender beside it. Both feeds are built up front and Open merely switches which
 * one is visible, so their rows survive a change of tab. The window and the sender card start
 * hidden, and each is filled and revealed by its own call, Open for the one and Show for the
 * other.
 */
namespace Stepstone.Game;

/// <summary>The news and the chat, at the village's left edge. The village beside it stays within reach.</summary>
public sealed class ChatWindow
{
    const int LongestInput = 100;

    readonly CommandButton newsTab;
    readonly CommandButton talkTab;
    readonly Node writing;

    public ChatWindow(Kit kit)
    {
        (News, Talk, Sender) = (new(kit, senders: false), new(kit, senders: true), new(kit));
        newsTab = kit.Tab(Command.NoticeChat, kit.Icon(Icon.Notice), kit.ButtonLabel(texts => texts.newsTab));
        talkTab = kit.Tab(Command.Chat, kit.Icon(Icon.Chat), kit.ButtonLabel(texts => texts.chatTab));
        chatInputField = kit.Input(texts => texts.chatHint, LongestInput, takesFocus: true).Named("Line");
        writing = Kit.Row(8,
            chatInputField.Growing(),
            Kit.SubmittedBy(chatInputField, kit.IconButton(Command.Send, Icon.Send, Palette.Main, size: 56)));
        // The sender card is docked at the right edge and pushed out by its width less 8, that is
        // 304 - 8 = 296, so it stands beside the window and overlaps it by 8.
        chatObject = Kit.Panel(
            Kit.Row(8, newsTab.Growing(), talkTab.Growing(), kit.IconButton(Command.Back, Icon.Close, Palette.Danger, size: 56)),
            News.Growing(),
            Talk.Growing(),
            writing,
            Sender.Node.Docked(Anchors.Right, x: SenderCard.Width - 8))
            .Padded(20, 24).Sized(640, Host.CanvasSize.Y - 2 * Kit.Margin).Docked(Anchors.Left, Kit.Margin).Hidden();
    }

    public Node chatObject { get; }
    public FeedView News { get; }
    public FeedView Talk { get; }
    public InputField chatInputField { get; }
    public SenderCard Sender { get; }

    /// <summary>
    /// The view has to be this window's News or Talk, because it is compared by reference; any
    /// other view would leave both feeds hidden.
    /// </summary>
    public void Open(FeedView view)
    {
        // One comparison drives both the tab's mark and the feed's visibility, so the two can't
        // disagree.
        newsTab.Selected = News.Node.Shown = view == News;
        // The input row follows the Talk feed, so nothing can be typed while the news is open.
        talkTab.Selected = Talk.Node.Shown = writing.Shown = view == Talk;
        chatObject.Show();
        view.ScrollToEnd();
    }
}

/// <summary>Who wrote a chat line, with the ways to that player's profile and to a report.</summary>
public sealed class SenderCard
{
    public const float Width = 304;

    /// <summary>
    /// The picture has no sprite until Show supplies one.
    /// </summary>
    readonly Image chatInfoIconUI = Kit.Picture(null, 112);
    readonly Label chatInfoNameText;
    readonly Label chatInfoLvText;
    readonly Label chatInfoCombatPowerText;

    public SenderCard(Kit kit)
    {
        (chatInfoNameText, chatInfoLvText, chatInfoCombatPowerText) =
            (kit.Text(size: Kit.LargeText), kit.Text(), kit.Text());
        Node = Kit.Panel(
            chatInfoIconUI,
            chatInfoNameText,
            Kit.Row(8, chatInfoLvText, kit.Icon(Icon.CombatPower, 32), chatInfoCombatPowerText),
            kit.Button(Command.Profile, Palette.Main, kit.Icon(Icon.Profile), kit.ButtonLabel(texts => texts.profile)),
            kit.Button(Command.Report, Palette.Danger, kit.Icon(Icon.Report), kit.ButtonLabel(texts => texts.reportLine)))
            .Wide(Width).With(new DisbaleActivite()).Hidden();
    }

    public Node Node { get; }

    /// <summary>
    /// Every field is overwritten before the card is revealed, so nothing of the sender shown
    /// before remains. A level of 12 reads "Lv12".
    /// </summary>
    public void Show(ChatInfo line, Sprite icon)
    {
        (chatInfoNameText.Text, chatInfoLvText.Text, chatInfoCombatPowerText.Text) =
            (line.name, $"Lv{line.lv}", line.combatPower);
        chatInfoIconUI.Sprite = icon;
        Node.Show();
    }
}
