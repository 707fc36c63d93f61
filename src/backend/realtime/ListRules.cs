namespace Stepstone.Backend;

/// <summary>The changes that a player may make to the lists that all players share.</summary>
static class ListRules
{
    const string RankedUser = "AuthId";

    /// <summary>
    /// Others' entries may move, but one may go only if it falls past the last place or its player has no name.
    /// </summary>
    public static bool ChangesOnlyOwnRanking(Attempt attempt)
    {
        var after = attempt.After.Elements;
        if (after.Count != attempt.After.ChildCount || after.Count > Nodes.RankingPlaces
            || (after.Count == 0 && attempt.After.Exists) || after.Count(IsOwn) > 1)
            return false;
        var dropped = attempt.Before.Children.Where(entry => !IsOwn(entry)).Index().ToList();
        foreach (var entry in after.Where(entry => !IsOwn(entry)))
        {
            if (dropped.FindIndex(old => old.Item.SameAs(entry)) is not (>= 0 and var kept))
                return false;
            dropped.RemoveAt(kept);
        }
        bool isFull = after.Count == Nodes.RankingPlaces;
        return dropped.All(old =>
            (isFull && old.Index >= Nodes.RankingPlaces - 1) || attempt.IsNameless(old.Item[RankedUser].Text));

        bool IsOwn(Snapshot entry) => entry[RankedUser].Text == attempt.User;
    }

    public static bool AppendsOneLine(Attempt attempt) =>
        Extends(attempt.After, [.. attempt.Before.Children.TakeLast(Nodes.FeedLines - 1)]);

    /// <summary>A player who is listed already may only leave the list as it is.</summary>
    public static bool AppendsOwnIdOnce(Attempt attempt) => attempt.Before.Children.Any(entry => entry.Text == attempt.User)
        ? attempt.After.SameAs(attempt.Before)
        : Extends(attempt.After, [.. attempt.Before.Children]) && attempt.After.Elements[^1].Text == attempt.User;

    static bool Extends(Snapshot list, List<Snapshot> kept) =>
        list.Elements is var elements && elements.Count == kept.Count + 1
            && kept.Zip(elements).All(pair => pair.First.SameAs(pair.Second));
}
