using Stepstone.Services;

namespace Stepstone.Backend.Tests;

/// <summary>What the tree makes of its documents on SQLite, transaction by transaction, as the writer runs them.</summary>
public sealed class TreeTests : IDisposable
{
    static readonly DatabasePath Big = DatabasePath.Top / Nodes.AndroidRoot / Nodes.Users / "reader" / "Big";

    readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("stepstone-tree-");
    readonly Sql sql;
    readonly SqliteStore store;
    readonly Tree tree;

    public TreeTests()
    {
        sql = DatabaseFile.Open(Path.Combine(folder.FullName, "stepstone.db"), out _);
        store = new SqliteStore(sql);
        tree = new Tree(store);
    }

    /// <summary>
    /// A large node is built once for as long as nothing changes it, however often and in however many transactions it
    /// is read, as when many connections read it again and again: each read would otherwise be large objects anew.
    /// A change, or a job that is undone, is read as it then is.
    /// </summary>
    [Fact]
    public void A_large_node_is_built_once_while_it_stays_as_it_is()
    {
        for (int part = 0; part < 8; part++)
            Transaction(() => Write(part, 'x'));
        string? first = Transaction(() => tree.ReadJson(Big));

        Assert.Same(first, Transaction(() => tree.ReadJson(Big)));
        Assert.Same(first, Transaction<string?[]>(() => [tree.ReadJson(Big), tree.ReadJson(Big)])[1]);
        Assert.Equal(8, first!.Split(Part('x')).Length - 1);

        Transaction(() => Write(3, 'y'));
        string? changed = Transaction(() => tree.ReadJson(Big));
        Assert.Contains(Part('y'), changed);
        Assert.DoesNotContain(Part('y'), first);

        // A job that fails is undone alone, and the transaction goes on with what was before it.
        string? afterUndone = Transaction(() =>
        {
            store.BeginJob();
            Write(5, 'z');
            Assert.Contains(Part('z'), tree.ReadJson(Big));
            tree.Forget();
            store.UndoJob();
            store.EndJob();
            return tree.ReadJson(Big);
        });
        Assert.Equal(changed, afterUndone);
        Assert.Equal(changed, Transaction(() => tree.ReadJson(Big)));
    }

    /// <summary>
    /// A node of thousands of leaves is parsed, measured and built once for as long as nothing changes it, as when many
    /// connections read it again and again, and a transaction that only reads it copies nothing; one that changes it
    /// changes a copy of its leaves, so a change that is undone leaves the next transaction reading it as it was.
    /// </summary>
    [Fact]
    public void A_node_of_many_leaves_is_parsed_once_while_it_stays_as_it_is()
    {
        var wide = DatabasePath.Top / Nodes.AndroidRoot / Nodes.Users / "reader" / "Wide";
        Transaction(() =>
        {
            tree.Write(new TreeValue(wide, $"[{string.Join(',', Enumerable.Repeat("0", 2000))}]"));
            tree.Save();
        });
        (long, string?) Read() => Transaction(() => (tree.TextAt(wide), tree.ReadJson(wide)));
        var first = Read();

        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = Read();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(first, again);
        Assert.True(made < 10_000, $"{made} bytes made for a read of a node that did not change");
        Transaction(() =>
        {
            store.BeginJob();
            tree.Write(new TreeValue(wide / "7", "1"));
            tree.Forget();
            store.UndoJob();
            store.EndJob();
        });
        Assert.Equal(first, Read());
        Transaction(() =>
        {
            tree.Write(new TreeValue(wide / "7", "1"));
            tree.Save();
        });
        Assert.Contains("\"7\":1", Read().Item2);
    }

    /// <summary>
    /// What a kept document keeps of its nodes' texts is bounded by the document itself, however deep it is and however
    /// many of its nodes are read: each text of a node holds all below it, so keeping every one would take its length
    /// again for each level. A node past that room is built anew, and reads the same.
    /// </summary>
    [Fact]
    public void A_kept_document_keeps_of_its_nodes_texts_at_most_twice_its_own_length()
    {
        var record = DatabasePath.Top / Nodes.AndroidRoot / Nodes.Users / "deep";
        var nodes = Enumerable.Range(1, 11).Select(depth => Enumerable.Repeat("a", depth).Aggregate(record, (path, key) => path / key)).ToList();
        Transaction(() =>
        {
            foreach (var node in nodes)
                tree.Write(new TreeValue(node / "text", $"\"{new string('t', 800)}\""));
            tree.Save();
        });
        string?[] Read() => Transaction(() => nodes.Select(node => (tree.TextAt(node), tree.ReadJson(node)).Item2).ToArray());
        var first = Read();
        long length = Transaction(() => tree.ReadJson(record))!.Length;

        Assert.Equal(first, Read());
        Assert.InRange(Transaction(() => tree.KeptCharacters(record.ToString())), length, 2 * length);
        Assert.True(first.Sum(text => text!.Length) > 4 * length, "the nodes' texts are many times the document's");
    }

    /// <summary>
    /// The largest documents are kept within their characters, the least recently used going first, however a
    /// document's new text compares with the one it replaces.
    /// </summary>
    [Fact]
    public void The_largest_documents_kept_stay_within_their_characters_the_least_recently_used_going_first()
    {
        var kept = new LargeDocuments(100_000);
        kept.Put("a", Of(100_000));
        kept.Put("b", Of(50_000));
        kept.Put("b", Of(60_000));
        kept.Put("c", Of(40_000));

        Assert.Null(kept.Get("a"));
        Assert.Equal(60_000, kept.Get("b")?.Json.Length);
        Assert.Equal(40_000, kept.Get("c")?.Json.Length);
        kept.Put("d", Of(40_000));
        Assert.Null(kept.Get("b"));
        Assert.NotNull(kept.Get("c"));
        Assert.NotNull(kept.Get("d"));

        static StoredDocument Of(int length) => new(new string('d', length), length, length);
    }

    static string Part(char letter) => $"\"{new string(letter, Wire.MaxValueLength - 16)}\"";

    void Write(int part, char letter)
    {
        tree.Write(new TreeValue(Big / $"{part}", Part(letter)));
        tree.Save();
    }

    T Transaction<T>(Func<T> job)
    {
        store.Begin();
        try
        {
            return job();
        }
        finally
        {
            store.Commit();
            tree.Forget();
        }
    }

    void Transaction(Action job) => Transaction(() =>
    {
        job();
        return 0;
    });

    public void Dispose()
    {
        sql.Dispose();
        folder.Delete(recursive: true);
    }
}
