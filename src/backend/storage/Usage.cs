using System.Collections.Concurrent;

namespace Stepstone.Backend;

/// <summary>
/// How many bytes each player has stored, so that no one player can fill the disk. A change is charged to
/// whoever makes it; what others later remove of it is not given back to anybody.
/// </summary>
sealed class Usage(IStore store)
{
    /// <summary>
    /// Twice what a far-advanced player is charged for as the database stores it (a record of 250 relics and a full inbox,
    /// about 126 KB of text, is charged 0.92 MB in its documents, as `playtest advanced` shows), and small enough that the accounts that the server lets be made in a
    /// minute cannot fill a disk. A write that would pass it is refused before it is written.
    /// </summary>
    public const long MostBytes = 2 << 20;

    readonly Dictionary<string, long> known = [];
    readonly HashSet<string> changed = [];

    /// <summary>
    /// The players that the writer has seen with something stored, read on any thread: a message's turn on the writer is
    /// chosen before the writer looks at it.
    /// </summary>
    readonly ConcurrentDictionary<string, byte> seenStored = [];

    /// <summary>What the player may still add.</summary>
    public long Room(string user) => Math.Max(0, MostBytes - Of(user));

    /// <summary>Whether the player has stored anything: an account that has not costs nothing to make again.</summary>
    public bool HasStored(string user) => Of(user) > 0;

    /// <summary>
    /// Whether the player is known to have stored anything, as far as the server knows without reading; on any thread.
    /// An account that has not costs nothing to make, so its messages take their turns with its address's.
    /// </summary>
    public bool IsKnownToHaveStored(string user) => seenStored.ContainsKey(user);

    public void Charge(string user, long bytes)
    {
        if (bytes == 0)
            return;
        known[user] = Math.Max(0, Of(user) + bytes);
        changed.Add(user);
    }

    /// <summary>Writes the changed totals, within the transaction of the changes.</summary>
    public void Save()
    {
        foreach (string user in changed)
        {
            store.SetUsage(user, known[user]);
            Seen(user, known[user]);
        }
        changed.Clear();
    }

    /// <summary>After a transaction that did not reach the disk, what is known is read again.</summary>
    public void Forget()
    {
        known.Clear();
        changed.Clear();
    }

    long Of(string user)
    {
        if (!known.TryGetValue(user, out long bytes))
            Seen(user, known[user] = bytes = store.Usage(user));
        return bytes;
    }

    void Seen(string user, long bytes)
    {
        if (bytes > 0)
            seenStored.TryAdd(user, 0);
    }
}
