using Microsoft.Data.Sqlite;

namespace Stepstone.Backend;

/// <summary>
/// What is wrong with the server's own storage, as the game is told it, so that a player hears of the server's
/// problem and not of the network's: a full disk while writes fail on it (their clients send them again meanwhile, so
/// each failure renews it), and a damaged database, or one whose file was removed, for as long as the server runs.
/// </summary>
sealed class Health(TimeProvider clock)
{
    /// <summary>How long a full disk is told after the last write that failed on it.</summary>
    static readonly TimeSpan FullFor = TimeSpan.FromSeconds(10);

    /// <summary>
    /// How long after the last write that failed on a full disk the writer runs each job in a transaction of its own:
    /// shorter than a full disk is told, so that once there is room again the writer soon commits many at once again.
    /// </summary>
    static readonly TimeSpan AloneFor = TimeSpan.FromSeconds(2);

    readonly Lock gate = new();
    DateTimeOffset lastFull = DateTimeOffset.MinValue;
    bool damaged;

    /// <summary>What the clock answers in place of the time, or null while storage works.</summary>
    public string? Trouble
    {
        get
        {
            lock (gate)
                return damaged ? Wire.ServerDamaged : clock.GetUtcNow() < lastFull + FullFor ? Wire.ServerFull : null;
        }
    }

    /// <summary>
    /// Whether a write failed on a full disk a moment ago. The disk refuses a transaction that writes as it commits, with
    /// all its jobs: so meanwhile each job has a transaction of its own, and one that writes nothing, as a read, still ends.
    /// </summary>
    public bool RefusesWrites
    {
        get
        {
            lock (gate)
                return clock.GetUtcNow() < lastFull + AloneFor;
        }
    }

    /// <summary>Notes that the database was found damaged, as a check of the whole file finds it.</summary>
    public void Damaged()
    {
        lock (gate)
            damaged = true;
    }

    /// <summary>Notes what a fault of the server says of its storage.</summary>
    public void Failed(Exception error)
    {
        if (error is RemovedException)
            Damaged();
        if (error is not SqliteException failure)
            return;
        lock (gate)
        {
            if (DatabaseFile.IsDamage(failure))
                damaged = true;
            else if (DatabaseFile.IsFull(failure))
                lastFull = clock.GetUtcNow();
        }
    }
}

/// <summary>A web function's refusal while the server's storage fails, which its callers are told as the server's own problem.</summary>
sealed class TroubleException(string trouble) : Exception(trouble);
