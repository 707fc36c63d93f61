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
        MoveBracket(BracketOfScore);
    }

    /// <summary>The bracket that the score puts the player in.</summary>
    int BracketOfScore => Math.Max(0, resourceInfo.score) / PointsPerBracket;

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

    /// <summary>This week's list, which is never one before the record's week, whatever the clock says.</summary>
    DatabasePath RankingOf(RankType type) =>
        typeReference / Nodes.Rank / Week.RankWeek(Week.NotBefore(ServerNow, resourceInfo.dateInfo.week)) / $"{type}";

    DatabasePath BracketOf(int bracket) => typeReference / Nodes.Cartel / bracket;

    void MoveBracket(int bracket)
    {
        if (bracket == resourceInfo.cartel)
            return;
        if (IsListed)
        {
            AddCartelChange();
            return;
        }
        resourceInfo.cartel = bracket;
        Save(RecordKeys.Cartel, Text(bracket));
    }

    /// <summary>
    /// Whether the player is entered in a bracket, where others look for opponents: once named, and not while a return's
    /// held writes may yet be dropped (the next start lists the player then).
    /// </summary>
    bool IsListed => resourceInfo.userName.Length > 0 && held is null;

    /// <summary>
    /// Lists the player in the bracket that the score gives, and takes the entry out of the one left: the record's
    /// bracket and both entries are one message, so that a crash leaves the player in one of them. A start does it
    /// too, and so puts back a player whom a crash or a rival left in none.
    /// </summary>
    void AddCartelChange()
    {
        if (!IsListed)
            return;
        var (highest, bracket) = (typeReference / Nodes.Cartel / HighestBracket, BracketOfScore);
        Read(highest, max => Read(BracketOf(bracket), members =>
        {
            int left = resourceInfo.cartel;
            if (left == bracket && members[userId].Exists && max.Integer >= bracket)
                return;
            database.Together(() =>
            {
                if (left != bracket)
                    database.Remove(BracketOf(left) / userId);
                Join(BracketOf(bracket), members.Children.Select(member => member.Key), userId, Nodes.BracketMembers);
                database.Write(highest, Math.Max(max.Integer ?? 0, bracket));
                resourceInfo.cartel = bracket;
                Issue(RecordKeys.Cartel, Text(bracket));
            });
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
