using System.Text.Json.Nodes;

namespace Stepstone.Playtest;

public sealed partial class Player
{
    public string UserId => App.serverLogin.userId;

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
    public Player CrashAfterFirstWrite(Action<Player> act, bool firstLands = true) =>
        CrashAfterWrites(act, writes => firstLands ? writes.TakeWhile(Services.IsJoinedToNext).Count() + 1 : 0);

    /// <summary>
    /// Does what <paramref name="act"/> does while the server is down, kills the game, and leaves the record as if the
    /// server had kept the first of its writes, as many as <paramref name="landed"/> tells from all of them.
    /// </summary>
    public Player CrashAfterWrites(Action<Player> act, Func<List<Request>, int> landed)
    {
        var record = RecordPath;
        var writes = new List<Request>();
        void Note(Request request)
        {
            if (request.Operation == Operation.Write && request.Path!.Take(record.Keys.Count).SequenceEqual(record.Keys))
                writes.Add(request);
        }
        world.StopServer();
        Services.Issued += Note;
        act(this);
        Kill();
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
