using System.Text;
using System.Text.Json;

namespace Stepstone.Backend;

/// <summary>
/// A node of the tree that is stored whole, as the text that a read of it gives, and that the writer changes in memory:
/// its leaves, each by its whole path and in <see cref="PathOrder"/>, so that every node within it is one run of them.
/// </summary>
/// <param name="shared">Whether the leaves are those kept of its stored text, which other transactions read too.</param>
sealed class Document(string path, List<(string Path, string Json)> leaves, bool shared = false)
{
    public string Path => path;

    /// <summary>Its leaves, to read: <see cref="Changing"/> gives them to change.</summary>
    public List<(string Path, string Json)> Leaves => leaves;

    /// <summary>Its leaves, to change: shared ones are copied first, so that what is kept of the stored text stays so.</summary>
    public List<(string Path, string Json)> Changing()
    {
        if (shared)
            (leaves, shared) = ([.. leaves], false);
        return leaves;
    }

    /// <summary>Whether it has changed since it was last stored.</summary>
    public bool Changed
    {
        get;
        set
        {
            field = value;
            if (value)
                Source = null;
        }
    }

    /// <summary>The text that it was read or last stored as, while nothing has changed it since.</summary>
    public string? Source { get; set; }

    /// <summary>Its leaves from the text that it was stored as.</summary>
    public static Document Parse(string path, string json)
    {
        var leaves = new List<(string, string)>();
        using var document = JsonDocument.Parse(json);
        Add(path, document.RootElement);
        if (!IsInOrder(leaves))
            leaves.Sort((first, second) => PathOrder.Instance.Compare(first.Item1, second.Item1));
        return new(path, leaves) { Source = json };

        void Add(string at, JsonElement value)
        {
            switch (value.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var member in value.EnumerateObject())
                        Add($"{at}/{member.Name}", member.Value);
                    break;
                case JsonValueKind.String:
                    leaves.Add((at, JsonSerializer.Serialize(value.GetString(), Wire.Json)));
                    break;
                default:
                    leaves.Add((at, value.GetRawText()));
                    break;
            }
        }
    }

    static bool IsInOrder(List<(string Path, string Json)> leaves)
    {
        for (int at = 1; at < leaves.Count; at++)
        {
            if (PathOrder.Instance.Compare(leaves[at - 1].Path, leaves[at].Path) >= 0)
                return false;
        }
        return true;
    }

    /// <summary>The run of leaves at or below the node: the node itself if it is a leaf, or all below it.</summary>
    public (int Start, int End) Run(string node)
    {
        int at = LowerBound(node);
        if (at < leaves.Count && leaves[at].Path == node)
            return (at, at + 1);
        int start = LowerBound(node + "/");
        return (start, LowerBound(node + "0"));
    }

    /// <summary>Whether any leaf lies below the node.</summary>
    public bool HasBelow(string node) => Run(node) is var (start, end) && end > start && leaves[start].Path != node;

    public int LowerBound(string node)
    {
        int low = 0, high = leaves.Count;
        while (low < high)
        {
            int middle = (low + high) >>> 1;
            if (PathOrder.Instance.Compare(leaves[middle].Path, node) < 0)
                low = middle + 1;
            else
                high = middle;
        }
        return low;
    }

    public StoredDocument Stored()
    {
        var (bytes, text) = Measure(leaves, 0, leaves.Count, path);
        return new(Text(leaves, 0, leaves.Count, path, text), bytes, text);
    }

    /// <summary>
    /// What the node made of that run of leaves takes, as <see cref="TreeValue.Bytes"/> counts it, and how long its
    /// text is: each leaf and each node with children is counted as the row that it was when the tree was stored a row
    /// a leaf, so that what a player may store is what it was.
    /// </summary>
    public static (long Bytes, long Text) Measure(List<(string Path, string Json)> leaves, int start, int end, string node)
    {
        if (end == start)
            return (0, 0);
        if (end - start == 1 && leaves[start].Path == node)
            return (Leaf(leaves[start]), Encoding.UTF8.GetByteCount(leaves[start].Json));
        // The node itself has children, and so a row of sizes and an opening brace.
        long bytes = node.Length == 0 ? 0 : Encoding.UTF8.GetByteCount(node) + Tree.RowOverhead, text = 1;
        string previous = node;
        for (int at = start; at < end; at++)
        {
            var (leaf, json) = leaves[at];
            bytes += Leaf(leaves[at]);
            text += Encoding.UTF8.GetByteCount(json);
            // The nodes above this leaf that the last leaf was not below begin here, each once.
            int shared = Shared(previous, leaf, node.Length);
            for (int from = shared, slash; from < leaf.Length; from = slash + 1)
            {
                slash = leaf.IndexOf('/', from);
                string key = slash < 0 ? leaf[from..] : leaf[from..slash];
                text += Tree.KeyText(key);
                if (slash < 0)
                    break;
                bytes += Encoding.UTF8.GetByteCount(leaf.AsSpan(0, slash)) + Tree.RowOverhead;
                text += 1;
            }
            previous = leaf;
        }
        return (bytes, text);
    }

    static long Leaf((string Path, string Json) leaf) =>
        Tree.Cost(Encoding.UTF8.GetByteCount(leaf.Path) + Encoding.UTF8.GetByteCount(leaf.Json));

    /// <summary>Where the keys that the two leaves do not share begin, past the node's own path.</summary>
    static int Shared(string previous, string leaf, int nodeLength)
    {
        int from = nodeLength == 0 ? 0 : nodeLength + 1, shared = from;
        for (int at = from; at < previous.Length && at < leaf.Length && previous[at] == leaf[at]; at++)
        {
            if (leaf[at] == '/')
                shared = at + 1;
        }
        return shared;
    }

    /// <summary>The node's text as a read gives it, the same as its snapshot's, written straight from its leaves.</summary>
    /// <param name="length">How long the text is in bytes, if it has been measured.</param>
    public static string Text(List<(string Path, string Json)> leaves, int start, int end, string node, long length = 0)
    {
        if (end - start == 1 && leaves[start].Path == node)
            return leaves[start].Json;
        using var buffer = new PooledBuffer((int)Math.Min(length, Array.MaxLength));
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = Wire.Json.Encoder, SkipValidation = true }))
        {
            writer.WriteStartObject();
            int from = node.Length == 0 ? 0 : node.Length + 1;
            var open = new List<string>();
            for (int at = start; at < end; at++)
            {
                var (leaf, json) = leaves[at];
                string[] keys = leaf[from..].Split('/');
                int shared = 0;
                while (shared < open.Count && shared < keys.Length - 1 && open[shared] == keys[shared])
                    shared++;
                for (; open.Count > shared; open.RemoveAt(open.Count - 1))
                    writer.WriteEndObject();
                for (; open.Count < keys.Length - 1; open.Add(keys[open.Count]))
                {
                    writer.WritePropertyName(keys[open.Count]);
                    writer.WriteStartObject();
                }
                writer.WritePropertyName(keys[^1]);
                writer.WriteRawValue(json, skipInputValidation: true);
            }
            for (; open.Count > 0; open.RemoveAt(open.Count - 1))
                writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
