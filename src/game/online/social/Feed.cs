using System.Text.Json.Nodes;

namespace Stepstone.Game;

public enum NewsStyle { Plain = 0, Highlighted = 1 }

/// <summary>A line of the news or of the chat. Only a chat line has an id, an icon, a level and a combat power.</summary>
public sealed record ChatInfo(
    string name, string contents, NewsStyle type, string dateTime, string id, int icon, string lv, string combatPower);

/// <summary>A short shared list of lines, of which each client takes those that it has not seen.</summary>
public sealed class Feed
{
    public const int LongestLine = 160;

    // The keys of a line.
    public const string Name = "Name", Contents = "Contents", Type = "Type", Time = "Key";
    public const string Icon = "Icon", Id = "Id", Level = "Lv", CombatPower = "CombatPower";

    const int LongestFigure = 12;

    readonly List<ChatInfo> fresh = [];
    List<Snapshot> seen = [];
    IDisposable? listener;

    public bool HasFreshLines => fresh.Count > 0;

    /// <summary>The feed with one more line, and without its oldest if it was full.</summary>
    public static JsonNode With(Snapshot feed, JsonNode line) =>
        new JsonArray([.. feed.Children.TakeLast(Nodes.FeedLines - 1).Select(kept => kept.ToJson()), line.DeepClone()]);

    public void Attach(Database database, DatabasePath path) => listener ??= database.Listen(path, Take);

    public void Detach()
    {
        listener?.Dispose();
        listener = null;
    }

    public ChatInfo[] Drain()
    {
        ChatInfo[] lines = [.. fresh];
        fresh.Clear();
        return lines;
    }

    // A line's time is its sender's word, and only to the second, so it cannot tell which lines are new.
    void Take(Snapshot feed)
    {
        List<Snapshot> before = seen;
        seen = [.. feed.Children];
        foreach (var line in seen)
        {
            if (before.FindIndex(line.SameAs) is >= 0 and var known)
                before.RemoveAt(known);
            else if (Read(line) is { } readable)
                fresh.Add(readable);
        }
    }

    static ChatInfo? Read(Snapshot line)
    {
        var time = RecordKeys.Time(line[Time].Text);
        if (time == DateTime.MinValue || line[Name].Text is null || line[Type].Integer is not { } style)
            return null;
        string stamp = RecordKeys.TimeText(time);
        return new(Peer.Name(line[Name]) ?? "", Peer.Line(line[Contents].Text, LongestLine),
            Enum.IsDefined((NewsStyle)style) ? (NewsStyle)style : NewsStyle.Plain, stamp[..stamp.LastIndexOf(':')],
            line[Id].Text ?? "", Peer.Icon(line[Icon]), Peer.Line(line[Level].Text, LongestFigure),
            Peer.Line(line[CombatPower].Text, LongestFigure));
    }
}
