using System.Text;
using System.Text.Json;

namespace Stepstone.Backend;

/// <summary>
/// The JSON tree, stored as one row a leaf, so that a parent without children is simply not there. Each node
/// with children has a row of sizes too, so that what a node takes is known without reading it.
/// </summary>
sealed class Tree(Sql sql)
{
    // "0" is the character after "/", so this range holds exactly the paths below a node.
    const string AtOrBelow = "path = ?1 OR (path > ?1 || '/' AND path < ?1 || '0')";

    /// <summary>What a row costs the database besides its path and value: its cell, its slot and its share of the page.</summary>
    public const int RowOverhead = 40;

    /// <summary>Past this, a row's text goes to pages of its own, each taken whole.</summary>
    const int LongestInPage = 1000;

    const int PageBytes = 4096, OverflowBytes = PageBytes - 4;

    static readonly string LeafBytes = Cost("octet_length(path) + octet_length(json)");
    static readonly string SizeBytes = $"octet_length(path) + {RowOverhead}";

    /// <summary>What a leaf of that path and value takes in the database.</summary>
    public static long Cost(long payload) =>
        (payload <= LongestInPage ? payload : (payload + OverflowBytes - 1) / OverflowBytes * PageBytes) + RowOverhead;

    static string Cost(string payload) =>
        $"(CASE WHEN {payload} <= {LongestInPage} THEN {payload} ELSE ({payload} + {OverflowBytes - 1}) / {OverflowBytes} * {PageBytes} END + {RowOverhead})";

    public bool IsEmpty => sql.Scalar<string>("SELECT path FROM leaves LIMIT 1") is null;

    public Snapshot Read(DatabasePath path) => TreeValue.Assemble(path, Leaves(path));

    /// <summary>The node as it goes over the wire: the same text for the same value, and null when it is absent.</summary>
    public string? ReadJson(DatabasePath path) => Leaves(path) switch
    {
        // A leaf is stored as it would be written out, so it needs no parsing.
        [var (only, json)] when only.Length == path.ToString().Length => json,
        var leaves => TreeValue.Assemble(path, leaves) is { Exists: true } node ? node.ToString() : null,
    };

    List<(string Path, string Json)> Leaves(DatabasePath path) => path.Keys.Count == 0
        ? sql.Pairs("SELECT path, json FROM leaves ORDER BY path")
        : sql.Pairs($"SELECT path, json FROM leaves WHERE {AtOrBelow} ORDER BY path", path.ToString());

    /// <summary>The bytes that the node and all below it take in the database, found without reading any of it.</summary>
    public long BytesAt(DatabasePath path)
    {
        string at = path.ToString();
        return sql.Scalar<long?>($"SELECT {LeafBytes} FROM leaves WHERE path = ?1", at)
            ?? (path.Keys.Count == 0
                ? sql.Scalar<long>($"SELECT (SELECT coalesce(sum({LeafBytes}), 0) FROM leaves) + (SELECT coalesce(sum({SizeBytes}), 0) FROM sizes)")
                : sql.Scalar<long?>("SELECT bytes FROM sizes WHERE path = ?1", at) ?? 0);
    }

    /// <summary>Replaces the node, and returns how many bytes more the database takes now.</summary>
    public long Write(TreeValue value)
    {
        string path = value.Path.ToString();
        // Most writes replace one leaf by one as long, and then nothing can lie above or below it.
        if (value.Leaves is [var only] && only.Path == path && sql.Execute(
            "UPDATE leaves SET json = ?2 WHERE path = ?1 AND octet_length(json) = octet_length(?2)", path, only.Json) == 1)
            return 0;
        long before = BytesAt(value.Path);
        var replacedLeaf = Replace(value, path);
        return Resize(value.Path, value.Bytes - before, replacedLeaf);
    }

    /// <summary>Returns the plain value above the node that gave way to its children, if there was one, by its depth.</summary>
    (int Depth, long Bytes)? Replace(TreeValue value, string path)
    {
        if (value.Leaves is [var only] && only.Path == path
            && sql.Execute("UPDATE leaves SET json = ?2 WHERE path = ?1", path, only.Json) == 1)
            return null;
        if (path.Length == 0)
        {
            sql.Execute("DELETE FROM leaves");
            sql.Execute("DELETE FROM sizes");
        }
        else
        {
            sql.Execute($"DELETE FROM leaves WHERE {AtOrBelow}", path);
            sql.Execute($"DELETE FROM sizes WHERE {AtOrBelow}", path);
        }
        (int, long)? replaced = null;
        for (int end = path.IndexOf('/'), depth = 1; end > 0 && value.Leaves.Count > 0; end = path.IndexOf('/', end + 1), depth++)
        {
            if (sql.Scalar<long?>($"DELETE FROM leaves WHERE path = ?1 RETURNING {LeafBytes}", path[..end]) is { } bytes)
                replaced = (depth, bytes);
        }
        foreach (var (leaf, json) in value.Leaves)
            sql.Execute("INSERT INTO leaves VALUES (?1, ?2)", leaf, json);
        foreach (var (node, bytes) in value.Parents)
            sql.Execute("INSERT INTO sizes VALUES (?1, ?2)", node, bytes);
        return replaced;
    }

    /// <summary>
    /// Adds what a node gained to each node above it, which gets a row once it has children and loses it with the last.
    /// Returns how many bytes more the database takes in all.
    /// </summary>
    long Resize(DatabasePath path, long added, (int Depth, long Bytes)? replacedLeaf)
    {
        long total = added;
        for (int depth = path.Keys.Count - 1; depth >= 1 && added != 0; depth--)
        {
            string above = string.Join('/', path.Keys.Take(depth));
            long own = Encoding.UTF8.GetByteCount(above) + RowOverhead;
            long? old = sql.Scalar<long?>("SELECT bytes FROM sizes WHERE path = ?1", above);
            long now = (old ?? own) + added;
            if (now <= own)
            {
                sql.Execute("DELETE FROM sizes WHERE path = ?1", above);
                added -= old is null ? 0 : own;
            }
            else
            {
                sql.Execute("INSERT INTO sizes VALUES (?1, ?2) ON CONFLICT (path) DO UPDATE SET bytes = ?2", above, now);
                added += old is null ? own : 0;
            }
            if (replacedLeaf?.Depth == depth)
                added -= replacedLeaf.Value.Bytes;
            total = added;
        }
        return total;
    }

    /// <summary>
    /// Brings a database that an older server wrote to today's form: each number in its one form, or gone if it has
    /// none, as such a server let a number through that no comparison could read; and the rows of sizes, which it had none of.
    /// </summary>
    public void Mend()
    {
        var sizes = new Dictionary<string, long>();
        sql.Execute("BEGIN");
        foreach (var (path, json) in sql.Pairs("SELECT path, json FROM leaves"))
        {
            string? stored = json is [('-' or (>= '0' and <= '9')), ..] ? Number(json) : json;
            if (stored != json)
                _ = stored is null
                    ? sql.Execute("DELETE FROM leaves WHERE path = ?1", path)
                    : sql.Execute("UPDATE leaves SET json = ?2 WHERE path = ?1", path, stored);
            if (stored is not null)
                AddAbove(path, Cost(Encoding.UTF8.GetByteCount(path) + Encoding.UTF8.GetByteCount(stored)));
        }
        foreach (string parent in sizes.Keys.ToList())
        {
            long own = Encoding.UTF8.GetByteCount(parent) + RowOverhead;
            sizes[parent] += own;
            AddAbove(parent, own);
        }
        foreach (var (path, bytes) in sizes)
            sql.Execute("INSERT INTO sizes VALUES (?1, ?2)", path, bytes);
        sql.Execute("COMMIT");

        static string? Number(string json)
        {
            using var number = JsonDocument.Parse(json);
            return TreeValue.Canonical(number.RootElement);
        }

        void AddAbove(string path, long bytes)
        {
            for (int end = path.IndexOf('/'); end > 0; end = path.IndexOf('/', end + 1))
                sizes[path[..end]] = sizes.GetValueOrDefault(path[..end]) + bytes;
        }
    }
}
