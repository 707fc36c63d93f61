/*
 * Tests the store through whole clients and, where a client would not send such requests itself,
 * through a raw line whose requests carry numbers chosen by hand. Most tests sign in a client,
 * change nodes below its own record and read them back through the client or straight from the
 * server. Calls on a client's Database only queue work and report through callbacks, so a test
 * settles the client before it looks at what the callbacks collected. Some tests restart the
 * server in their midst to show what outlasts a lost line.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Stepstone.Services;

namespace Stepstone.Backend.Tests;

/// <summary>What the store does, on SQLite; <see cref="DatabaseOnPostgresTests"/> runs every one of them on PostgreSQL too.</summary>
public class DatabaseTests : ServerFixture
{
    /// <summary>
    /// Lies outside any player's own record, so that two clients can append to the same list.
    /// </summary>
    static readonly DatabasePath Chat = Root / Nodes.ChatType / Nodes.Notice;

    /// <summary>
    /// Each case pairs the JSON written with the JSON read back. Lists come back as objects keyed
    /// by index, so the null in the second place leaves a hole between "0" and "2"; empty lists,
    /// empty objects and nulls leave nothing. Numbers come back in one form: 2.50 as 2.5, every
    /// spelling of zero as 0, however large its exponent. The lowest 64-bit integer stays exact,
    /// while 12345678901234567890 is beyond that range and is rounded to a double.
    /// </summary>
    [SkippableTheory]
    [InlineData("\"\"", "\"\"")]
    [InlineData("""{"a":1,"b":"1","c":true}""", """{"a":1,"b":"1","c":true}""")]
    [InlineData("""["x",null,"z"]""", """{"0":"x","2":"z"}""")]
    [InlineData("""{"a":[],"b":{},"c":null}""", "null")]
    [InlineData("""{"한 (글) [1]:":{"-x":2}}""", """{"한 (글) [1]:":{"-x":2}}""")]
    [InlineData("""[1e300,-0.0,0e7,-12.5E-3,2.50,1.0]""", """{"0":1E+300,"1":0,"2":0,"3":-0.0125,"4":2.5,"5":1}""")]
    [InlineData("""[0e99999999999999999999,-0e99999999999999999999,0.0e99999999999999999999,0e-99999999999999999999,0e2147483648]""",
        """{"0":0,"1":0,"2":0,"3":0,"4":0}""")]
    [InlineData("""[12345678901234567890,-9223372036854775808,1E2]""", """{"0":1.2345678901234567E+19,"1":-9223372036854775808,"2":100}""")]
    [InlineData(" -12.5E-3 ", "-0.0125")]
    [InlineData("12345678901234567890", "1.2345678901234567E+19")]
    [InlineData("-0", "0")]
    [InlineData("\"plain\"", "\"plain\"")]
    [InlineData(" \"<a & b>+'`~\" ", "\"<a & b>+'`~\"")]
    [InlineData("\"<\u00e9>\"", "\"<\u00e9>\"")]
    [InlineData("-0e99999999999999999999", "0")]
    [InlineData("true", "true")]
    [InlineData("null", "null")]
    [InlineData("\"\\u0041\\n\u00e9\"", "\"A\\n\u00e9\"")]
    public void A_write_replaces_the_whole_node(string written, string read)
    {
        var client = SignedIn();
        // The old child must be gone afterwards, since a write does not merge. "Node!" begins with
        // the same letters, and "!" sorts before "/", so it would be lost if the replaced subtree
        // were picked by a bare prefix.
        client.Write(client.Record / "Node", """{"old":{"deep":1}}""");
        client.Write(client.Record / "Node!", "1");

        Assert.Null(client.Write(client.Record / "Node", written));

        Assert.Equal(read, $"{client.Read(client.Record / "Node")}");
        Assert.Equal(1, client.Read(client.Record / "Node!").Integer);
    }

    /// <summary>
    /// A long text is answered exactly as it was written, wherever its escapes, its letters beyond ASCII and its pairs of
    /// surrogates fall among the pieces in which the server writes it out.
    /// </summary>
    [SkippableFact]
    public async Task A_long_text_is_answered_exactly_as_written()
    {
        // The lengths lie around 4096 characters. After 4095 letters the two surrogates of the
        // emoji fall on either side of that mark, 4096 accented letters put a quote just behind
        // it, and 4097 plain ones pass it by one. The second text is dense with escapes, so that
        // some fall on a mark wherever it is.
        var player = SignedIn();
        await using var line = await Raw(player);
        string[] texts =
        [
            new string('x', 4095) + "\U0001F600" + new string('y', 5000),
            string.Concat(Enumerable.Repeat("\"\\\n\t\u0001<ñ>", 1000)),
            new string('é', 4096) + "\"",
            new string('z', 4097),
        ];
        for (int index = 0; index < texts.Length; index++)
        {
            var place = player.Record / "Long" / $"{index}";
            // The numbers go on rising over the loop, 1 and 2, then 3 and 4, because a number used
            // before would be taken for a request sent again and get its old answer.
            var replies = await line.Exchange(
                new Request(Operation.Write, [.. place.Keys], JsonSerializer.Serialize(texts[index], Wire.Json)) { Number = 2 * index + 1 },
                new Request(Operation.Read, [.. place.Keys]) { Number = 2 * index + 2 });
            Assert.All(replies, reply => Assert.Equal(Outcome.Done, reply.Outcome));
            Assert.Equal(texts[index], Snapshot.Parse("", replies[1].Value).Text);
        }
    }

    [SkippableFact]
    public void A_child_replaces_a_plain_parent_and_takes_it_along_when_it_goes()
    {
        var client = SignedIn();
        client.Write(client.Record / "A", "1");
        client.Write(client.Record / "A" / "B", "2");
        Assert.Equal("""{"A":{"B":2}}""", $"{client.Read(client.Record)}");

        // A holds only B by now, its plain 1 having been replaced. With B gone A has no children,
        // and as empty nodes are not kept, the record above it is absent too.
        client.Write(client.Record / "A" / "B", "null");
        Assert.False(client.Read(client.Record).Exists);
    }

    [SkippableFact]
    public void Children_come_in_order_and_a_list_keeps_its_holes()
    {
        // "02" does not spell 2 in the plain way, so it sorts among the texts, after 10; ordinal
        // order then puts "B" before "a".
        Assert.Equal(
            ["-1", "2", "10", "02", "B", "a"],
            Snapshot.Parse("", """{"a":0,"10":0,"B":0,"02":0,"2":0,"-1":0}""").Children.Select(child => child.Key));
        Assert.Equal([true, false, true], Snapshot.Parse("", """{"2":0,"0":0}""").Elements.Select(element => element.Exists));
    }

    [SkippableFact]
    public void A_listener_hears_the_present_value_first_then_each_change_until_it_is_detached()
    {
        var client = SignedIn();
        var heard = new List<string>();
        var node = client.Record / "A";

        var listener = client.Database.Listen(node, value => heard.Add($"{value}"));
        client.Database.Read(node, _ => heard.Add("read"));
        client.Database.Write(node / "B", 1);
        client.Database.Write(client.Record / "Other", 1);
        client.Database.Write(client.Record, new JsonObject { ["A"] = 2 });
        // Settling here lets the first changes be heard. The 3 is written while the listener is
        // still attached, but the listener is disposed of before the client settles again, so it
        // is not heard. The write to "Other" is outside the node and brings no event, while
        // replacing the whole record does, as it changes A to 2.
        client.Settle();
        client.Database.Write(node, 3);
        listener.Dispose();
        client.Settle();

        Assert.Equal(["null", "read", """{"B":1}""", "2"], heard);
    }

    [SkippableFact]
    public async Task A_transaction_runs_again_when_another_client_was_faster_and_holds_back_what_follows_it()
    {
        var (slow, fast) = (SignedIn(), SignedIn());
        int runs = 0;
        slow.Database.Transact(Chat, list =>
        {
            // The faster client commits inside the slower one's first run, so the list which that
            // run was given is out of date when its result is compared. The second run gets the
            // list with "fast" in it.
            if (runs++ == 0)
                Assert.Null(fast.Await<string?>(done => fast.Database.Transact(Chat, list => Appended(list, "fast"), done)));
            return Appended(list, "slow");
        });

        // This read is issued after the transaction without settling first; it sees both lines
        // only because it is held back until the second run has landed.
        Assert.Equal(["fast", "slow"], slow.Read(Chat).Children.Select(line => line.Text));
        Assert.Equal(2, runs);
        Assert.Equal(2, (await Server.Get(Chat)).ChildCount);
    }

    [SkippableFact]
    public async Task A_burst_survives_dropped_lines_and_a_restart_with_nothing_lost_or_applied_twice()
    {
        var client = SignedIn();
        var (acknowledged, heard) = (new List<int>(), new List<int?>());
        client.Database.Listen(client.Record / "Count", value => heard.Add(value.Integer));
        for (int i = 0; i < 600; i++)
        {
            // A copy for each turn, as the callbacks run later and would otherwise all see the
            // loop variable's last value.
            int number = i;
            client.Database.Write(client.Record / "Count", number, _ => acknowledged.Add(number));
            if (number % 100 != 50)
                continue;
            client.Database.Transact(Chat, list => Appended(list, $"{number}"));
            // The time allowed grows from 0 to 5 milliseconds, by whole division of 50 up to 550,
            // so that the line is dropped at different stages of sending.
            client.Services.Flush(TimeSpan.FromMilliseconds(number / 100));
            client.Services.DropConnection();
        }
        await Restart(meanwhile: () => client.Database.Write(client.Record / "Count", 600));
        client.Settle();

        // One acknowledgement for each write, in order: a lost write would leave a gap and a
        // repeated answer a double. The 600 written during the restart has no callback and is not
        // in the list.
        Assert.Equal(Enumerable.Range(0, 600), acknowledged);
        Assert.Equal(["50", "150", "250", "350", "450", "550"], client.Read(Chat).Children.Select(line => line.Text));
        // Only the order is demanded, not that each value is heard. The null from before the first
        // write sorts first.
        Assert.Equal(heard.Order(), heard);
        Assert.Equal(600, heard[^1]);
    }

    [SkippableTheory]
    // A group that would start at a message's last place, one whose short first write fits where the rest would pass
    // the message's bytes, and one longer than any message.
    [InlineData(Wire.MaxBatch - 1, 0, 0, 5, 10)]
    [InlineData(0, 80, 300, 5, 25_000)]
    [InlineData(0, 0, 0, Wire.MaxBatch + 50, 10)]
    public async Task Writes_that_must_land_together_are_never_in_a_message_that_the_server_would_cut(
        int pings, int singles, int singleLength, int together, int togetherLength)
    {
        var client = SignedIn();
        // Issued during the restart, so that the requests pile up and are packed into full
        // messages. In the first case 255 pings leave one place for a group of five. In the
        // second, 80 writes take at least 39 KB and the group over 100 KB, which together pass the
        // 128 KB of a message. The third group has 306 writes where a message takes 256.
        await Restart(meanwhile: () =>
        {
            for (int i = 0; i < pings; i++)
                client.Services.Ping();
            for (int i = 0; i < singles; i++)
                client.Database.Write(client.Record / "Single" / $"{i}", new string('s', singleLength));
            client.Database.Together(() =>
            {
                for (int i = 0; i < together; i++)
                    client.Database.Write(client.Record / "Together" / $"{i}", new string('t', i == 0 ? 1 : togetherLength));
            });
        });
        client.Settle();

        Assert.Equal((singles, together),
            (client.Read(client.Record / "Single").Children.Count(), client.Read(client.Record / "Together").Children.Count()));
        Assert.Empty(client.Log);
    }

    [SkippableFact]
    public async Task A_request_that_is_sent_again_gets_its_old_answer_and_changes_nothing()
    {
        var client = SignedIn("kept");
        var replies = await RawExchange(client,
            new(Operation.Write, [.. client.Record.Keys, "A"], "1") { Number = 1 },
            new(Operation.Write, [Nodes.Version], "1") { Number = 2 },
            new(Operation.Write, [.. client.Record.Keys, "A"], "3") { Number = 3 },
            new(Operation.Write, [.. client.Record.Keys, "A"], "1") { Number = 1 },
            new(Operation.Write, [Nodes.Version], "1") { Number = 2 });

        // Numbers 1 and 2 come twice, and a refusal is repeated just as a success is. Were the
        // second number 1 carried out, A would be back at 1 instead of 3.
        Assert.Equal(
            [Outcome.Done, Outcome.Refused, Outcome.Done, Outcome.Done, Outcome.Refused],
            replies.Select(reply => reply.Outcome));
        Assert.Equal(3, client.Read(client.Record / "A").Integer);
    }

    [SkippableFact]
    public async Task Bad_input_is_refused_with_its_reason_and_changes_nothing()
    {
        var client = SignedIn("kept");
        client.Write(client.Record / "A", "1");
        // The value alone has just as many levels as a path may have, so the keys of the record
        // above it take it over the limit. Each case below names a fragment of the reason it must
        // get. One bad key spoils a write whose other key is fine, and the longest text is over
        // the limit only by its two quotes.
        string deep = string.Concat(Enumerable.Repeat("""{"a":""", DatabasePath.MaxDepth))
            + "1" + new string('}', DatabasePath.MaxDepth);
        (string Key, string Json, string Reason)[] cases =
        [
            ("", "1", "A key"), ("a/b", "1", "A key"), ("a\n", "1", "A key"),
            (new('k', DatabasePath.MaxKeyLength + 1), "1", "A key"),
            ("A", """{"fine":1,"not/fine":2}""", "A key"), ("A", "{", "JSON"), ("A", "1 2", "JSON"), ("A", "\"a", "JSON"),
            ("A", """{"a":1,"a":2}""", "JSON"), ("A", "\"\\ud800\"", "JSON"),
            ("A", deep, "levels"), ("A", $"\"{new string('x', Wire.MaxValueLength)}\"", "at most"),
            ("a\u202Eb", "1", "A key"), ("a\u200Bb", "1", "A key"), ("a\u2028", "1", "A key"),
            ("A", "1e99999999999999999999", "number"), ("A", "[1,-1e400]", "number"), ("A", "1e-400", "number"),
            ("A", $"1{new string('0', 40)}", "number"),
        ];

        // Replies are matched to requests by position below: first the cases, then the unknown
        // operation, then three numbers out of range, then 33 listeners of one node, the last of
        // which is one too many.
        var replies = await RawExchange(client,
        [
            .. cases.Select((bad, index) =>
                new Request(Operation.Write, [.. client.Record.Keys, bad.Key], bad.Json) { Number = index + 1 }),
            new((Operation)99) { Number = 50 },
            new(Operation.Write, [.. client.Record.Keys, "A"], "2") { Number = 0 },
            new(Operation.Write, [.. client.Record.Keys, "A"], "2") { Number = -7 },
            new(Operation.Write, [.. client.Record.Keys, "A"], "2") { Number = long.MaxValue },
            .. Enumerable.Range(100, 33).Select(number => new Request(Operation.Listen, [Nodes.Version]) { Number = number }),
        ]);

        // Zip ends with the shorter list, so only the replies to the cases are checked here.
        Assert.All(cases.Zip(replies), pair => Assert.Contains(pair.First.Reason, pair.Second.Value));
        Assert.Contains("unknown", replies[cases.Length].Value);
        Assert.All(replies[(cases.Length + 1)..(cases.Length + 4)], reply => Assert.Contains("number is from 1", reply.Value));
        Assert.Contains("listeners", replies[^1].Value);
        Assert.Equal("""{"A":1}""", $"{client.Read(client.Record)}");
    }

    [SkippableFact]
    public async Task Listeners_are_held_to_what_their_paths_hold_and_give_it_back_as_they_end()
    {
        var client = SignedIn("kept");
        // As many as a client may have, each as deep as the game listens; and then each as deep as a path may be.
        var shallow = Enumerable.Range(1, Realtime.MaxAttachments)
            .Select(number => new Request(Operation.Listen, [.. (client.Record / $"{number}").Keys]) { Number = number });
        Assert.All(await RawExchange(client, [.. shallow]), reply => Assert.Equal(Outcome.Done, reply.Outcome));

        // Fills each path to exactly the greatest depth: a record of three keys, the number and
        // twelve more make sixteen.
        var keys = Enumerable.Repeat("deep", DatabasePath.MaxDepth - client.Record.Keys.Count - 1);
        Request Deep(int number) => new(Operation.Listen, [.. client.Record.Keys, $"{number}", .. keys]) { Number = number };
        await using var line = await Raw(client, run: client.Id);
        var replies = await line.Exchange([.. Enumerable.Range(1, Realtime.MaxAttachments).Select(Deep)]);
        int held = replies.Count(reply => reply.Outcome == Outcome.Done);
        // Deep listeners use up the allowance of keys before the allowance of listeners, so fewer
        // than half are taken; as all cost the same, each one after the first refusal is refused
        // too.
        Assert.InRange(held, 1, Realtime.MaxAttachments / 2);
        Assert.All(replies[held..], reply => Assert.Contains("keys of their paths", reply.Value));

        // The allowance is still spent, so another is refused; ending the listener that request 1
        // began frees just enough for one of the same depth.
        Assert.Equal(Outcome.Refused, Assert.Single(await line.Exchange(Deep(100))).Outcome);
        await line.Exchange(new Request(Operation.Detach, Target: 1) { Number = 101 });
        Assert.Equal(Outcome.Done, Assert.Single(await line.Exchange(Deep(102))).Outcome);
    }

    [SkippableFact]
    public async Task The_seed_is_applied_once_and_a_folder_has_one_server()
    {
        Assert.Equal(7, (await Server.Get(DatabasePath.Top / Nodes.Attendance / "True")).ChildCount);
        Assert.True((await Server.Get(DatabasePath.Top / Nodes.GlobalRoot / Nodes.Gift / "Spanish")).Exists);
        // The same options name the same data folder, which the running server still holds.
        Assert.Equal($"Stepstone is already running with the data in {DataFolder}.",
            (await Assert.ThrowsAsync<IOException>(() => Server.Start(Options))).Message);

        // The removal must outlast the restart; a seed applied at each start would undo it.
        await Server.Set(Root / Nodes.Notice, null);
        await Restart();

        Assert.False((await Server.Get(Root / Nodes.Notice)).Exists);
    }

    /// <summary>
    /// ToJson gives copies, which is needed because a JSON node can have only one parent. The
    /// children come in key order, so the new line takes the next index.
    /// </summary>
    static JsonArray Appended(Snapshot list, string line) => [.. list.Children.Select(kept => kept.ToJson()), (JsonNode)line];

    /// <summary>Sends requests as they stand, as the client's user, past the client's own checks.</summary>
    async Task<List<Reply>> RawExchange(Client client, params Request[] requests)
    {
        // Opened under the client's own id and closed once the answers are in.
        await using var line = await Raw(client, run: client.Id);
        return await line.Exchange(requests);
    }
}

public sealed class DatabaseOnPostgresTests : DatabaseTests
{
    /// <summary>
    /// xUnit runs inherited tests too, so one added to the base class runs here without further
    /// code.
    /// </summary>
    protected override bool OnPostgres => true;
}
