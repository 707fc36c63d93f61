using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Stepstone.Backend;

/// <summary>
/// The JSON tree, stored as documents: each node at <see cref="DocumentDepth"/> (a player's record, a shared list, a
/// name) is one row that holds its text, and a plain value above that depth is one too. The writer changes the
/// documents that a job touches in memory and stores each whole once at the job's end, so a write costs what its
/// document holds and nothing above it: no row is shared by all the players.
/// </summary>
sealed class Tree(IStore store)
{
    /// <summary>How many keys a document's path has: a server root, a list or the players, and one of them.</summary>
    public const int DocumentDepth = 3;

    /// <summary>What a row costs the database besides its path and value: its cell, its slot and its share of the page.</summary>
    public const int RowOverhead = 40;

    /// <summary>Past this, a row's text goes to pages of its own, each taken whole.</summary>
    const int LongestInPage = 1000;

    const int PageBytes = 4096, OverflowBytes = PageBytes - 4;

    /// <summary>The documents that this transaction has read or changed, by their paths.</summary>
    readonly Dictionary<string, Document> open = [];

    /// <summary>What a leaf of that path and value is charged as: the row that it took when the tree was stored a row a leaf.</summary>
    public static long Cost(long payload) =>
        (payload <= LongestInPage ? payload : (payload + OverflowBytes - 1) / OverflowBytes * PageBytes) + RowOverhead;

    /// <summary>
    /// What a child adds to its parent's text besides its own: its key in quotes, a colon, and a comma or the closing
    /// brace. A node's text is then one opening brace and what its children add, or a leaf's value as it is stored.
    /// Lengths are counted in bytes of UTF-8, never fewer than the characters that they spell.
    /// </summary>
    public static long KeyText(string key) => JsonEncodedText.Encode(key, Wire.Json.Encoder).EncodedUtf8Bytes.Length + 4;

    /// <summary>The path of the document that holds the node or lies at or below it.</summary>
    public static string DocumentOf(string path)
    {
        int end = -1;
        for (int keys = 0; keys < DocumentDepth; keys++)
        {
            end = path.IndexOf('/', end + 1);
            if (end < 0)
                return path;
        }
        return path[..end];
    }

    public bool IsEmpty
    {
        get
        {
            Save();
            return !store.HasDocuments;
        }
    }

    public Snapshot Read(DatabasePath path) => TreeValue.Assemble(path, Leaves(path));

    /// <summary>
    /// What is built of each long stored text of a document, for as long as that text is the one stored: its leaves as
    /// parsed, and the texts and sizes of its nodes as read. A document that many read again and again is then parsed
    /// and built once while it stays as it is, where each transaction would otherwise make its leaves, keys and texts
    /// anew, which the collector pays for with pauses of every thread.
    /// </summary>
    readonly ConditionalWeakTable<string, Built> built = [];

    /// <param name="source">
    /// The stored text. Of node texts and sizes with their paths it keeps twice the bytes that the text holds, room for
    /// its top node and more, so that what the kept documents keep of their nodes is bounded by what they are
    /// themselves, however deep they are and however many of their nodes are read. A node read past them is built anew
    /// each time.
    /// </param>
    /// <param name="grew">Told of each byte that it comes to hold, with which the store counts it.</param>
    sealed class Built(string source, Action<long> grew)
    {
        readonly long room = 2 * LargeDocuments.Held(source);

        /// <summary>As parsed, if it was read: a transaction that changes them changes a copy.</summary>
        public List<(string Path, string Json)>? Leaves { get; private set; }

        public Dictionary<string, string> Texts { get; } = [];
        public Dictionary<string, (long Bytes, long Text)> Sizes { get; } = [];

        /// <summary>The bytes held in <see cref="Texts"/> and <see cref="Sizes"/>, their paths counted with them.</summary>
        public long NodeBytes { get; private set; }

        /// <summary>Keeps the leaves as parsed, and counts what they hold.</summary>
        public List<(string Path, string Json)> Parsed(List<(string Path, string Json)> leaves)
        {
            Leaves = leaves;
            grew(LargeDocuments.Held(leaves));
            return leaves;
        }

        public void Keep(string path, string text)
        {
            if (Keeps(LargeDocuments.Held(path) + LargeDocuments.Held(text) + LargeDocuments.DictionaryEntry))
                Texts[path] = text;
        }

        public void Keep(string path, (long Bytes, long Text) sizes)
        {
            if (Keeps(LargeDocuments.Held(path) + SizeBytes + LargeDocuments.DictionaryEntry))
                Sizes[path] = sizes;
        }

        /// <summary>Whether there is room to keep so many more bytes, which are then counted as kept.</summary>
        bool Keeps(long bytes)
        {
            if (NodeBytes + bytes > room)
                return false;
            NodeBytes += bytes;
            grew(bytes);
            return true;
        }
    }

    /// <summary>What a node's kept sizes hold besides its path: two numbers of eight bytes.</summary>
    const int SizeBytes = 16;

    /// <summary>What is built of the document's text, if it is long and nothing has changed it since it was read or stored.</summary>
    Built? Kept(Document document) =>
        document.Source is { Length: >= LargeDocuments.Shortest } source ? Kept(document.Path, source) : null;

    Built Kept(string path, string source)
    {
        if (!built.TryGetValue(source, out var kept))
            built.Add(source, kept = new(source, bytes => store.Built(path, source, bytes)));
        return kept;
    }

    /// <summary>How many bytes of its nodes' texts and sizes, with their paths, are kept with the document's stored text.</summary>
    internal long KeptNodeBytes(string document) =>
        Open(document).Source is { } source && built.TryGetValue(source, out var kept) ? kept.NodeBytes : 0;

    /// <summary>The node as it goes over the wire: the same text for the same value, and null when it is absent.</summary>
    public string? ReadJson(DatabasePath path)
    {
        string at = path.ToString();
        if (path.Keys.Count < DocumentDepth)
            return Leaves(path) is { Count: > 0 } across ? Document.Text(across, 0, across.Count, at) : null;
        var document = Open(DocumentOf(at));
        var (start, end) = document.Run(at);
        store.AddWork(end - start);
        if (end == start)
            return null;
        if (Kept(document) is not { } kept)
            return Document.Text(document.Leaves, start, end, at);
        if (!kept.Texts.TryGetValue(at, out string? text))
            kept.Keep(at, text = Document.Text(document.Leaves, start, end, at));
        return text;
    }

    /// <summary>The bytes that the node and all below it are charged as, found without reading any other document.</summary>
    public long BytesAt(DatabasePath path) => path.Keys.Count < DocumentDepth ? Spanned(path).Bytes : Measured(path).Bytes;

    /// <summary>How long the node's text is at most, as <see cref="ReadJson"/> gives it, found without reading any other document.</summary>
    public long TextAt(DatabasePath path)
    {
        if (path.Keys.Count >= DocumentDepth)
            return Measured(path).Text;
        var (_, text, pathBytes, count) = Spanned(path);
        // Each document's keys below the node, each at most six bytes of an escape for each byte, and their braces.
        return count == 0 ? 0 : 1 + text + count * 5 * DocumentDepth + 6 * pathBytes;
    }

    /// <summary>Replaces the node, and returns how many bytes more it is charged as now.</summary>
    public long Write(TreeValue value)
    {
        string path = value.Path.ToString();
        if (value.Path.Keys.Count < DocumentDepth)
        {
            long removed = value.Leaves.Count == 0 ? 0 : RemoveValuesAbove(path);
            return WriteAcross(value, path) - removed;
        }
        var document = Open(DocumentOf(path));
        var leaves = document.Changing();
        var (start, end) = document.Run(path);
        // Most writes replace one leaf by one, and then nothing can come or go above it.
        if (value.Leaves is [var only] && only.Path == path && end - start == 1 && leaves[start].Path == path)
        {
            long was = Document.Measure(leaves, start, end, path).Bytes;
            leaves[start] = only;
            document.Changed = true;
            store.AddWork(1);
            return value.Bytes - was;
        }
        var above = Above(document, path);
        long parentsBefore = above.Sum(node => document.HasBelow(node) ? ParentRow(node) : 0);
        long replaced = value.Leaves.Count == 0 ? 0 : RemoveValuesAbove(path);
        (start, end) = document.Run(path);
        long before = Document.Measure(leaves, start, end, path).Bytes;
        leaves.RemoveRange(start, end - start);
        var added = value.Leaves.ToList();
        added.Sort((first, second) => PathOrder.Instance.Compare(first.Path, second.Path));
        if (added.Count > 0)
            leaves.InsertRange(document.LowerBound(added[0].Path), added);
        long parentsAfter = above.Sum(node => document.HasBelow(node) ? ParentRow(node) : 0);
        document.Changed = true;
        store.AddWork(end - start + added.Count);
        return value.Bytes - before + parentsAfter - parentsBefore - replaced;
    }

    /// <summary>Stores each document that has changed, within the job that changed it.</summary>
    public void Save()
    {
        foreach (var document in open.Values)
        {
            if (!document.Changed)
                continue;
            if (document.Leaves.Count == 0)
            {
                store.RemoveDocument(document.Path);
            }
            else
            {
                var stored = document.Stored();
                store.PutDocument(document.Path, stored);
                document.Source = stored.Json;
            }
            document.Changed = false;
        }
    }

    /// <summary>Lets go of what was read, as after a transaction, or after a job whose changes were undone.</summary>
    public void Forget() => open.Clear();

    Document Open(string path)
    {
        if (open.TryGetValue(path, out var document))
            return document;
        document = store.Document(path) is { } stored ? Parsed(path, stored.Json) : new(path, []);
        return open[path] = document;
    }

    /// <summary>
    /// The document as stored: a long one is parsed once for as long as its text stays the one stored, and a transaction
    /// that changes it changes a copy of its leaves.
    /// </summary>
    Document Parsed(string path, string json)
    {
        if (json.Length < LargeDocuments.Shortest)
            return Document.Parse(path, json);
        var kept = Kept(path, json);
        return new(path, kept.Leaves ?? kept.Parsed(Document.Parse(path, json).Leaves), shared: true) { Source = json };
    }

    List<(string Path, string Json)> Leaves(DatabasePath path)
    {
        string at = path.ToString();
        if (path.Keys.Count >= DocumentDepth)
        {
            var document = Open(DocumentOf(at));
            var (start, end) = document.Run(at);
            store.AddWork(end - start);
            return document.Leaves.GetRange(start, end - start);
        }
        Save();
        var leaves = new List<(string Path, string Json)>();
        foreach (var (key, json) in store.DocumentsAtOrBelow(at))
            leaves.AddRange((open.GetValueOrDefault(key) ?? Document.Parse(key, json)).Leaves);
        leaves.Sort((first, second) => PathOrder.Instance.Compare(first.Path, second.Path));
        store.AddWork(leaves.Count);
        return leaves;
    }

    (long Bytes, long Text) Measured(DatabasePath path)
    {
        string at = path.ToString();
        var document = Open(DocumentOf(at));
        var (start, end) = document.Run(at);
        if (Kept(document) is not { } kept)
            return Document.Measure(document.Leaves, start, end, at);
        if (!kept.Sizes.TryGetValue(at, out var sizes))
            kept.Keep(at, sizes = Document.Measure(document.Leaves, start, end, at));
        return sizes;
    }

    (long Bytes, long Text, long PathBytes, long Count) Spanned(DatabasePath path)
    {
        Save();
        return store.SumAtOrBelow(path.ToString());
    }

    /// <summary>Writes a node above the documents: those at or below it give way to the value's.</summary>
    long WriteAcross(TreeValue value, string path)
    {
        Save();
        long before = store.SumAtOrBelow(path).Bytes;
        store.RemoveDocumentsAtOrBelow(path);
        foreach (string key in open.Keys.Where(key => key == path || path.Length == 0 || key.StartsWith(path + "/", StringComparison.Ordinal)).ToList())
            open.Remove(key);
        long after = 0;
        foreach (var leaves in value.Leaves.GroupBy(leaf => DocumentOf(leaf.Path)))
        {
            var document = new Document(leaves.Key, [.. leaves.OrderBy(leaf => leaf.Path, PathOrder.Instance)]) { Changed = true };
            open[leaves.Key] = document;
            after += Document.Measure(document.Leaves, 0, document.Leaves.Count, leaves.Key).Bytes;
            store.AddWork(document.Leaves.Count);
        }
        return after - before;
    }

    /// <summary>
    /// Removes the plain values above the node that give way to its children, and returns what they were charged as.
    /// Above the documents each is a document of its own; within one, a leaf of it.
    /// </summary>
    long RemoveValuesAbove(string path)
    {
        long removed = 0;
        for (int end = path.IndexOf('/'); end > 0; end = path.IndexOf('/', end + 1))
        {
            string above = path[..end];
            var document = Open(DocumentOf(above));
            int at = document.LowerBound(above);
            if (at < document.Leaves.Count && document.Leaves[at].Path == above)
            {
                removed += Document.Measure(document.Leaves, at, at + 1, above).Bytes;
                document.Changing().RemoveAt(at);
                document.Changed = true;
            }
        }
        return removed;
    }

    /// <summary>The nodes within the document above the node, which each have a row of sizes while they have children.</summary>
    static List<string> Above(Document document, string path)
    {
        var above = new List<string>();
        for (int end = path.LastIndexOf('/'); end >= document.Path.Length; end = path.LastIndexOf('/', end - 1))
            above.Add(path[..end]);
        return above;
    }

    static long ParentRow(string node) => System.Text.Encoding.UTF8.GetByteCount(node) + RowOverhead;
}
