namespace Stepstone.Backend;

/// <summary>
/// How many bytes each player has stored, so that no one player can fill the disk. A change is charged to
/// whoever makes it; what others later remove of it is not given back to anybody.
/// </summary>
sealed class Usage(Sql sql)
{
    /// <summary>
    /// Hundreds of times what a far-advanced player holds: a record, a name, a few entries in shared lists.
    /// A write that would pass it is refused before it is written.
    /// </summary>
    public const long MostBytes = 8 << 20;

    readonly Dictionary<string, long> known = [];
    readonly HashSet<string> changed = [];

    /// <summary>What the player may still add.</summary>
    public long Room(string user) => Math.Max(0, MostBytes - Of(user));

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
            sql.Execute("INSERT OR REPLACE INTO usage VALUES (?1, ?2)", user, known[user]);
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
            known[user] = bytes = sql.Scalar<long>("SELECT bytes FROM usage WHERE user = ?1", user);
        return bytes;
    }
}
