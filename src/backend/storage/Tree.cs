namespace Stepstone.Backend;

/// <summary>The JSON tree, stored as one row a leaf, so that a parent without children is simply not there.</summary>
sealed class Tree(Sql sql)
{
    // "0" is the character after "/", so this range holds exactly the paths below a node.
    const string AtOrBelow = "path = ?1 OR (path > ?1 || '/' AND path < ?1 || '0')";
    const string Below = "path > ?1 || '/' AND path < ?1 || '0'";

    const string Bytes = "coalesce(sum(octet_length(path) + octet_length(json)), 0)";

    public bool IsEmpty => sql.Scalar<string>("SELECT path FROM leaves LIMIT 1") is null;

    public Snapshot Read(DatabasePath path) => TreeValue.Assemble(path, path.Keys.Count == 0
        ? sql.Pairs("SELECT path, json FROM leaves ORDER BY path")
        : sql.Pairs($"SELECT path, json FROM leaves WHERE {AtOrBelow} ORDER BY path", path.ToString()));

    /// <summary>The node as it goes over the wire: the same text for the same value, and null when it is absent.</summary>
    public string? ReadJson(DatabasePath path) => Read(path) is { Exists: true } node ? node.ToString() : null;

    /// <summary>The bytes that the node and all below it take, counting each leaf's path and value.</summary>
    public long BytesAt(DatabasePath path)
    {
        string at = path.ToString();
        // Most writes replace one leaf, and a leaf has nothing below it.
        return sql.Scalar<long?>("SELECT octet_length(path) + octet_length(json) FROM leaves WHERE path = ?1", at)
            ?? (path.Keys.Count == 0
                ? sql.Scalar<long>($"SELECT {Bytes} FROM leaves")
                : sql.Scalar<long>($"SELECT {Bytes} FROM leaves WHERE {Below}", at));
    }

    /// <summary>Replaces the node, and returns how many bytes more it takes now.</summary>
    public long Write(TreeValue value)
    {
        string path = value.Path.ToString();
        // Most writes replace one leaf by one as long, and then nothing can lie above or below it.
        if (value.Leaves is [var only] && only.Path == path && sql.Execute(
            "UPDATE leaves SET json = ?2 WHERE path = ?1 AND octet_length(json) = octet_length(?2)", path, only.Json) == 1)
            return 0;
        long before = BytesAt(value.Path);
        Replace(value, path);
        return value.Bytes - before;
    }

    void Replace(TreeValue value, string path)
    {
        if (value.Leaves is [var only] && only.Path == path
            && sql.Execute("UPDATE leaves SET json = ?2 WHERE path = ?1", path, only.Json) == 1)
            return;
        _ = path.Length == 0 ? sql.Execute("DELETE FROM leaves") : sql.Execute($"DELETE FROM leaves WHERE {AtOrBelow}", path);
        for (int end = path.IndexOf('/'); end > 0 && value.Leaves.Count > 0; end = path.IndexOf('/', end + 1))
            sql.Execute("DELETE FROM leaves WHERE path = ?1", path[..end]);
        foreach (var (leaf, json) in value.Leaves)
            sql.Execute("INSERT INTO leaves VALUES (?1, ?2)", leaf, json);
    }
}
