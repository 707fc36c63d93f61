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
    public void A_kept_document_keeps_of_its_nodes_texts_at_most_twice_what_it_holds_itself()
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
        string whole = Transaction(() => tree.ReadJson(record))!;

        Assert.Equal(first, Read());
        long held = LargeDocuments.Held(whole);
        Assert.InRange(Transaction(() => tree.KeptNodeBytes(record.ToString())), held, 2 * held);
        Assert.True(first.Sum(text => text!.Length) > 4 * whole.Length, "the nodes' texts are many times the document's");
    }

    /// <summary>
    /// What is built of a kept document counts with it, in bytes: the leaves of a deep one each hold their whole path,
    /// many times its text. One whose leaves would pass the bound is built anew at each read rather than kept past it,
    /// and leaves kept what it could not have joined, as a shallow document of as many leaves, which is built once.
    /// </summary>
    [Fact]
    public void A_deep_document_whose_leaves_would_pass_the_bound_is_not_kept_past_it()
    {
        const long Bound = 768 << 10;
        var small = new SqliteStore(sql, Bound);
        var smallTree = new Tree(small);
        var users = DatabasePath.Top / Nodes.AndroidRoot / Nodes.Users;
        var shallow = users / "shallow" / "Wide";
        var deep = Enumerable.Range(0, 5).Aggregate(users / "deep" / "Wide", (path, level) => path / $"{level}{new string('k', 39)}");
        string ManyLeaves = $"[{string.Join(',', Enumerable.Repeat("0", 2000))}]";
        T Transaction<T>(Func<T> job)
        {
            small.Begin();
            try
            {
                return job();
            }
            finally
            {
                small.Commit();
                smallTree.Forget();
            }
        }
        Transaction(() =>
        {
            smallTree.Write(new TreeValue(shallow, ManyLeaves));
            smallTree.Write(new TreeValue(deep, ManyLeaves));
            smallTree.Save();
            return 0;
        });
        small.RollBack();

        string?[] Read(DatabasePath node) => Transaction<string?[]>(() => [smallTree.ReadJson(node), smallTree.ReadJson(node)]);
        var shallowFirst = Read(shallow);
        var deepFirst = Read(deep);
        Assert.InRange(small.LargeDocumentBytes, 1, Bound);
        var deepAgain = Read(deep);
        var shallowAgain = Read(shallow);

        Assert.True(Transaction(() => smallTree.ReadJson(users / "deep"))!.Length < Bound / 16, "the deep document's text is far within the bound");
        Assert.Same(deepFirst[0], deepFirst[1]);
        Assert.Equal(deepFirst[0], deepAgain[0]);
        Assert.NotSame(deepFirst[0], deepAgain[0]);
        Assert.Same(shallowFirst[0], shallowAgain[0]);
        Assert.InRange(small.LargeDocumentBytes, 1, Bound);
    }

    /// <summary>
    /// The largest documents are kept within their bytes, texts and what is built of them, the least recently used going
    /// first, however a document's new text compares with the one it replaces and whatever comes to be built of it; one
    /// that grows past the bound alone goes alone, and growth of a text no longer kept counts for nothing.
    /// </summary>
    [Fact]
    public void The_largest_documents_kept_stay_within_their_bytes_the_least_recently_used_going_first()
    {
        var kept = new LargeDocuments(210_000);
        kept.Put("a", Of(100_000));
        kept.Put("b", Of(50_000));
        kept.Put("b", Of(60_000));
        kept.Put("c", Of(40_000));

        Assert.Null(kept.Get("a"));
        Assert.Equal(60_000, kept.Get("b")?.Json.Length);
        Assert.Equal(40_000, kept.Get("c")?.Json.Length);
        kept.Put("d", Of(40_000));
        Assert.Null(kept.Get("b"));
        Assert.NotNull(kept.Get("d"));
        var c = kept.Get("c")!.Value;
        Assert.Equal(2 * LargeDocuments.Held(c.Json), kept.Bytes);

        kept.Grew("c", c.Json, 60_000);
        Assert.Null(kept.Get("d"));
        Assert.Equal(LargeDocuments.Held(c.Json) + 60_000, kept.Bytes);
        kept.Grew("c", new string('d', 40_000), 100_000);
        kept.Put("e", Of(20_000));
        Assert.NotNull(kept.Get("c"));
        kept.Grew("c", c.Json, 100_000);
        Assert.Null(kept.Get("c"));
        Assert.NotNull(kept.Get("e"));
        Assert.Equal(LargeDocuments.Held(kept.Get("e")!.Value.Json), kept.Bytes);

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
