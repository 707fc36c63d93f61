namespace Stepstone.Backend;

/// <summary>
/// The longest documents as they were last read or stored, the most recently used first, up to so many characters in
/// all. A document that many read again and again, as a player's large node, is then the same text each time: the
/// database reads it once, and what the tree parses and builds of it is kept with it (see <see cref="Tree"/>), where each
/// read would otherwise make its leaves and texts anew, which the collector pays for with pauses of every thread.
/// </summary>
/// <remarks>
/// What a job or transaction that is undone had stored is no longer so: the store forgets them all then.
/// </remarks>
sealed class LargeDocuments(long mostCharacters)
{
    /// <summary>
    /// Texts shorter than this cost little to read, parse and build again: some hundreds of leaves at most, where one of
    /// a few thousand leaves makes several hundred KB of small objects each time.
    /// </summary>
    public const int Shortest = 8_000;

    readonly Dictionary<string, LinkedListNode<(string Path, StoredDocument Document)>> byPath = [];
    readonly LinkedList<(string Path, StoredDocument Document)> recent = [];
    long characters;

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
        if (document is not { Json.Length: >= Shortest } large || large.Json.Length > mostCharacters)
            return;
        byPath[path] = recent.AddFirst((path, large));
        // The oldest go until the rest fit, which the newest alone does.
        for (characters += large.Json.Length; characters > mostCharacters;)
        {
            var (oldest, gone) = recent.Last!.Value;
            byPath.Remove(oldest);
            recent.RemoveLast();
            characters -= gone.Json.Length;
        }
    }

    public void Remove(string path)
    {
        if (!byPath.Remove(path, out var node))
            return;
        recent.Remove(node);
        characters -= node.Value.Document.Json.Length;
    }

    public void Clear()
    {
        byPath.Clear();
        recent.Clear();
        characters = 0;
    }
}
