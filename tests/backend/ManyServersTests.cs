using System.Diagnostics;
using System.Text.Json.Nodes;
using Stepstone.Services;

namespace Stepstone.Backend.Tests;

/// <summary>Two servers on one PostgreSQL database, each with a data folder of its own, as behind a load balancer.</summary>
public sealed class ManyServersTests : ServerFixture
{
    static readonly DatabasePath Chat = Root / Nodes.ChatType / Nodes.Notice;

    /// <summary>The lines that a chat keeps, less the one added.</summary>
    const int Kept = Nodes.FeedLines - 1;

    Server? other;

    protected override bool OnPostgres => true;

    async Task<Server> Other() => other ??= await Server.Start(Options with { DataFolder = DataFolder + "-other" });

    [SkippableFact]
    public async Task A_listener_on_one_server_hears_every_line_written_through_the_other_in_order_and_soon()
    {
        var (writer, listener) = (SignedIn(), SignedIn(at: (await Other()).Address));
        var heard = new List<string?>();
        listener.Database.Listen(Chat, lines => heard.Add(lines.Children.LastOrDefault()?.Text));
        listener.Settle();

        var delays = new List<TimeSpan>();
        for (int line = 0; line < 10; line++)
        {
            long start = Stopwatch.GetTimestamp();
            writer.Database.Transact(Chat, lines => Appended(lines, $"{line}"));
            writer.Settle();
            while (heard[^1] != $"{line}")
            {
                Assert.True(Stopwatch.GetElapsedTime(start) < TimeSpan.FromSeconds(30), $"Line {line} was not heard.");
                listener.Services.Flush(TimeSpan.FromMilliseconds(5));
            }
            delays.Add(Stopwatch.GetElapsedTime(start));
        }

        Assert.Equal(["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"], heard.Where(line => line is not null).Distinct());
        Assert.Equal(heard.Where(line => line is not null).Distinct(), heard.Where(line => line is not null));
        // A line is heard at once, far within this on a busy machine, and never only when it is next written.
        Assert.True(delays.Order().ElementAt(delays.Count / 2) < TimeSpan.FromSeconds(1), string.Join(", ", delays));
    }

    /// <summary>
    /// Two installations in two schemas of one database hear nothing of each other, though PostgreSQL's notices are the
    /// whole database's: a listener of one hears no line written in the other, nor a push to a topic of the same name.
    /// The listener's schema is named as only a quoted identifier may be, and longer than a channel's name may be.
    /// </summary>
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_server_hears_nothing_of_an_installation_in_another_schema_of_its_database(bool pushed)
    {
        string elsewhere = await TestCluster.NewDatabase($"Another \"Realm\" ünïcode {Guid.NewGuid():N}");
        try
        {
            await using var listening = await Server.Start(Options with { DataFolder = DataFolder + "-listening", Postgres = elsewhere });
            await using var neighbour = await Server.Start(Options with { DataFolder = DataFolder + "-neighbour", Postgres = elsewhere });
            var listener = SignedIn(at: listening.Address);
            var heard = new List<string?>();
            listener.Database.Listen(Chat, lines => heard.Add(lines.Children.LastOrDefault()?.Text));
            listener.Services.Push.Received += message => heard.Add(message.Title);
            listener.Services.Push.Subscribe(Push.EveryoneTopic);
            listener.Settle();

            // The change in this test's installation, then the same in the listener's own, which is told after it.
            foreach (var (server, line) in new[] { (Server, "elsewhere"), (neighbour, "ours") })
            {
                if (pushed)
                {
                    await server.Backend.Writer.RunOwn(() =>
                    {
                        server.Backend.Realtime.Publish(Push.EveryoneTopic, new(line, ""));
                        return true;
                    });
                    continue;
                }
                var writer = SignedIn(at: server.Address);
                writer.Database.Transact(Chat, lines => Appended(lines, line));
                writer.Settle();
            }
            for (long start = Stopwatch.GetTimestamp(); !heard.Contains("ours"); listener.Services.Flush(TimeSpan.FromMilliseconds(5)))
                Assert.True(Stopwatch.GetElapsedTime(start) < TimeSpan.FromSeconds(30), "Nothing was heard of the listener's own installation.");

            Assert.DoesNotContain("elsewhere", heard);
            Assert.Empty(Logged.Failures);
        }
        finally
        {
            await TestCluster.Drop(elsewhere);
        }
    }

    /// <summary>
    /// On a database's default schema the servers tell each other what they change on the channel and in the form that
    /// they always have, so that those of the previous version, here a bare connection, hear them and are heard while
    /// they are replaced one by one.
    /// </summary>
    [SkippableFact]
    public async Task On_the_default_schema_a_server_hears_the_previous_version_and_is_heard_by_it()
    {
        string name = $"test_{Guid.NewGuid():N}";
        await TestCluster.Run($"CREATE DATABASE {name}");
        try
        {
            string database = new Npgsql.NpgsqlConnectionStringBuilder(Postgres) { Database = name, SearchPath = null }.ToString();
            await using var server = await Server.Start(Options with { DataFolder = DataFolder + "-default", Postgres = database });
            await using var previous = new Npgsql.NpgsqlConnection(database);
            await previous.OpenAsync();
            var told = new List<(string Channel, string Payload)>();
            previous.Notification += (_, notice) => told.Add((notice.Channel, notice.Payload));
            await using (var listen = new Npgsql.NpgsqlCommand("LISTEN stepstone", previous))
                await listen.ExecuteNonQueryAsync();
            var (writer, listener) = (SignedIn(at: server.Address), SignedIn(at: server.Address));
            var heard = new List<string?>();
            listener.Database.Listen(Chat, lines => heard.Add(lines.Children.LastOrDefault()?.Text));
            listener.Settle();

            writer.Database.Transact(Chat, lines => Appended(lines, "new"));
            writer.Settle();
            string path = System.Text.Json.JsonSerializer.Serialize(Chat.Keys);
            for (long start = Stopwatch.GetTimestamp(); !told.Any(notice => notice.Payload.Contains(path, StringComparison.Ordinal)); await previous.WaitAsync(TimeSpan.FromMilliseconds(50)))
                Assert.True(Stopwatch.GetElapsedTime(start) < TimeSpan.FromSeconds(30), "The previous version heard nothing of the new.");
            var (channel, payload) = told.First(notice => notice.Payload.Contains(path, StringComparison.Ordinal));
            Assert.Equal("stepstone", channel);
            // A server's own name, then the change as JSON, as the previous version reads it.
            Assert.Matches("^[0-9a-f]{32} ", payload);
            Assert.Equal($$"""{"path":{{path}},"after":"{\"0\":\"new\"}"}""", payload[33..]);

            string change = $$"""{{Guid.NewGuid():N}} {"path":{{path}},"after":"{\"0\":\"old\"}"}""";
            await using (var notify = new Npgsql.NpgsqlCommand("SELECT pg_notify('stepstone', $1)", previous) { Parameters = { new() { Value = change } } })
                await notify.ExecuteNonQueryAsync();
            for (long start = Stopwatch.GetTimestamp(); !heard.Contains("old"); listener.Services.Flush(TimeSpan.FromMilliseconds(5)))
                Assert.True(Stopwatch.GetElapsedTime(start) < TimeSpan.FromSeconds(30), "The new version heard nothing of the previous.");
            Assert.Empty(Logged.Failures);
        }
        finally
        {
            await TestCluster.Run($"DROP DATABASE IF EXISTS {name} WITH (FORCE)");
        }
    }

    [SkippableFact]
    public async Task A_listener_whose_server_lost_the_others_for_a_while_hears_what_it_missed_once_they_are_back()
    {
        // The other server is known by a name of its own on the cluster.
        string name = $"other {Guid.NewGuid():N}";
        other = await Server.Start(Options with
        {
            DataFolder = DataFolder + "-other",
            Postgres = new Npgsql.NpgsqlConnectionStringBuilder(Postgres) { ApplicationName = name }.ToString(),
        });
        var (writer, listener) = (SignedIn(), SignedIn(at: other.Address));
        var heard = new List<string?>();
        listener.Database.Listen(Chat, lines => heard.Add(lines.Children.LastOrDefault()?.Text));
        listener.Settle();

        await CutFeed(name);
        writer.Database.Transact(Chat, lines => Appended(lines, "while away"));
        writer.Settle();

        for (long start = Stopwatch.GetTimestamp(); heard[^1] != "while away"; listener.Services.Flush(TimeSpan.FromMilliseconds(20)))
            Assert.True(Stopwatch.GetElapsedTime(start) < TimeSpan.FromSeconds(30), "The line written while the feed was cut was never heard.");
    }

    /// <summary>
    /// A change too long for a notice is kept in a row for a minute only: a server that falls behind by more, as one
    /// stopped for a while, finds it gone once it catches up, and its listeners then hear what their nodes hold, not the
    /// value before.
    /// </summary>
    [SkippableFact]
    public async Task A_listener_whose_server_fell_behind_past_a_long_change_kept_hears_what_its_node_holds()
    {
        var (writer, listener) = (SignedIn(), SignedIn(at: (await Other()).Address));
        var heard = new List<string?>();
        listener.Database.Listen(Chat, lines => heard.Add(lines.Children.LastOrDefault()?.Text));
        listener.Settle();
        string Long(string line) => line + new string('.', 4000);

        using (var held = new ManualResetEventSlim())
        {
            // The other server's writer is held and its queue full, so its feed stops at the first change it hears and
            // reads no further, as while the server is stopped.
            var holding = other!.Backend.Writer.RunOwn(() => held.Wait(TimeSpan.FromSeconds(30)));
            var filling = Enumerable.Range(0, 5000).Select(_ => other.Backend.Writer.Post(() => { }).AsTask()).ToList();
            foreach (string line in new[] { "first", "second", "third" })
            {
                writer.Database.Transact(Chat, lines => Appended(lines, Long(line)));
                writer.Settle();
            }
            // As a minute past them: the rows of the long changes are gone before the feed reads them.
            await TestCluster.Run($"DELETE FROM {new Npgsql.NpgsqlConnectionStringBuilder(Postgres).SearchPath}.feed");
            held.Set();
            await holding;
            await Task.WhenAll(filling);
        }

        for (long start = Stopwatch.GetTimestamp(); heard[^1] != Long("third"); listener.Services.Flush(TimeSpan.FromMilliseconds(20)))
            Assert.True(Stopwatch.GetElapsedTime(start) < TimeSpan.FromSeconds(30), $"The listener was left with \"{heard[^1]?[..6]}\".");
        Assert.Contains(Logged.Lines, line => line.StartsWith(Feed.LongChangeGone, StringComparison.Ordinal));
        Assert.Empty(Logged.Failures);
    }

    /// <summary>
    /// A server whose writer is held, or slower than the others, reads no further of their changes than it can hold in
    /// a bounded room, and hears them all once its writer goes on: 400 long lines of chat, each told with the list
    /// before and after, waited whole in its writer's queue while nothing bounded them in bytes, and grew the heap by 61 MB.
    /// </summary>
    [SkippableFact]
    public async Task A_server_that_falls_behind_holds_a_bounded_part_of_the_others_changes_and_hears_them_all()
    {
        var (writer, listener) = (SignedIn(), SignedIn(at: (await Other()).Address));
        var heard = new List<string?>();
        listener.Database.Listen(Chat, lines => heard.Add(lines.Children.LastOrDefault()?.Text));
        listener.Settle();
        string Long(int line) => $"{line}" + new string('.', 4000);
        int queued;
        using (var held = new ManualResetEventSlim())
        {
            var holding = other!.Backend.Writer.RunOwn(() => held.Wait(TimeSpan.FromSeconds(60)));
            for (int line = 0; line < 400; line++)
            {
                writer.Database.Transact(Chat, lines => Appended(lines, Long(line)));
                writer.Settle();
            }
            // As long as the feed takes to read what it may of them.
            await Task.Delay(TimeSpan.FromSeconds(2));
            queued = other.Backend.Writer.Queued;
            held.Set();
            await holding;
        }

        // What 8 MB holds of changes of about 128 KB each, as their lists before and after.
        Assert.InRange(queued, 1, 80);
        for (long start = Stopwatch.GetTimestamp(); heard[^1] != Long(399); listener.Services.Flush(TimeSpan.FromMilliseconds(20)))
            Assert.True(Stopwatch.GetElapsedTime(start) < TimeSpan.FromSeconds(30), $"The listener was left with \"{heard[^1]?[..6]}\".");
        Assert.Empty(Logged.Failures);
    }

    /// <summary>
    /// A server that stops in the middle of a transaction, as one stopped by its system or cut off from its players,
    /// holds what that transaction locked only for a while: a player whose record it holds is answered through another
    /// server once the database has ended the stopped one's transaction, and the stopped server's own transaction fails
    /// as busy, where the other's writer waited for it for ever and answered nobody meanwhile.
    /// </summary>
    [SkippableFact]
    public async Task A_server_stopped_amid_a_transaction_holds_what_it_locked_for_a_while_only()
    {
        var stalled = await Server.Start(Options with
        {
            DataFolder = DataFolder + "-stalled",
            Limits = Options.Limits with { StalledTransaction = TimeSpan.FromSeconds(1) },
        });
        await using (stalled)
        {
            var player = Player();
            using var held = new ManualResetEventSlim();
            var holding = stalled.Backend.Writer.RunOwn(() =>
            {
                _ = stalled.Backend.Tree.Read(player.Record);
                return held.Wait(TimeSpan.FromSeconds(30));
            });
            // Until the stalled server has the record's lock.
            for (long start = Stopwatch.GetTimestamp(); await TestCluster.Scalar(
                "SELECT count(*)::text FROM pg_locks WHERE locktype = 'advisory' AND granted AND pid <> pg_backend_pid()") == "0"; await Task.Delay(20))
                Assert.True(Stopwatch.GetElapsedTime(start) < TimeSpan.FromSeconds(10), "The stalled server never locked the record.");

            var written = Task.Run(() => player.Write(player.Record / "After", "1"));
            Assert.Same(written, await Task.WhenAny(written, Task.Delay(TimeSpan.FromSeconds(20))));
            Assert.Null(await written);
            held.Set();
            await Assert.ThrowsAnyAsync<Exception>(() => holding);
            Assert.Equal(1, (await Server.Get(player.Record / "After")).Integer);
            // The stalled server opens its connection again for its next transaction.
            var later = SignedIn(at: stalled.Address);
            Assert.Null(later.Write(later.Record / "Since", "1"));
            Assert.Single(Logged.Lines, line => line.StartsWith("The database could not be reached", StringComparison.Ordinal));
            Assert.Empty(Logged.Failures);
        }
    }

    /// <summary>
    /// A sign-out answered through one server holds at once on the other, on a line that used the sign-in a moment ago:
    /// nothing that the line sends by it is done or shown, and no listener made with it hears more of the record, though
    /// the other server hears of the sign-out only later, or, while its feed of the first's changes is cut, never.
    /// </summary>
    [SkippableTheory]
    [InlineData(Operation.Write, false)]
    [InlineData(Operation.Write, true)]
    [InlineData(Operation.CompareAndSet, true)]
    [InlineData(Operation.Read, true)]
    [InlineData(Operation.Listen, true)]
    public async Task A_sign_in_through_one_server_holds_on_the_other_until_it_is_ended_through_either(Operation sent, bool feedCut)
    {
        // The other server is known by a name of its own on the cluster, so that its feed can be cut.
        string name = $"other {Guid.NewGuid():N}";
        other = await Server.Start(Options with
        {
            DataFolder = DataFolder + "-other",
            Postgres = new Npgsql.NpgsqlConnectionStringBuilder(Postgres) { ApplicationName = name }.ToString(),
        });
        var first = SignedIn("wren");
        var (again, record) = (Guest("wren", other.Address), first.Record);
        Assert.Null(again.Write(record / "Seen", "1"));
        var (run, token) = (Secrets.New(), first.Token);
        await using (var line = new RawLine(other.Address, run, token))
        {
            await line.Open();
            var before = await line.Exchange(new Request(Operation.Listen, [.. record.Keys]) { Number = 1 });
            Assert.Equal(Outcome.Done, before[0].Outcome);
            if (feedCut)
                await CutFeed(name);

            first.Services.Accounts.SignOut();
            first.Settle();

            if (sent == Operation.Listen)
            {
                // The player writes through another sign-in of its device, which the listener made with the ended one must not hear.
                var twin = Guest("wren-twin", other.Address);
                string profiles = Path.GetDirectoryName(DataFolder)!;
                File.Copy(Path.Combine(profiles, "wren", "secret"), Path.Combine(profiles, "wren-twin", "secret"));
                Assert.Null(twin.Await<Exception?>(twin.Services.Accounts.SignInDevice));
                Assert.Null(twin.Write(record / "Seen", "2"));
                await AnswerOf(line, other.Address, run, token, new Request(Operation.Ping) { Number = 2 });
                Assert.DoesNotContain(line.Events, heard => heard.Value?.Contains('2') == true);
            }
            else
            {
                // A compare-and-set goes to the chat, which the player may change so, and which holds nothing yet.
                var request = sent == Operation.CompareAndSet
                    ? new Request(sent, [.. Chat.Keys], "[\"after\"]") { Number = 2 }
                    : new Request(sent, [.. record.Keys, "Seen"], sent == Operation.Read ? null : "2") { Number = 2 };
                // The other server forgets the sign-in at once, even on a line that used it a moment ago.
                Assert.Equal(Outcome.SignedOut, (await AnswerOf(line, other.Address, run, token, request)).Outcome);
            }
        }
        Assert.Equal(sent == Operation.Listen ? 2 : 1, (await Server.Get(record / "Seen")).Integer);
        Assert.False((await Server.Get(Chat)).Exists);
        Assert.Empty(Logged.Failures);
    }

    /// <summary>
    /// A sign-in ended through one server while the other still takes it for standing goes by it there beside an honest
    /// player's write, in one transaction on that other's writer: by a request of its own, or as it listens to the chat
    /// that the player writes. The player's write is done and answered on its own line; only the request by the ended
    /// sign-in is undone, and answered as signed out when sent again, and its listener hears nothing more.
    /// </summary>
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_sign_in_ended_through_one_server_costs_the_other_only_what_went_by_it(bool listens)
    {
        string name = $"other {Guid.NewGuid():N}";
        other = await Server.Start(Options with
        {
            DataFolder = DataFolder + "-other",
            Postgres = new Npgsql.NpgsqlConnectionStringBuilder(Postgres) { ApplicationName = name }.ToString(),
            // Long enough that the writer takes every job queued while it is held in one transaction.
            Limits = Limits with { WriterTurn = TimeSpan.FromSeconds(30) },
        });
        var (ended, honest) = (Player(), Player());
        var (endedRecord, endedRun, endedToken) = (ended.Record, Secrets.New(), ended.Token);
        await using var endedLine = new RawLine(other.Address, endedRun, endedToken);
        await using var honestLine = new RawLine(other.Address, Secrets.New(), honest.Token);
        await endedLine.Open();
        await honestLine.Open();
        // Each line's session has found its sign-in standing, and takes it for so from then on.
        var first = listens ? new Request(Operation.Listen, [.. Chat.Keys]) { Number = 1 } : WriteOf(ended, "Before", 1);
        Assert.Equal(Outcome.Done, Assert.Single(await endedLine.Exchange(first)).Outcome);
        Assert.Equal(Outcome.Done, Assert.Single(await honestLine.Exchange(WriteOf(honest, "Before", 1))).Outcome);
        // The other server hears nothing of the sign-out, as when its feed is slow.
        await CutFeed(name);

        using (var held = new ManualResetEventSlim())
        {
            var holding = other.Backend.Writer.RunOwn(() => held.Wait(TimeSpan.FromSeconds(30)));
            var endedAnswer = listens ? null : AnswerOf(endedLine, other.Address, endedRun, endedToken, WriteOf(ended, "After", 2));
            var honestAnswer = honestLine.Exchange(listens
                ? new Request(Operation.CompareAndSet, [.. Chat.Keys], "[\"honest\"]") { Number = 2 }
                : WriteOf(honest, "After", 2));
            for (long start = Stopwatch.GetTimestamp(); other.Backend.Writer.Queued < (listens ? 1 : 2); await Task.Delay(5))
                Assert.True(Stopwatch.GetElapsedTime(start) < TimeSpan.FromSeconds(10), "The requests never reached the writer.");
            ended.Services.Accounts.SignOut();
            ended.Settle();
            held.Set();

            Assert.Same(honestAnswer, await Task.WhenAny(honestAnswer, honestLine.Closed.Task));
            Assert.Equal(Outcome.Done, Assert.Single(await honestAnswer).Outcome);
            if (endedAnswer is not null)
                Assert.Equal(Outcome.SignedOut, (await endedAnswer).Outcome);
            // The server's own job, which held the writer in the same transaction, is done too.
            await holding;
        }
        if (listens)
        {
            Assert.Equal(["honest"], (await Server.Get(Chat)).Children.Select(line => line.Text));
            // Past the other server's next answer on the line, which comes after any event of that transaction.
            Assert.Equal(Outcome.Done, Assert.Single(await endedLine.Exchange(new Request(Operation.Ping) { Number = 3 })).Outcome);
            Assert.DoesNotContain(endedLine.Events, heard => heard.Value?.Contains("honest") == true);
        }
        else
        {
            Assert.Equal(2, (await Server.Get(honest.Record / "After")).Integer);
            Assert.False((await Server.Get(endedRecord / "After")).Exists);
        }
        string refused = listens ? "A listener's sign-in had ended through another server" : "A job went by a sign-in that another server had ended";
        Assert.Contains(Logged.Lines, line => line.StartsWith(refused, StringComparison.Ordinal));
        Assert.DoesNotContain(Logged.Lines, line => line.Contains("transaction", StringComparison.OrdinalIgnoreCase));
        Assert.Empty(Logged.Failures);
    }

    static Request WriteOf(Client player, string key, long number) => new(Operation.Write, [.. player.Record.Keys, key], $"{number}") { Number = number };

    /// <summary>
    /// The answer to a request sent on the line or, if the server cuts the line instead, as it does when it undoes what the
    /// line's message did, on a new line of the same run that sends it again, as the game's client does.
    /// </summary>
    static async Task<Reply> AnswerOf(RawLine line, Uri server, string run, string token, Request request)
    {
        if (!line.Closed.Task.IsCompleted && line.Exchange(request) is var answered
            && await Task.WhenAny(answered, line.Closed.Task) == answered && answered.IsCompletedSuccessfully)
            return answered.Result[0];
        await using var again = new RawLine(server, run, token);
        await again.Open();
        return (await again.Exchange(request))[0];
    }

    /// <summary>Cuts the feed of a server known by the name on the cluster, and waits until the server knows it.</summary>
    async Task CutFeed(string name)
    {
        // The feed's connection is the one that listens; its last statement may also be a read of a long change.
        for (long start = Stopwatch.GetTimestamp(); await TestCluster.Scalar(
            $"SELECT count(*)::text FROM (SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE application_name = '{name}' " +
            "AND (query LIKE 'LISTEN%' OR query LIKE 'SELECT body FROM feed%')) AS cut") == "0"; await Task.Delay(20))
            Assert.True(Stopwatch.GetElapsedTime(start) < TimeSpan.FromSeconds(10), "The other server's feed never listened.");
        for (long start = Stopwatch.GetTimestamp(); !Logged.Lines.Any(line => line.Contains(FeedCut, StringComparison.Ordinal)); await Task.Delay(5))
            Assert.True(Stopwatch.GetElapsedTime(start) < TimeSpan.FromSeconds(10), "The other server never found its feed cut.");
    }

    const string FeedCut = "The feed of the other servers' changes was cut";

    [SkippableFact]
    public async Task Transactions_through_both_servers_at_once_lose_no_change()
    {
        // Two players, each on another server, counting in one list at once: each line is one more than the last.
        var (one, two) = (SignedIn(), SignedIn(at: (await Other()).Address));
        static JsonArray Counted(Snapshot lines) => Appended(lines, $"{int.Parse(lines.Children.LastOrDefault()?.Text ?? "0") + 1}");
        for (int step = 0; step < 20; step++)
        {
            one.Database.Transact(Chat, Counted);
            two.Database.Transact(Chat, Counted);
        }
        one.Settle();
        two.Settle();

        Assert.Equal(Enumerable.Range(40 - Kept, Kept + 1).Select(number => $"{number}"), (await Server.Get(Chat)).Children.Select(line => line.Text));
    }

    /// <summary>
    /// While its database is away, as while it restarts, a server answers that it is busy, which the game's client waits
    /// out, and logs no stack trace; once the database is back the players carry on, and no write is lost, neither one
    /// acknowledged before nor any sent meanwhile.
    /// </summary>
    [SkippableFact]
    public async Task While_the_database_is_away_a_server_answers_busy_then_carries_on_losing_nothing()
    {
        using var relay = new Relay(Postgres!);
        other = await Server.Start(Options with { DataFolder = DataFolder + "-other", Postgres = relay.ConnectionString });
        var player = SignedIn(at: other.Address);
        Assert.Null(player.Write(player.Record / "A", "1"));

        relay.Down();
        var answers = new List<string?>();
        for (int value = 2; value <= 5; value++)
            player.Database.Write(player.Record / "A", JsonNode.Parse($"{value}"), answers.Add);
        using (var http = new HttpClient { BaseAddress = other.Address, Timeout = TimeSpan.FromSeconds(20) })
        using (var signIn = await http.PostAsync(Wire.SignIn, System.Net.Http.Json.JsonContent.Create(new Credentials("ann@example.org", "a guess"))))
        {
            Assert.Equal(System.Net.HttpStatusCode.ServiceUnavailable, signIn.StatusCode);
            Assert.NotNull(signIn.Headers.RetryAfter);
        }
        for (long start = Stopwatch.GetTimestamp(); !Logged.Lines.Any(line => line.StartsWith("The database could not be reached", StringComparison.Ordinal));)
        {
            Assert.True(Stopwatch.GetElapsedTime(start) < TimeSpan.FromSeconds(10), "The server never found its database away.");
            await Task.Delay(20);
        }
        relay.Up();
        player.Settle();

        Assert.Equal([null, null, null, null], answers);
        Assert.Equal(5, (await Server.Get(player.Record / "A")).Integer);
        Assert.Empty(Logged.Failures);
    }

    [SkippableTheory]
    [InlineData("password", "refused the user and password")]
    [InlineData("port", "cannot be reached")]
    [InlineData("tables", "holds tables of something else")]
    [InlineData("version", "of another form (7)")]
    [InlineData("connections", "too many connections")]
    public async Task A_database_that_cannot_be_used_is_refused_in_one_line_and_left_as_it_was(string fault, string told)
    {
        var given = new Npgsql.NpgsqlConnectionStringBuilder(await TestCluster.NewDatabase());
        string role = $"limited_{Guid.NewGuid():N}";
        try
        {
            string schema = given.SearchPath!;
            switch (fault)
            {
                case "password":
                    given.Password = "not the password";
                    break;
                case "port":
                    using (var free = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
                    {
                        free.Start();
                        given.Port = ((System.Net.IPEndPoint)free.LocalEndpoint).Port;
                    }
                    break;
                case "tables":
                    await TestCluster.Run($"CREATE TABLE {schema}.players (name text)");
                    break;
                case "version":
                    await TestCluster.Run($"CREATE TABLE {schema}.stepstone (version integer); INSERT INTO {schema}.stepstone VALUES (7)");
                    break;
                case "connections":
                    // A user that the database lets have one connection: the store's, and none for the feed of the
                    // other servers' changes, without which its listeners would hear nothing of them.
                    string password = Guid.NewGuid().ToString("N");
                    await TestCluster.Run($"CREATE ROLE {role} LOGIN PASSWORD '{password}' CONNECTION LIMIT 1; GRANT USAGE, CREATE ON SCHEMA {schema} TO {role}");
                    (given.Username, given.Password) = (role, password);
                    break;
            }

            var refused = await Assert.ThrowsAsync<InvalidDataException>(() =>
                Server.Start(Options with { DataFolder = DataFolder + "-refused", Postgres = given.ToString() }));

            Assert.Contains(told, refused.Message);
            Assert.DoesNotContain('\n', refused.Message);
            Assert.DoesNotContain("not the password", refused.Message);
            // A database that only lacks room for the feed has its tables made, as one that has them is taken as it is.
            if (fault != "connections")
            {
                Assert.Equal(fault is "tables" or "version" ? "1" : "0",
                    await TestCluster.Scalar($"SELECT count(*)::text FROM pg_tables WHERE schemaname = '{schema}'"));
            }
            // The connection that the server had opened is let go.
            for (long start = Stopwatch.GetTimestamp(); await TestCluster.Scalar($"SELECT count(*)::text FROM pg_stat_activity WHERE usename = '{role}'") != "0"; await Task.Delay(20))
                Assert.True(Stopwatch.GetElapsedTime(start) < TimeSpan.FromSeconds(10), "The refused server kept its connection.");
        }
        finally
        {
            await TestCluster.Drop(given.ToString());
            await TestCluster.Run($"DROP ROLE IF EXISTS {role}");
        }
    }

    static JsonArray Appended(Snapshot list, string line) => [.. list.Children.TakeLast(Kept).Select(kept => kept.ToJson()), (JsonNode)line];

    public override async Task DisposeAsync()
    {
        if (other is not null)
            await other.DisposeAsync();
        await base.DisposeAsync();
    }
}
