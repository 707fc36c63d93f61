using System.IO.Pipelines;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;
using Stepstone.Services;

namespace Stepstone.Backend.Tests;

/// <summary>
/// What the server shares among its callers, with limits small enough to fill with a few connections: an address or an
/// account takes its share and no more while others want it, and a newcomer gets in.
/// </summary>
public sealed class ShareTests : ServerFixture
{
    const int Connections = 8;

    protected override ServerLimits Limits => new()
    {
        Connections = Connections,
        ConnectionsPerAddress = Connections - 1,
        Handshake = TimeSpan.FromSeconds(1),
        WriterMessages = 1,
        WriterWait = TimeSpan.FromSeconds(2),
    };

    /// <summary>Another machine, as the loopback addresses past the first stand for one.</summary>
    static readonly IPAddress Elsewhere = IPAddress.Parse("127.0.0.2");

    /// <summary>How an attacker holds a connection: it sends nothing, half a request's headers, or a request and then nothing.</summary>
    public static readonly TheoryData<string> Holds = new() { "", "GET / HTTP/1.1\r\nHost: x\r\n", "GET /nowhere HTTP/1.1\r\nHost: x\r\n\r\n" };

    /// <summary>
    /// Bare sockets from one address, however they hold their connections, take no more than its limit, and are closed
    /// once their handshake takes too long; a newcomer from another address signs in, connects and saves meanwhile.
    /// </summary>
    [Theory]
    [MemberData(nameof(Holds))]
    public async Task Bare_sockets_from_one_address_take_its_limit_and_are_closed_once_their_handshake_is_late(string sent)
    {
        var sockets = await Task.WhenAll(Enumerable.Range(0, Connections + 3).Select(_ => Bare(Elsewhere, sent)));
        await Until(() => Server.Connections == Connections - 1);

        var newcomer = SignedIn();
        Assert.Null(newcomer.Write(newcomer.Record / "A", "1"));

        // Those turned away are closed at once, and those taken once their handshake is late.
        foreach (var socket in sockets)
            await Closed(socket);
        Assert.Equal(1, (await Server.Get(newcomer.Record / "A")).Integer);
        foreach (var socket in sockets)
            socket.Dispose();
    }

    /// <summary>
    /// A full server takes a newcomer from an address with fewer connections, and closes the longest-idle connection of
    /// the address with the most to make room; the players already in are unharmed, and the refusals take one line of the log.
    /// </summary>
    [Fact]
    public async Task A_full_server_lets_a_newcomer_in_by_closing_the_idlest_line_of_the_address_with_most()
    {
        var bystander = SignedIn();
        await using var line = await Raw(bystander);
        // The bystander's sign-in is over, and its web connection closed once idle.
        await Until(() => Server.Connections == 2);
        // The attacker's connections have finished their handshakes: only those to make room for others are closed.
        var held = new List<Socket>();
        for (int index = 0; index < Connections; index++)
            held.Add(await Bare(Elsewhere, "", shake: true));
        Assert.Equal(Connections, Server.Connections);
        int before = Logged.Lines.Count;
        for (int tries = 0; tries < 50; tries++)
            (await Bare(Elsewhere, "")).Dispose();
        Assert.Equal(Connections, Server.Connections);

        var newcomer = SignedIn();
        Assert.Null(newcomer.Write(newcomer.Record / "A", "2"));
        Assert.Equal(Outcome.Done, Assert.Single(await line.Exchange(new Request(Operation.Write, [.. bystander.Record.Keys, "A"], "3") { Number = 1 })).Outcome);

        Assert.False(line.Closed.Task.IsCompleted);
        // The first of the attacker's, idle longest, made room.
        await Closed(held[0]);
        Assert.InRange(Logged.Lines.Count - before, 1, 2);
        foreach (var socket in held)
            socket.Dispose();
    }

    /// <summary>
    /// A full server makes room by closing what costs the players least: a cafe's players, more behind one address than
    /// any other address has, keep their connections, and one that never signed in is closed instead.
    /// </summary>
    [Fact]
    public async Task A_full_server_closes_a_connection_that_never_signed_in_before_a_cafes_players()
    {
        var cafe = Enumerable.Range(0, 3).Select(_ => SignedIn()).ToList();
        cafe.ForEach(player => Assert.Null(player.Write(player.Record / "A", "1")));
        await Until(() => Server.Connections == cafe.Count);
        var lurkers = new List<Socket>();
        foreach (var (address, count) in new[] { ("127.0.6.2", 2), ("127.0.6.3", 2), ("127.0.6.4", 1) })
        {
            for (int index = 0; index < count; index++)
                lurkers.Add(await Bare(IPAddress.Parse(address), "", shake: true));
        }
        Assert.Equal(Connections, Server.Connections);

        using var newcomer = await Bare(IPAddress.Parse("127.0.6.5"), "", shake: true);
        var closing = lurkers.Select(Closed).ToList();
        var first = await Task.WhenAny(closing);

        Assert.True(first.IsCompletedSuccessfully);
        // One of an address with two, the most that any has of those that never signed in.
        Assert.InRange(closing.IndexOf(first), 0, 3);
        Assert.Equal(Connections, Server.Connections);
        lurkers.ForEach(lurker => lurker.Dispose());
        await Task.WhenAll(closing).ContinueWith(_ => { }, TaskScheduler.Default);
    }

    /// <summary>
    /// A connection that asks for more than the framework's buffers and the sockets' hold, and reads nothing, is closed
    /// once it has left its answers unread for a while, with a line in the log, and what it held is given back.
    /// </summary>
    [Fact]
    public async Task A_connection_that_reads_nothing_of_what_it_is_sent_is_closed_and_what_it_held_given_back()
    {
        await using var other = await Other.Start(Options with { Limits = new() { UnreadFor = TimeSpan.FromSeconds(1) } });
        var owner = other.Client("owner");
        var (socket, hub) = await ReadsNeverRead(other, owner);

        await Until(() => Logged.Lines.Any(line => line.Contains(Waiting.Unreading)), TimeSpan.FromSeconds(10));
        await Until(() => other.Server.Connections == 1 && other.Server.Backend.Waiting.Room.Bytes == 0, TimeSpan.FromSeconds(10));
        Assert.Null(owner.Write(owner.Record / "Long" / 0, "1"));
        hub.Dispose();
    }

    /// <summary>
    /// The system's buffer of a socket whose client reads nothing holds a share at most, as the framework's do: left to
    /// itself it grows to megabytes, which nothing counts, and thousands of them press every connection of the machine.
    /// </summary>
    [Fact]
    public async Task The_system_holds_a_share_at_most_for_a_socket_whose_client_reads_nothing()
    {
        await using var other = await Other.Start(Options);
        var (socket, hub) = await ReadsNeverRead(other, other.Client("owner"));
        int server = other.Server.Address.Port, client = ((IPEndPoint)socket.LocalEndPoint!).Port;

        long most = 0;
        for (var watched = System.Diagnostics.Stopwatch.StartNew(); watched.Elapsed < TimeSpan.FromSeconds(2); await Task.Delay(50))
            most = Math.Max(most, SentAndUnread(server, client));
        // The system doubles the size that it is given, for its own bookkeeping, and takes one more write past it; left
        // to itself it holds megabytes.
        Assert.InRange(most, 1, 4 * new ServerLimits().WaitingShare);
        hub.Dispose();
    }

    /// <summary>What the system holds of what the socket from the server's port to the client's has sent, unread.</summary>
    static long SentAndUnread(int server, int client) => File.ReadLines("/proc/net/tcp").Skip(1)
        .Select(line => line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        .Where(fields => fields[1].EndsWith($":{server:X4}", StringComparison.Ordinal) && fields[2].EndsWith($":{client:X4}", StringComparison.Ordinal))
        .Select(fields => Convert.ToInt64(fields[4].Split(':')[0], 16)).DefaultIfEmpty().Max();

    /// <summary>A connection that asks for far more than the framework's buffers and the sockets' hold, and reads nothing.</summary>
    static async Task<(Socket Socket, System.Net.WebSockets.WebSocket Hub)> ReadsNeverRead(Other other, Client owner)
    {
        var node = owner.Record / "Long";
        for (int leaf = 0; leaf < 20; leaf++)
            Assert.Null(owner.Write(node / leaf, $"\"{new string('n', 30_000)}\""));
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 16 << 10 };
        await socket.ConnectAsync(other.Server.Address.Host, other.Server.Address.Port);
        var hub = await Shake(socket, other.Server);
        var reads = Enumerable.Range(1, 40).Select(number => new Request(Operation.Read, [.. node.Keys]) { Number = number, Token = owner.Token });
        foreach (var read in reads)
        {
            await hub.SendAsync(Encoding.UTF8.GetBytes($$"""{"type":1,"target":"{{Wire.Send}}","arguments":[{{System.Text.Json.JsonSerializer.Serialize(new[] { read }, Wire.Json)}}]}""" + "\u001e"),
                System.Net.WebSockets.WebSocketMessageType.Text, endOfMessage: true, default);
        }
        return (socket, hub);
    }

    /// <summary>
    /// Listeners that read what they are told each hold their part of an event's text, which they share: a burst of
    /// long lines, far more than all the room past the shares if each were charged the whole, cuts none of them.
    /// </summary>
    [Fact]
    public async Task Listeners_that_read_share_what_they_are_told_and_none_is_cut()
    {
        await using var other = await Other.Start(Options with { Limits = new() { WaitingShare = 8 << 10, WaitingBytes = 256 << 10 } });
        var owner = other.Client("owner");
        var feed = owner.Record / "Feed";
        var listeners = new List<RawLine>();
        for (int index = 0; index < 40; index++)
        {
            var line = new RawLine(other.Server.Address, Secrets.New(), owner.Token);
            await line.Open();
            Assert.Equal(Outcome.Done, Assert.Single(await line.Exchange(new Request(Operation.Listen, [.. feed.Keys]) { Number = 1 })).Outcome);
            listeners.Add(line);
        }
        await using var poster = new RawLine(other.Server.Address, Secrets.New(), owner.Token);
        await poster.Open();

        // Each line is 7 KB in memory: 40 listeners of 10 would be 2.8 MB, against 256 KB past the shares.
        var posted = await poster.Exchange([.. Enumerable.Range(0, 10).Select(line =>
            new Request(Operation.Write, [.. (feed / line).Keys], $"\"{new string((char)('a' + line), 3_500)}\"") { Number = line + 1 })]);

        Assert.All(posted, reply => Assert.Equal(Outcome.Done, reply.Outcome));
        await Until(() => listeners.All(line => { lock (line.Events) return line.Events.Count >= 11; }), TimeSpan.FromSeconds(30));
        Assert.All(listeners, line => Assert.False(line.Closed.Task.IsCompleted));
        foreach (var line in listeners)
            await line.DisposeAsync();
    }

    /// <summary>
    /// A lane that one address's connections filled, under made-up tokens, takes a newcomer's job once the writer has
    /// taken one of theirs: the address may hold no more than its part while another waits, however many it sends.
    /// </summary>
    [Fact]
    public async Task A_newcomer_finds_room_in_a_lane_that_one_address_filled()
    {
        var lane = new Lane(8, heavy: long.MaxValue);
        var crowd = IPAddress.Parse("127.0.0.2");
        Job Of(object player) => new(() => { }, null, null, player);
        for (int index = 0; index < 8; index++)
            Assert.True(await lane.Add(Of(crowd), int.MaxValue, TimeSpan.Zero, () => { }));
        var more = lane.Add(Of(crowd), int.MaxValue, TimeSpan.FromSeconds(1), () => { }).AsTask();
        var newcomer = lane.Add(Of("newcomer"), int.MaxValue, TimeSpan.FromSeconds(1), () => { }).AsTask();

        Assert.True(lane.TryTake(heavy: true, out var taken, out _));
        lane.Done(taken, 1);

        // The newcomer came after the address's next job, and went before it.
        Assert.True(await newcomer.WaitAsync(TimeSpan.FromSeconds(5)));
        Assert.False(more.IsCompleted);
        while (!more.IsCompleted && lane.TryTake(heavy: true, out taken, out _))
        {
            lane.Done(taken, 1);
            await Task.WhenAny(more, Task.Delay(200));
        }
        await more.WaitAsync(TimeSpan.FromSeconds(5));
    }

    /// <summary>
    /// More players than the lane holds, each with one job, as the connections of thousands of addresses bring: each has
    /// a part of the room however many share it, so each gets in as the writer takes the jobs before it.
    /// </summary>
    [Fact]
    public async Task Players_past_the_lanes_length_each_get_in_as_room_comes()
    {
        var lane = new Lane(2, heavy: long.MaxValue);
        var all = Enumerable.Range(0, 5).Select(player =>
            lane.Add(new(() => { }, null, null, $"player{player}"), int.MaxValue, TimeSpan.FromSeconds(5), () => { }).AsTask()).ToList();
        for (var waited = System.Diagnostics.Stopwatch.StartNew(); !all.All(job => job.IsCompleted) && waited.Elapsed < TimeSpan.FromSeconds(10);)
        {
            if (lane.TryTake(heavy: true, out var taken, out _))
                lane.Done(taken, 1);
            await Task.WhenAny(Task.WhenAll(all), Task.Delay(20));
        }
        Assert.All(await Task.WhenAll(all), Assert.True);
    }

    /// <summary>
    /// Thousands of addresses, each with one job, as made-up tokens from as many bring, hold all of a lane's room and wait
    /// for more; a player with a record finds room once the writer has taken one of theirs, and goes before the rest of
    /// them: the players and the addresses each have half the lane while both ask. The same holds the other way, for a
    /// newcomer's address among thousands of players. Each of the crowd gets in as room comes.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task One_of_the_players_or_the_addresses_waits_for_about_one_job_of_thousands_of_the_others(bool crowdOfAddresses)
    {
        var lane = new Lane(1000, heavy: long.MaxValue);
        Task<bool> Add(object player, TimeSpan wait) => lane.Add(new(() => { }, null, null, player), int.MaxValue, wait, () => { }).AsTask();
        var crowd = Enumerable.Range(0, 1500).Select(index =>
            Add(crowdOfAddresses ? IPAddress.Parse($"127.1.{index / 256}.{index % 256}") : $"player{index}", TimeSpan.FromSeconds(30))).ToList();
        object lone = crowdOfAddresses ? "player" : Elsewhere;
        var queued = Add(lone, TimeSpan.FromSeconds(5));

        int taken = 0;
        for (; taken < 5 && !queued.IsCompleted; taken++)
        {
            Assert.True(lane.TryTake(heavy: true, out var job, out _));
            lane.Done(job, 1);
            await Task.WhenAny(queued, Task.Delay(500));
        }
        Assert.True(queued.IsCompleted && await queued, $"Not queued after {taken} of the others' jobs.");
        int before = 0;
        while (lane.TryTake(heavy: true, out var job, out _))
        {
            lane.Done(job, 1);
            if (Equals(job.Player, lone))
                break;
            before++;
        }
        Assert.True(before <= 1, $"{before} of the others' jobs went first.");

        for (var waited = System.Diagnostics.Stopwatch.StartNew(); !crowd.All(job => job.IsCompleted) && waited.Elapsed < TimeSpan.FromSeconds(30);)
        {
            while (lane.TryTake(heavy: true, out var job, out _))
                lane.Done(job, 1);
            await Task.WhenAny(Task.WhenAll(crowd), Task.Delay(20));
        }
        Assert.All(await Task.WhenAll(crowd), Assert.True);
    }

    /// <summary>
    /// A costly job of one group waits its turn and no longer while the other group's players keep the lane busy with
    /// light ones: its place among them is fixed as it comes, not put back behind each of theirs.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_costly_job_of_one_group_is_taken_while_the_other_keeps_the_lane_busy(bool costlyAddress)
    {
        var lane = new Lane(1000, heavy: long.MaxValue);
        Task<bool> Add(object player, long cost = 1) =>
            lane.Add(new(() => { }, null, null, player, cost), int.MaxValue, TimeSpan.FromSeconds(5), () => { }).AsTask();
        object[] busy = costlyAddress ? ["player0", "player1"] : [IPAddress.Parse("127.1.0.1"), IPAddress.Parse("127.1.0.2")];
        foreach (var player in busy)
            Assert.True(await Add(player));
        object costly = costlyAddress ? Elsewhere : "player";
        Assert.True(await Add(costly, cost: 1000));

        int taken = 0;
        for (; taken < 2000; taken++)
        {
            Assert.True(lane.TryTake(heavy: true, out var job, out _));
            lane.Done(job, Equals(job.Player, costly) ? 1000 : 10);
            if (Equals(job.Player, costly))
                break;
            Assert.True(await Add(job.Player!));
        }
        // Each busy player's jobs of 10 pass the costly one's 1,000 for about a hundred turns each.
        Assert.InRange(taken, 1, 400);
    }

    /// <summary>
    /// Players whose short messages each read a large node, as 150 accounts' thousands of connections may, take their
    /// turns by what their jobs did, not by what their messages hold: a player's longer message of little work, such as
    /// a chat line's change, goes before their next jobs rather than behind one of each.
    /// </summary>
    [Fact]
    public async Task Short_messages_of_much_work_do_not_pass_a_longer_message_of_little()
    {
        var lane = new Lane(1000, heavy: long.MaxValue);
        const int Readers = 20, ReadWork = 2000;
        for (int job = 0; job < 3; job++)
        {
            for (int reader = 0; reader < Readers; reader++)
                Assert.True(await lane.Add(new(() => { }, null, null, $"reader{reader}", Cost: 10), int.MaxValue, TimeSpan.Zero, () => { }));
        }
        // A round and a half, so that the lane's time has moved on and half the readers are a turn behind the others.
        for (int taken = 0; taken < Readers * 3 / 2; taken++)
        {
            Assert.True(lane.TryTake(heavy: true, out var job, out _));
            lane.Done(job, ReadWork);
        }
        Assert.True(await lane.Add(new(() => { }, null, null, "chatter", Cost: 700), int.MaxValue, TimeSpan.Zero, () => { }));

        int before = 0;
        while (lane.TryTake(heavy: true, out var job, out _) && !Equals(job.Player, "chatter"))
        {
            lane.Done(job, ReadWork);
            before++;
        }
        Assert.True(before <= 1, $"{before} readers' jobs went first.");
    }

    /// <summary>
    /// Addresses that their group's half of the room keeps out, as thousands of them while players ask, get in as room
    /// comes in the order they came, so a newcomer waits behind those before it and no others; and each gets in at once.
    /// </summary>
    [Fact]
    public async Task Addresses_kept_out_of_a_full_lane_get_in_in_the_order_they_came()
    {
        var lane = new Lane(4, heavy: long.MaxValue);
        Task<bool> Add(object player, Action queued) => lane.Add(new(() => { }, null, null, player), int.MaxValue, TimeSpan.FromSeconds(10), queued).AsTask();
        // A player keeps asking, so the addresses have half the room, and two of them fill it.
        var player = new List<Task<bool>> { Add("player", () => { }), Add("player", () => { }) };
        foreach (int index in new[] { 1, 2 })
            Assert.True(await Add(IPAddress.Parse($"127.1.0.{index}"), () => { }));
        var order = new List<int>();
        var waiting = new List<Task<bool>>();
        for (int index = 0; index < 10; index++)
        {
            int arrived = index;
            waiting.Add(Add(IPAddress.Parse($"127.1.1.{index + 1}"), () => { lock (order) order.Add(arrived); }));
            await Task.Delay(15);
        }

        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int taken = 0; taken < 40 && !waiting.All(job => job.IsCompleted); taken++)
        {
            // The addresses' jobs go by turns with the player's, so each of theirs taken makes room for one more.
            Assert.True(lane.TryTake(heavy: true, out var job, out _));
            lane.Done(job, 1);
            if (Equals(job.Player, "player"))
                player.Add(Add("player", () => { }));
            await Task.Delay(20);
        }

        Assert.All(await Task.WhenAll(waiting), Assert.True);
        Assert.All(await Task.WhenAll(player), Assert.True);
        Assert.Equal(Enumerable.Range(0, 10), order);
        // Each got in as room came, not at its next look a while later.
        Assert.InRange(clock.ElapsedMilliseconds, 0, 40 * 20 + 1000);
    }

    /// <summary>
    /// A newcomer's address that finds its group's half of the room full gets the next place before addresses that have
    /// had much of the writer lately and waited longer, as it would go before them in the lane.
    /// </summary>
    [Fact]
    public async Task A_newcomer_kept_out_of_a_full_lane_gets_room_before_busy_addresses_that_waited_longer()
    {
        var lane = new Lane(4, heavy: long.MaxValue);
        var busy = Enumerable.Range(1, 6).Select(index => IPAddress.Parse($"127.1.0.{index}")).ToList();
        var admitted = new List<object>();
        Task<bool> Add(object player) =>
            lane.Add(new(() => { }, null, null, player), int.MaxValue, TimeSpan.FromSeconds(10), () => { lock (admitted) admitted.Add(player); }).AsTask();
        foreach (var address in busy)
        {
            Assert.True(await Add(address));
            Assert.True(lane.TryTake(heavy: true, out var done, out _));
            lane.Done(done, 1000);
        }
        var player = new[] { Add("player"), Add("player") };
        var waiting = busy.Select(Add).ToList();
        await Task.Delay(100);
        var newcomer = IPAddress.Parse("127.1.1.1");
        waiting.Add(Add(newcomer));
        await Task.Delay(100);
        admitted.Clear();

        while (admitted.Count == 0)
        {
            Assert.True(lane.TryTake(heavy: true, out var job, out _));
            lane.Done(job, 1);
            await Task.Delay(50);
        }

        Assert.Equal(newcomer, admitted[0]);
        while (!waiting.All(job => job.IsCompleted) && lane.TryTake(heavy: true, out var next, out _))
        {
            lane.Done(next, 1);
            await Task.Delay(20);
        }
        Assert.All(await Task.WhenAll(waiting), Assert.True);
    }

    /// <summary>A job that finds a lane full of others' jobs waits no longer than its bound, and leaves nothing queued.</summary>
    [Fact]
    public async Task A_job_that_finds_the_lane_full_is_refused_in_its_time()
    {
        var lane = new Lane(2, heavy: long.MaxValue);
        foreach (string player in new[] { "one", "two" })
            Assert.True(await lane.Add(new(() => { }, null, null, player), int.MaxValue, TimeSpan.Zero, () => { }));

        var late = lane.Add(new(() => { }, null, null, "three"), int.MaxValue, TimeSpan.FromMilliseconds(300), () => { }).AsTask();

        Assert.False(await late.WaitAsync(TimeSpan.FromSeconds(5)));
        Assert.Equal(2, lane.Count);
    }

    /// <summary>
    /// IPv6 addresses of one network, which has thousands of millions of millions of them, take one address's share of
    /// the connections; an IPv4 address in IPv6's form takes that address's.
    /// </summary>
    [Theory]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2:ffff:ffff:ffff:fffe", true)]
    [InlineData("::ffff:127.0.0.2", "127.0.0.2", true)]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:3::1", false)]
    [InlineData("127.0.0.2", "127.0.0.3", false)]
    public async Task Addresses_of_one_network_share_its_connections(string first, string second, bool shared)
    {
        using var door = new Door(new() { Connections = 10, ConnectionsPerAddress = 1 }, new(Logged.CreateLogger(""), TimeProvider.System));
        var held = new TaskCompletionSource();
        var holding = door.Admit(From(first), _ => held.Task);
        bool admitted = false;
        await door.Admit(From(second), _ => Task.FromResult(admitted = true));
        Assert.Equal(!shared, admitted);
        held.SetResult();
        await holding;
        Assert.Equal(0, door.Count);

        static DefaultConnectionContext From(string address)
        {
            var pipe = new Pipe();
            return new(Secrets.New(), new Duplex(pipe.Reader, pipe.Writer), new Duplex(pipe.Reader, pipe.Writer))
            {
                RemoteEndPoint = new IPEndPoint(IPAddress.Parse(address), 40000),
            };
        }
    }

    /// <summary>
    /// A full door closes, of the address with the most, the connection that has read nothing for longest, however its
    /// connections took turns at reading since the last choice; and a newcomer from that address is turned away rather
    /// than let in for one of its own.
    /// </summary>
    [Fact]
    public async Task A_full_door_closes_the_connection_idle_longest_as_its_connections_take_turns_at_reading()
    {
        using var door = new Door(new() { Connections = 3 }, new(Logged.CreateLogger(""), TimeProvider.System));
        var (a, b, c) = (new Reading("127.0.7.2"), new Reading("127.0.7.2"), new Reading("127.0.7.2"));
        var held = new[] { a, b, c }.Select(line => door.Admit(line.Connection, line.Serve)).ToList();
        // Each reads after the other's last read, as the clock goes on.
        await b.Read();
        await a.Read();

        var newcomers = new List<Task>();
        var first = new Reading("127.0.7.3");
        newcomers.Add(door.Admit(first.Connection, first.Serve));
        await c.Closed.WaitAsync(TimeSpan.FromSeconds(10));
        // The address with the most would close one of its own for its newcomer: it is turned away instead.
        var own = new Reading("127.0.7.2");
        await door.Admit(own.Connection, own.Serve);
        Assert.False(own.Served);
        // Now b has read last, though it was put in its place before a's read.
        await b.Read();
        var second = new Reading("127.0.7.4");
        newcomers.Add(door.Admit(second.Connection, second.Serve));
        await a.Closed.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(b.Closed.IsCompleted);
        Assert.Equal(3, door.Count);
        foreach (var line in new[] { b, first, second })
            line.End();
        await Task.WhenAll(held.Concat(newcomers)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(0, door.Count);
    }

    /// <summary>A connection whose server reads what comes until it is closed or ended, and tells each read.</summary>
    sealed class Reading
    {
        readonly Pipe input = new();
        readonly TaskCompletionSource closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
        TaskCompletionSource read = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Reading(string address)
        {
            Connection = new(Secrets.New(), new Duplex(input.Reader, new Pipe().Writer), new Duplex(input.Reader, new Pipe().Writer))
            {
                RemoteEndPoint = new IPEndPoint(IPAddress.Parse(address), 40000),
            };
            Connection.ConnectionClosed.Register(() => closed.TrySetResult());
        }

        public DefaultConnectionContext Connection { get; }
        public Task Closed => closed.Task;
        public bool Served { get; private set; }

        public async Task Serve(ConnectionContext connection)
        {
            Served = true;
            var reading = connection.Transport.Input;
            while (true)
            {
                var result = await reading.ReadAsync(Connection.ConnectionClosed).AsTask().ContinueWith(
                    read => read.IsCompletedSuccessfully ? read.Result : (ReadResult?)null, TaskScheduler.Default);
                if (result is not { } done)
                    return;
                reading.AdvanceTo(done.Buffer.End);
                if (done.IsCompleted)
                    return;
                read.TrySetResult();
            }
        }

        /// <summary>Sends a byte and waits until it has been read, a moment after the last read of any.</summary>
        public async Task Read()
        {
            await Task.Delay(20);
            read = new(TaskCreationOptions.RunContinuationsAsynchronously);
            await input.Writer.WriteAsync(new byte[1]);
            await read.Task.WaitAsync(TimeSpan.FromSeconds(10));
        }

        public void End() => input.Writer.Complete();
    }

    sealed record Duplex(PipeReader Input, PipeWriter Output) : IDuplexPipe;

    /// <summary>
    /// Passwords are checked a few at a time in all, whatever the addresses that send them: the rest are refused at once
    /// with "try again later", and the game's client tries again until it is let in; a bystander is answered meanwhile.
    /// </summary>
    [Fact]
    public async Task Passwords_past_the_servers_budget_are_refused_at_once_and_the_games_client_tries_again()
    {
        var folder = Directory.CreateTempSubdirectory("stepstone-");
        await using var busy = await Server.Start(Options with
        {
            DataFolder = Path.Combine(folder.FullName, "server"),
            Limits = new() { Hashings = 1, SignInsPerMinute = 1000 },
        });
        var owner = new Client(busy.Address, Path.Combine(folder.FullName, "owner"));
        Assert.Null(owner.Await<Exception?>(done => owner.Services.Accounts.SignUp("ann@example.org", "secret", done)));
        var bystander = new Client(busy.Address, Path.Combine(folder.FullName, "bystander"));
        Assert.Null(bystander.Await<Exception?>(bystander.Services.Accounts.SignInDevice));
        using var http = new HttpClient { BaseAddress = busy.Address };

        var guesses = Enumerable.Range(0, 40).Select(async _ =>
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            using var answer = await http.PostAsJsonAsync(Wire.SignIn, new Credentials("ann@example.org", "guessed"), Wire.Json);
            return (answer.StatusCode, await answer.Content.ReadAsStringAsync(), watch.Elapsed);
        }).ToList();
        var signIn = owner.Await<Exception?>(done => owner.Services.Accounts.SignIn("ann@example.org", "secret", done));
        var written = bystander.Write(bystander.Record / "A", "1");
        var answers = await Task.WhenAll(guesses);

        Assert.Null(signIn);
        Assert.Null(written);
        var busyAnswers = answers.Where(answer => answer.StatusCode == HttpStatusCode.ServiceUnavailable).ToList();
        Assert.NotEmpty(busyAnswers);
        Assert.All(busyAnswers, answer => Assert.Contains("Try again later", answer.Item2));
        Assert.All(answers, answer => Assert.Contains(answer.StatusCode, new[] { HttpStatusCode.Forbidden, HttpStatusCode.ServiceUnavailable }));
        Assert.Single(Logged.Lines, line => line.Contains("too many passwords"));
        owner.Services.Dispose();
        bystander.Services.Dispose();
        await busy.DisposeAsync();
        folder.Delete(recursive: true);
    }

    /// <summary>
    /// Wrong passwords from many addresses, each within its rate, keep the checks busy; a sign-in from a quiet address
    /// waits for about one check and is let in, where one that was refused whenever all were busy got in seldom.
    /// </summary>
    [Fact]
    public async Task A_sign_in_from_a_quiet_address_is_checked_beside_wrong_passwords_from_many()
    {
        await using var other = await Other.Start(Options with { Limits = new() { Hashings = 1 } });
        var busy = other.Server;
        using var honest = From(IPAddress.Loopback, busy.Address);
        using (var made = await honest.PostAsJsonAsync(Wire.SignUp, new Credentials("ann@example.org", "secret"), Wire.Json))
            Assert.Equal(HttpStatusCode.OK, made.StatusCode);
        using var stop = new CancellationTokenSource();
        var guessers = Enumerable.Range(0, 24).Select(index => Task.Run(async () =>
        {
            using var guesser = From(IPAddress.Parse($"127.0.2.{index + 2}"), busy.Address);
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    using var answer = await guesser.PostAsJsonAsync(Wire.SignIn, new Credentials("ann@example.org", "guessed"), Wire.Json, stop.Token);
                    if (answer.StatusCode == HttpStatusCode.TooManyRequests)
                        return;
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
        })).ToList();
        await Task.Delay(500);

        // Each player from an address of its own, once, as players sign in on their own lines.
        var signIns = new List<HttpStatusCode>();
        for (int player = 0; player < 10; player++)
        {
            using var own = From(IPAddress.Parse($"127.0.3.{player + 2}"), busy.Address);
            using var answer = await own.PostAsJsonAsync(Wire.SignIn, new Credentials("ann@example.org", "secret"), Wire.Json);
            signIns.Add(answer.StatusCode);
        }
        stop.Cancel();
        await Task.WhenAll(guessers).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.InRange(signIns.Count(status => status == HttpStatusCode.OK), 9, 10);
    }

    /// <summary>
    /// Addresses that have asked for many checks are still counted as busy just after a window of the counts begins: a
    /// quiet address's check then takes the place of one of theirs, and is not refused as if all were as quiet as it.
    /// </summary>
    [Fact]
    public async Task The_busy_stay_busy_as_a_window_of_the_counts_begins()
    {
        var (patience, window) = (TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(3));
        var checks = new PasswordChecks(1, patience, window);
        var guessers = Enumerable.Range(1, 4).Select(index => IPAddress.Parse($"127.0.4.{index}")).ToList();
        Assert.True(await checks.Enter(IPAddress.Parse("127.0.4.100")));
        // Four checks may wait for the one place: the guessers' first each waits out its patience, the rest are refused.
        await Task.WhenAll(guessers.SelectMany(guesser => Enumerable.Range(0, 3).Select(_ => checks.Enter(guesser))))
            .WaitAsync(TimeSpan.FromSeconds(10));

        await Task.Delay(window);
        var waiting = guessers.Select(checks.Enter).ToList();
        var honest = checks.Enter(IPAddress.Parse("127.0.4.200"));
        checks.Leave();

        Assert.True(await honest.WaitAsync(TimeSpan.FromSeconds(10)));
        await Task.WhenAll(waiting).WaitAsync(TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// The budget of new accounts refills steadily and goes to the quiet first: while 500 addresses keep asking for new
    /// accounts, one that asks once gets one within moments, and all of them get no more than the budget.
    /// </summary>
    [Fact]
    public async Task A_quiet_address_gets_a_new_account_within_moments_while_500_keep_asking()
    {
        const int PerMinute = 120;
        using var accounts = new NewAccounts(PerMinute, patience: TimeSpan.FromSeconds(2));
        using var stop = new CancellationTokenSource();
        int made = 0;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var busy = Enumerable.Range(0, 500).Select(index => Task.Run(async () =>
        {
            var address = IPAddress.Parse($"127.0.{5 + index / 250}.{2 + index % 250}");
            while (!stop.IsCancellationRequested)
            {
                if (await accounts.Enter(address))
                    Interlocked.Increment(ref made);
                else
                    await Task.Delay(100);
            }
        })).ToList();
        await Task.Delay(1500);

        long asked = System.Diagnostics.Stopwatch.GetTimestamp();
        Assert.True(await accounts.Enter(IPAddress.Parse("127.0.9.2")).WaitAsync(TimeSpan.FromSeconds(10)));
        var waited = System.Diagnostics.Stopwatch.GetElapsedTime(asked);
        await Task.Delay(1000);
        stop.Cancel();
        await Task.WhenAll(busy).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.InRange(waited, TimeSpan.Zero, TimeSpan.FromSeconds(1.5));
        // The budget holds a tenth of a minute's at first, and then refills at its pace.
        Assert.InRange(made, 1, PerMinute / 10 + PerMinute / 60.0 * System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds);
    }

    /// <summary>
    /// A new account past the budget waits a little and is refused with the budget's reason, which the log tells once;
    /// a known device's sign-in takes nothing from it.
    /// </summary>
    [Fact]
    public async Task New_accounts_past_the_budget_are_refused_after_a_short_wait()
    {
        await using var other = await Other.Start(Options with { Limits = new() { AccountsPerMinute = 6, AccountWait = TimeSpan.FromMilliseconds(500) } });
        var addresses = Enumerable.Range(0, 5).Select(index => From(IPAddress.Parse($"127.0.4.{index + 2}"), other.Server.Address)).ToList();
        string known = Secrets.New();
        async Task<HttpStatusCode> Device(HttpClient http, string secret)
        {
            using var answer = await http.PostAsJsonAsync(Wire.SignInDevice, new Credentials("", secret), Wire.Json);
            if (answer.StatusCode != HttpStatusCode.OK)
                Assert.Equal(NewAccounts.Refusal, await answer.Content.ReadAsStringAsync());
            return answer.StatusCode;
        }

        Assert.Equal(HttpStatusCode.OK, await Device(addresses[0], known));
        var answers = await Task.WhenAll(addresses.Select(http => Device(http, Secrets.New())));

        Assert.All(answers, status => Assert.Equal(HttpStatusCode.ServiceUnavailable, status));
        Assert.Equal(HttpStatusCode.OK, await Device(addresses[1], known));
        Assert.Single(Logged.Lines, line => line.Contains("no more new accounts"));
        addresses.ForEach(http => http.Dispose());
    }

    /// <summary>A web client whose connections come from the address given, one of the loopback network's.</summary>
    static HttpClient From(IPAddress local, Uri server) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            socket.Bind(new IPEndPoint(local, 0));
            await socket.ConnectAsync(context.DnsEndPoint, cancel);
            return new NetworkStream(socket, ownsSocket: true);
        },
    })
    { BaseAddress = server };

    /// <summary>
    /// Connections from other addresses that each hold a message they never end keep no player's long message out: it
    /// takes room from the address that holds the most, or from a connection that has held more than its share too long,
    /// and lands at once, while what all hold stays within the bound.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public async Task A_long_message_lands_while_other_addresses_hold_all_the_room_with_messages_they_never_end(int addresses)
    {
        var limits = new ServerLimits { UnparsedBytes = 1 << 20, UnparsedHold = TimeSpan.FromSeconds(1) };
        await using var other = await Other.Start(Options with { Limits = limits });
        var player = other.Client("player");
        await using var line = new RawLine(other.Server.Address, Secrets.New(), player.Token);
        await line.Open();
        // Each holds about 120 KB, so that a third more than the room asks for it.
        var start = Encoding.UTF8.GetBytes($$"""{"type":1,"target":"{{Wire.Send}}","arguments":[[{"value":"{{new string('u', 120_000)}}""");
        var held = new List<System.Net.WebSockets.WebSocket>();
        long most = 0;
        for (int index = 0; index < 12; index++)
        {
            var hub = await Shaken(other.Server, IPAddress.Parse($"127.0.0.{2 + index % addresses}"));
            await hub.SendAsync(start, System.Net.WebSockets.WebSocketMessageType.Text, false, default);
            held.Add(hub);
        }
        for (var watch = System.Diagnostics.Stopwatch.StartNew(); watch.ElapsedMilliseconds < 500; await Task.Delay(5))
            most = Math.Max(most, other.Server.HeldUnparsed);

        // A relic list rewritten whole: about 97 KB in one message.
        var sending = System.Diagnostics.Stopwatch.StartNew();
        var answers = await line.Exchange([.. Enumerable.Range(1, 4).Select(number =>
            new Request(Operation.Write, [.. player.Record.Keys, "Relics", $"{number}"], $"\"{new string('r', 24_000)}\"") { Number = number })]);
        var landed = sending.Elapsed;
        most = Math.Max(most, other.Server.HeldUnparsed);

        Assert.All(answers, answer => Assert.Equal(Outcome.Done, answer.Outcome));
        Assert.True(landed < TimeSpan.FromSeconds(2), $"It landed after {landed}.");
        Assert.InRange(most, limits.UnparsedBytes / 2, limits.UnparsedBytes);
        Assert.False(line.Closed.Task.IsCompleted);
        foreach (var hub in held)
            hub.Dispose();
    }

    /// <summary>
    /// One account's messages past what each of the writer's lanes may hold of it cut their lines unhandled once they have
    /// waited their time, while the writer is held up; those within it wait their turn, another player's message queued
    /// after them all is answered with them, and what was cut lands once it is sent again.
    /// </summary>
    [Fact]
    public async Task An_account_past_its_messages_waiting_for_the_writer_has_the_rest_cut()
    {
        var (flooder, bystander) = (Player(), Player());
        var lines = new List<RawLine>();
        for (int line = 0; line < Limits.WriterMessages + 1; line++)
            lines.Add(await Raw(flooder));
        await using var quiet = await Raw(bystander);
        Task<List<Reply>>[] floods;
        using (var sql = Open())
        {
            using (var hold = new SqliteCommand("BEGIN IMMEDIATE", sql))
                hold.ExecuteNonQuery();
            floods = [.. lines.Select((line, index) => line.Exchange(Write(flooder, $"F{index}")))];
            await Task.WhenAny(lines.Select(line => line.Closed.Task)).WaitAsync(TimeSpan.FromSeconds(30));
            await quiet.Hub.SendAsync(Wire.Send, new[] { Write(bystander, "A") with { Token = bystander.Token } });
            await Task.Delay(200);
            using var release = new SqliteCommand("ROLLBACK", sql);
            release.ExecuteNonQuery();
        }

        Assert.Equal(Outcome.Done, Assert.Single(await quiet.Answers(1)).Outcome);
        var waited = lines.Index().Where(line => !line.Item.Closed.Task.IsCompleted).Select(line => line.Index).ToList();
        Assert.Equal(Limits.WriterMessages, waited.Count);
        foreach (int index in waited)
            Assert.Equal(Outcome.Done, Assert.Single(await floods[index]).Outcome);
        // Sent again, as the game's client does once its line is cut, the message lands.
        int again = lines.FindIndex(line => line.Closed.Task.IsCompleted);
        await using (var line = await Raw(flooder))
            Assert.Equal(Outcome.Done, Assert.Single(await line.Exchange(Write(flooder, $"F{again}"))).Outcome);
        Assert.Equal(1, (await Server.Get(bystander.Record / "A")).Integer);
        Assert.Contains(Logged.Lines, line => line.StartsWith(Incoming.NoRoom, StringComparison.Ordinal));
        foreach (var line in lines)
            await line.DisposeAsync();
    }

    /// <summary>A message past its account's in a lane that gets room within its time, as one of theirs ends, lands on its own line.</summary>
    [Fact]
    public async Task A_message_past_its_accounts_lands_when_room_comes_within_its_wait()
    {
        var player = SignedIn();
        await using var first = await Raw(player);
        await using var second = await Raw(player);
        Task<List<Reply>> firstAnswers, secondAnswers;
        using (var sql = Open())
        {
            using (var hold = new SqliteCommand("BEGIN IMMEDIATE", sql))
                hold.ExecuteNonQuery();
            firstAnswers = first.Exchange(Write(player, "First"));
            await Task.Delay(100);
            secondAnswers = second.Exchange(Write(player, "Second"));
            await Task.Delay(300);
            using var release = new SqliteCommand("ROLLBACK", sql);
            release.ExecuteNonQuery();
        }

        Assert.Equal(Outcome.Done, Assert.Single(await firstAnswers.WaitAsync(TimeSpan.FromSeconds(30))).Outcome);
        Assert.Equal(Outcome.Done, Assert.Single(await secondAnswers.WaitAsync(TimeSpan.FromSeconds(30))).Outcome);
        Assert.False(first.Closed.Task.IsCompleted || second.Closed.Task.IsCompleted);
    }

    /// <summary>
    /// Web calls that need the writer, link look-ups and pushes under made-up bearers, from many addresses at once while
    /// the writer is held up, take the addresses' half of its room and no more while a player asks: a second player's
    /// write finds room at once, and lands once the writer goes on.
    /// </summary>
    [Fact]
    public async Task Web_calls_from_many_addresses_leave_the_players_their_half_of_the_writers_room()
    {
        await using var other = await Other.Start(Options with { Limits = new() { WriterWait = TimeSpan.FromSeconds(1) } });
        Client[] players = [other.Client("one"), other.Client("two")];
        var lines = new List<RawLine>();
        foreach (var player in players)
        {
            lines.Add(new RawLine(other.Server.Address, Secrets.New(), player.Token));
            await lines[^1].Open();
            Assert.Equal(Outcome.Done, Assert.Single(await lines[^1].Exchange(Write(player, "Before"))).Outcome);
        }
        var sockets = new List<Socket>();
        using (var held = new ManualResetEventSlim())
        {
            // The writer is busy with a job of its own until released.
            var holding = other.Server.Backend.Writer.RunOwn(() => held.Wait(TimeSpan.FromSeconds(30)));
            var first = lines[0].Exchange(Write(players[0], "First"));
            await Task.Delay(200);
            // More calls than the whole room holds, each on a connection of its own.
            sockets.AddRange(await Task.WhenAll(Enumerable.Range(0, 4200).Select(async index =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                socket.Bind(new IPEndPoint(IPAddress.Parse($"127.2.{index % 40}.2"), 0));
                await socket.ConnectAsync(other.Server.Address.Host, other.Server.Address.Port);
                await socket.SendAsync(Encoding.ASCII.GetBytes(index % 2 == 0
                    ? $"GET /{Wire.Links}nothing{index} HTTP/1.1\r\nHost: x\r\n\r\n"
                    : $"POST /{Wire.SendNotification} HTTP/1.1\r\nHost: x\r\nAuthorization: Bearer made-up{index}\r\nContent-Length: 0\r\n\r\n"));
                return socket;
            })));
            await Task.Delay(300);
            var second = lines[1].Exchange(Write(players[1], "Second"));
            // Past the second player's wait for room, which it would spend behind the calls that hold all of it.
            await Task.Delay(1500);
            held.Set();
            await holding;
            Assert.Equal(Outcome.Done, Assert.Single(await first.WaitAsync(TimeSpan.FromSeconds(30))).Outcome);
            Assert.Equal(Outcome.Done, Assert.Single(await second.WaitAsync(TimeSpan.FromSeconds(30))).Outcome);
        }
        // Each call is answered: those past the addresses' half with a refusal to try again in a moment.
        var statuses = await Task.WhenAll(sockets.Select(async socket =>
        {
            var buffer = new byte[12];
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            int read = await socket.ReceiveAsync(buffer, patience.Token);
            return Encoding.ASCII.GetString(buffer, 0, read);
        }));
        Assert.All(statuses, status => Assert.Contains(status, new[] { "HTTP/1.1 400", "HTTP/1.1 403", "HTTP/1.1 503" }));
        Assert.Contains("HTTP/1.1 503", statuses);
        Assert.All(lines, line => Assert.False(line.Closed.Task.IsCompleted));
        sockets.ForEach(socket => socket.Dispose());
        foreach (var line in lines)
            await line.DisposeAsync();
    }

    static Request Write(Client client, string key) => new(Operation.Write, [.. client.Record.Keys, key], "1") { Number = 1 };

    /// <summary>What the settings may say of a limit, and what the server makes of it: the limit, or a refusal that names it.</summary>
    public static readonly TheoryData<string, string?> Settings = new()
    {
        { "Connections=5000", null },
        { "Handshake=00:00:02", null },
        { "UnparsedBytes=68719476736", null },
        { "Connections=0", "Connections" },
        { "Connections=-3", "Connections" },
        { "Connections=many", "Connections" },
        { "Connections=4294967296", "Connections" },
        { "Handshake=0", "Handshake" },
        { "Sockets=5", "Sockets" },
        { "Connections", "NAME=VALUE" },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void A_limit_is_read_from_the_settings_or_refused_by_its_name(string given, string? refused)
    {
        var settings = new ConfigurationBuilder();
        try
        {
            var limits = new ServerLimits().Read(settings.AddInMemoryCollection(ServerLimits.Given([given])).Build());
            Assert.Null(refused);
            var (name, value) = given.Split('=') switch { [var key, var text] => (key, text), _ => throw new InvalidOperationException() };
            Assert.Equal(value, $"{typeof(ServerLimits).GetProperty(name)!.GetValue(limits)}");
            Assert.Equal(new ServerLimits().InputShare, limits.InputShare);
        }
        catch (FormatException error)
        {
            Assert.NotNull(refused);
            Assert.Contains(refused, error.Message);
        }
    }

    /// <summary>A server of other limits beside the test's, with clients of its own.</summary>
    sealed class Other(Server server, DirectoryInfo folder) : IAsyncDisposable
    {
        readonly List<Client> clients = [];

        public Server Server => server;

        public static async Task<Other> Start(ServerOptions options)
        {
            var folder = Directory.CreateTempSubdirectory("stepstone-");
            return new(await Server.Start(options with { DataFolder = Path.Combine(folder.FullName, "server") }), folder);
        }

        /// <summary>A client of its own, not yet signed in.</summary>
        public Client Guest(string profile)
        {
            clients.Add(new(server.Address, Path.Combine(folder.FullName, profile)));
            return clients[^1];
        }

        /// <summary>A signed-in client of its own.</summary>
        public Client Client(string profile)
        {
            var client = Guest(profile);
            Assert.Null(client.Await<Exception?>(client.Services.Accounts.SignInDevice));
            return client;
        }

        public async ValueTask DisposeAsync()
        {
            clients.ForEach(client => client.Services.Dispose());
            await server.DisposeAsync();
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// A socket from that address, which sends that much of a request and no more; with <paramref name="shake"/> a whole
    /// hub handshake, and then pings.
    /// </summary>
    async Task<Socket> Bare(IPAddress from, string sent, bool shake = false)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(from, 0));
        await socket.ConnectAsync(Server.Address.Host, Server.Address.Port);
        try
        {
            if (shake)
                await Shake(socket);
            else if (sent.Length > 0)
                await socket.SendAsync(Encoding.ASCII.GetBytes(sent));
        }
        catch (Exception error) when (error is SocketException or IOException)
        {
            // Turned away already.
        }
        return socket;
    }

    Task Shake(Socket socket) => Shake(socket, Server);

    /// <summary>A connection to the hub from that address, its handshake over.</summary>
    static async Task<System.Net.WebSockets.WebSocket> Shaken(Server server, IPAddress from)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(from, 0));
        await socket.ConnectAsync(server.Address.Host, server.Address.Port);
        return await Shake(socket, server);
    }

    /// <summary>Connects to the hub over the socket and ends the hub's handshake.</summary>
    /// <param name="headers">More of the request's headers, each ending in a line break.</param>
    internal static async Task<System.Net.WebSockets.WebSocket> Shake(Socket socket, Server server, string headers = "")
    {
        var stream = new NetworkStream(socket, ownsSocket: true) { ReadTimeout = 60_000 };
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET /{Wire.Hub}?{Wire.ClientParameter}={Secrets.New()} HTTP/1.1\r\n"
            + $"Host: {server.Address.Authority}\r\n{headers}Upgrade: websocket\r\nConnection: Upgrade\r\n"
            + "Sec-WebSocket-Key: c3RlcHN0b25lc3RlcHN0bw==\r\nSec-WebSocket-Version: 13\r\n\r\n"));
        for (var seen = ""; !seen.EndsWith("\r\n\r\n", StringComparison.Ordinal);)
            seen += stream.ReadByte() is >= 0 and var letter ? (char)letter : throw new IOException("Closed.");
        var hub = System.Net.WebSockets.WebSocket.CreateFromStream(stream, new System.Net.WebSockets.WebSocketCreationOptions());
        await hub.SendAsync(Encoding.UTF8.GetBytes("{\"protocol\":\"json\",\"version\":1}\u001e"), System.Net.WebSockets.WebSocketMessageType.Text, true, default);
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await hub.ReceiveAsync(new byte[1 << 10], patience.Token);
        return hub;
    }

    /// <summary>Waits for the server to close the socket.</summary>
    internal static async Task Closed(Socket socket)
    {
        var buffer = new byte[1 << 12];
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        try
        {
            while (await socket.ReceiveAsync(buffer, patience.Token) > 0)
                continue;
        }
        catch (SocketException)
        {
            // Cut rather than closed.
        }
    }

    internal static async Task Until(Func<bool> condition, TimeSpan? patience = null)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < (patience ?? TimeSpan.FromSeconds(5)) && !condition())
            await Task.Delay(25);
        Assert.True(condition());
    }
}
