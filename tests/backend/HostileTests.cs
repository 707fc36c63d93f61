using System.Text.Json.Nodes;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Data.Sqlite;
using Stepstone.Services;

namespace Stepstone.Backend.Tests;

/// <summary>What one player who does not play by the rules can do to everybody else: nothing.</summary>
public sealed class HostileTests : ServerFixture
{
    static readonly DatabasePath Chat = Root / Nodes.ChatType / Nodes.Chat;

    [Fact]
    public async Task A_value_that_breaks_a_comparison_ends_that_request_alone()
    {
        var (bystander, listener) = (SignedIn(), SignedIn());
        var heard = new List<string>();
        listener.Database.Listen(listener.Record / "A", value => heard.Add($"{value}"));
        listener.Settle();
        // As an older server might have stored it, past today's checks.
        Plant(Chat / 0 / "Id", "1e99999999999999999999");

        await using var line = await Raw(bystander);
        var replies = await line.Exchange(
            new(Operation.Write, [.. bystander.Record.Keys, "A"], "1") { Number = 1 },
            new(Operation.CompareAndSet, [.. Chat.Keys], """[{"Id":1},{"Id":"x"}]""", """{"0":{"Id":1e99999999999999999999}}""")
            {
                Number = 2,
            },
            new(Operation.Write, [.. bystander.Record.Keys, "B"], "2") { Number = 3 });
        listener.Write(listener.Record / "A", "5");

        Assert.Equal([Outcome.Done, Outcome.Refused, Outcome.Done], replies.Select(reply => reply.Outcome));
        Assert.Contains("changed nothing", replies[1].Value);
        Assert.Equal("""{"A":1,"B":2}""", $"{await Server.Get(bystander.Record)}");
        Assert.Equal(["null", "5"], heard);
        Assert.False(line.Closed.Task.IsCompleted);
    }

    [Fact]
    public async Task One_message_cannot_ask_for_more_than_a_connection_may_have_waiting()
    {
        var (reader, bystander) = (SignedIn(), SignedIn());
        var big = new JsonArray([.. Enumerable.Range(0, 200).Select(_ => (JsonNode)new string('x', 1000))]);
        Assert.Null(reader.Write(reader.Record / "Big", big.ToJsonString()));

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
        Assert.Null(client.Write(client.Record / "Big", $"\"{new string('x', 100_000)}\""));
        await using var line = await Raw(client);
        await line.Exchange(new Request(Operation.Listen, [.. client.Record.Keys]) { Number = 1 });

        foreach (var (path, json) in new[] { ("A/B", "1"), ("A/C", "2"), ("A/B", "null"), ("A/C", "null"), ("D", "3") })
            Assert.Null(client.Write(DatabasePath.Parse($"{client.Record}/{path}"), json));
        client.Settle();
        await line.Exchange(new Request(Operation.Ping) { Number = 2 });

        lock (line.Events)
        {
            Assert.Equal(
                ["A/B 1", "A/C 2", "A/B null", "A/C null", "D 3"],
                line.Events.Skip(1).Select(change => $"{string.Join('/', change.Below ?? [])} {change.Value ?? "null"}"));
        }
        Assert.Equal(7, whole.Count);
        Assert.Equal("""{"A":{"B":1,"C":2}}""", whole[3].Replace($"\"Big\":\"{new string('x', 100_000)}\",", ""));
        Assert.Equal($$"""{"Big":"{{new string('x', 100_000)}}","D":3}""", whole[^1]);
    }

    [Fact]
    public void What_one_player_stores_is_bounded_in_bytes()
    {
        var (hoarder, bystander) = (SignedIn(), SignedIn());
        string? refused = null;
        int written = 0;
        while (refused is null && written < 100)
            refused = hoarder.Write(hoarder.Record / "Hoard" / written++, $"\"{new string('x', Wire.MaxValueLength - 16)}\"");
        string longLine = $$"""[{"Id":"{{hoarder.Id}}","Contents":"{{new string('x', 20_000)}}"}]""";

        Assert.Contains("store at most", refused);
        Assert.InRange(written, 30, 40);
        Assert.Contains("adds at most", hoarder.Await<string?>(done => hoarder.Database.Transact(Chat, _ => JsonNode.Parse(longLine), done)));
        Assert.Null(bystander.Write(bystander.Record / "A", "1"));
        Assert.Null(hoarder.Write(hoarder.Record / "Hoard", "null"));
        Assert.Null(hoarder.Write(hoarder.Record / "Hoard" / 0, "1"));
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
    }

    [Fact]
    public async Task A_connection_that_names_no_client_is_turned_away_with_its_reason()
    {
        using var http = new HttpClient { BaseAddress = Server.Address };
        var reply = await http.PostAsync($"{Wire.Hub}/negotiate?negotiateVersion=1", null);

        Assert.Equal(System.Net.HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.Contains(Wire.ClientParameter, await reply.Content.ReadAsStringAsync());
    }

    [Fact]
    public void A_player_sends_a_bounded_number_of_pushes()
    {
        var (sender, target) = (SignedIn(), SignedIn());
        int heard = 0;
        target.Services.Push.Received += _ => heard++;
        target.Services.Push.Subscribe(Push.TopicOf(target.Id));
        target.Settle();

        for (int push = 0; push < 2 * Options.PushesPerMinute; push++)
            sender.Services.Push.Send(target.Id, "Beaten", "");
        sender.Settle();
        target.Settle();

        Assert.Equal(Options.PushesPerMinute, heard);
        Assert.Contains(sender.Log, line => line.Contains("pushes a minute"));
    }

    void Plant(DatabasePath path, string json)
    {
        using var sql = Open();
        using var insert = new SqliteCommand("INSERT INTO leaves VALUES ($path, $json)", sql);
        insert.Parameters.AddWithValue("$path", $"{path}");
        insert.Parameters.AddWithValue("$json", json);
        insert.ExecuteNonQuery();
    }

    SqliteConnection Open()
    {
        var sql = new SqliteConnection($"Data Source={Path.Combine(DataFolder, "stepstone.db")};Pooling=False");
        sql.Open();
        return sql;
    }
}
