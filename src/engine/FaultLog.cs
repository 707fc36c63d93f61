namespace Stepstone.Engine;

/// <summary>A fault, with the command, routine or event that it ended.</summary>
public sealed record Fault(string Source, Exception Error)
{
    public override string ToString() => $"{Source}: {Error}";
}

/// <summary>The one place where faults go. The game plays on; a test or a playtest run fails on any entry.</summary>
public sealed class FaultLog
{
    // A fault that repeats every frame must not fill the memory; the first ones tell the story.
    const int Capacity = 100;

    readonly List<Fault> entries = [];
    readonly Lock gate = new();

    /// <summary>Raised on the reporting thread, which may be a loading thread.</summary>
    public event Action<Fault>? Reported;

    public IReadOnlyList<Fault> Entries
    {
        get
        {
            lock (gate)
                return entries.Count == 0 ? [] : entries.ToArray();
        }
    }

    public void Report(string source, Exception error)
    {
        var fault = new Fault(source, error);
        lock (gate)
        {
            if (entries.Count == Capacity)
                return;
            entries.Add(fault);
        }
        Reported?.Invoke(fault);
    }

    /// <summary>Runs <paramref name="action"/>; a fault in it ends only that action.</summary>
    public void Guard(string source, Action action)
    {
        try
        {
            action();
        }
        catch (Exception error)
        {
            Report(source, error);
        }
    }
}
