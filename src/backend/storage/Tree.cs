using System.Text;
using System.Text.Json;

namespace Stepstone.Backend;

/// <summary>
/// The JSON tree, stored as one row a leaf, so that a parent without children is simply not there. Each node
/// with children has a row of sizes too, so that what a node takes, and how long its text is, are known without reading it.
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

    /// <summary>
    /// What a child adds to its parent's text besides its own: its key in quotes, a colon, and a comma or the closing
    /// brace. A node's text is then one opening brace and what its children add, or a leaf's value as it is stored.
    /// Lengths are counted in bytes of UTF-8, never fewer than the characters that they spell.
    /// </summary>
    public static long KeyText(string key) => JsonEncodedText.Encode(key, Wire.Json.Encoder).EncodedUtf8Bytes.Length + 4;

    // Below the top, a key's text is at most six bytes of an escape for each byte of the key.
    static readonly string TopText = "1 + "
        + "(SELECT coalesce(sum(octet_length(json) + 6 * octet_length(path) + 4), 0) FROM leaves WHERE instr(path, '/') = 0) + "
        + "(SELECT coalesce(sum(text + 6 * octet_length(path) + 4), 0) FROM sizes WHERE instr(path, '/') = 0)";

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
    public long BytesAt(DatabasePath path) => path.Keys.Count == 0
        ? sql.Scalar<long>($"SELECT (SELECT coalesce(sum({LeafBytes}), 0) FROM leaves) + (SELECT coalesce(sum({SizeBytes}), 0) FROM sizes)")
        : SizeOf(path).Bytes;

    /// <summary>How long the node's text is at most, as <see cref="ReadJson"/> gives it, found without reading any of it.</summary>
    public long TextAt(DatabasePath path) => path.Keys.Count == 0 ? sql.Scalar<long>($"SELECT {TopText}") : SizeOf(path).Text;

    (long Bytes, long Text) SizeOf(DatabasePath path)
    {
        string at = path.ToString();
        return sql.Longs($"SELECT {LeafBytes}, octet_length(json) FROM leaves WHERE path = ?1", at)
            ?? sql.Longs("SELECT bytes, text FROM sizes WHERE path = ?1", at)
            ?? (0, 0);
    }

    /// <summary>Replaces the node, and returns how many bytes more the database takes now.</summary>
    public long Write(TreeValue value)
    {
        string path = value.Path.ToString();
        // Most writes replace one leaf by one as long, and then nothing can lie above or below it.
        if (value.Leaves is [var only] && only.Path == path && sql.Execute(
            "UPDATE leaves SET json = ?2 WHERE path = ?1 AND octet_length(json) = octet_length(?2)", path, only.Json) == 1)
            return 0;
        var before = value.Path.Keys.Count == 0 ? (BytesAt(value.Path), 0) : SizeOf(value.Path);
        var replacedLeaf = Replace(value, path);
        return Resize(value.Path, value.Bytes - before.Bytes, value.Text - before.Text, before.Text > 0, value.Text > 0, replacedLeaf);
    }

    /// <summary>Returns the plain value above the node that gave way to its children, if there was one, by its depth.</summary>
    (int Depth, long Bytes, long Text)? Replace(TreeValue value, string path)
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
        (int, long, long)? replaced = null;
        for (int end = path.IndexOf('/'), depth = 1; end > 0 && value.Leaves.Count > 0; end = path.IndexOf('/', end + 1), depth++)
        {
            if (sql.Longs($"DELETE FROM leaves WHERE path = ?1 RETURNING {LeafBytes}, octet_length(json)", path[..end]) is { } leaf)
                replaced = (depth, leaf.Item1, leaf.Item2);
        }
        foreach (var (leaf, json) in value.Leaves)
            sql.Execute("INSERT INTO leaves VALUES (?1, ?2)", leaf, json);
        foreach (var (node, bytes, text) in value.Parents)
            sql.Execute("INSERT INTO sizes VALUES (?1, ?2, ?3)", node, bytes, text);
        return replaced;
    }

    /// <summary>
    /// Adds what a node gained, in bytes and in text, to each node above it, which gets a row once it has children and
    /// loses it with the last. <paramref name="was"/> and <paramref name="now"/> tell whether the node was there before
    /// and is now. Returns how many bytes more the database takes in all.
    /// </summary>
    long Resize(DatabasePath path, long added, long lengthened, bool was, bool now, (int Depth, long Bytes, long Text)? replacedLeaf)
    {
        long total = added;
        for (int depth = path.Keys.Count - 1; depth >= 1 && (added != 0 || lengthened != 0 || was != now); depth--)
        {
            string above = string.Join('/', path.Keys.Take(depth));
            long own = Encoding.UTF8.GetByteCount(above) + RowOverhead;
            var old = sql.Longs("SELECT bytes, text FROM sizes WHERE path = ?1", above);
            // A child that came or went brings or takes its key.
            long grown = lengthened + (now == was ? 0 : (now ? 1 : -1) * KeyText(path.Keys[depth]));
            bool replaced = replacedLeaf?.Depth == depth;
            long before = old?.Item2 ?? (replaced ? replacedLeaf!.Value.Text : 0), text = 0;
            long bytes = (old?.Item1 ?? own) + added;
            (was, now) = (old is not null || replaced, bytes > own);
            if (!now)
            {
                sql.Execute("DELETE FROM sizes WHERE path = ?1", above);
                added -= old is null ? 0 : own;
            }
            else
            {
                text = (old?.Item2 ?? 1) + grown;
                sql.Execute("INSERT INTO sizes VALUES (?1, ?2, ?3) ON CONFLICT (path) DO UPDATE SET bytes = ?2, text = ?3", above, bytes, text);
                added += old is null ? own : 0;
            }
            if (replaced)
                added -= replacedLeaf!.Value.Bytes;
            lengthened = text - before;
            total = added;
        }
        return total;
    }

    /// <summary>
    /// Brings a database that an older server wrote to today's form: each number in its one form, or gone if it has
    /// none, as such a server let a number through that no comparison could read; and the rows of sizes, which it had
    /// none of, or none with the length of each node's text.
    /// </summary>
    public void Mend()
    {
        var sizes = new Dictionary<string, (long Bytes, long Text)>();
        sql.Execute("BEGIN");
        sql.Execute("DELETE FROM sizes");
        foreach (var (path, json) in sql.Pairs("SELECT path, json FROM leaves"))
        {
            string? stored = json is [('-' or (>= '0' and <= '9')), ..] ? Number(json) : json;
            if (stored != json)
                _ = stored is null
                    ? sql.Execute("DELETE FROM leaves WHERE path = ?1", path)
                    : sql.Execute("UPDATE leaves SET json = ?2 WHERE path = ?1", path, stored);
            if (stored is null)
                continue;
            long text = Encoding.UTF8.GetByteCount(stored);
            AddAbove(path, Cost(Encoding.UTF8.GetByteCount(path) + text), text);
        }
        // What each node adds to all above it: its key, and a leaf's value or a parent's opening brace.
        foreach (string parent in sizes.Keys.ToList())
        {
            long own = Encoding.UTF8.GetByteCount(parent) + RowOverhead;
            sizes[parent] = (sizes[parent].Bytes + own, sizes[parent].Text + 1);
            AddAbove(parent, own, 1);
        }
        foreach (var (path, (bytes, text)) in sizes)
            sql.Execute("INSERT INTO sizes VALUES (?1, ?2, ?3)", path, bytes, text);
        sql.Execute("COMMIT");

        static string? Number(string json)
        {
            using var number = JsonDocument.Parse(json);
            return TreeValue.Canonical(number.RootElement);
        }

        void AddAbove(string path, long bytes, long text)
        {
            text += KeyText(path[(path.LastIndexOf('/') + 1)..]);
            for (int end = path.IndexOf('/'); end > 0; end = path.IndexOf('/', end + 1))
            {
                var (above, aboveText) = sizes.GetValueOrDefault(path[..end]);
                sizes[path[..end]] = (above + bytes, aboveText + text);
            }
        }
    }
}
