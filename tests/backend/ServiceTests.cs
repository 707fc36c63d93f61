/*
 * Runs each test against a server of its own, mostly through the game's real client, and through
 * plain web requests or a raw line where the client would hide the answer. The client's calls take
 * callbacks, so the tests wrap them in Await, which waits for the answers and insists on exactly
 * one. Time is the fixture's fake clock, so a test moves it forward by hand. One test builds a
 * store, tree and writer without a server, to put FullDisk between the writer and SQLite: it
 * remembers the count of changes at each Begin and compares it at Commit.
 */
using System.Net;
using Stepstone.Services;

namespace Stepstone.Backend.Tests;

public sealed class ServiceTests : ServerFixture
{
    /// <summary>
    /// Long enough for sign-up, which refuses "short" for its length, and distinctive enough to be
    /// searched for in the database's bytes.
    /// </summary>
    const string Password = "correct horse";

    [Fact]
    public void An_email_account_needs_its_password_and_says_why_a_sign_up_fails()
    {
        // Each guest gets a profile folder of its own, so the second does not start with the
        // first's remembered sign-in.
        var (first, second) = (Guest(), Guest());
        Assert.Null(SignUp(first, "Ann@example.org", Password));

        // The address differs from the first's only in its capital letter, so this shows that
        // addresses are compared without regard to case. The sign-in below relies on the same
        // rule.
        Assert.Equal("This email already exists.", SignUp(second, "ann@example.org", Password));
        Assert.Contains("6 characters", SignUp(second, "bob@example.org", "short"));
        Assert.Contains("email address", SignUp(second, "bob", Password));
        Assert.NotNull(second.Await<Exception?>(done =>
            second.Services.Accounts.SignIn("ann@example.org", "wrong password", done)));
        // Three refused sign-ups and a wrong password must leave nobody signed in, not even for a
        // moment's retry.
        Assert.Null(second.Services.Accounts.CurrentUser);

        Assert.Null(second.Await<Exception?>(done => second.Services.Accounts.SignIn("ann@example.org", Password, done)));
        Assert.Equal(first.Id, second.Id);
    }

    /// <summary>
    /// Spellings of an address that would look like another's to a player make no new account; one that a server stored
    /// before they were refused still signs in as it was written.
    /// </summary>
    [Theory]
    [InlineData("wr\u200Ben@example.org")]
    [InlineData("wr\u202Een@example.org")]
    [InlineData("\uFF57\uFF52\uFF45\uFF4E@example.org")]
    public async Task A_login_that_would_look_like_another_makes_no_account_and_one_stored_so_before_still_signs_in(string lookAlike)
    {
        Assert.Null(SignUp(Guest(), "wren@example.org", Password));
        Assert.Contains("plain letters", SignUp(Guest(), lookAlike, Password));

        // The account is written straight through the writer, past the check that sign-up makes.
        // The hash has to come from the Identity hasher, since the server checks the password
        // against it at sign-in.
        var hash = new Microsoft.AspNetCore.Identity.PasswordHasher<string>().HashPassword(lookAlike, Password);
        await Server.Backend.Writer.RunOwn(() => Server.Backend.Accounts.Create(lookAlike, hash));
        var stored = Guest();
        Assert.Null(stored.Await<Exception?>(done => stored.Services.Accounts.SignIn(lookAlike, Password, done)));
    }

    [Fact]
    public void Guessing_is_rate_limited()
    {
        var guesser = Guest();
        // Twice the limit and one more is enough even if the attempts fall across two windows of a
        // minute: with a limit of 10, 21 attempts put at least 11 in one of them. No such account
        // exists, so each attempt ends in an error and none is null.
        var errors = Enumerable.Range(0, 2 * Options.Limits.SignInsPerMinute + 1)
            .Select(_ => guesser.Await<Exception?>(done => guesser.Services.Accounts.SignIn("ann@example.org", "guess", done)))
            .ToList();
        Assert.Contains(errors, error => error!.Message.Contains("Too many"));
    }

    [Fact]
    public async Task A_sign_in_is_remembered_until_sign_out_and_writes_before_that_still_count()
    {
        var client = SignedIn("home");
        // The second client opens the same profile folder and so is signed in from what the first
        // one saved, without a sign-in of its own.
        var (record, copy) = (client.Record, Guest("home"));
        bool ended = false;
        copy.Services.Accounts.SignInEnded += () => ended = true;
        Assert.Null(copy.Write(record / "A", "1"));

        // The callback runs after the old server has stopped and before the next one starts, so
        // these calls can only queue in the client. They use the database directly, because the
        // wrapper's Write would wait for an answer that cannot come yet. The new server has the
        // old address, so the client finds it again and sends them in order.
        await Restart(meanwhile: () =>
        {
            client.Database.Write(record / "A", 2);
            client.Services.Accounts.SignOut();
            client.Database.Write(record / "A", 3);
        });
        client.Settle();

        // The sign-out ended the sign-in that both clients shared, so the copy's write is refused
        // and its event is raised.
        Assert.NotNull(copy.Write(record / "A", "4"));
        Assert.True(ended);
        // The write of 2 was made before the sign-out and counts; the 3 made after it does not,
        // nor does the copy's 4.
        Assert.Equal(2, (await Server.Get(record / "A")).Integer);
        Assert.Null(Guest("home").Services.Accounts.CurrentUser);
        // Signing in again as the same device, from the same profile, leads back to the same
        // account and record.
        Assert.Equal(record, SignedIn("home").Record);
    }

    [Fact]
    public async Task No_secret_is_stored_in_the_clear_or_readable_by_others()
    {
        SignUp(Guest("home"), "ann@example.org", Password);
        // The client's profile folder lies beside the server's data folder, hence the step up.
        string userFile = Path.Combine(DataFolder, "..", "home", "user"), stored = "";
        // Read while no server runs: SQLite moves its write-ahead log into the main file as the
        // last connection closes, so the main file alone then holds what was stored.
        await Restart(meanwhile: () => stored = File.ReadAllText(Path.Combine(DataFolder, "stepstone.db")));

        // Proves that stored text can be found in the bytes at all; without it the two absences
        // below would show nothing.
        Assert.Contains("ann@example.org", stored);
        Assert.DoesNotContain(Password, stored);
        Assert.DoesNotContain(System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(userFile))!["token"]!.ToString(), stored);
        // Windows has no Unix file modes, and asking for one there throws.
        if (OperatingSystem.IsWindows())
            return;
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(DataFolder));
        // The log and shared-memory files exist only while the database is open, so this must come
        // after the restart. A missing file would throw rather than pass.
        string[] kept = ["stepstone.db", "stepstone.db-wal", "stepstone.db-shm", "operator.key", "address", "lock"];
        foreach (string file in kept.Select(name => Path.Combine(DataFolder, name)).Append(userFile))
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }

    [Fact]
    public async Task The_clock_answers_anybody_and_the_operator_needs_the_key()
    {
        using var http = new HttpClient { BaseAddress = Server.Address };
        // The fake clock stands at 23:30:05 UTC on 4 March and the game's day is nine hours ahead,
        // which gives 08:30:05 on 5 March. The numbers have no leading zeros, and a dash follows
        // the last.
        Assert.Equal("2026-3-5-8-30-5-", await http.GetStringAsync(Wire.DateCheck));
        Assert.Equal("2026-3-5-8-30-5-", await http.GetStringAsync(Wire.GlobalDateCheck));
        Assert.Equal(HttpStatusCode.Forbidden, (await http.PutAsync("Operator?path=Version", new StringContent("9"))).StatusCode);

        http.DefaultRequestHeaders.Authorization = new("Bearer", File.ReadAllText(Path.Combine(DataFolder, "operator.key")));
        // The body is JSON, so the text carries its own quotation marks, and it is read back with
        // them.
        await http.PutAsync("Operator?path=Version", new StringContent("\"2.0\""));
        Assert.Equal("\"2.0\"", await http.GetStringAsync("Operator?path=Version"));
    }

    [Fact]
    public async Task The_clock_tells_a_full_disk_while_writes_fail_on_it_and_a_damaged_database_until_the_end()
    {
        using var http = new HttpClient { BaseAddress = Server.Address };
        var faults = Server.Backend.Faults;

        // SQLite's code 13 is a full disk and 11, below, a damaged file. Reporting them by hand
        // tests the clock's answer without harming a real database.
        faults.Report("A transaction was rolled back", new Microsoft.Data.Sqlite.SqliteException("database or disk is full", 13));
        using (var full = await http.GetAsync(Wire.DateCheck))
            Assert.Equal((HttpStatusCode.ServiceUnavailable, Wire.ServerFull), (full.StatusCode, await full.Content.ReadAsStringAsync()));
        // A full disk is forgotten once no write has failed on it for a while: 11 seconds later
        // the clock answers again, with 5 + 11 = 16 seconds.
        Clock.Advance(TimeSpan.FromSeconds(11));
        Assert.Equal("2026-3-5-8-30-16-", await http.GetStringAsync(Wire.DateCheck));

        faults.Report("A job failed and was undone", new Microsoft.Data.Sqlite.SqliteException("database disk image is malformed", 11));
        // Damage does not pass with time, so even an hour later the answer is the same.
        Clock.Advance(TimeSpan.FromHours(1));
        using var damaged = await http.GetAsync(Wire.DateCheck);
        Assert.Equal((HttpStatusCode.ServiceUnavailable, Wire.ServerDamaged), (damaged.StatusCode, await damaged.Content.ReadAsStringAsync()));
    }

    /// <summary>The operator is told a full disk as the clock tells it, not as a fault of the server with its stack trace.</summary>
    [Fact]
    public async Task The_operator_is_told_a_full_disk_as_the_clock_tells_it()
    {
        using var http = new HttpClient { BaseAddress = Server.Address };
        http.DefaultRequestHeaders.Authorization = new("Bearer", File.ReadAllText(Path.Combine(DataFolder, "operator.key")));
        // The database may grow no further, as on a disk with no room left.
        var sql = ((SqliteStore)Server.Backend.Store).Sql;
        // SQLite keeps this limit for each connection, so it is set on the store's own, and on the
        // writer's turn. With the limit at the present page count, the file cannot gain a single
        // page.
        await Server.Backend.Writer.RunOwn(() => sql.Execute($"PRAGMA max_page_count = {sql.Scalar<long>("PRAGMA page_count")}"));
        int before = Logged.Lines.Count;

        using var put = await http.PutAsync("Operator?path=Big", new StringContent($"\"{new string('x', 100_000)}\""));
        using var clock = await http.GetAsync(Wire.DateCheck);

        Assert.Equal((HttpStatusCode.ServiceUnavailable, Wire.ServerFull), (put.StatusCode, await put.Content.ReadAsStringAsync()));
        Assert.Equal((HttpStatusCode.ServiceUnavailable, Wire.ServerFull), (clock.StatusCode, await clock.Content.ReadAsStringAsync()));
        // The refused write was undone whole, and reads still work on the full database.
        Assert.Equal("null", await http.GetStringAsync("Operator?path=Big"));
        // The failed write, the clock's answer and the read together add exactly one line, so the
        // operator's log is not flooded.
        Assert.Single(Logged.Lines.Skip(before));
    }

    /// <summary>
    /// SQLite goes on writing a database whose file is removed or replaced under it, where no start finds it again: from then on
    /// nothing is answered as stored, the players are told that the database is damaged, and the log says why.
    /// </summary>
    [Theory]
    [InlineData("stepstone.db", false)]
    [InlineData("stepstone.db", true)]
    [InlineData("stepstone.db-wal", false)]
    public async Task Nothing_is_answered_as_stored_once_the_database_is_removed_under_the_server(string removed, bool replaced)
    {
        using var http = new HttpClient { BaseAddress = Server.Address };
        http.DefaultRequestHeaders.Authorization = new("Bearer", File.ReadAllText(Path.Combine(DataFolder, "operator.key")));
        using (var before = await http.PutAsync("Operator?path=Version", new StringContent("\"1.0\"")))
            Assert.True(before.IsSuccessStatusCode);
        var player = Player();

        if (replaced)
        {
            // As an operator puts a copy in its place, made a moment before the last write.
            using (var database = Open())
            using (var copy = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(DataFolder, "copy")};Pooling=False"))
            {
                copy.Open();
                database.BackupDatabase(copy);
            }
            // Written after the copy was made, so 1.5 exists only in the file about to be
            // replaced. That lets the end of the test tell which file the next start has read.
            using (var after = await http.PutAsync("Operator?path=Version", new StringContent("\"1.5\"")))
                Assert.True(after.IsSuccessStatusCode);
            File.Move(Path.Combine(DataFolder, "copy"), Path.Combine(DataFolder, removed), overwrite: true);
        }
        else
        {
            File.Delete(Path.Combine(DataFolder, removed));
        }
        using var put = await http.PutAsync("Operator?path=Version", new StringContent("\"2.0\""));
        // A raw line shows the cut itself, where the game's client would connect again and resend.
        await using var line = await Raw(player);
        // Not awaited here, because no answer should come; the assertions below race it against
        // the closing of the line.
        var written = line.Exchange(new Request(Operation.Write, [.. (player.Record / "Since").Keys], "2") { Number = 1 });

        Assert.Equal((HttpStatusCode.ServiceUnavailable, Wire.ServerDamaged), (put.StatusCode, await put.Content.ReadAsStringAsync()));
        Assert.Same(line.Closed.Task, await Task.WhenAny(written, line.Closed.Task).WaitAsync(TimeSpan.FromSeconds(10)));
        // The exchange may still be waiting or may have failed with the connection, but it must
        // not have brought an answer.
        Assert.False(written.IsCompletedSuccessfully);
        using var clock = await http.GetAsync(Wire.DateCheck);
        Assert.Equal((HttpStatusCode.ServiceUnavailable, Wire.ServerDamaged), (clock.StatusCode, await clock.Content.ReadAsStringAsync()));
        Assert.Contains(Logged.Lines, line => line.Contains("was removed or replaced while the server ran", StringComparison.Ordinal));
        if (!replaced)
            return;

        // The next start finds the copy as it was made, and the log of the file that it replaced beside it.
        await Restart();
        // The restart keeps the address and the data folder, so the same web client and operator
        // key still serve. The value is the copy's 1.0, not the later 1.5.
        Assert.Equal("\"1.0\"", await http.GetStringAsync("Operator?path=Version"));
        Assert.True(File.Exists(Path.Combine(DataFolder, "stepstone.db" + SqliteStore.LogOfMoved)));
    }

    /// <summary>
    /// A full disk refuses a transaction that changes anything as it commits, with every job in it: while it does, each
    /// job has a transaction of its own, so that a read among the writes that it refuses is still answered.
    /// </summary>
    [Fact]
    public async Task A_read_among_writes_that_a_full_disk_refuses_is_answered()
    {
        var folder = Directory.CreateTempSubdirectory("stepstone-");
        try
        {
            var (faults, health) = (new Faults(Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance, Clock), new Health(Clock));
            // This link lets a failed transaction reach the health, which the test reads below as
            // its trouble.
            faults.Failed += health.Failed;
            using var store = FullDisk.Around(new SqliteStore(DatabaseFile.Open(Path.Combine(folder.FullName, "stepstone.db"), out _)));
            var tree = new Tree(store);
            var record = Root / Nodes.Users / "someone";
            // The writer is disposed at the end of this block, then the store at the end of the
            // try, and the folder is deleted last, once nothing holds its files.
            using (var writer = new Writer(store, tree, faults, new ServerLimits(), health))
            {
                long Write(string value) => tree.Write(new TreeValue(record / "Since", value));
                // A first failure makes the full disk known, and only from then on does each job
                // get a transaction of its own.
                await Assert.ThrowsAsync<Microsoft.Data.Sqlite.SqliteException>(() => writer.RunOwn(() => Write("1")));
                Assert.Equal(Wire.ServerFull, health.Trouble);

                // Two writes and a read between them, queued while the writer is busy, so that they could go in one transaction.
                using var busy = new ManualResetEventSlim();
                // Holds the writer until the other two jobs are queued. Should the wait run out,
                // the job would change nothing and commit, and the expected exception would be
                // missing, so the test fails rather than passing by luck.
                var first = writer.RunOwn(() => busy.Wait(TimeSpan.FromSeconds(10)) ? Write("2") : 0);
                var read = writer.RunOwn(() => tree.Read(record).Exists);
                var second = writer.RunOwn(() => Write("3"));
                busy.Set();

                // False, since every write so far was rolled back and the record never came to be.
                Assert.False(await read.WaitAsync(TimeSpan.FromSeconds(10)));
                await Assert.ThrowsAsync<Microsoft.Data.Sqlite.SqliteException>(() => first);
                await Assert.ThrowsAsync<Microsoft.Data.Sqlite.SqliteException>(() => second);
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_push_goes_from_a_signed_in_player_to_one_user_alone()
    {
        var (sender, target, snooper, guest) = (SignedIn(), SignedIn(), SignedIn(), Guest());
        var heard = new List<string>();
        foreach (var (client, name) in new[] { (target, "target"), (snooper, "snooper") })
        {
            client.Services.Push.Received += message => heard.Add($"{name}: {message.Title}");
            // The snooper asks for the target's topic too; the subscription must bring it nothing.
            client.Services.Push.Subscribe(Push.TopicOf(target.Id));
            client.Services.Push.Subscribe(Push.EveryoneTopic);
            client.Settle();
        }

        sender.Services.Push.Send(target.Id, "Beaten", "");
        sender.Services.Push.Send("all", "Spam", "");
        guest.Services.Push.Send(target.Id, "Anonymous", "");
        // The senders settle first, so the server has their pushes before the receivers wait for
        // what it holds for them. In the other order a wrongly delivered push could arrive after
        // the check.
        Array.ForEach([sender, guest, target, snooper], client => client.Settle());

        Assert.Equal(["target: Beaten"], heard);
    }

    [Fact]
    public void A_short_link_hides_its_target_and_gives_it_back()
    {
        var (inviter, friend) = (SignedIn(), Guest());
        string link = inviter.Await<string>(made => inviter.Services.Links.Shorten($"page#code={inviter.Id}", made));

        Assert.DoesNotContain(inviter.Id, link);
        Assert.Equal($"page#code={inviter.Id}", friend.Await<string>(received =>
        {
            // The handler is attached before the link is opened, so the answer cannot be missed.
            // The friend is not signed in, so a link needs no account to be opened.
            friend.Services.Links.Received += received;
            friend.Services.Links.Open(link);
        }));
    }

    /// <summary>
    /// The bound is inclusive: watching exactly the break's length pays, and a second less only
    /// closes. An ad that was never loaded fails at once, and the skip afterwards adds no further
    /// event.
    /// </summary>
    [Theory]
    [InlineData(true, RewardedAds.BreakSeconds, "reward closed")]
    [InlineData(true, RewardedAds.BreakSeconds - 1, "closed")]
    [InlineData(false, RewardedAds.BreakSeconds, "failed")]
    public void A_break_pays_only_when_watched_and_always_ends(bool loaded, float watched, string expected)
    {
        var services = Guest().Services;
        var (ad, events) = (services.Ads.Create(), new List<string>());
        ad.RewardEarned += () => events.Add("reward");
        ad.Closed += () => events.Add("closed");
        ad.FailedToShow += () => events.Add("failed");
        if (loaded)
            ad.Load();

        ad.Show();
        services.Pump(watched);
        services.Ads.Skip();

        Assert.Equal(expected, string.Join(' ', events));
    }

    [Theory]
    [InlineData("https://example.org/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    public void Only_web_pages_are_opened(string address, bool opened) =>
        Assert.Equal(opened, Guest().Services.OpenPage(address));

    /// <summary>
    /// Gives null for a sign-up that succeeded, and otherwise the message the player would see.
    /// </summary>
    static string? SignUp(Client client, string email, string password) =>
        client.Await<Exception?>(done => client.Services.Accounts.SignUp(email, password, done))?.Message;
}

/// <summary>
/// A store on a disk with no room left: a transaction that changed anything fails as it commits, as SQLite's does when
/// its log cannot grow, and one that changed nothing commits.
/// </summary>
public class FullDisk : System.Reflection.DispatchProxy
{
    /// <summary>
    /// Set by Around just after creation, because DispatchProxy makes the object itself through a
    /// constructor without parameters.
    /// </summary>
    SqliteStore store = null!;
    long changesAtBegin;

    internal static IStore Around(SqliteStore store)
    {
        var proxy = Create<IStore, FullDisk>();
        ((FullDisk)(object)proxy).store = store;
        return proxy;
    }

    /// <summary>
    /// SQLite counts the rows changed since the connection was opened, so this must be asked on the
    /// store's own connection. A rollback does not lower the count, so only its difference from the
    /// last Begin means anything.
    /// </summary>
    long Changes => store.Sql.Scalar<long>("SELECT total_changes()");

    protected override object? Invoke(System.Reflection.MethodInfo? method, object?[]? args)
    {
        // With 7 changes at Begin and 8 now, the commit fails; with 7 and 7 it goes through. The
        // real Commit is not called on failure, so the transaction is still open for the caller to
        // roll back.
        if (method!.Name == nameof(IStore.Commit) && Changes != changesAtBegin)
            throw new Microsoft.Data.Sqlite.SqliteException("database or disk is full", 13);
        try
        {
            return method.Invoke(store, args);
        }
        catch (System.Reflection.TargetInvocationException error)
        {
            // Reflection wraps whatever the store throws. The inner exception is thrown on with
            // its own stack trace, so callers that catch SqliteException see it as they would
            // without the proxy.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(error.InnerException!);
            throw;
        }
        finally
        {
            // Taken after the real Begin has run, so that each transaction is measured from its
            // own start.
            if (method.Name == nameof(IStore.Begin))
                changesAtBegin = Changes;
        }
    }
}
