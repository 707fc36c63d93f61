using System.Buffers;
using System.IO.Pipelines;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Stepstone.Services;

namespace Stepstone.Backend.Tests;

/// <summary>What one player who does not play by the rules can do to everybody else: nothing.</summary>
public sealed class HostileTests : ServerFixture
{
    static readonly DatabasePath Chat = Root / Nodes.ChatType / Nodes.Chat;

    /// <summary>
    /// The writer's turns are shown with hundreds of messages of one account waiting at once, more than it may have by
    /// default; what it may have is shown with a few, where the limits are small.
    /// </summary>
    protected override ServerLimits Limits => new() { WriterMessages = 1000 };

    [Theory]
    [InlineData("0e99999999999999999999")]
    [InlineData("-0e99999999999999999999")]
    [InlineData("0.0e-99999999999999999999")]
    [InlineData("0e2147483648")]
    public async Task A_number_that_an_older_server_stored_as_sent_jams_no_list(string number)
    {
        var (bystander, listener, attacker) = (SignedIn(), SignedIn(), SignedIn());
        var heard = new List<string>();
        listener.Database.Listen(Chat, value => heard.Add($"{value}"));
        listener.Settle();
        // As an older server stored it, past today's checks.
        PlantInDocument(Chat, $$$"""{"0":{"Contents":{{{number}}},"Id":"{{{attacker.Id}}}"}}""");

        await using var line = await Raw(attacker);
        var replies = await line.Exchange(
            new(Operation.Write, [.. attacker.Record.Keys, "A"], number) { Number = 1 },
            new(Operation.CompareAndSet, [.. Chat.Keys], $$"""[{"Id":"{{attacker.Id}}","Contents":1}]""",
                $$$"""{"0":{"Contents":{{{number}}},"Id":"{{{attacker.Id}}}"}}""")
            { Number = 2 });
        string said = $$"""{"Id":"{{bystander.Id}}","Contents":"Hello."}""";
        string? appended = bystander.Await<string?>(done =>
            bystander.Database.Transact(Chat, lines => new JsonArray([.. lines.Children.Select(old => old.ToJson()), JsonNode.Parse(said)]), done));
        listener.Settle();

        Assert.True(replies[0].Outcome == Outcome.Done || replies[0].Value!.Contains("number"), replies[0].Value);
        Assert.DoesNotContain("could not", replies[1].Value);
        Assert.Null(appended);
        Assert.Equal("Hello.", (await Server.Get(Chat))[1]["Contents"].Text);
        Assert.Contains(said, heard[^1]);
        Assert.DoesNotContain(attacker.Log.Concat(bystander.Log).Concat(listener.Log), entry => entry.Contains("could not"));
    }

    [Fact]
    public async Task A_database_of_an_older_server_opens_moved_into_documents_with_its_numbers_mended()
    {
        var (bystander, player) = (SignedIn(), SignedIn());
        Assert.Null(player.Write(player.Record / "Big", $"\"{new string('x', 30_000)}\""));
        string record = $"{await Server.Get(player.Record)}";
        await Restart(meanwhile: () =>
        {
            AsOlderServer();
            Plant(Chat / 0 / "Id", "\"x\"");
            Plant(Chat / 0 / "Contents", "1e99999999999999999999");
            Plant(player.Record / "Gold", "2.50");
            using var sql = Open();
            using var drop = new SqliteCommand("DROP INDEX receipts_by_user; ALTER TABLE receipts DROP COLUMN user", sql);
            drop.ExecuteNonQuery();
        });

        string? appended = bystander.Await<string?>(done => bystander.Database.Transact(Chat, lines =>
            new JsonArray([.. lines.Children.Select(old => old.ToJson()), new JsonObject { ["Id"] = bystander.Id }]), done));
        await using var line = await Raw(player);
        var reads = await line.Exchange([.. Enumerable.Range(1, 100).Select(number => new Request(Operation.Read, [.. player.Record.Keys]) { Number = number })]);

        Assert.Null(appended);
        Assert.Equal("""{"0":{"Id":"x"},"1":{"Id":"BYSTANDER"}}""".Replace("BYSTANDER", bystander.Id), $"{await Server.Get(Chat)}");
        Assert.Equal("2.5", $"{await Server.Get(player.Record / "Gold")}");
        Assert.Equal(record, $"{await Server.Get(player.Record)}".Replace(""","Gold":2.5""", ""));
        Assert.InRange(reads.Count(reply => reply.Outcome == Outcome.Done), 30, 70);
        using var sql = Open();
        using var older = new SqliteCommand("SELECT count(*) FROM sqlite_master WHERE name IN ('leaves', 'sizes')", sql);
        Assert.Equal(0L, older.ExecuteScalar());
    }

    [Fact]
    public async Task A_document_is_what_a_read_gives_and_is_charged_as_its_writes_were_and_as_the_move_from_leaves_makes_it()
    {
        var player = SignedIn();
        string longer = new('x', 1500);
        foreach (var (path, json) in new[]
        {
            ("A", """{"b":{"c":1,"d":"two"},"e":[true,null,"\u00e9\ud83d\ude00"]}"""),
            ("A/b/c", "12345"),
            ("A/e/1", """{"q\"uote\\":"\n"}"""),
            ("A/b/d", "null"),
            ("A/b/c/f", "\"a plain value gives way to a child\""),
            ("A/한", $"\"{longer}\""),
            // As many bytes in the database, in its pages of their own, and a longer text.
            ("A/한", $"\"{longer}{new string('y', 50)}\""),
            ("A/e", "null"),
            ("A-b", "1"),
            ("A/b-", "2"),
            ("G/h/i", "[[1],[2,[3]]]"),
            ("G/h/i/1/1/0", "null"),
            ("A/b", "7"),
            ("A/b/x\ud83d\ude00", "8"),
            ("A/b/x\ue000", "9"),
        })
            Assert.Null(player.Write(DatabasePath.Parse($"{player.Record}/{JsonSerializer.Deserialize<string>($"\"{path}\"")}"), json));

        var kept = Documents();
        var record = kept.Single(document => document.Path == $"{player.Record}");
        Assert.Equal($"{await Server.Get(player.Record)}", record.Json);
        Assert.Equal(Encoding.UTF8.GetByteCount(record.Json), record.Text);
        Assert.Equal(record.Bytes, Charged(player.Id));
        await Restart(meanwhile: AsOlderServer);
        Assert.Equal(kept, Documents());
        Assert.Equal($"{await Server.Get(player.Record)}", record.Json);

        List<(string Path, string Json, long Bytes, long Text)> Documents()
        {
            using var sql = Open();
            using var rows = new SqliteCommand("SELECT path, json, bytes, text FROM documents ORDER BY path", sql);
            using var reader = rows.ExecuteReader();
            var documents = new List<(string, string, long, long)>();
            while (reader.Read())
                documents.Add((reader.GetString(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3)));
            return documents;
        }

        long Charged(string user)
        {
            using var sql = Open();
            using var usage = new SqliteCommand("SELECT bytes FROM usage WHERE user = $user", sql);
            usage.Parameters.AddWithValue("$user", user);
            return (long)usage.ExecuteScalar()!;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_record_as_large_as_its_room_allows_in_small_leaves_is_read_back_whole_by_its_owner(bool olderDatabase)
    {
        var (owner, bystander) = (SignedIn(), SignedIn());
        // Like relics: each a score of short fields, and each field a row that repeats its whole path.
        string Relics(int batch) => new JsonObject(Enumerable.Range(0, 100).Select(relic => KeyValuePair.Create(
            $"{relic}", (JsonNode?)new JsonObject(Enumerable.Range(0, 20).Select(field =>
                KeyValuePair.Create($"Field{field:00}", (JsonNode?)(batch * 1000 + relic))))))).ToJsonString();
        string? refused = null;
        for (int batch = 0; refused is null && batch < 100; batch++)
            refused = owner.Write(owner.Record / "Relics" / batch, Relics(batch));
        Assert.Contains("store at most", refused);
        if (olderDatabase)
        {
            // As servers stored it before documents: a row a leaf.
            await Restart(meanwhile: AsOlderServer);
        }
        string stored = $"{await Server.Get(owner.Record)}";

        await using var line = await Raw(owner);
        // Each character counts twice against the 4 MB that a connection may have waiting.
        int fit = (int)(new ServerLimits().WaitingPerConnection / (2 * stored.Length));
        var replies = await line.Exchange([.. Enumerable.Range(1, fit + 2).Select(number => new Request(Operation.Read, [.. owner.Record.Keys]) { Number = number })]);

        // Each leaf's row repeats its path: the text is a small part of what the rows take.
        Assert.InRange(stored.Length, Usage.MostBytes / 16, Usage.MostBytes);
        Assert.Equal((Outcome.Done, stored), (replies[0].Outcome, replies[0].Value));
        // No more such answers wait at once than fit.
        Assert.All(replies[(fit + 1)..], reply => Assert.Contains("answers waiting", reply.Value));
        Assert.Null(bystander.Write(bystander.Record / "A", "1"));
        Assert.Null(owner.Write(owner.Record / "Relics" / 0, "null"));
    }

    [Fact]
    public async Task One_message_cannot_ask_for_more_than_a_connection_may_have_waiting()
    {
        var (reader, bystander) = (SignedIn(), SignedIn());
        var part = new JsonArray([.. Enumerable.Range(0, 25).Select(_ => (JsonNode)new string('x', 1000))]);
        for (int index = 0; index < 8; index++)
            Assert.Null(reader.Write(reader.Record / "Big" / index, part.ToJsonString()));

        await using var line = await Raw(reader);
        var reads = Enumerable.Range(1, 200).Select(number => new Request(Operation.Read, [.. reader.Record.Keys, "Big"]) { Number = number });
        var replies = await line.Exchange([.. reads]);

        Assert.Contains(replies, reply => reply.Outcome == Outcome.Done);
        Assert.Contains(replies, reply => reply.Value?.Contains("answers waiting") == true);
        Assert.Null(bystander.Write(bystander.Record / "A", "1"));
    }

    [Fact]
    public async Task A_listener_hears_what_changed_rather_than_its_whole_node_again()
    {
        var client = SignedIn();
        var whole = new List<string>();
        client.Database.Listen(client.Record, value => whole.Add($"{value}"));
        Assert.Null(client.Write(client.Record / "Big", $"\"{new string('x', 30_000)}\""));
        await using var line = await Raw(client);
        await line.Exchange(new Request(Operation.Listen, [.. client.Record.Keys]) { Number = 1 });

        foreach (var (path, json) in new[] { ("A/B", "1"), ("A/C", "2"), ("A/B", "null"), ("A/C", "null"), ("D", "3"), ("D/E", "4") })
            Assert.Null(client.Write(DatabasePath.Parse($"{client.Record}/{path}"), json));
        client.Settle();
        await line.Exchange(new Request(Operation.Ping) { Number = 2 });

        lock (line.Events)
        {
            Assert.Equal(
                ["A/B 1", "A/C 2", "A/B null", "A/C null", "D 3", "D/E 4"],
                line.Events.Skip(1).Select(change => $"{string.Join('/', change.Below ?? [])} {change.Value ?? "null"}"));
        }
        Assert.Equal(8, whole.Count);
        Assert.Equal("""{"A":{"B":1,"C":2}}""", whole[3].Replace($"\"Big\":\"{new string('x', 30_000)}\",", ""));
        Assert.Equal($$$"""{"Big":"{{{new string('x', 30_000)}}}","D":{"E":4}}""", whole[^1]);
    }

    public static readonly TheoryData<string, int, int> Hoards = new()
    {
        // Long texts, few rows.
        { "Texts", 1, Wire.MaxValueLength - 16 },
        // Many leaves under long keys: a short value whose every leaf repeats a long path.
        { "Zeros", 3, 0 },
        { "Zeros", 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Hoards))]
    public async Task What_one_player_stores_is_bounded_as_the_database_holds_it(string kind, int depth, int length)
    {
        var (hoarder, bystander) = (SignedIn(), SignedIn());
        string longLine = $$"""[{"Id":"{{hoarder.Id}}","Contents":"{{new string('x', 20_000)}}"}]""";
        Assert.Contains("adds at most", hoarder.Await<string?>(done => hoarder.Database.Transact(Chat, _ => JsonNode.Parse(longLine), done)));
        var place = Enumerable.Range(0, depth).Aggregate(hoarder.Record / kind, (path, level) => path / new string((char)('k' + level), 60));
        string value = kind == "Texts"
            ? $"\"{new string('x', length)}\""
            // A thousand leaves a value, so that a few fit in a player's room.
            : $"[{string.Join(',', Enumerable.Repeat("0", 1000))}]";
        long before = StoredBytes();

        string? refused = null;
        int written = 0;
        while (refused is null && written < 300)
            refused = hoarder.Write(place / written++, value);
        long charged = Charged(hoarder.Id);

        Assert.Contains("store at most", refused);
        Assert.InRange(charged, Usage.MostBytes / 2, Usage.MostBytes);
        Assert.InRange(StoredBytes() - before, 0, charged);
        Assert.Null(bystander.Write(bystander.Record / "A", "1"));
        Assert.Null(hoarder.Write(place, "null"));
        Assert.Null(hoarder.Write(place / 0, "1"));
        Assert.InRange(Charged(hoarder.Id), 0, 4096);
    }

    public static readonly TheoryData<string> Floods = new() { "signed-out values", "reads past the bound", "made-up sign-outs" };

    /// <summary>Each flood is refused or bounded before it costs more than its message, and leaves the tree as it was.</summary>
    [Theory]
    [MemberData(nameof(Floods))]
    public async Task A_flood_in_one_message_is_refused_before_it_is_paid_for(string flood)
    {
        var (owner, bystander) = (SignedIn(), SignedIn());
        string part = $"\"{new string('x', Wire.MaxValueLength - 16)}\"";
        for (int index = 0; index < 8; index++)
            Assert.Null(owner.Write(owner.Record / "Big" / index, part));
        string before = $"{await Server.Get(owner.Record)}";
        await using var line = await Raw(flood == "reads past the bound" ? owner : null);
        Request[] requests = flood switch
        {
            "signed-out values" => [.. Enumerable.Range(1, 3).Select(number =>
                new Request(Operation.Write, [.. owner.Record.Keys, "Big", "0"], part) { Number = number })],
            "reads past the bound" => [.. Enumerable.Range(1, Wire.MaxBatch).Select(number =>
                new Request(Operation.Read, [.. owner.Record.Keys, "Big"]) { Number = number })],
            _ => [.. Enumerable.Range(1, Wire.MaxBatch).Select(number => new Request(Operation.SignOut) { Number = number, Token = Secrets.New() })],
        };

        var replies = await line.Exchange(requests);

        string reason = flood switch { "signed-out values" => "Permission denied", "reads past the bound" => "answers waiting", _ => "ended" };
        Assert.InRange(replies.Count(reply => reply.Value?.Contains(reason) == true), requests.Length - 8, requests.Length);
        Assert.Equal(before, $"{await Server.Get(owner.Record)}");
        Assert.Null(bystander.Write(bystander.Record / "A", "1"));
        Assert.Null(owner.Write(owner.Record / "A", "1"));
    }

    [Fact]
    public async Task A_message_of_too_many_requests_cuts_its_line_and_one_address_has_a_bounded_number_of_lines()
    {
        var bystander = SignedIn();
        await using (var line = await Raw())
        {
            await line.Hub.SendAsync(Wire.Send, Enumerable.Range(1, Wire.MaxBatch + 1).Select(number => new Request(Operation.Ping) { Number = number }));
            await line.Closed.Task.WaitAsync(TimeSpan.FromSeconds(30));
        }
        var folder = Directory.CreateTempSubdirectory("stepstone-");
        await using var small = await Server.Start(Options with { DataFolder = Path.Combine(folder.FullName, "server"), Limits = new() { ConnectionsPerAddress = 3 } });
        var lines = new List<RawLine>();
        for (int index = 0; index < 3; index++)
        {
            lines.Add(new RawLine(small.Address, Secrets.New(), null));
            await lines[^1].Open();
        }
        var refused = new RawLine(small.Address, Secrets.New(), null);

        await Assert.ThrowsAnyAsync<Exception>(refused.Open);
        await lines[0].DisposeAsync();
        // The line's place is given back once the server has seen it close.
        for (int attempt = 0; !await Opened(refused = new RawLine(small.Address, Secrets.New(), null)) && attempt < 50; attempt++)
            await Task.Delay(100);
        Assert.Equal(Microsoft.AspNetCore.SignalR.Client.HubConnectionState.Connected, refused.Hub.State);
        Assert.Null(bystander.Write(bystander.Record / "A", "1"));
        foreach (var open in lines.Skip(1).Append(refused))
            await open.DisposeAsync();
        await small.DisposeAsync();
        folder.Delete(recursive: true);
    }

    [Fact]
    public async Task A_refusal_of_a_signed_out_client_stores_nothing_and_is_given_again()
    {
        var player = SignedIn();
        long before = Rows();
        await using var line = await Raw(run: "nobody");
        var writes = Enumerable.Range(1, 50).Select(number => new Request(Operation.Write, [.. player.Record.Keys, "A"], "1") { Number = number });
        var first = await line.Exchange([.. writes]);
        var again = await line.Exchange(new Request(Operation.Write, [.. player.Record.Keys, "A"], "1") { Number = 3 });

        Assert.All(first, reply => Assert.Equal(Outcome.Refused, reply.Outcome));
        Assert.Equal(Outcome.Refused, again[0].Outcome);
        Assert.Equal(before, Rows());
        Assert.False((await Server.Get(player.Record / "A")).Exists);

        long Rows()
        {
            using var sql = Open();
            using var count = new SqliteCommand("SELECT (SELECT count(*) FROM receipts) + (SELECT count(*) FROM refusals)", sql);
            return (long)count.ExecuteScalar()!;
        }
    }

    [Fact]
    public async Task A_player_who_names_many_runs_keeps_the_receipts_of_the_last_few()
    {
        var (player, bystander) = (SignedIn(), SignedIn());
        for (int run = 0; run < 40; run++)
        {
            await using var line = await Raw(player);
            var replies = await line.Exchange([
                // Refused by a rule's condition, which is kept to be given again; what the path alone refuses is not.
                .. Enumerable.Range(1, 10).Select(number => new Request(Operation.Write, [.. (Root / Nodes.Name / "Ann").Keys], "\"x\"") { Number = number }),
                new Request(Operation.Write, [.. player.Record.Keys, "A"], $"{run}") { Number = 11 }]);
            Assert.Equal(Outcome.Done, replies[^1].Outcome);
            Clock.Advance(TimeSpan.FromSeconds(1));
        }

        using var sql = Open();
        using var count = new SqliteCommand(
            "SELECT (SELECT count(*) FROM receipts WHERE user = $user), (SELECT count(*) FROM refusals)", sql);
        count.Parameters.AddWithValue("$user", player.Id);
        using var rows = count.ExecuteReader();
        Assert.True(rows.Read());
        Assert.Equal(16, rows.GetInt64(0));
        Assert.InRange(rows.GetInt64(1), 16 * 10, 16 * 10 + 10);
        Assert.Equal(39, (await Server.Get(player.Record / "A")).Integer);
        Assert.Null(bystander.Write(bystander.Record / "A", "1"));
    }

    [Fact]
    public async Task A_client_keeps_the_refusals_of_its_last_messages_only()
    {
        var (player, bystander) = (SignedIn(), SignedIn());
        await using var line = await Raw(player);
        for (int message = 0; message < 20; message++)
        {
            long first = message * Wire.MaxBatch + 1;
            var replies = await line.Exchange([
                .. Enumerable.Range(0, Wire.MaxBatch - 1).Select(index =>
                    new Request(Operation.Write, [.. (Root / Nodes.Name / "Ann").Keys], "\"x\"") { Number = first + index }),
                new Request(Operation.Write, [.. player.Record.Keys, "A"], $"{message}") { Number = first + Wire.MaxBatch - 1 }]);
            Assert.Equal(Outcome.Done, replies[^1].Outcome);
        }

        using var sql = Open();
        using var count = new SqliteCommand("SELECT count(*) FROM refusals", sql);
        // 64 a message are kept, of the numbers that the client may still send again.
        Assert.InRange((long)count.ExecuteScalar()!, 64, 3 * 64);
        Assert.Null(bystander.Write(bystander.Record / "A", "1"));
    }

    [Fact]
    public async Task A_user_keeps_the_last_sixteen_sign_ins_and_the_older_end()
    {
        using var http = new HttpClient { BaseAddress = Server.Address };
        string secret = Secrets.New() + Secrets.New();
        var signIns = new List<SignedInUser>();
        async Task SignIn()
        {
            var reply = await http.PostAsJsonAsync(Wire.SignInDevice, new Credentials("", secret), Wire.Json);
            signIns.Add((await reply.EnsureSuccessStatusCode().Content.ReadFromJsonAsync<SignedInUser>(Wire.Json))!);
        }
        await SignIn();
        var record = Root / Nodes.Users / signIns[0].UserId;
        // A line that used the first sign-in a moment ago hears that it ended as soon as newer ones push it out.
        await using var first = new RawLine(Server.Address, Secrets.New(), signIns[0].Token);
        await first.Open();
        Assert.Equal(Outcome.Done, (await first.Exchange(new Request(Operation.Write, [.. record.Keys, "A"], "0") { Number = 1 }))[0].Outcome);
        while (signIns.Count < 18)
            await SignIn();
        Assert.Equal(Outcome.SignedOut, (await first.Exchange(new Request(Operation.Write, [.. record.Keys, "A"], "1") { Number = 2 }))[0].Outcome);

        await using var oldest = new RawLine(Server.Address, Secrets.New(), signIns[1].Token);
        await oldest.Open();
        await using var newest = new RawLine(Server.Address, Secrets.New(), signIns[^1].Token);
        await newest.Open();

        Assert.Equal(Outcome.SignedOut, (await oldest.Exchange(new Request(Operation.Write, [.. record.Keys, "A"], "1") { Number = 1 }))[0].Outcome);
        Assert.Equal(Outcome.Done, (await newest.Exchange(new Request(Operation.Write, [.. record.Keys, "A"], "2") { Number = 1 }))[0].Outcome);
        using var sql = Open();
        using var count = new SqliteCommand("SELECT count(*) FROM tokens WHERE user = $user", sql);
        count.Parameters.AddWithValue("$user", signIns[0].UserId);
        Assert.Equal(16L, count.ExecuteScalar());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Receipts_of_clients_gone_for_a_month_are_forgotten_while_the_server_runs_and_as_it_starts(bool restarted)
    {
        var player = SignedIn();
        Assert.Null(player.Write(player.Record / "A", "1"));
        long before = Receipts();

        if (restarted)
            await Restart(meanwhile: () => Clock.Advance(TimeSpan.FromDays(31)));
        else
            Clock.Advance(TimeSpan.FromDays(31));
        for (int wait = 0; wait < 100 && Receipts() == before; wait++)
            await Task.Delay(50);

        Assert.True(Receipts() < before);
        Assert.Equal(1, (await Server.Get(player.Record / "A")).Integer);

        long Receipts()
        {
            using var sql = Open();
            using var count = new SqliteCommand("SELECT count(*) FROM receipts", sql);
            return (long)count.ExecuteScalar()!;
        }
    }

    [Fact]
    public async Task A_listener_stops_hearing_once_its_token_is_signed_out_but_for_what_guests_may_hear()
    {
        var player = SignedIn();
        await using var line = await Raw(player);
        await line.Exchange(
            new Request(Operation.Listen, [.. player.Record.Keys]) { Number = 1 },
            new Request(Operation.Listen, [Nodes.Version]) { Number = 2 },
            new Request(Operation.Subscribe, [Push.TopicOf(player.Id)]) { Number = 3 },
            new Request(Operation.SignOut) { Number = 4 });
        await Server.Set(player.Record / "A", 1);
        await Server.Set(DatabasePath.Top / Nodes.Version, "9");
        await line.Exchange(new Request(Operation.Ping) { Number = 5 });

        lock (line.Events)
            Assert.Equal([1, 2, 2], line.Events.Select(change => (int)change.Number));
        Assert.Equal("\"9\"", line.Events[^1].Value);
    }

    [Fact]
    public async Task A_ban_in_one_realm_stops_shared_writes_in_all()
    {
        var player = SignedIn();
        await Server.Set(DatabasePath.Top / Nodes.GlobalRoot / Nodes.UniqueIdentifier / player.Id, 1);

        Assert.NotNull(player.Write(Root / Nodes.Name / "Ann", $"\"{player.Id}\""));
        Assert.NotNull(player.Await<string?>(done => player.Database.Transact(Chat, _ => JsonNode.Parse($$"""[{"Id":"{{player.Id}}"}]"""), done)));
        Assert.Null(player.Write(player.Record / "A", "1"));
    }

    public static readonly TheoryData<string, object[]> Garbled = new()
    {
        { Wire.Send, ["not a list"] },
        { Wire.Send, [new[] { new { operation = "Explode", number = 1 } }] },
        { Wire.Send, [new[] { new { operation = 1, number = "one" } }] },
        { Wire.Send, [] },
        { "Nothing", [1, 2] },
        // A client that calls what the server makes of a message it has no room for would have the log say so.
        { nameof(StreamHub.Crowded), [] },
    };

    [Theory]
    [MemberData(nameof(Garbled))]
    public async Task A_call_that_cannot_be_read_is_answered_and_its_line_closed(string method, object[] arguments)
    {
        var bystander = SignedIn();
        await using var line = await Raw();
        var answered = new TaskCompletionSource<Reply[]>();
        line.Hub.On<Reply[]>(Wire.Receive, replies => answered.TrySetResult(replies));

        await line.Hub.SendCoreAsync(method, arguments);

        var replies = await answered.Task.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Contains("not understood", Assert.Single(replies).Value);
        await line.Closed.Task.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Null(bystander.Write(bystander.Record / "A", "1"));
        Assert.DoesNotContain(Logged.Lines, logged => logged.StartsWith(Incoming.NoRoom, StringComparison.Ordinal));
    }

    public static readonly TheoryData<int, string> LongIds = new()
    {
        { 1, $$"""[[{"operation":{{(int)Operation.Ping}},"number":1}]]""" },
        { 4, $$"""[[{"operation":{{(int)Operation.Ping}},"number":1}]]""" },
        { 1, """["not a list"]""" },
    };

    /// <summary>
    /// A call with an id, which the framework answers with a message that repeats it, is refused when the id is longer
    /// than any that a hub's client gives: 300 connections that each sent three calls with ids of 120,000 letters, and
    /// read nothing, held 352 MB while their answers waited.
    /// </summary>
    [Theory]
    [MemberData(nameof(LongIds))]
    public async Task A_call_whose_id_is_long_is_refused_and_its_id_never_sent_back(int type, string arguments)
    {
        var bystander = SignedIn();
        var (_, socket) = await Upgraded(new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp));
        string id = new('i', 100_000);
        await socket.SendAsync(Encoding.UTF8.GetBytes("{\"protocol\":\"json\",\"version\":1}\u001e"), WebSocketMessageType.Text, true, default);
        await socket.SendAsync(Encoding.UTF8.GetBytes(
            $$"""{"type":{{type}},"invocationId":"{{id}}","target":"{{Wire.Send}}","arguments":{{arguments}}}""" + "\u001e"),
            WebSocketMessageType.Text, true, default);

        var (bytes, cut) = await ReadToEnd(socket);

        Assert.True(cut);
        Assert.InRange(bytes, 0, 1_000);
        Assert.Null(bystander.Write(bystander.Record / "A", "1"));
        socket.Dispose();
    }

    public static readonly TheoryData<string> Unparsable = new()
    {
        "{\"type\":1,\"target\":\"Send\",\"arguments\":[[{\"operation\":0}]]\u001e",
        "not json at all\u001e",
        $"{{\"type\":1,\"target\":\"Send\",\"arguments\":[[{{\"value\":\"{new string('v', Wire.MaxMessageBytes)}\"}}]]}}\u001e",
    };

    /// <summary>
    /// A message that the framework cannot parse, or that passes the longest message that the server takes, cuts its
    /// line as a call that cannot be read does, and the log says so once, where the framework cut it without a word.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unparsable))]
    public async Task A_message_that_cannot_be_parsed_cuts_its_line_and_the_log_says_so(string text)
    {
        var bystander = SignedIn();
        Clock.Advance(TimeSpan.FromMinutes(2));
        int before = Logged.Lines.Count;
        var (_, socket) = await Upgraded(new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp));
        await socket.SendAsync(Encoding.UTF8.GetBytes("{\"protocol\":\"json\",\"version\":1}\u001e"), WebSocketMessageType.Text, true, default);
        await socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, default);

        Assert.True((await ReadToEnd(socket)).Cut);
        socket.Dispose();

        Assert.Null(bystander.Write(bystander.Record / "A", "1"));
        Assert.Contains(Logged.Lines.Skip(before), logged => logged.StartsWith(StreamHub.NotUnderstood, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_message_of_countless_bad_requests_cuts_its_own_line()
    {
        var bystander = SignedIn();
        await using var line = await Raw();

        await line.Hub.SendAsync(Wire.Send, new Request?[100_000]);

        await line.Closed.Task.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Null(bystander.Write(bystander.Record / "A", "1"));
    }

    /// <summary>
    /// A connection that names no client, or that asks for a negotiation (which the framework would keep for a while,
    /// outside the connection limits, for transports that the server does not speak), is turned away with its reason.
    /// </summary>
    [Theory]
    [InlineData("", System.Net.HttpStatusCode.BadRequest, Wire.ClientParameter)]
    [InlineData("&" + Wire.ClientParameter + "=run", System.Net.HttpStatusCode.NotFound, "WebSockets only")]
    public async Task A_connection_that_names_no_client_or_would_negotiate_is_turned_away_with_its_reason(
        string named, System.Net.HttpStatusCode status, string reason)
    {
        using var http = new HttpClient { BaseAddress = Server.Address };
        var reply = await http.PostAsync($"{Wire.Hub}/negotiate?negotiateVersion=1{named}", null);

        Assert.Equal(status, reply.StatusCode);
        Assert.Contains(reason, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>Each player sends a bounded number of pushes, and accounts that have stored nothing, which cost nothing to make, send their address's.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_player_sends_a_bounded_number_of_pushes(bool played)
    {
        var target = SignedIn();
        Client[] senders = played ? [Player(), Player()] : [SignedIn(), SignedIn()];
        int heard = 0;
        target.Services.Push.Received += _ => heard++;
        target.Services.Push.Subscribe(Push.TopicOf(target.Id));
        target.Settle();

        foreach (var sender in senders)
        {
            for (int push = 0; push < 2 * Options.Limits.PushesPerMinute; push++)
                sender.Services.Push.Send(target.Id, "Beaten", "");
            sender.Settle();
        }
        target.Settle();

        Assert.Equal((played ? senders.Length : 1) * Options.Limits.PushesPerMinute, heard);
        Assert.All(senders, sender => Assert.Contains(sender.Log, line => line.Contains("pushes a minute")));
    }

    public static readonly TheoryData<string> CallerChosen = new() { "made-up methods", "garbled arguments", "unnamed connections" };

    /// <summary>A flood of faults, each with text of its caller's choosing, takes one line of the log a minute, with their count.</summary>
    [Theory]
    [MemberData(nameof(CallerChosen))]
    public async Task The_log_is_kept_by_the_kind_of_fault_never_by_what_its_caller_chose(string kind)
    {
        var bystander = SignedIn();
        using var http = new HttpClient { BaseAddress = Server.Address };
        async Task Fault(int index)
        {
            if (kind == "unnamed connections")
            {
                using var reply = await http.PostAsync($"{Wire.Hub}/negotiate?negotiateVersion=1&{Wire.ClientParameter}=a/{index}", null);
                Assert.Equal(System.Net.HttpStatusCode.BadRequest, reply.StatusCode);
                return;
            }
            await using var line = await Raw();
            await (kind == "made-up methods"
                ? line.Hub.SendCoreAsync($"Method{index}x{Secrets.New()}\nwarn: A forged line\u2028{new string('x', 5000)}", [index])
                : line.Hub.SendCoreAsync(Wire.Send, [$"Garbled{index}x{Secrets.New()}"]));
            await line.Closed.Task.WaitAsync(TimeSpan.FromSeconds(30));
        }
        int before = Logged.Lines.Count;

        await Task.WhenAll(Enumerable.Range(0, 50).Select(Fault));
        var inTheMinute = Logged.Lines.Skip(before).ToList();
        Clock.Advance(TimeSpan.FromMinutes(2));
        await Fault(50);
        var after = Logged.Lines.Skip(before + inTheMinute.Count).ToList();

        Assert.Single(inTheMinute);
        Assert.Contains("49 more times", Assert.Single(after));
        // What the caller wrote is quoted within the line, and shortened.
        Assert.All(inTheMinute.Concat(after), logged => Assert.DoesNotMatch("[\n\r\u2028]", logged));
        Assert.All(inTheMinute.Concat(after), logged => Assert.InRange(logged.Length, 0, 400));
        Assert.Null(bystander.Write(bystander.Record / "A", "1"));
    }

    /// <summary>
    /// Sign-ins whose bodies never come, each from an address of its own so that no rate stops them first, end as a
    /// refusal of one kind: the summarised log holds a line for all of them, and no stack trace.
    /// </summary>
    [Fact]
    public async Task Bodies_that_never_come_take_one_line_of_the_log()
    {
        int before = Logged.Lines.Count;
        var head = Encoding.ASCII.GetBytes($"POST /{Wire.SignIn} HTTP/1.1\r\nHost: stepstone\r\nContent-Type: application/json\r\nContent-Length: 200\r\n\r\n{{");
        async Task Stall(int index)
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            socket.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Parse($"127.0.{index / 250}.{2 + index % 250}"), 0));
            await socket.ConnectAsync(Server.Address.Host, Server.Address.Port);
            await socket.SendAsync(head);
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            var buffer = new byte[4096];
            try
            {
                while (await socket.ReceiveAsync(buffer, patience.Token) > 0)
                {
                }
            }
            catch (SocketException)
            {
                // A reset ends it as well as a close.
            }
        }

        await Task.WhenAll(Enumerable.Range(0, 40).Select(Stall));
        var logged = Logged.Lines.Skip(before).ToList();

        Assert.Single(logged);
        Assert.DoesNotContain("   at ", logged[0]);
    }

    public static readonly TheoryData<string, int> Bodies = new()
    {
        { Wire.SignIn, AccountFunctions.MostBodyBytes },
        { Wire.SignUp, AccountFunctions.MostBodyBytes },
        { Wire.SignInDevice, AccountFunctions.MostBodyBytes },
        { Wire.Links, WebFunctions.MostBodyBytes },
        { Wire.SendNotification, WebFunctions.MostBodyBytes },
    };

    /// <summary>
    /// A web function reads a body as long as it takes, and no longer: one byte more is refused, before any of it is read
    /// where its length is told and where it passes the bound where it is not, so that thousands of sign-ins that each
    /// carry as much as a message of the stream hold no more than their texts.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task A_body_longer_than_its_function_takes_is_refused(string function, int most)
    {
        var player = SignedIn();
        using var http = new HttpClient { BaseAddress = Server.Address };
        async Task<System.Net.HttpStatusCode> Post(int length, bool chunked)
        {
            // A form or credentials that the function reads whole, padded to the length.
            string start = function == Wire.SendNotification ? $"recipient={Uri.EscapeDataString(Push.TopicOf(player.Id))}&title=Beaten&body="
                : function == Wire.Links ? "" : "{\"email\":\"wren@example.com\",\"password\":\"a-password-of-wren\"";
            string end = start.StartsWith('{') ? "}" : "";
            var body = new StringContent(start + new string(start.StartsWith('{') ? ' ' : 'x', length - start.Length - end.Length) + end);
            body.Headers.ContentType = new(function == Wire.SendNotification ? "application/x-www-form-urlencoded" : "application/json");
            using var request = new HttpRequestMessage(HttpMethod.Post, function) { Content = body };
            request.Headers.Authorization = new("Bearer", player.Token);
            request.Headers.TransferEncodingChunked = chunked;
            using var reply = await http.SendAsync(request);
            return reply.StatusCode;
        }

        Assert.NotEqual(System.Net.HttpStatusCode.RequestEntityTooLarge, await Post(most, chunked: false));
        Assert.Equal(System.Net.HttpStatusCode.RequestEntityTooLarge, await Post(most + 1, chunked: false));
        Assert.Equal(System.Net.HttpStatusCode.RequestEntityTooLarge, await Post(most + 1, chunked: true));
    }

    public static readonly TheoryData<string, string> UnreadableForms = new()
    {
        { "application/x-www-form-urlencoded; charset=utf-7", "title=Beaten" },
        { "application/x-www-form-urlencoded", string.Join('&', Enumerable.Repeat("title=", 2000)) },
        { "multipart/form-data", "title=Beaten" },
    };

    /// <summary>A form that the server cannot read, in a charset or a shape of its caller's choosing, is the caller's mistake, not a fault of the server's.</summary>
    [Theory]
    [MemberData(nameof(UnreadableForms))]
    public async Task A_push_whose_form_cannot_be_read_is_refused_as_the_callers_mistake(string type, string form)
    {
        var player = SignedIn();
        using var http = new HttpClient { BaseAddress = Server.Address };
        var body = new StringContent(form);
        body.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(type);
        using var request = new HttpRequestMessage(HttpMethod.Post, Wire.SendNotification) { Content = body };
        request.Headers.Authorization = new("Bearer", player.Token);
        using var reply = await http.SendAsync(request);

        Assert.Equal(System.Net.HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.DoesNotContain(Logged.Lines, line => line.Contains(Function.Failed));
    }

    /// <summary>
    /// A connection's next message is read only once its last is handled, so a short message cannot pass the long one
    /// before it; and answers that it does not read count against its bound until it is cut.
    /// </summary>
    [Fact]
    public async Task A_connection_has_one_message_in_flight_and_what_it_leaves_unread_is_bounded()
    {
        var (reader, bystander) = (SignedIn(), SignedIn());
        await using var line = await Raw(reader);
        var counted = Enumerable.Range(1, 200).Select(number =>
            new Request(Operation.Write, [.. reader.Record.Keys, "Count"], $"{number}") { Number = number, Token = reader.Token });
        await line.Hub.SendAsync(Wire.Send, counted);
        await line.Hub.SendAsync(Wire.Send, new[] { new Request(Operation.Read, [.. reader.Record.Keys, "Count"]) { Number = 201, Token = reader.Token } });
        Assert.Equal("200", (await line.Answers(201))[^1].Value);

        Assert.Null(reader.Write(reader.Record / "Part", $"\"{new string('x', 30_000)}\""));
        var reads = Enumerable.Range(1, Wire.MaxBatch).Select(number => new Request(Operation.Read, [.. reader.Record.Keys, "Part"]) { Number = number });
        var marked = new Request(Operation.Write, [.. reader.Record.Keys, "Marked"], "1") { Number = Wire.MaxBatch + 1 };
        using var socket = await NeverReading(reader.Token, [.. Enumerable.Repeat(reads.ToArray(), 50), [marked]]);
        // The messages are handled in turn, so once the last is, all are, with nothing read of their answers.
        for (int wait = 0; wait < 600 && !(await Server.Get(reader.Record / "Marked")).Exists; wait++)
            await Task.Delay(100);

        // Had the server kept every answer, this would be 50 times 256 of 30,000 letters, 384 MB; it is its 4 MB,
        // what its socket holds, and the refusals.
        Assert.InRange((await ReadToEnd(socket)).Bytes, 0, 16 << 20);
        Assert.Null(bystander.Write(bystander.Record / "A", "1"));
        Assert.Equal(new string('x', 30_000), (await Server.Get(reader.Record / "Part")).Text);
    }

    /// <summary>
    /// A long answer goes out in frames of a few kilobytes, so that a connection whose client reads nothing holds a copy of
    /// one such frame, not of the whole answer; the frames, cut inside letters of several bytes, make the same message for
    /// the game's client as for a bare socket.
    /// </summary>
    [Fact]
    public async Task A_long_answer_goes_out_in_small_frames_that_make_the_same_message()
    {
        var reader = SignedIn();
        string text = string.Concat(Enumerable.Repeat("a€ü", 10_000));
        Assert.Null(reader.Write(reader.Record / "Long", JsonSerializer.Serialize(text)));
        var read = new Request(Operation.Read, [.. reader.Record.Keys, "Long"]) { Number = 1, Token = reader.Token };
        var (_, socket) = await Upgraded(new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp));
        await socket.SendAsync(Encoding.UTF8.GetBytes("{\"protocol\":\"json\",\"version\":1}\u001e"), WebSocketMessageType.Text, true, default);
        await socket.SendAsync(Encoding.UTF8.GetBytes(
            $$"""{"type":1,"target":"{{Wire.Send}}","arguments":[{{JsonSerializer.Serialize(new[] { read }, Wire.Json)}}]}""" + "\u001e"),
            WebSocketMessageType.Text, true, default);

        var message = new MemoryStream();
        var frames = new List<int>();
        var buffer = new byte[1 << 20];
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        // The handshake's answer, then the read's, each ended by its separator.
        while (message.ToArray().Count(letter => letter == 0x1e) < 2)
        {
            var got = await socket.ReceiveAsync(buffer, patience.Token);
            frames.Add(got.Count);
            message.Write(buffer, 0, got.Count);
        }
        string received = Encoding.UTF8.GetString(message.ToArray());
        var answer = JsonNode.Parse(received[(received.IndexOf('\u001e') + 1)..^1])!["arguments"]![0]![0]!;
        await using var line = await Raw(reader);

        Assert.All(frames, frame => Assert.InRange(frame, 0, SmallFrames.MostPerFrame));
        Assert.True(message.Length > 4 * SmallFrames.MostPerFrame, $"{message.Length} bytes");
        Assert.Equal(text, JsonSerializer.Deserialize<string>($"{answer["value"]}"));
        Assert.Equal($"{answer["value"]}", Assert.Single(await line.Exchange(read)).Value);
        socket.Dispose();
    }

    /// <summary>
    /// What the hub's buffer takes for a long answer, which a client that reads nothing holds until it is cut: about the
    /// answer's own length, in plain letters and in letters that are escaped or take three bytes.
    /// </summary>
    [Theory]
    [InlineData("a")]
    [InlineData("\"€ü")]
    public void A_long_answer_takes_about_its_own_length_in_the_hubs_buffer(string letters)
    {
        var blocks = new CountedPool();
        var buffer = new Pipe(new PipeOptions(blocks, useSynchronizationContext: false));
        string value = JsonSerializer.Serialize(string.Concat(Enumerable.Repeat(letters, 14_000 / letters.Length)), Wire.Json);

        LongTexts.Protocol().WriteMessage(new InvocationMessage(Wire.Receive, [new[] { new Reply(1, Outcome.Done, value) }]), buffer.Writer);

        long written = buffer.Writer.UnflushedBytes;
        Assert.True(written > value.Length, $"{written} bytes");
        Assert.InRange(blocks.Taken, written, written * 3 / 2);
    }

    /// <summary>
    /// A client that reads nothing holds its answer once, in the framework's buffer: the server lets go of the replies as
    /// their send begins, and counts them until the send is done.
    /// </summary>
    [Fact]
    public async Task A_send_that_waits_for_its_client_keeps_none_of_the_replies_it_sends()
    {
        var begun = new TaskCompletionSource();
        var session = new Session("client", () => { }, new Waiting(new ServerLimits(), new Faults(NullLogger.Instance, TimeProvider.System)));
        // As a client that reads nothing: the send never ends.
        _ = session.Deliver(replies =>
        {
            begun.TrySetResult();
            return new TaskCompletionSource().Task;
        });

        var reply = Answer(session);
        await begun.Task.WaitAsync(TimeSpan.FromSeconds(30));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(reply.IsAlive);
        Assert.True(session.WaitingBytes > 20_000, $"{session.WaitingBytes} bytes");
        session.Close();
    }

    public static readonly TheoryData<string> Carried = new() { "a listener's value", "a listener's expected value", "a subscription's value", "a made-up token" };

    /// <summary>
    /// What a connection keeps of a request once it is handled is what its share counts: a listener or a subscription keeps
    /// its path, and of the tokens looked up only one that can be somebody's. A text of a message's length that a request
    /// carried besides goes with its message, where 32 listeners of 50 connections, each with a value of 120,000
    /// letters, held 377 MB until they closed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Carried))]
    public async Task A_request_once_handled_leaves_none_of_its_own_texts_with_its_connection(string carried)
    {
        var session = new Session("client", () => { }, Server.Backend.Waiting);

        var text = Handled(session, carried);
        // The writer's next job stands where the last one did.
        await Server.Backend.Writer.RunOwn(() => 0);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(text.IsAlive);
        Assert.Equal(carried == "a made-up token" ? 0 : 1, session.Attachments.Count);
        await Server.Backend.Writer.Post(() => Server.Backend.Realtime.Close(session));
    }

    /// <summary>
    /// A sign-in is kept in memory only while something of a connection goes by it: its last request, or a listener made
    /// with it. One that went by a new token of another account at each ping kept them all until it closed, about 180
    /// bytes a token, uncounted, however many accounts its client signed in to; and every sign-in made or looked up was
    /// known by its user until it ended, about 250 bytes, whether or not any connection used it. A sign-out still ends
    /// the listeners made with a token kept for them.
    /// </summary>
    [Fact]
    public async Task A_connection_keeps_no_sign_in_that_nothing_of_it_goes_by()
    {
        var session = new Session("client", () => { }, Server.Backend.Waiting);
        var accounts = Server.Backend.Accounts;
        var users = await Server.Backend.Writer.RunOwn(() => Enumerable.Range(0, 50)
            .Select(index => accounts.SignIn(accounts.Create($"player{index}@example.org", "")!)).ToList());
        var record = Root / Nodes.Users / users[0].UserId;

        await Server.Backend.Writer.RunOwn(() =>
        {
            Server.Backend.Realtime.Handle(session, [
                new Request(Operation.Listen, [.. record.Keys]) { Number = 1, Token = users[0].Token },
                .. users.Skip(1).Select((user, index) => new Request(Operation.Ping) { Number = 2 + index, Token = user.Token })]);
            return 0;
        });

        Assert.Equal(new[] { users[0].Token, users[^1].Token }.Order(), session.Tokens.Order());
        Assert.Equal(users[^1].UserId, accounts.KnownUserOf(users[^1].Token));
        Assert.Null(accounts.KnownUserOf(users[1].Token));
        var other = new Session("other", () => { }, Server.Backend.Waiting);
        await Server.Backend.Writer.RunOwn(() =>
        {
            Server.Backend.Realtime.Handle(other, [new Request(Operation.SignOut) { Number = 1, Token = users[0].Token }]);
            return 0;
        });
        Assert.Empty(session.Attachments);
        Assert.Equal([users[^1].Token], session.Tokens);
        await Server.Backend.Writer.RunOwn(() =>
        {
            Server.Backend.Realtime.Close(session);
            Server.Backend.Realtime.Close(other);
            return 0;
        });
        Assert.Null(accounts.KnownUserOf(users[^1].Token));
    }

    /// <summary>Hands the writer a request that carries a long text where it says <paramref name="carried"/>, and lets go of both.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    WeakReference Handled(Session session, string carried)
    {
        string text = new('x', 120_000);
        var request = carried switch
        {
            "a listener's value" => new Request(Operation.Listen, [Nodes.Version], Value: text),
            "a listener's expected value" => new Request(Operation.Listen, [Nodes.Version], Expected: text),
            "a subscription's value" => new Request(Operation.Subscribe, [$"{Wire.TopicPrefix}nobody"], Value: text),
            _ => new Request(Operation.Ping) { Token = text },
        };
        Server.Backend.Writer.RunOwn(() =>
        {
            Server.Backend.Realtime.Handle(session, [request with { Number = 1 }]);
            return 0;
        }).Wait();
        return new WeakReference(text);
    }

    /// <summary>
    /// A listener whose client reads nothing holds the whole of what it is being sent in the framework's buffer, though
    /// the text is held once in memory for all who are told it: while the send is under way it is charged all of that.
    /// </summary>
    [Fact]
    public async Task A_listener_that_reads_nothing_is_charged_the_whole_copy_that_its_send_holds()
    {
        var (session, sends, _) = Delivering(new ServerLimits());
        // The chat as 400 listeners are told it, each its part of one text: eight lines of 3,500 letters.
        string chat = JsonSerializer.Serialize(Enumerable.Range(0, Nodes.FeedLines).Select(line =>
            new { Id = "x", Name = "Reader", Contents = $"{line}{new string('c', 3_500)}" }));
        var told = new Reply(1, Outcome.Event, chat);
        session.Add(told, Session.BytesOf(told, sharedBy: 400), job: 1);
        session.Finish(committed: true);

        var (sent, _) = await sends.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(30));

        Assert.True(session.WaitingBytes >= Written(sent), $"{session.WaitingBytes} bytes charged, {Written(sent)} held");
        session.Close();
    }

    /// <summary>
    /// A batch longer than a send may be goes in several, one after another and in order, each no longer than that as
    /// the hub writes it but for a reply longer than that, which goes alone; each is charged at least what it holds while
    /// it is under way, on top of what the batch was charged, and all is given back once they are done.
    /// </summary>
    [Theory]
    [InlineData("plain")]
    [InlineData("escaped")]
    [InlineData("one longer than a send")]
    public async Task A_batch_goes_out_in_sends_of_a_bounded_size_in_order(string kind)
    {
        var (session, sends, waiting) = Delivering(new ServerLimits());
        Reply[] batch = kind switch
        {
            "plain" => [.. Enumerable.Range(1, 40).Select(number => new Reply(number, Outcome.Done, new string('a', 1_000)))],
            // Letters that are escaped, that take several bytes or are two halves, and the longest number.
            "escaped" => [.. Enumerable.Range(1, 40).Select(number => new Reply(number == 1 ? long.MinValue : number, Outcome.Event,
                string.Concat(Enumerable.Repeat("\"€\n\\𝄞\u0001ü<", 100)), ["\"", "€", $"{number}"]))],
            _ => [new(1, Outcome.Done, "1"), new(2, Outcome.Done, new string('b', 40_000)), new(3, Outcome.Done, "3"), new(4, Outcome.Done, "4")],
        };
        long charged = batch.Sum(reply => Session.BytesOf(reply, sharedBy: 40));
        foreach (var reply in batch)
            session.Add(reply, Session.BytesOf(reply, sharedBy: 40), job: 1);
        session.Finish(committed: true);

        var heard = new List<Reply>();
        var sizes = new List<long>();
        while (heard.Count < batch.Length)
        {
            var (sent, done) = await sends.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(30));
            long written = Written(sent);
            Assert.True(session.WaitingBytes >= charged + written, $"{session.WaitingBytes} bytes charged, {written} held");
            Assert.True(written <= session.SendBytes || sent.Length == 1, $"{written} bytes in {sent.Length} replies");
            Assert.False(sends.Reader.TryPeek(out _));
            (heard, sizes) = ([.. heard, .. sent], [.. sizes, written]);
            done.SetResult();
        }

        Assert.Equal(batch, heard);
        Assert.True(sizes.Count >= 3, $"{sizes.Count} sends");
        if (kind == "plain")
            Assert.All(sizes.SkipLast(1), size => Assert.InRange(size, session.SendBytes * 3 / 4, session.SendBytes));
        await ShareTests.Until(() => session.WaitingBytes == 0 && waiting.Room.Bytes == 0, TimeSpan.FromSeconds(30));
        session.Close();
    }

    /// <summary>
    /// A connection that leaves a send unread for too long is closed, and one whose send fails too: nothing more is sent
    /// on it, of its batch or of those after, and all that it was charged is given back.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_connection_whose_send_ends_it_sends_no_more_and_gives_back_all_it_was_charged(bool fails)
    {
        var closed = new TaskCompletionSource();
        var (session, sends, waiting) = Delivering(new ServerLimits { UnreadFor = TimeSpan.FromMilliseconds(200) }, closed);
        foreach (int number in Enumerable.Range(1, 20))
            session.Add(new(number, Outcome.Done, new string('a', 5_000)), Session.BytesOf(new(number, Outcome.Done, new string('a', 5_000))), job: 1);
        session.Finish(committed: true);

        var (_, done) = await sends.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(30));
        if (fails)
            done.SetException(new IOException("The line broke."));
        // As the framework does: the send ends once its connection is closed.
        await closed.Task.WaitAsync(TimeSpan.FromSeconds(30));
        done.TrySetResult();
        session.Answer([new(21, Outcome.Done, "more")]);

        await ShareTests.Until(() => session.WaitingBytes == 0 && waiting.Room.Bytes == 0, TimeSpan.FromSeconds(30));
        Assert.False(sends.Reader.TryPeek(out _));
        session.Close();
    }

    /// <summary>
    /// Each send is timed for how long its client takes to read it, and the timer ends with the send: a server that
    /// sends thousands a second to clients that read in time keeps no timer running for each until it would have run out.
    /// </summary>
    [Fact]
    public async Task A_send_that_its_client_reads_in_time_leaves_no_timer_running()
    {
        var clock = new CountedTimers();
        var (session, sends, _) = Delivering(new ServerLimits(), clock: clock);
        foreach (int number in Enumerable.Range(1, 20))
        {
            session.Answer([new(number, Outcome.Done, "read")]);
            var (_, done) = await sends.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(30));
            // Read once the send is being timed, as a client a moment away.
            await ShareTests.Until(() => clock.Made == number, TimeSpan.FromSeconds(30));
            done.SetResult();
        }

        await ShareTests.Until(() => session.WaitingBytes == 0, TimeSpan.FromSeconds(30));
        Assert.Equal(0, clock.Running);
        session.Close();
    }

    /// <summary>The system's time, counting the timers made on it and those still running.</summary>
    sealed class CountedTimers : TimeProvider
    {
        int made, running;

        public int Made => Volatile.Read(ref made);

        public int Running => Volatile.Read(ref running);

        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
        {
            Interlocked.Increment(ref made);
            Interlocked.Increment(ref running);
            return new Counted(System.CreateTimer(callback, state, dueTime, period), this);
        }

        sealed class Counted(ITimer timer, CountedTimers all) : ITimer
        {
            int ended;

            public bool Change(TimeSpan dueTime, TimeSpan period) => timer.Change(dueTime, period);

            public void Dispose()
            {
                if (Interlocked.Exchange(ref ended, 1) == 0)
                    Interlocked.Decrement(ref all.running);
                timer.Dispose();
            }

            public ValueTask DisposeAsync()
            {
                Dispose();
                return ValueTask.CompletedTask;
            }
        }
    }

    /// <summary>
    /// A session whose sends wait until the test ends each, as a client that reads nothing until it is let: each as it
    /// begins, with what ends it. Closing the connection ends the send under way, as the framework does.
    /// </summary>
    static (Session Session, Channel<(Reply[] Sent, TaskCompletionSource Done)> Sends, Waiting Waiting) Delivering(
        ServerLimits limits, TaskCompletionSource? closed = null, TimeProvider? clock = null)
    {
        var waiting = new Waiting(limits, new Faults(NullLogger.Instance, TimeProvider.System), clock);
        var sends = Channel.CreateUnbounded<(Reply[], TaskCompletionSource)>();
        TaskCompletionSource? current = null;
        var session = new Session("client", () =>
        {
            closed?.TrySetResult();
            current?.TrySetResult();
        }, waiting);
        _ = session.Deliver(replies =>
        {
            current = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            sends.Writer.TryWrite((replies, current));
            return current.Task;
        });
        return (session, sends, waiting);
    }

    /// <summary>What the hub writes of a send, in bytes.</summary>
    static long Written(Reply[] replies)
    {
        var written = new ArrayBufferWriter<byte>();
        LongTexts.Protocol().WriteMessage(new InvocationMessage(Wire.Receive, [replies]), written);
        return written.WrittenCount;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference Answer(Session session)
    {
        var reply = new Reply(1, Outcome.Done, new string('a', 10_000));
        session.Answer([reply]);
        return new(reply);
    }

    /// <summary>Blocks as the runtime's shared pool gives them, each a power of two, counted.</summary>
    sealed class CountedPool : MemoryPool<byte>
    {
        public long Taken;

        public override int MaxBufferSize => int.MaxValue;

        public override IMemoryOwner<byte> Rent(int minBufferSize = -1)
        {
            int size = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(minBufferSize, 16));
            Taken += size;
            return new Block(new byte[size]);
        }

        protected override void Dispose(bool disposing)
        {
        }

        sealed class Block(byte[] bytes) : IMemoryOwner<byte>
        {
            public Memory<byte> Memory => bytes;

            public void Dispose()
            {
            }
        }
    }

    /// <summary>
    /// A flood leaves the heap mostly free once its messages are gone, and the background collector, which moves
    /// nothing, keeps that room: one check compacts it.
    /// </summary>
    [Fact]
    public void A_heap_that_a_flood_left_mostly_free_is_compacted()
    {
        var outlived = Flood();
        // Swept by the background collector, which does not move what it keeps.
        long swept = GC.GetGCMemoryInfo(GCKind.Background).Index;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
        for (var watch = System.Diagnostics.Stopwatch.StartNew(); GC.GetGCMemoryInfo(GCKind.Background).Index == swept; Thread.Sleep(10))
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), "No background collection ran.");
        long free = GC.GetGCMemoryInfo(GCKind.Any).FragmentedBytes;
        Assert.True(free >= 2 * Compaction.LeastFree, $"{free >> 20} MB free before");

        Assert.True(Compaction.Check());
        Assert.True(GC.GetGCMemoryInfo(GCKind.Any).FragmentedBytes < free / 4, $"{free >> 20} MB free before");
        GC.KeepAlive(outlived);

        // A flood's messages that lived long enough to grow old, of which an eighth outlive it.
        [MethodImpl(MethodImplOptions.NoInlining)]
        static List<byte[]> Flood()
        {
            var messages = Enumerable.Range(0, 100_000).Select(_ => new byte[2000]).ToArray();
            GC.Collect();
            GC.Collect();
            return [.. messages.Where((_, index) => index % 8 == 0)];
        }
    }

    /// <summary>
    /// A player's short message waits for a few of the long messages that many connections queued before it, not for
    /// all of them: the writer's transaction that holds it gives the long ones only a moment, since the player's
    /// connection sends nothing more until it is answered. So the player's messages, one after another, are answered
    /// while most of the long ones still wait.
    /// </summary>
    [Fact]
    public async Task A_short_message_is_answered_while_long_messages_of_many_connections_still_wait()
    {
        var (flooder, bystander) = (SignedIn(), SignedIn());
        await using var quiet = await Raw(bystander);
        var lines = await Task.WhenAll(Enumerable.Range(0, 100).Select(_ => Raw(flooder)));
        // Each message keeps the writer a few milliseconds: 256 writes, as many leaves for every line.
        Request[] Flood(int line) => [.. Enumerable.Range(1, Wire.MaxBatch).Select(leaf =>
            new Request(Operation.Write, [.. flooder.Record.Keys, "Flood", $"{leaf}"], $"{line}") { Number = leaf })];
        var floods = await Behind(lines, Flood, quiet, bystander);

        Assert.Equal(Outcome.Done, Assert.Single(await quiet.Answers(1)).Outcome);
        for (int number = 2; number <= 3; number++)
            Assert.Equal(Outcome.Done, Assert.Single(await quiet.Exchange(new Request(Operation.Write, [.. bystander.Record.Keys, "A"], $"{number}") { Number = number })).Outcome);
        // About a fifth of them on a quiet machine, all of them if the long lanes never give way.
        Assert.InRange(floods.Count(flood => flood.IsCompleted), 0, lines.Length * 3 / 4);
        Assert.All(await Task.WhenAll(floods), replies => Assert.All(replies, reply => Assert.Equal(Outcome.Done, reply.Outcome)));
        Assert.Equal(3, (await Server.Get(bystander.Record / "A")).Integer);
        foreach (var line in lines)
            await line.DisposeAsync();
    }

    /// <summary>
    /// Sends each line's flood, and then the bystander's first write (or the request given), while the database is locked,
    /// so that all wait for the writer once every flood is read; then lets the writer go, and gives the floods' answers to come.
    /// </summary>
    async Task<Task<List<Reply>>[]> Behind(RawLine[] lines, Func<int, Request[]> flood, RawLine quiet, Client bystander, Request? own = null)
    {
        using var sql = Open();
        using (var hold = new SqliteCommand("BEGIN IMMEDIATE", sql))
            hold.ExecuteNonQuery();
        Task<List<Reply>>[] floods = [.. lines.Select((line, index) => line.Exchange(flood(index)))];
        // Every flood has been read, and waits for the writer.
        var reading = System.Diagnostics.Stopwatch.StartNew();
        for (long held = -1; held != Server.HeldIncoming || held == 0; await Task.Delay(300))
        {
            Assert.True(reading.Elapsed < TimeSpan.FromSeconds(60), "The floods were never all read.");
            held = Server.HeldIncoming;
        }
        var request = own ?? new Request(Operation.Write, [.. bystander.Record.Keys, "A"], "1") { Number = 1 };
        await quiet.Hub.SendAsync(Wire.Send, new[] { request with { Token = bystander.Token } });
        await Task.Delay(100);
        using var release = new SqliteCommand("ROLLBACK", sql);
        release.ExecuteNonQuery();
        return floods;
    }

    /// <summary>
    /// Many connections of one player each queue a short message, and another player's short message comes after
    /// them all: the writer's transaction takes only a share of the one player's while the other's waits, so the other
    /// is answered while most of them still wait, however many connections the one player opens.
    /// </summary>
    [Fact]
    public async Task A_player_is_answered_before_most_short_messages_of_another_player_with_many_connections()
    {
        var (flooder, bystander) = (Player(), Player());
        await using var quiet = await Raw(bystander);
        var lines = await Task.WhenAll(Enumerable.Range(0, 200).Select(_ => Raw(flooder)));
        // Each message keeps the writer a few milliseconds: one write of 1,500 leaves, to the same node for every line.
        string leaves = $"{{{string.Join(',', Enumerable.Range(0, 1500).Select(leaf => $"\"{leaf}\":{leaf}"))}}}";
        var floods = await Behind(lines, _ => [new Request(Operation.Write, [.. flooder.Record.Keys, "Flood"], leaves) { Number = 1 }], quiet, bystander);

        Assert.Equal(Outcome.Done, Assert.Single(await quiet.Answers(1)).Outcome);
        // What one transaction answers is sent at once; the rest of the floods need transactions of their own.
        await Task.Delay(200);
        Assert.InRange(floods.Count(flood => flood.IsCompleted), 0, lines.Length / 2);
        Assert.All(await Task.WhenAll(floods), replies => Assert.Equal(Outcome.Done, Assert.Single(replies).Outcome));
        Assert.Equal(1500, (await Server.Get(flooder.Record / "Flood")).ChildCount);
        foreach (var line in lines)
            await line.DisposeAsync();
    }

    /// <summary>
    /// How attackers queue their work ahead of a player's: one account whose every connection names a token made up for
    /// it, first in a message of reads as costly as they may be; a few accounts whose every write is as costly as a
    /// write may be, and who have written so already; or many new accounts, which cost nothing to make, one connection
    /// each, whose first write is as costly.
    /// </summary>
    public static readonly TheoryData<string> Crowds = new() { "made-up tokens", "costly writes", "new accounts" };

    /// <summary>
    /// The writer gives turns by the account that a token really is and by the work that each has had lately: a player's
    /// short message, queued after all that the attackers queued, is answered while most of theirs still wait.
    /// </summary>
    [Theory]
    [MemberData(nameof(Crowds))]
    public async Task A_player_is_answered_before_most_of_what_attackers_queued_however_they_name_themselves(string crowd)
    {
        var bystander = SignedIn();
        await using var quiet = await Raw(bystander);
        var flooders = Enumerable.Range(0, crowd == "made-up tokens" ? 1 : 12).Select(_ => SignedIn()).ToList();
        // A node of 2,000 leaves to read, or to write again and again.
        string leaves = $"{{{string.Join(',', Enumerable.Range(0, 2000).Select(leaf => $"\"{leaf}\":{leaf}"))}}}";
        if (crowd != "new accounts")
        {
            foreach (var flooder in flooders)
                Assert.Null(flooder.Write(flooder.Record / "Flood", leaves));
        }
        // The player has had more turns than each of them lately, and far less work.
        for (int write = 0; write < 3; write++)
            Assert.Null(bystander.Write(bystander.Record / "B", $"{write}"));
        var lines = await Task.WhenAll(Enumerable.Range(0, crowd switch { "made-up tokens" => 100, "costly writes" => 2 * flooders.Count, _ => flooders.Count })
            .Select(index => Raw(flooders[index % flooders.Count])));
        Request[] Flood(int line) => crowd == "made-up tokens"
            ?
            [
                // Long enough to wait past the connection's share, as the flood means to.
                new(Operation.Write, [.. flooders[0].Record.Keys, "A"], $"\"{new string('x', 20_000)}\"") { Number = 1, Token = Secrets.New() },
                .. Enumerable.Range(2, 3).Select(number => new Request(Operation.Read, [.. flooders[0].Record.Keys, "Flood"]) { Number = number }),
            ]
            : [new(Operation.Write, [.. flooders[line % flooders.Count].Record.Keys, "Flood"], leaves) { Number = 1 }];
        // Beside new accounts, whose first job the lane guesses as costly as theirs, the player's is as costly: it goes
        // before most of them only because they take their turns with their address.
        var own = crowd == "new accounts" ? new Request(Operation.Write, [.. bystander.Record.Keys, "A"], leaves) { Number = 1 } : null;
        var floods = await Behind(lines, Flood, quiet, bystander, own);

        Assert.Equal(Outcome.Done, Assert.Single(await quiet.Answers(1)).Outcome);
        Assert.InRange(floods.Count(flood => flood.IsCompleted), 0, lines.Length / 4);
        await Task.WhenAll(floods);
        var written = await Server.Get(bystander.Record / "A");
        Assert.Equal(own is null ? 1 : 2000, own is null ? written.Integer : written.ChildCount);
        foreach (var line in lines)
            await line.DisposeAsync();
    }

    /// <summary>
    /// Twelve accounts queue heavy writes behind the bystander's first message (or the request given), as
    /// <see cref="Behind"/> does: each rewrites a value of 10,000 leaves, or, across the writer's lanes, the first of each
    /// three that, the next five values of 4,000 leaves in one message, and the third 65 values of 300 leaves in one.
    /// </summary>
    async Task<(RawLine[] Lines, Task<List<Reply>>[] Floods)> HeavyWritesBehind(RawLine quiet, Client bystander, Request? own = null, bool everyLane = false)
    {
        var flooders = Enumerable.Range(0, 12).Select(_ => SignedIn()).ToList();
        static string Zeros(int count) => $"[{string.Join(',', Enumerable.Repeat(0, count))}]";
        (int Values, int Leaves) Shape(int line) => !everyLane ? (1, 10_000) : (line % 3) switch { 0 => (1, 10_000), 1 => (5, 4_000), _ => (65, 300) };
        for (int line = 0; line < flooders.Count; line++)
            for (int value = 0; value < Shape(line).Values; value++)
                Assert.Null(flooders[line].Write(flooders[line].Record / "Flood" / $"{value}", Zeros(Shape(line).Leaves)));
        var lines = await Task.WhenAll(flooders.Select(flooder => Raw(flooder)));
        var floods = await Behind(lines, line => [.. Enumerable.Range(0, Shape(line).Values).Select(value =>
            new Request(Operation.Write, [.. flooders[line].Record.Keys, "Flood", $"{value}"], Zeros(Shape(line).Leaves)) { Number = value + 1 })],
            quiet, bystander, own);
        return (lines, floods);
    }

    /// <summary>
    /// A player whose light messages each cost the writer a good part of a share gets ahead of accounts whose heavy writes
    /// wait, as a player who chats does: each of the player's messages still waits for one heavy job at most, not for all
    /// those that came first, nor for one of each lane when they come in messages of every length.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_light_message_waits_for_one_heavy_job_at_most_however_far_ahead_its_player_is(bool everyLane)
    {
        var bystander = Player();
        await using var quiet = await Raw(bystander);
        // Short enough to be light, and it rewrites 3,000 leaves each time.
        var light = new Request(Operation.Write, [.. bystander.Record.Keys, "Zeros"], $"[{string.Join(',', Enumerable.Repeat(0, 3000))}]");
        var (lines, floods) = await HeavyWritesBehind(quiet, bystander, light with { Number = 1 }, everyLane);

        var waitedFor = new List<int>();
        for (int number = 1, done = 0; number <= 8; number++)
        {
            var answer = number == 1 ? await quiet.Answers(1) : await quiet.Exchange(light with { Number = number });
            Assert.Equal(Outcome.Done, Assert.Single(answer).Outcome);
            waitedFor.Add(floods.Count(flood => flood.IsCompleted) - done);
            done += waitedFor[^1];
        }
        Assert.All(waitedFor, heavyJobs => Assert.InRange(heavyJobs, 0, 2));
        await Task.WhenAll(floods);
        foreach (var line in lines)
            await line.DisposeAsync();
    }

    /// <summary>
    /// The writer's lanes take turns at its heavy jobs: a long message of heavy writes waits for about one heavy job of
    /// each other account, not for as long as accounts keep sending heavy writes of one request each, which a shorter
    /// lane takes.
    /// </summary>
    [Fact]
    public async Task A_long_heavy_message_is_answered_while_others_keep_sending_short_heavy_ones()
    {
        static string Zeros(int count) => $"[{string.Join(',', Enumerable.Repeat(0, count))}]";
        var (player, flooders) = (Player(), Enumerable.Range(0, 4).Select(_ => SignedIn()).ToList());
        foreach (var flooder in flooders)
            Assert.Null(flooder.Write(flooder.Record / "Flood", Zeros(10_000)));
        var lines = await Task.WhenAll(flooders.Select(flooder => Raw(flooder)));
        using var stop = new CancellationTokenSource();
        int heavyDone = 0;
        var floods = lines.Select((line, index) => Task.Run(async () =>
        {
            for (int number = 1; !stop.IsCancellationRequested; number++)
            {
                var replies = await line.Exchange(new Request(Operation.Write, [.. flooders[index].Record.Keys, "Flood"], Zeros(10_000)) { Number = number });
                Assert.Equal(Outcome.Done, Assert.Single(replies).Outcome);
                Interlocked.Increment(ref heavyDone);
            }
        })).ToList();
        while (Volatile.Read(ref heavyDone) < 2 * flooders.Count)
            await Task.Delay(10);

        await using var own = await Raw(player);
        int before = Volatile.Read(ref heavyDone);
        var answered = own.Exchange([.. Enumerable.Range(0, 65).Select(value =>
            new Request(Operation.Write, [.. player.Record.Keys, "Long", $"{value}"], Zeros(300)) { Number = value + 1 })]);
        bool inTime = await Task.WhenAny(answered, Task.Delay(TimeSpan.FromSeconds(20))) == answered;
        int passed = Volatile.Read(ref heavyDone) - before;
        stop.Cancel();
        await Task.WhenAll(floods);

        Assert.True(inTime, $"The long message waited past {passed} heavy writes of one request.");
        Assert.All(await answered, reply => Assert.Equal(Outcome.Done, reply.Outcome));
        // One of each account's, and those under way as it came.
        Assert.InRange(passed, 0, 3 * flooders.Count);
        foreach (var line in lines)
            await line.DisposeAsync();
    }

    /// <summary>
    /// A player whose every message waits for the answer to the last, as each step of a transaction does, has its part of
    /// the writer's time while the heavy writes of many accounts wait: many of its messages are answered for each heavy
    /// write, not one, so that a change of a list that others change too lands before theirs overtake it again.
    /// </summary>
    [Fact]
    public async Task A_player_sending_one_light_message_after_another_has_its_part_of_the_writer_beside_heavy_writes()
    {
        var bystander = Player();
        await using var quiet = await Raw(bystander);
        var (lines, floods) = await HeavyWritesBehind(quiet, bystander);

        Assert.Equal(Outcome.Done, Assert.Single(await quiet.Answers(1)).Outcome);
        for (int number = 2; number <= 40; number++)
            Assert.Equal(Outcome.Done, Assert.Single(await quiet.Exchange(new Request(Operation.Write, [.. bystander.Record.Keys, "A"], $"{number}") { Number = number })).Outcome);
        // One or two of them, where each light message waits for one: all twelve.
        Assert.InRange(floods.Count(flood => flood.IsCompleted), 0, 6);
        await Task.WhenAll(floods);
        foreach (var line in lines)
            await line.DisposeAsync();
    }

    /// <summary>
    /// Long messages that wait on many connections at once, behind a writer held up, hold no more than the server's
    /// bound past each connection's share: the connections of those past it are cut, unhandled, while a bystander's
    /// short message waits its turn and is answered.
    /// </summary>
    [Fact]
    public async Task Long_messages_waiting_on_many_connections_hold_no_more_than_the_server_bound()
    {
        var (flooder, bystander) = (SignedIn(), SignedIn());
        await using var quiet = await Raw(bystander);
        var lines = await Task.WhenAll(Enumerable.Range(0, 150).Select(_ => Raw(flooder)));
        Request[] Flood(int line, int message) => [.. Enumerable.Range(1, Wire.MaxBatch).Select(leaf => new Request(
            Operation.Write, [.. flooder.Record.Keys, "Flood", $"{line}", $"{leaf}"], $"\"{new string('x', 200)}\"")
        { Number = message * Wire.MaxBatch + leaf, Token = flooder.Token })];
        long most = 0;
        using (var sql = Open())
        {
            using (var hold = new SqliteCommand("BEGIN IMMEDIATE", sql))
                hold.ExecuteNonQuery();
            // Each message is about 100 KB on the wire and 230 KB once read; two a line wait, one in hand and one read behind it.
            var sends = lines.SelectMany((line, index) => Enumerable.Range(0, 2).Select(message => line.Hub.SendAsync(Wire.Send, Flood(index, message))));
            // A line cut already refuses to send its second message.
            await Task.WhenAll(sends.Select(send => send.ContinueWith(_ => { }, TaskScheduler.Default)));
            await quiet.Hub.SendAsync(Wire.Send, new[] { new Request(Operation.Write, [.. bystander.Record.Keys, "A"], "1") { Number = 1, Token = bystander.Token } });
            for (var watch = System.Diagnostics.Stopwatch.StartNew(); watch.ElapsedMilliseconds < 3000; await Task.Delay(5))
                most = Math.Max(most, Server.HeldIncoming);
            // What lines that leave hold is given back too, though their messages were never handled.
            foreach (var line in lines[..50])
                await line.DisposeAsync();
            using var release = new SqliteCommand("ROLLBACK", sql);
            release.ExecuteNonQuery();
        }

        Assert.InRange(most, Options.Limits.IncomingBytes / 2, Options.Limits.IncomingBytes);
        Assert.Contains(lines, line => line.Closed.Task.IsCompleted);
        Assert.Equal(Outcome.Done, Assert.Single(await quiet.Answers(1)).Outcome);
        Assert.False(quiet.Closed.Task.IsCompleted);
        Assert.Equal(1, (await Server.Get(bystander.Record / "A")).Integer);
        for (int wait = 0; wait < 600 && Server.HeldIncoming > 0; wait++)
            await Task.Delay(100);
        Assert.Equal(0, Server.HeldIncoming);
        foreach (var line in lines[50..])
            await line.DisposeAsync();
    }

    /// <summary>
    /// A message's headers, which nothing reads, wait with its requests and count against its connection's room as they
    /// do: 300 messages that each carried 120,000 letters in a header beside a ping held 78 MB behind a writer held up,
    /// while the room counted none of it.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(100_000, false)]
    public void A_messages_headers_count_against_its_connections_room(int length, bool taken)
    {
        var incoming = new Incoming(new ServerLimits { InputShare = 16 << 10, IncomingBytes = 0 });
        var protocol = new CheckedProtocol(LongTexts.Protocol(), new Lazy<Incoming>(incoming));
        string headers = length > 0 ? $$""","headers":{"a":"{{new string('h', length)}}"}""" : "";
        var input = new ReadOnlySequence<byte>(Encoding.UTF8.GetBytes(
            $$"""{"type":1{{headers}},"target":"{{Wire.Send}}","arguments":[[{"operation":0,"number":1}]]}""" + "\u001e"));

        Assert.True(protocol.TryParseMessage(ref input, new SendBinder(), out var message));

        Assert.Equal(taken ? nameof(StreamHub.Send) : nameof(StreamHub.Crowded), Assert.IsType<InvocationMessage>(message).Target);
    }

    /// <summary>What the hub tells its protocol of the one method that a client calls.</summary>
    sealed class SendBinder : Microsoft.AspNetCore.SignalR.IInvocationBinder
    {
        public IReadOnlyList<Type> GetParameterTypes(string methodName) => [typeof(Request?[])];

        public Type GetReturnType(string invocationId) => typeof(object);

        public Type GetStreamItemType(string streamId) => typeof(object);
    }

    /// <summary>
    /// How input comes in, and what it may hold once the parser has taken its messages and one more byte has come: so
    /// many bytes of messages that end, then so many of one that does not, in reads of so many bytes.
    /// </summary>
    public static readonly TheoryData<string, int, int, int, int> Arrivals = new()
    {
        { "the start of a message", 0, 100, 100, 1 << 10 },
        { "a message that trickles in", 0, 3_000, 1, 3_500 },
        { "a long message", 0, 128 << 10, 16 << 10, 129 << 10 },
        { "a short message, held while it is handled", 100, 0, 100, 1 << 10 },
        { "the start of a message after a long one", 100_000, 100, 16 << 10, 1 << 10 },
    };

    /// <summary>
    /// What a connection's input is charged is the memory that holds it, the blocks whole, at every read: while a message
    /// waits for its end, while a parsed one is handled, and once its parser has taken all it could; and a few bytes
    /// hold a small block, a long message about its own length.
    /// </summary>
    [Theory]
    [MemberData(nameof(Arrivals))]
    public async Task Input_not_yet_parsed_is_charged_the_blocks_that_hold_it(string arrival, int ended, int pending, int read, int most)
    {
        // Without a share, all that the connection holds is past it, in the server's count.
        var unparsed = new Unparsed(new ServerLimits { InputShare = 0 }, new Faults(NullLogger.Instance, TimeProvider.System));
        var framework = new Pipe();
        var connection = new Microsoft.AspNetCore.Connections.DefaultConnectionContext("connection")
        {
            Transport = new Duplex(framework.Reader, new Pipe().Writer),
        };
        var input = new byte[ended + pending + 1];
        input.AsSpan().Fill((byte)'u');
        if (ended > 0)
            input[ended - 1] = 0x1e;
        // The last byte comes alone, once what ended has been taken.
        int[] reads = [.. Enumerable.Range(0, (ended + pending + read - 1) / read).Select(index => Math.Min(read, ended + pending - index * read)), 1];
        var seen = new List<(long Held, long Charged, long Waiting)>();

        await unparsed.Count(connection, async () =>
        {
            var reader = connection.Transport.Input;
            int offset = 0;
            foreach (int length in reads)
            {
                await framework.Writer.WriteAsync(input.AsMemory(offset, length));
                offset += length;
                var given = (await reader.ReadAsync()).Buffer;
                var blocks = new HashSet<byte[]>(ReferenceEqualityComparer.Instance);
                foreach (var segment in given)
                    blocks.Add(MemoryMarshal.TryGetArray(segment, out var array) ? array.Array! : throw new InvalidOperationException());
                seen.Add((blocks.Sum(block => (long)block.Length), unparsed.Bytes, given.Length));
                // As a parser does: what ends is taken, the rest looked at.
                reader.AdvanceTo(given.PositionOf((byte)0x1e) is { } end ? given.GetPosition(1, end) : given.Start, given.End);
            }
        });

        Assert.Equal(seen.Select(counted => counted.Held), seen.Select(counted => counted.Charged));
        Assert.True(seen[^1].Held <= most, $"{arrival}: {seen[^1].Held} bytes held at last");
        // Never much more than what waits: a block of a few KB at most that a parsed message left, and one scarcely begun.
        Assert.All(seen, counted => Assert.InRange(counted.Held, counted.Waiting, counted.Waiting + (4 << 10) + 256));
        Assert.Equal(0, unparsed.Bytes);
    }

    sealed record Duplex(PipeReader Input, PipeWriter Output) : IDuplexPipe;

    /// <summary>How a connection holds the start of something that it never ends: the handshake, or a message in one frame or in many.</summary>
    public static readonly TheoryData<string, bool, int> Unfinished = new()
    {
        { "message", true, Wire.MaxMessageBytes },
        { "message", true, 1 << 10 },
        { "handshake", false, Wire.MaxMessageBytes },
    };

    /// <summary>
    /// Connections that each send the start of a message just under the longest, or of a handshake, and never its end,
    /// hold no more together than the server's bound past each one's share: those past it are cut, the others kept, and
    /// a bystander is answered meanwhile.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unfinished))]
    public async Task Connections_that_never_end_what_they_send_hold_no_more_than_the_server_bound(string what, bool shaken, int frame)
    {
        var bystander = SignedIn();
        await using var quiet = await Raw(bystander);
        int connections = (int)(Options.Limits.UnparsedBytes / Wire.MaxMessageBytes) * 3 / 2;
        string start = what == "message"
            ? $$"""{"type":1,"target":"{{Wire.Send}}","arguments":[[{"value":"{{new string('u', Wire.MaxMessageBytes - 200)}}"""
            : $$"""{"protocol":"json","version":1,"x":"{{new string('h', Wire.MaxMessageBytes - 200)}}""";
        var address = new UriBuilder(new Uri(Server.Address, $"{Wire.Hub}?{Wire.ClientParameter}={Secrets.New()}")) { Scheme = "ws" }.Uri;
        long most = 0;
        var sockets = await Task.WhenAll(Enumerable.Range(0, connections).Select(async _ =>
        {
            var socket = new ClientWebSocket();
            await socket.ConnectAsync(address, CancellationToken.None);
            if (shaken)
                await socket.SendAsync(Encoding.UTF8.GetBytes("{\"protocol\":\"json\",\"version\":1}\u001e"), WebSocketMessageType.Text, true, default);
            var bytes = Encoding.UTF8.GetBytes(start);
            for (int offset = 0; offset < bytes.Length; offset += frame)
                await socket.SendAsync(bytes.AsMemory(offset, Math.Min(frame, bytes.Length - offset)), WebSocketMessageType.Text, false, default);
            most = Math.Max(most, Server.HeldUnparsed);
            return socket;
        }));
        for (var watch = System.Diagnostics.Stopwatch.StartNew(); watch.ElapsedMilliseconds < 1000; await Task.Delay(5))
            most = Math.Max(most, Server.HeldUnparsed);
        var ends = await Task.WhenAll(sockets.Select(ReadToEnd));
        var written = await quiet.Exchange(new Request(Operation.Write, [.. bystander.Record.Keys, "A"], "1") { Number = 1 });

        Assert.InRange(most, Options.Limits.UnparsedBytes / 2, Options.Limits.UnparsedBytes);
        // Only as many are cut as the bound needs: every one that fits is kept.
        Assert.InRange(ends.Count(end => !end.Cut), Options.Limits.UnparsedBytes / Wire.MaxMessageBytes, connections - 1);
        Assert.Equal(Outcome.Done, Assert.Single(written).Outcome);
        Assert.False(quiet.Closed.Task.IsCompleted);
        foreach (var socket in sockets)
            socket.Dispose();
        for (int wait = 0; wait < 600 && Server.HeldUnparsed > 0; wait++)
            await Task.Delay(100);
        Assert.Equal(0, Server.HeldUnparsed);
    }

    /// <summary>
    /// A connection cut for want of room is ended by the server at once, though its client never answers the closing
    /// frame: it keeps no place among its address's connections, and its client may connect again at once.
    /// </summary>
    [Fact]
    public async Task A_connection_cut_for_want_of_room_is_ended_at_once()
    {
        int connections = (int)(Options.Limits.UnparsedBytes / Wire.MaxMessageBytes) * 3 / 2;
        var start = Encoding.UTF8.GetBytes($$"""{"type":1,"target":"{{Wire.Send}}","arguments":[[{"value":"{{new string('u', Wire.MaxMessageBytes - 200)}}""");
        var lines = await Task.WhenAll(Enumerable.Range(0, connections).Select(async _ =>
        {
            var line = await Upgraded(new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp));
            await line.Socket.SendAsync(Encoding.UTF8.GetBytes("{\"protocol\":\"json\",\"version\":1}\u001e"), WebSocketMessageType.Text, true, default);
            await line.Socket.SendAsync(start, WebSocketMessageType.Text, false, default);
            return line;
        }));
        // How long after its closing frame each line that was cut saw its connection end.
        var ends = await Task.WhenAll(lines.Select(async line =>
        {
            if (!(await ReadToEnd(line.Socket)).Cut)
                return (TimeSpan?)null;
            var watch = System.Diagnostics.Stopwatch.StartNew();
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            try
            {
                while (await line.Stream.ReadAsync(new byte[1 << 10], patience.Token) > 0)
                    continue;
            }
            catch (IOException)
            {
                // Ended by a reset.
            }
            return watch.Elapsed;
        }));

        Assert.Contains(ends, end => end is not null);
        // The server waits for no answer to its closing frame, which would take its close timeout of 5 s.
        Assert.All(ends.OfType<TimeSpan>(), end => Assert.InRange(end.TotalSeconds, 0, 2));
        foreach (var (stream, _) in lines)
            stream.Dispose();
    }

    /// <summary>A listener that never reads is cut once its events pass its bound, the keys below its node counted in.</summary>
    [Fact]
    public async Task A_listener_that_never_reads_is_cut_once_its_events_and_their_keys_pass_its_bound()
    {
        var (owner, bystander) = (SignedIn(), SignedIn());
        var deep = owner.Record / "L" / new string('k', 60) / new string('l', 60) / new string('m', 60);
        using var socket = await NeverReading(owner.Token, [[new Request(Operation.Listen, [.. (owner.Record / "L").Keys]) { Number = 1 }]]);
        await using var writer = await Raw(owner);

        // Each event is a digit under four keys of about 190 letters: 32,000 of them are 2 MB of answers without their
        // keys and 18 MB with them.
        for (int round = 0; round < 125; round++)
        {
            var writes = await writer.Exchange([.. Enumerable.Range(0, Wire.MaxBatch).Select(leaf =>
                new Request(Operation.Write, [.. (deep / leaf).Keys], $"{round % 10}") { Number = round * Wire.MaxBatch + leaf + 1 })]);
            Assert.All(writes, reply => Assert.Equal(Outcome.Done, reply.Outcome));
        }

        Assert.True((await ReadToEnd(socket)).Cut);
        Assert.Null(bystander.Write(bystander.Record / "A", "1"));
        Assert.Equal(124 % 10, (await Server.Get(deep / 0)).Integer);
    }

    /// <summary>
    /// A connection that sends its messages as they stand and reads nothing until asked to, with a small receive buffer
    /// of its own, so that what the server sends it waits on the server.
    /// </summary>
    async Task<WebSocket> NeverReading(string token, Request[][] messages)
    {
        var (_, socket) = await Upgraded(new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 16 << 10 });
        await Send("{\"protocol\":\"json\",\"version\":1}\u001e");
        foreach (var message in messages)
        {
            var signed = message.Select(request => request with { Token = token }).ToArray();
            await Send($$"""{"type":1,"target":"{{Wire.Send}}","arguments":[{{JsonSerializer.Serialize(signed, Wire.Json)}}]}""" + "\u001e");
        }
        return socket;

        Task Send(string text) => socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
    }

    /// <summary>A connection to the hub over the socket, upgraded: the socket's stream, and the web socket over it.</summary>
    async Task<(NetworkStream Stream, WebSocket Socket)> Upgraded(Socket tcp)
    {
        await tcp.ConnectAsync(Server.Address.Host, Server.Address.Port);
        var stream = new NetworkStream(tcp, ownsSocket: true) { ReadTimeout = 60_000 };
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET /{Wire.Hub}?{Wire.ClientParameter}={Secrets.New()} HTTP/1.1\r\n"
            + $"Host: {Server.Address.Authority}\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n"
            + "Sec-WebSocket-Key: c3RlcHN0b25lc3RlcHN0bw==\r\nSec-WebSocket-Version: 13\r\n\r\n"));
        for (var seen = ""; !seen.EndsWith("\r\n\r\n", StringComparison.Ordinal);)
            seen += stream.ReadByte() is >= 0 and var letter ? (char)letter : throw new IOException("Closed.");
        return (stream, WebSocket.CreateFromStream(stream, new WebSocketCreationOptions()));
    }

    /// <summary>Reads what the server sent until it cut the line or sent nothing for a while: how many bytes, and whether it was cut.</summary>
    static async Task<(long Bytes, bool Cut)> ReadToEnd(WebSocket socket)
    {
        var buffer = new byte[1 << 16];
        long read = 0;
        try
        {
            while (true)
            {
                using var quiet = new CancellationTokenSource(TimeSpan.FromSeconds(3));
                var got = await socket.ReceiveAsync(buffer, quiet.Token);
                if (got.MessageType == WebSocketMessageType.Close)
                    return (read, true);
                read += got.Count;
            }
        }
        catch (WebSocketException)
        {
            return (read, true);
        }
        catch (OperationCanceledException)
        {
            return (read, false);
        }
    }

    /// <summary>Stores the tree as servers did before documents, a row a leaf beside a row of sizes a node, with no sizes.</summary>
    void AsOlderServer()
    {
        using var sql = Open();
        var documents = new List<(string Path, string Json)>();
        using (var rows = new SqliteCommand("SELECT path, json FROM documents", sql))
        using (var reader = rows.ExecuteReader())
        {
            while (reader.Read())
                documents.Add((reader.GetString(0), reader.GetString(1)));
        }
        using (var make = new SqliteCommand("""
            CREATE TABLE leaves (path TEXT PRIMARY KEY, json TEXT NOT NULL) WITHOUT ROWID;
            CREATE TABLE sizes (path TEXT PRIMARY KEY, bytes INTEGER NOT NULL) WITHOUT ROWID;
            DROP TABLE documents;
            """, sql))
            make.ExecuteNonQuery();
        foreach (var (path, json) in documents)
            Add(path, JsonNode.Parse(json));

        void Add(string path, JsonNode? node)
        {
            if (node is JsonObject children)
            {
                foreach (var (key, child) in children)
                    Add($"{path}/{key}", child);
            }
            else
            {
                Plant(DatabasePath.Parse(path), node!.ToJsonString(Wire.Json));
            }
        }
    }

    /// <summary>Puts a text in the place of a document, as the server would not have stored it.</summary>
    void PlantInDocument(DatabasePath document, string json)
    {
        using var sql = Open();
        using var insert = new SqliteCommand("INSERT OR REPLACE INTO documents VALUES ($path, $json, $bytes, $bytes)", sql);
        insert.Parameters.AddWithValue("$path", $"{document}");
        insert.Parameters.AddWithValue("$json", json);
        insert.Parameters.AddWithValue("$bytes", json.Length);
        insert.ExecuteNonQuery();
    }

    void Plant(DatabasePath path, string json)
    {
        using var sql = Open();
        using var insert = new SqliteCommand("INSERT OR REPLACE INTO leaves VALUES ($path, $json)", sql);
        insert.Parameters.AddWithValue("$path", $"{path}");
        insert.Parameters.AddWithValue("$json", json);
        insert.ExecuteNonQuery();
    }

    static async Task<bool> Opened(RawLine line)
    {
        try
        {
            await line.Open();
            return true;
        }
        catch (Exception error) when (error is HttpRequestException or System.Net.WebSockets.WebSocketException)
        {
            return false;
        }
    }

    /// <summary>What the database file holds, with what its log has yet to move into it.</summary>
    long StoredBytes()
    {
        using var sql = Open();
        using var pages = new SqliteCommand("SELECT page_count * page_size FROM pragma_page_count(), pragma_page_size()", sql);
        using var free = new SqliteCommand("SELECT freelist_count * page_size FROM pragma_freelist_count(), pragma_page_size()", sql);
        return (long)pages.ExecuteScalar()! - (long)free.ExecuteScalar()!;
    }

    long Charged(string user)
    {
        using var sql = Open();
        using var bytes = new SqliteCommand("SELECT coalesce(sum(bytes), 0) FROM usage WHERE user = $user", sql);
        bytes.Parameters.AddWithValue("$user", user);
        return (long)bytes.ExecuteScalar()!;
    }
}
