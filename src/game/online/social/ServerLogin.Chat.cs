/*
 * Connects the two shared feeds, news and chat, with the database and the game. Posted lines are
 * appended in a transaction, and arriving ones collect in a Feed until HandOverLines drains them
 * into ChatLoad. Follow starts and stops the listening, and ForgetFeeds starts both feeds afresh.
 */
using System.Text.Json.Nodes;

namespace Stepstone.Game;

public sealed partial class ServerLogin
{
    const int ChatPauseSeconds = 1;

    Feed news = new();
    Feed chat = new();

    /// <summary>The device's time from which the next chat line may be sent.</summary>
    DateTime chatTimer;

    public void NoticeChatLoad(bool load) => Follow(news, Nodes.Notice, load);

    public void ChatLoad(bool load) => Follow(chat, Nodes.Chat, load);

    public void AddNoticeChat(string contents, NewsStyle type) => Post(Nodes.Notice, NewLine(contents, type));

    /// <returns>False, with an alert, if the last line was sent less than a second ago.</returns>
    public bool AddChat(string contents, int lv, string combatPower)
    {
        if (DeviceNow <= chatTimer)
        {
            // Rounds the wait up to whole seconds: 0.4 seconds left give 0 + 1 = 1. Exactly one
            // second left gives 2, which Min cuts to 1.
            alertString = languageInfo.chatTimer.Fill(Math.Min(ChatPauseSeconds, (chatTimer - DeviceNow).Seconds + 1));
            return false;
        }
        chatTimer = DeviceNow.AddSeconds(ChatPauseSeconds);
        var line = NewLine(contents, NewsStyle.Plain);
        (line[Feed.Icon], line[Feed.Id], line[Feed.Level], line[Feed.CombatPower]) = (resourceInfo.icon, userId, lv, combatPower);
        Post(Nodes.Chat, line);
        return true;
    }

    /// <summary>Files a report of a line under its sender. False if the line names no real user.</summary>
    public bool AddReport(ChatInfo line)
    {
        if (!Wire.IsUserId(line.id))
            return false;
        // The name becomes part of a key, where a slash would begin a new level of the path. The
        // percent sign is replaced first, or the one in %2F would be escaped again: a/b% becomes
        // a%2Fb%25.
        string name = line.name.Replace("%", "%25").Replace("/", "%2F");
        database.Write(typeReference / Nodes.ReportList / $"{line.id}({name})" / userId, line.contents);
        return true;
    }

    JsonObject NewLine(string contents, NewsStyle type) => new()
    {
        [Feed.Name] = resourceInfo.userName,
        [Feed.Contents] = contents,
        [Feed.Type] = (int)type,
        [Feed.Time] = RecordKeys.TimeText(ServerNow),
    };

    /// <summary>
    /// Other clients append to the same list, so the new list is built from the transaction's own
    /// lines. A plain write could lose theirs.
    /// </summary>
    void Post(string feed, JsonObject line) =>
        database.Transact(typeReference / Nodes.ChatType / feed, lines => Feed.With(lines, line));

    void Follow(Feed feed, string node, bool on)
    {
        if (on)
            feed.Attach(database, typeReference / Nodes.ChatType / node);
        else
            feed.Detach();
    }

    /// <summary>
    /// A detached feed still remembers the lines it has seen. New feeds drop that memory, along
    /// with lines not yet drained.
    /// </summary>
    void ForgetFeeds()
    {
        news.Detach();
        chat.Detach();
        (news, chat) = (new(), new());
    }

    /// <summary>
    /// While GM is null the lines wait in their feeds. Drain empties them, so a line is handed over
    /// once.
    /// </summary>
    bool HandOverLines()
    {
        if (GM is null || !(news.HasFreshLines || chat.HasFreshLines))
            return false;
        GM.ChatLoad(news.Drain(), chat.Drain());
        return true;
    }
}
