using System.Collections.Concurrent;
using System.Text.Json.Nodes;

namespace Stepstone.Playtest;

public sealed partial class Player
{
    public string UserId => App.serverLogin.userId;

    /// <summary>
    /// The paths of the requests that the client sends from now on, a group of them for each run that goes in one
    /// message, which the server applies all together or not at all.
    /// </summary>
    public ConcurrentQueue<string[]> WatchSent()
    {
        var groups = new ConcurrentQueue<string[]>();
        Services.Sent += message =>
        {
            foreach (var group in message)
                groups.Enqueue([.. group.Select(request => string.Join('/', request.Path ?? []))]);
        };
        return groups;
    }

    /// <summary>Makes a change to the record as the game's own actions do, saved as one unit.</summary>
    public Player Change(Action change)
    {
        App.serverLogin.SaveTogether(change);
        return this;
    }

    /// <summary>
    /// Does what <paramref name="act"/> does while the server is down, and then leaves the record as a crash between
    /// its first two messages would: the game is killed, and the server keeps the first write alone, with those that
    /// were sent in one message with it.
    /// </summary>
    /// <param name="firstLands">False for a crash before even the first message reached the disk.</param>
    /// <param name="answered">
    /// For an action that pays only on a server's answer: the server stays up through the action until the game issues
    /// its first write to the record, and goes down just before that write is sent.
    /// </param>
    public Player CrashAfterFirstWrite(Action<Player> act, bool firstLands = true, bool answered = false) =>
        CrashAfterWrites(act, writes => firstLands ? writes.TakeWhile(Services.IsJoinedToNext).Count() + 1 : 0, answered);

    /// <summary>
    /// Does what <paramref name="act"/> does while the server is down, kills the game, and leaves the record as if the
    /// server had kept the first of its writes, as many as <paramref name="landed"/> tells from all of them.
    /// </summary>
    /// <param name="answered">Keeps the server up until the first write to the record, as for <see cref="CrashAfterFirstWrite"/>.</param>
    public Player CrashAfterWrites(Action<Player> act, Func<List<Request>, int> landed, bool answered = false)
    {
        var record = RecordPath;
        var writes = new List<Request>();
        void Note(Request request)
        {
            if (request.Operation != Operation.Write || !request.Path!.Take(record.Keys.Count).SequenceEqual(record.Keys))
                return;
            // A request is issued before it is sent, and those of one unit only at its end.
            if (writes.Count == 0 && answered)
                world.StopServer();
            writes.Add(request);
        }
        if (!answered)
            world.StopServer();
        Services.Issued += Note;
        act(this);
        Kill();
        if (writes.Count == 0 && answered)
            world.StopServer();
        world.StartServer();
        foreach (var write in writes.Take(landed(writes)))
            world.Set(DatabasePath.Of(write.Path!), write.Value is null ? null : JsonNode.Parse(write.Value));
        return this;
    }

    /// <summary>Comes back just past the stage that opens the duels, with the hero's stats at that level.</summary>
    public Player RestartAsDuellist(int level = 1) => RestartWith(
        [("Stage", "21"),
            .. Enumerable.Range(0, ColleagueInfoData.Stats).Select(stat => Stored.HeroLevel($"statLv/{stat}", level))]);

    /// <summary>From the preparation, past the toss of the coin.</summary>
    public Player StartDuel() =>
        Click(Command.Start, Command.Of(Command.Coin, 0)).WaitUntil(() => !Game.battleScreen.Coin.Node.Shown, "the coin to fall");

    /// <summary>From the preparation, through a duel in automatic play, to the waiting room.</summary>
    public Player FightDuel()
    {
        const float LongestDuel = 1200;
        if (!Record.autoBattle)
            Click(Command.Auto);
        return StartDuel().WaitUntil(() => Game.lobby.WaitingRoom.IsLive, "the end of the duel", LongestDuel).Settle();
    }

    /// <summary>Sends a line from the open chat.</summary>
    public Player Say(string line) => Type("Line", line).Click(Command.Send);

    /// <summary>This week's list of a ranking.</summary>
    public DatabasePath RankingPath(RankType type) =>
        TestWorld.Root / Nodes.Rank / Week.RankWeek(App.serverLogin.ServerNow) / $"{type}";

    /// <summary>Replaces a ranking by these entries, as the operator.</summary>
    public void SetRanking(RankType type, IEnumerable<(string Id, JsonNode? Score)> entries) => world.Set(RankingPath(type),
        new JsonArray([.. entries.Select(entry =>
            new JsonObject { [RankEntries.AuthId] = entry.Id, [RankEntries.Score] = entry.Score })]));
}
