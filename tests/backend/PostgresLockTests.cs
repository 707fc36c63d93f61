namespace Stepstone.Backend.Tests;

/// <summary>
/// Two servers' transactions on one PostgreSQL database, each a store of its own: those that touch nothing in common run
/// side by side, and one that touches what another holds waits for its commit and then sees all of it.
/// </summary>
public sealed class PostgresLockTests : IAsyncLifetime
{
    static readonly TimeSpan Waits = TimeSpan.FromMilliseconds(300), Patience = TimeSpan.FromSeconds(10);

    string database = "";
    PostgresStore first = null!, second = null!;

    public async Task InitializeAsync()
    {
        database = await TestCluster.NewDatabase();
        (first, second) = (PostgresStore.Open(database), PostgresStore.Open(database));
    }

    public async Task DisposeAsync()
    {
        first?.Dispose();
        second?.Dispose();
        await TestCluster.Drop(database);
    }

    static StoredDocument Holding(string text) => new($"{{\"a\":\"{text}\"}}", 10, 10);

    /// <summary>What the second store does after the first has written "r/p/one" and holds it, and whether it must wait.</summary>
    public static TheoryData<string, bool> Reaches => new()
    {
        { "another document", false },
        { "the same document", true },
        { "a node above it, whole", true },
        { "the top, whole", true },
        { "a document beside it, then the node above it", true },
    };

    [SkippableTheory]
    [MemberData(nameof(Reaches))]
    public async Task A_transaction_waits_only_for_what_another_holds_and_then_sees_its_commit(string what, bool waits)
    {
        first.Begin();
        _ = first.Document("r/p/one");
        first.PutDocument("r/p/one", Holding("first"));
        second.Begin();
        var reached = Task.Run(() => what switch
        {
            "another document" => second.Document("r/p/two") is null ? "" : "?",
            "the same document" => second.Document("r/p/one")?.Json ?? "",
            "a node above it, whole" => string.Join(",", second.DocumentsAtOrBelow("r/p").Select(document => document.Json)),
            "the top, whole" => $"{second.SumAtOrBelow("").Count}",
            _ => (second.Document("r/p/two") is null ? "" : "?") + string.Join(",", second.DocumentsAtOrBelow("r").Select(document => document.Json)),
        });

        Assert.Equal(waits, await Task.WhenAny(reached, Task.Delay(Waits)) != reached);
        first.Commit();
        Assert.Same(reached, await Task.WhenAny(reached, Task.Delay(Patience)));
        // Once it goes on it sees what the first committed, however it asked.
        if (waits)
            Assert.Contains(await reached, new[] { Holding("first").Json, "1" });
        second.Commit();
    }

    /// <summary>
    /// Two that each hold what the other wants, by reading it or by writing it (a write goes to the database as the job
    /// ends): PostgreSQL undoes the job of one, which gives way, and the other goes on.
    /// </summary>
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Two_transactions_that_wait_for_each_other_have_one_give_way(bool writing)
    {
        foreach (var (store, own) in new[] { (first, "r/p/one"), (second, "r/p/two") })
        {
            store.Begin();
            store.BeginJob();
            _ = store.Document(own);
        }
        var crossing = new[] { (first, "r/p/two"), (second, "r/p/one") }.Select(pair => Task.Run(() =>
        {
            var (store, other) = pair;
            try
            {
                if (writing)
                    store.PutDocument(other, Holding("crossing"));
                else
                    _ = store.Document(other);
                store.Send();
                return (store, (Exception?)null);
            }
            catch (Exception error)
            {
                store.UndoJob();
                return (store, error);
            }
        })).ToArray();

        // Undoing the job lets go of what it locked, so the other goes on before the first commits.
        var ends = await Task.WhenAll(crossing).WaitAsync(Patience);
        Assert.Single(ends, end => end.Item2 is null);
        Assert.Single(ends, end => end.Item2 is { } error && first.WasContended(error));
        first.Commit();
        second.Commit();
    }

    /// <summary>
    /// A sign-in that a transaction went by, read or as a session found it before, and after a job that was undone, whose
    /// lock went with it: its end through the other store waits for the commit, and then ends it.
    /// </summary>
    [SkippableTheory]
    [InlineData("read")]
    [InlineData("read in a job undone, then again")]
    [InlineData("gone by")]
    public async Task A_sign_out_waits_for_the_transaction_that_went_by_the_sign_in(string how)
    {
        SignedIn();
        first.Begin();
        first.BeginJob();
        if (how == "gone by")
        {
            first.GoBy("hash", "user");
        }
        else
        {
            Assert.Equal("user", first.UserOfToken("hash"));
            if (how != "read")
            {
                first.UndoJob();
                first.BeginJob();
                Assert.Equal("user", first.UserOfToken("hash"));
            }
        }
        first.Send();
        first.EndJob();
        second.Begin();
        var signedOut = Task.Run(() => second.RemoveToken("hash"));

        Assert.NotSame(signedOut, await Task.WhenAny(signedOut, Task.Delay(Waits)));
        first.Commit();
        Assert.True(await signedOut.WaitAsync(Patience));
        second.Commit();
        first.Begin();
        Assert.Null(first.UserOfToken("hash"));
        first.Commit();
    }

    /// <summary>A job that goes by a sign-in that has ended fails as it reaches the database, and only it is undone.</summary>
    [SkippableFact]
    public void A_job_that_goes_by_an_ended_sign_in_fails_alone()
    {
        SignedIn();
        second.Begin();
        Assert.True(second.RemoveToken("hash"));
        second.Commit();

        first.Begin();
        first.BeginJob();
        first.PutDocument("r/p/one", Holding("kept"));
        first.Send();
        first.EndJob();
        first.BeginJob();
        first.GoBy("hash", "user");
        first.PutDocument("r/p/two", Holding("undone"));
        var ended = Assert.ThrowsAny<Exception>(first.Send);
        Assert.True(first.WasSignedOut(ended));
        first.UndoJob();
        first.EndJob();
        first.Commit();

        second.Begin();
        Assert.Equal(Holding("kept").Json, second.Document("r/p/one")?.Json);
        Assert.Null(second.Document("r/p/two"));
        second.Commit();
    }

    void SignedIn()
    {
        second.Begin();
        second.AddToken("hash", "user", kept: 16);
        second.Commit();
    }
}
