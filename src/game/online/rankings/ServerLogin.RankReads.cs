namespace Stepstone.Game;

/// <summary>A row of a ranking.</summary>
/// <param name="rank">Null for the player's own row when it is not among the places shown.</param>
public sealed record UserRanking(string id, bool my, int score, int icon, string name, int? rank);

public sealed partial class ServerLogin
{
    const float RereadSeconds = 0.3f;

    /// <summary>How often a list that holds only the player is read again before the first place is believed.</summary>
    const int LoneEntryRereads = 5;

    /// <summary>The ranking that was read last. It always has the player's own row.</summary>
    public List<UserRanking> userRankingList { get; private set; } = [];

    /// <summary>The player's place in the duel ranking, as it was read last.</summary>
    public int? rank { get; private set; }

    public int tier => Tiers.RankTierReturn(rank, resourceInfo.score, RankType.Score);

    /// <summary>Reads a ranking with its players' names, and hands over <see cref="HandoverKind.Ranking"/>.</summary>
    public void RankingTypeLoad(RankType type) => RankingTypeLoad(type, nameless: []);

    /// <summary>Reads the player's own place, and hands over <see cref="HandoverKind.Cartel"/>.</summary>
    public void UserInfoLoad() => UserInfoLoad(LoneEntryRereads);

    void RankingTypeLoad(RankType type, HashSet<string> nameless) => ReadRankingWithOwnEntry(type, entries =>
    {
        RankEntry[] shown = [.. entries.Where(entry => !nameless.Contains(entry.Id)).Take(RankEntries.ShownPlaces)];
        ReadStates([.. shown.Select(entry => entry.Id)], states =>
        {
            string[] gone = [.. shown.Where((_, row) => Peer.Name(states[row][Nodes.Name]) is null).Select(entry => entry.Id)];
            if (gone.Length == 0)
            {
                HandOverRanking(type, shown, states);
                return;
            }
            // They are passed over from here on, whether or not the server lets them be removed.
            database.Transact(RankingOf(type), list => RankEntries.Without(list, gone));
            RankingTypeLoad(type, [.. nameless, .. gone]);
        });
    });

    void HandOverRanking(RankType type, RankEntry[] entries, Snapshot[] states)
    {
        userRankingList = [.. entries.Select((entry, row) => new UserRanking(
            entry.Id, entry.Id == userId, entry.Score, Peer.Icon(states[row][RecordKeys.StateIcon]),
            Peer.Name(states[row][Nodes.Name])!, row + 1))];
        if (!userRankingList.Exists(row => row.my))
            userRankingList.Add(new(userId, my: true, ListedValue(type), resourceInfo.icon, resourceInfo.userName, rank: null));
        serverKind = HandoverKind.Ranking;
    }

    void UserInfoLoad(int rereads) => ReadRankingWithOwnEntry(RankType.Score, entries =>
    {
        if (rereads > 0 && entries is [var only] && only.Id == userId)
            Reread(() => UserInfoLoad(rereads - 1));
        else
            (rank, serverKind) = (RankEntries.PlaceOf(entries, userId), HandoverKind.Cartel);
    });

    void ReadRanking(RankType type, Action<List<RankEntry>> loaded) =>
        Read(RankingOf(type), list => loaded(RankEntries.Read(list)));

    /// <summary>
    /// First enters the player in a list that has room, whatever the weekday. That is tried once, as it may be refused.
    /// </summary>
    void ReadRankingWithOwnEntry(RankType type, Action<List<RankEntry>> loaded) => ReadRanking(type, entries =>
    {
        if (entries.Count >= RankEntries.ShownPlaces || entries.Exists(entry => entry.Id == userId))
        {
            loaded(entries);
            return;
        }
        SaveTogether(() => AddRanked(type, reset: true));
        // The server answers in order, so this read comes after the entry has been made or refused.
        Reread(() => ReadRanking(type, loaded));
    });

    /// <summary>Reads the name, the icon and the score of several players at once.</summary>
    void ReadStates(string[] users, Action<Snapshot[]> loaded)
    {
        var states = new Snapshot[users.Length];
        int awaited = users.Length;
        if (awaited == 0)
            loaded(states);
        foreach (var (index, user) in users.Index())
        {
            Read(RecordOf(user) / Nodes.Info / Nodes.State, state =>
            {
                states[index] = state;
                if (--awaited == 0)
                    loaded(states);
            });
        }
    }

    void Reread(Action read)
    {
        StartRoutine(nameof(Reread), Pause(session.Token));

        IEnumerator<Wait> Pause(CancellationToken signedOut)
        {
            yield return Wait.RealSeconds(RereadSeconds);
            if (!signedOut.IsCancellationRequested)
                read();
        }
    }
}
