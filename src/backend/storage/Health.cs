using Microsoft.Data.Sqlite;

namespace Stepstone.Backend;

/// <summary>
/// What is wrong with the server's own storage, as the game is told it, so that a player hears of the server's
/// problem and not of the network's: a full disk while writes fail on it (their clients send them again meanwhile, so
/// each failure renews it), and a damaged database for as long as the server runs.
/// </summary>
sealed class Health(TimeProvider clock)
{
    /// <summary>How long a full disk is told after the last write that failed on it.</summary>
    static readonly TimeSpan FullFor = TimeSpan.FromSeconds(10);

    readonly Lock gate = new();
    DateTimeOffset fullUntil = DateTimeOffset.MinValue;
    bool damaged;

    /// <summary>What the clock answers in place of the time, or null while storage works.</summary>
    public string? Trouble
    {
        get
        {
            lock (gate)
                return damaged ? Wire.ServerDamaged : clock.GetUtcNow() < fullUntil ? Wire.ServerFull : null;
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
        if (error is not SqliteException failure)
            return;
        lock (gate)
        {
            if (DatabaseFile.IsDamage(failure))
                damaged = true;
            else if (DatabaseFile.IsFull(failure))
                fullUntil = clock.GetUtcNow() + FullFor;
        }
    }
}

/// <summary>A web function's refusal while the server's storage fails, which its callers are told as the server's own problem.</summary>
sealed class TroubleException(string trouble) : Exception(trouble);
