namespace Stepstone.Backend;

/// <summary>
/// How many bytes each player has stored, so that no one player can fill the disk. A change is charged to
/// whoever makes it; what others later remove of it is not given back to anybody.
/// </summary>
sealed class Usage(Sql sql)
{
    /// <summary>
    /// Hundreds of times what a far-advanced player holds: a record, a name, a few entries in shared lists.
    /// The last write that passes it may still go through, so a player can hold up to one value more.
    /// </summary>
    public const long MostBytes = 8 << 20;

    readonly Dictionary<string, long> known = [];
    readonly HashSet<string> changed = [];

    /// <summary>Refuses what would add to the store of a player who has no more room; taking away is always allowed.</summary>
    /// <exception cref="InvalidDataException">The player holds <see cref="MostBytes"/> already.</exception>
    public void Check(string user, TreeValue value)
    {
        if (value.Leaves.Count > 0 && Of(user) >= MostBytes)
            throw new InvalidDataException($"A player may store at most {MostBytes >> 20} MB.");
    }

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
