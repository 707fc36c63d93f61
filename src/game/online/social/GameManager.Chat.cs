/*
 * Shows the news and the chat and sends the player's own lines. ChatLoad takes the lines that have
 * arrived, and AddLines merges them into a kept list and redraws its view. BindFeeds ties the
 * listening of each feed to the visibility of its window. SendChatLine adds nothing to the view
 * itself, so a sent line appears when it arrives through ChatLoad.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    const int ChatRows = 20;
    const int LongestPreview = 88;

    readonly List<ChatInfo> noticeChatList = [];
    readonly List<ChatInfo> chatList = [];

    /// <summary>The line whose sender the card shows.</summary>
    ChatInfo? chatInfoList;

    public ChatWindow chat { get; } = new(kit);
    public PushBanner pushBanner { get; } = new(kit);

    /// <summary>Adds the lines that have arrived to the two views.</summary>
    public void ChatLoad(ChatInfo[] news, ChatInfo[] lines)
    {
        string herald = languageInfo.npcName[0];
        AddLines(noticeChatList, news, chat.News,
            (row, line) => row.Reset(line with { name = herald }, resourceManager.noticeIconSprite, own: false));
        AddLines(chatList, lines, chat.Talk,
            (row, line) => row.Reset(line, IconSprite(line.icon), own: line.id == serverLogin.userId));
        if (news is [.., var newest])
            (village.chatNameText.Text, village.chatContentText.Text) = (herald, Peer.Line(newest.contents, LongestPreview));
    }

    void AddLines(List<ChatInfo> shown, ChatInfo[] arrived, FeedView view, Action<ChatList, ChatInfo> fill)
    {
        if (arrived.Length == 0)
            return;
        // Read before Clear and the new rows change the view, so that a player who has scrolled up
        // or is touching the screen is not pulled to the end.
        bool follow = view.IsAtEnd && !Host.Input.IsTouching;
        shown.AddRange(arrived);
        // Drops the oldest lines: 18 shown and 5 arrived make 23, so 3 go. Below the limit, Max
        // gives 0.
        shown.RemoveRange(0, Math.Max(0, shown.Count - ChatRows));
        view.Clear();
        shown.ForEach(line => fill(view.NewRow(), line));
        if (follow)
            view.ScrollToEnd();
    }

    /// <summary>Each feed is listened to for as long as it can be seen.</summary>
    void BindFeeds()
    {
        village.villageObject.Attach(new WhileShown(serverLogin.NoticeChatLoad));
        chat.chatObject.Attach(new WhileShown(serverLogin.ChatLoad));
    }

    void AnnounceArrival() => serverLogin.AddNoticeChat(languageInfo.gameAccess.Fill(resourceInfo.userName), NewsStyle.Plain);

    void SendChatLine()
    {
        string text = chat.chatInputField.Text.Trim();
        // A whole-number mean: levels 10, 11 and 13 give 34 / 3 = 11. It needs at least one
        // colleague.
        int level = colleagueList.Sum(colleague => colleague.lv) / colleagueList.Count;
        // An empty text stops here and starts no pause. After a refusal by AddChat the text stays
        // in the field.
        if (text.Length == 0 || !serverLogin.AddChat(text, level, ChangeString(PartyCombatPower)))
            return;
        chat.chatInputField.Text = "";
        chat.Talk.ScrollToEnd();
        CountQuest(DailyQuest.Chat);
    }

    void ShowSender(ChatInfo line)
    {
        chatInfoList = line;
        chat.Sender.Show(line, IconSprite(line.icon));
    }

    void NotificationReceived(PushMessage message) =>
        pushBanner.SlideIn(Peer.Line(message.Title, PushBanner.LongestTitle), Peer.Line(message.Body, Feed.LongestLine));
}
