namespace Stepstone.Game;

/// <summary>A player who may be challenged again.</summary>
public sealed record RevengeInfo(string id, string name, int tier, int score);

// A duel is fought on this device alone, so its loss is stored beforehand as a penalty. Any saving of the score clears that.
public sealed partial class ServerLogin
{
    /// <summary>The penalty that the loaded record held, until it has been dealt with.</summary>
    int? penaltyScore;

    /// <summary>Those who have beaten the player, and those whom the player has faced and not beaten.</summary>
    public List<RevengeInfo> revengeList { get; private set; } = [];

    public void AddPenalty(int points)
    {
        Save(RecordKeys.Penalty, Text(points));
        AddToRevengeList(owner: userId, targetUserId);
    }

    public void RemovePenalty() => Save(RecordKeys.Penalty, null);

    /// <summary>Moves the score, though not below 0, and saves it.</summary>
    public void AddScore(int change)
    {
        resourceInfo.score = Math.Max(0, resourceInfo.score + change);
        AddRanked(RankType.Score);
    }

    /// <summary>Tells the beaten opponent, whose turn it now is to seek revenge.</summary>
    public void AddTargetRevenge()
    {
        AddToRevengeList(owner: targetUserId, userId);
        database.Remove(RevengeListOf(userId) / targetUserId);
        services.Push.Send(targetUserId, languageInfo.attacked.Fill(resourceInfo.userName), languageInfo.avenger);
    }

    /// <summary>Loads <see cref="revengeList"/>, and hands over <see cref="HandoverKind.Revenge"/>.</summary>
    public void RevengeLoad() => Read(RevengeListOf(userId), list =>
    {
        string[] ids = [.. OthersIn(list, owner: userId)];
        ReadStates(ids, states => ReadRanking(RankType.Score, ranking =>
        {
            revengeList = [];
            foreach (var (id, state) in ids.Zip(states))
            {
                if (Peer.Name(state[Nodes.Name]) is { } name && state[RankEntries.Score].Integer is { } score)
                    revengeList.Add(new(id, name, DuelTier(ranking, id, score), score));
                else
                    database.Remove(RevengeListOf(userId) / id);
            }
            serverKind = HandoverKind.Revenge;
        }));
    });

    DatabasePath RevengeListOf(string user) => typeReference / Nodes.Avenger / user;

    void AddToRevengeList(string owner, string member) =>
        Read(RevengeListOf(owner), list => Join(RevengeListOf(owner), OthersIn(list, owner), member, Nodes.RevengeEntries));

    /// <summary>The ids in a revenge list. Its owner has no place there, and is removed.</summary>
    IEnumerable<string> OthersIn(Snapshot list, string owner)
    {
        if (list[owner].Exists)
            database.Remove(RevengeListOf(owner) / owner);
        return list.Children.Select(entry => entry.Key).Where(id => id != owner);
    }

    /// <summary>Charges a duel that was left. On a Saturday it stays in the record, for a later sign-in.</summary>
    bool ChargePenalty()
    {
        if (penaltyScore is not { } points || GM is null || currentDay is null)
            return false;
        penaltyScore = null;
        if (!IsWeekOpen)
            return false;
        AddScore(-points);
        alertString = $"{languageInfo.battleResult[(int)DuelResult.Loss]} {resourceInfo.score}(-{points})";
        return true;
    }
}
