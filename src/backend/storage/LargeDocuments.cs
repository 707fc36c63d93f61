namespace Stepstone.Backend;

/// <summary>
/// The longest documents as they were last read or stored, the most recently used first, up to so many bytes in all of
/// memory: each text and what is built of it. A document that many read again and again, as a player's large node, is
/// then the same text each time: the database reads it once, and what the tree parses and builds of it is kept with it
/// (see <see cref="Tree"/>), where each read would otherwise make its leaves and texts anew, which the collector pays
/// for with pauses of every thread.
/// </summary>
/// <remarks>
/// What is built of a text is many times the text, and more the deeper its document is: each leaf holds its whole path.
/// So it is counted as it is built (<see cref="Grew"/>), and the least recently used documents go until the rest fit.
/// What a job or transaction that is undone had stored is no longer so: the store forgets them all then.
/// </remarks>
sealed class LargeDocuments(long mostBytes)
{
    /// <summary>
    /// Texts shorter than this cost little to read, parse and build again: some hundreds of leaves at most, where one of
    /// a few thousand leaves makes several hundred KB of small objects each time.
    /// </summary>
    public const int Shortest = 8_000;

    /// <summary>What a leaf's entry in its list holds besides its strings: their two references, and room to grow.</summary>
    const int LeafEntry = 24;

    /// <summary>
    /// What an entry of a dictionary holds besides what its key and value refer to: their references, its hash, its link
    /// and its bucket, and room to grow.
    /// </summary>
    public const int DictionaryEntry = 48;

    readonly Dictionary<string, LinkedListNode<Kept>> byPath = [];
    readonly LinkedList<Kept> recent = [];

    /// <summary>The bytes that the kept documents hold, their texts and what is built of them.</summary>
    public long Bytes { get; private set; }

    /// <summary>What a string holds besides its characters: its object's header and type, its length and an ending zero.</summary>
    const int StringOverhead = 22;

    /// <summary>Objects take whole words of eight bytes.</summary>
    const long Word = 8;

    /// <summary>The bytes of memory that the text holds: its overhead and two bytes a character, in whole words.</summary>
    public static long Held(string text) => (StringOverhead + 2L * text.Length + Word - 1) & ~(Word - 1);

    /// <summary>The bytes of memory that leaves as parsed hold: both strings of each, and its entry in the list.</summary>
    public static long Held(List<(string Path, string Json)> leaves)
    {
        long bytes = 0;
        foreach (var (path, json) in leaves)
            bytes += Held(path) + Held(json) + LeafEntry;
        return bytes;
    }

    public StoredDocument? Get(string path)
    {
        if (!byPath.TryGetValue(path, out var node))
            return null;
        recent.Remove(node);
        recent.AddFirst(node);
        return node.Value.Document;
    }

    /// <summary>Keeps what the document is now, or forgets it if it is gone or short.</summary>
    public void Put(string path, StoredDocument? document)
    {
        Remove(path);
        if (document is not { Json.Length: >= Shortest } large)
            return;
        var kept = new Kept(path, large) { Bytes = Held(large.Json) };
        byPath[path] = recent.AddFirst(kept);
        Bytes += kept.Bytes;
        Fit(kept);
    }

    /// <summary>Counts so many more bytes built of the document's text, if that text is the one kept of it.</summary>
    public void Grew(string path, string json, long bytes)
    {
        if (!byPath.TryGetValue(path, out var node) || !ReferenceEquals(node.Value.Document.Json, json))
            return;
        node.Value.Bytes += bytes;
        Bytes += bytes;
        Fit(node.Value);
    }

    public void Remove(string path)
    {
        if (!byPath.Remove(path, out var node))
            return;
        recent.Remove(node);
        Bytes -= node.Value.Bytes;
    }

    public void Clear()
    {
        byPath.Clear();
        recent.Clear();
        Bytes = 0;
    }

    /// <summary>
    /// The document that has come or grown goes if it does not fit alone, and the others stay; otherwise the least
    /// recently used go until the rest fit.
    /// </summary>
    void Fit(Kept grown)
    {
        if (grown.Bytes > mostBytes)
            Remove(grown.Path);
        while (Bytes > mostBytes)
            Remove(recent.Last!.Value.Path);
    }

    sealed class Kept(string path, StoredDocument document)
    {
        public string Path => path;
        public StoredDocument Document => document;
        public long Bytes { get; set; }
    }
}
