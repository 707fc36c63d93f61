namespace Stepstone.Backend;

/// <summary>
/// Who listens where: a tree that has only the branches that lead to a listener. A write tells each
/// listener only the node that changed, so what a listener costs is the size of the write, not of its node.
/// </summary>
sealed class Listeners
{
    readonly Branch top = new(null, DatabasePath.Top);

    /// <summary>Tells the listener the current value, then every change. Returns what detaches it.</summary>
    public Action Add(DatabasePath path, string? value, Action<Reply, int> listener)
    {
        var branch = top;
        foreach (string key in path.Keys)
            branch = branch.Children.GetValueOrDefault(key) ?? (branch.Children[key] = new(branch, branch.Path / key));
        branch.Listeners.Add(listener);
        listener(new(0, Outcome.Event, value), 1);
        return () =>
        {
            branch.Listeners.Remove(listener);
            for (var empty = branch; empty is { Parent: { } parent, Listeners.Count: 0, Children.Count: 0 }; empty = parent)
                parent.Children.Remove(empty.Path.Keys[^1]);
        };
    }

    /// <summary>Every listener, by where it listens.</summary>
    public List<(DatabasePath Path, Action<Reply, int> Listener)> All()
    {
        var all = new List<(DatabasePath, Action<Reply, int>)>();
        var branches = new Stack<Branch>([top]);
        while (branches.TryPop(out var branch))
        {
            all.AddRange(branch.Listeners.Select(listener => (branch.Path, listener)));
            foreach (var child in branch.Children.Values)
                branches.Push(child);
        }
        return all;
    }

    /// <summary>Whether anybody listens at, above or below the node.</summary>
    public bool Hear(DatabasePath path)
    {
        var branch = top;
        foreach (string key in path.Keys)
        {
            if (branch.Listeners.Count > 0 || !branch.Children.TryGetValue(key, out branch))
                return branch is not null;
        }
        return true;
    }

    /// <summary>
    /// What those above, at and below a written node are to hear: what it, or their part of it, now holds, with how many
    /// listeners hear that same text, which they hold once between them.
    /// </summary>
    public List<(Action<Reply, int> Listener, Reply Change, int SharedBy)> Changes(DatabasePath path, Snapshot before, Snapshot after)
    {
        var told = Told(path, before, after);
        var sharing = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        foreach (var (_, change) in told)
        {
            if (change.Value is { } text)
                sharing[text] = sharing.GetValueOrDefault(text) + 1;
        }
        return [.. told.Select(pair => (pair.Item1, pair.Item2, pair.Item2.Value is { } text ? sharing[text] : 1))];
    }

    List<(Action<Reply, int>, Reply)> Told(DatabasePath path, Snapshot before, Snapshot after)
    {
        var told = new List<(Action<Reply, int>, Reply)>();
        if (before.SameAs(after))
            return told;
        string? value = after.Exists ? after.ToString() : null;
        var branch = top;
        for (int depth = 0; depth < path.Keys.Count; depth++)
        {
            Tell(told, branch, value, [.. path.Keys.Skip(depth)]);
            if (!branch.Children.TryGetValue(path.Keys[depth], out branch))
                return told;
        }
        TellAll(told, branch, before, after, value);
        return told;
    }

    static void TellAll(List<(Action<Reply, int>, Reply)> told, Branch branch, Snapshot before, Snapshot after, string? value)
    {
        Tell(told, branch, value, null);
        foreach (var (key, child) in branch.Children)
        {
            var (old, now) = (before[key], after[key]);
            if (!old.SameAs(now))
                TellAll(told, child, old, now, now.Exists ? now.ToString() : null);
        }
    }

    static void Tell(List<(Action<Reply, int>, Reply)> told, Branch branch, string? value, string[]? below)
    {
        foreach (var listener in branch.Listeners)
            told.Add((listener, new(0, Outcome.Event, value, below)));
    }

    sealed class Branch(Branch? parent, DatabasePath path)
    {
        public Branch? Parent => parent;
        public DatabasePath Path => path;
        public Dictionary<string, Branch> Children { get; } = [];
        public HashSet<Action<Reply, int>> Listeners { get; } = [];
    }
}
