namespace Stepstone.Game;

public sealed partial class ServerLogin
{
    const int PointsPerBracket = 200;
    const string HighestBracket = "Max";

    /// <summary>The rankings take entries from Sunday to Friday.</summary>
    public bool IsWeekOpen => currentDay is not (null or DayOfWeek.Saturday);

    /// <summary>Saves a ranked value, and enters it in this week's list. A score also moves the player's bracket.</summary>
    /// <param name="reset">Enter it whatever the weekday.</param>
    public void AddRanked(RankType type, bool reset = false)
    {
        if (!saving)
            return;
        Save(RecordKeys.Ranked(type), Text(RankedValue(type)));
        if ((reset || IsWeekOpen) && resourceInfo.userName.Length > 0)
        {
            (string user, int value) = (userId, ListedValue(type));
            database.Transact(RankingOf(type), list => RankEntries.With(list, user, value));
        }
        if (type != RankType.Score)
            return;
        RemovePenalty();
        MoveBracket(Math.Max(0, resourceInfo.score) / PointsPerBracket);
    }

    /// <summary>A ranked value as the lists hold it: the basement by its depth.</summary>
    public int ListedValue(RankType type) => Math.Abs(RankedValue(type));

    public int RankedValue(RankType type) => type switch
    {
        RankType.Score => resourceInfo.score,
        RankType.AttackNumber => resourceInfo.attackNumber,
        RankType.SkillNumber => resourceInfo.skillNumber,
        RankType.MoveNumber => resourceInfo.moveNumber,
        RankType.MonsterKillNumber => resourceInfo.monsterKillNumber,
        RankType.TowerOfInfiniteMax => resourceInfo.towerOfInfiniteMax,
        _ => resourceInfo.towerOfInfiniteMin,
    };

    DatabasePath RankingOf(RankType type) => typeReference / Nodes.Rank / Week.RankWeek(ServerNow) / $"{type}";

    DatabasePath BracketOf(int bracket) => typeReference / Nodes.Cartel / bracket;

    void MoveBracket(int bracket)
    {
        if (bracket == resourceInfo.cartel)
            return;
        database.Remove(BracketOf(resourceInfo.cartel) / userId);
        resourceInfo.cartel = bracket;
        Save(RecordKeys.Cartel, Text(bracket));
        AddCartelChange();
    }

    /// <summary>Lists a named player in the own bracket, where others look for opponents.</summary>
    void AddCartelChange()
    {
        if (resourceInfo.userName.Length == 0)
            return;
        var highest = typeReference / Nodes.Cartel / HighestBracket;
        Read(highest, max => Read(BracketOf(resourceInfo.cartel), members =>
        {
            Join(BracketOf(resourceInfo.cartel), members.Children.Select(member => member.Key), userId, Nodes.BracketMembers);
            database.Write(highest, Math.Max(max.Integer ?? 0, resourceInfo.cartel));
        }));
    }

    /// <summary>Enters a member in a list of limited size, and makes room by dropping others at random.</summary>
    void Join(DatabasePath list, IEnumerable<string> members, string member, int capacity)
    {
        var others = members.Where(key => key != member).ToList();
        while (others.Count >= capacity)
        {
            int dropped = DeviceNow.Millisecond % others.Count;
            database.Remove(list / others[dropped]);
            others.RemoveAt(dropped);
        }
        database.Write(list / member, "");
    }
}
