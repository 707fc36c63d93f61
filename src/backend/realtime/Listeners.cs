namespace Stepstone.Backend;

/// <summary>Who listens where: a tree that has only the branches that lead to a listener.</summary>
sealed class Listeners(Tree tree)
{
    readonly Branch top = new(null, DatabasePath.Top);

    /// <summary>Tells the listener the current value, then every new one. Returns what detaches it.</summary>
    public Action Add(DatabasePath path, Action<string?> listener)
    {
        var branch = top;
        foreach (string key in path.Keys)
            branch = branch.Children.GetValueOrDefault(key) ?? (branch.Children[key] = new(branch, branch.Path / key));
        branch.Listeners.Add(listener);
        listener(branch.Value = tree.ReadJson(path));
        return () =>
        {
            branch.Listeners.Remove(listener);
            for (var empty = branch; empty is { Parent: { } parent, Listeners.Count: 0, Children.Count: 0 }; empty = parent)
                parent.Children.Remove(empty.Path.Keys[^1]);
        };
    }

    /// <summary>Tells those above, at and below a written node, if their value is now another.</summary>
    public void Written(DatabasePath path)
    {
        var branch = top;
        foreach (string key in path.Keys)
        {
            Tell(branch);
            if (!branch.Children.TryGetValue(key, out branch))
                return;
        }
        TellAll(branch);
    }

    void TellAll(Branch branch)
    {
        Tell(branch);
        foreach (var child in branch.Children.Values)
            TellAll(child);
    }

    void Tell(Branch branch)
    {
        if (branch.Listeners.Count == 0 || tree.ReadJson(branch.Path) is var value && value == branch.Value)
            return;
        branch.Value = value;
        foreach (var listener in branch.Listeners)
            listener(value);
    }

    sealed class Branch(Branch? parent, DatabasePath path)
    {
        public Branch? Parent => parent;
        public DatabasePath Path => path;
        public Dictionary<string, Branch> Children { get; } = [];
        public HashSet<Action<string?>> Listeners { get; } = [];
        public string? Value { get; set; }
    }
}
