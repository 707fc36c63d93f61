using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Stepstone.Playtest;

/// <summary>
/// Attacks on what the server shares, each staying within every bound that it has, from other addresses of this
/// machine as other machines': finished connections pinged now and then, bare sockets that send nothing, a token made
/// up for every message, messages that trickle in a byte a second, writes as costly as a write may be from a few
/// accounts, wrong passwords from many addresses, readers of a large node that never read their sockets, sign-ins whose
/// bodies never come, and pushes and link look-ups under made-up bearers from thousands of addresses; and alone, new
/// devices' sign-ins from many addresses. Each holds what it can until stopped, and connects again when cut.
/// </summary>
sealed class Shares(Uri server, int connections, int costly)
{
    /// <summary>The first of the addresses that the attacks come from, one an attack, and for the passwords many more.</summary>
    const int FirstAddress = 10;

    static readonly TimeSpan PingEvery = TimeSpan.FromSeconds(5);

    /// <summary>How often each of the 64 guessers tries: 500 addresses, each 20 times a minute.</summary>
    static readonly TimeSpan GuessEvery = TimeSpan.FromMinutes(1) * 64 / (500 * 20);

    /// <summary>How many addresses the guessers, the new devices and the stalled bodies each come from.</summary>
    const int ManyAddresses = 500;

    /// <summary>The most new accounts that the server may make in a minute, however many addresses ask.</summary>
    const int MostAccountsAMinute = 1000;

    static readonly TimeSpan ReadEvery = TimeSpan.FromSeconds(1);

    readonly HttpClient http = new() { BaseAddress = server, Timeout = ServerProcess.Patience };
    readonly Dictionary<string, long> counts = [];

    /// <summary>What each attack did, as counts.</summary>
    public IEnumerable<string> Figures
    {
        get
        {
            lock (counts)
                return [.. counts.Select(pair => $"{pair.Key}: {pair.Value}")];
        }
    }

    /// <summary>The attacks by name, each of which may be run alone.</summary>
    public static readonly string[] Names =
    [
        "pinged", "bare", "made-up-tokens", "trickles", "costly", "wrong-passwords", "slow-readers", "stalled-bodies", "device-accounts",
        "made-up-tokens-everywhere", "made-up-bearers",
    ];

    /// <summary>Variants that run only when named, as they would take the others' addresses.</summary>
    static readonly string[] OnlyNamed = ["made-up-tokens-everywhere", "made-up-bearers"];

    /// <summary>
    /// Attacks that each hold a thousand connections or more for as long as they run, each with a bar of its own: the
    /// full run makes them after the others, one at a time, each against a server of its own and beside the players.
    /// </summary>
    public static readonly string[] Apart = ["slow-readers", "stalled-bodies", "device-accounts"];

    /// <param name="only">The one attack to run, with all of its connections, if not every one.</param>
    public async Task Run(CancellationToken stop, string? only = null)
    {
        var (user, token) = await RawLine.NewAccount(http);
        var record = TestWorld.Root / Nodes.Users / user;
        // From an address of its own: the first write of a new account counts with its address, and this one is as costly
        // as the attacks' reads, so from the players' address it would put their newcomers behind one job of every attacker.
        await using (var line = await RawLine.Open(server, token, Address(SetUp)))
            await line.Exchange(new Request(Operation.Write, [.. record.Keys, "Wide"], Leaves(2000)));
        Func<Task>[] attacks =
        [
            () => Task.WhenAll(Many(connections / 2, _ => Pinged(Address(0), stop)), Many(connections / 2, _ => Pinged(Address(1), stop))),
            () => Many(connections, _ => Bare(Address(2), stop)),
            // Alone, from two addresses as many as the connections; beside the others, a few hundred from one.
            () => Many(only is null ? Math.Min(300, connections / 4) : connections,
                index => MadeUpTokens(Address(only is null || index % 2 == 0 ? 3 : 9), token, record, stop)),
            () => Many(Math.Min(400, connections / 4), index => Trickle(Address(4 + index % 4), stop)),
            () => Many(costly, index => CostlyWrites(Address(8), stop)),
            () => Many(64, index => WrongPasswords(index, stop)),
            () => Many(Math.Min(3000, connections), index => SlowReader(Spread(8, index), token, record, stop)),
            () => Many(Math.Min(ManyAddresses, connections / 2), index => StalledBody(Spread(6, index), stop)),
            () => DeviceAccounts(Math.Min(3000, connections), stop),
            // Each connection from an address of its own, more of them than a lane of the writer holds.
            () => Many(connections, index => MadeUpTokens(Everywhere(index), token, record, stop)),
            () => Many(connections, index => MadeUpBearers(Everywhere(index), stop)),
        ];
        await Task.WhenAll(attacks.Where((_, index) => only is null ? !OnlyNamed.Contains(Names[index]) && !Apart.Contains(Names[index]) : Names[index] == only)
            .Select(attack => attack()));
    }

    /// <summary>
    /// Accounts of new devices, one for each 20 connections, whose connections each listen to the chat and read a node of
    /// many leaves every few seconds, and never read their sockets: as many players as costless identities may pose as.
    /// </summary>
    async Task DeviceAccounts(int count, CancellationToken stop)
    {
        var accounts = new List<(string Token, DatabasePath Record)>();
        while (accounts.Count < Math.Max(1, count / 20) && !stop.IsCancellationRequested)
        {
            try
            {
                var (user, token) = await RawLine.NewAccount(http);
                var record = TestWorld.Root / Nodes.Users / user;
                await using (var line = await RawLine.Open(server, token))
                    await line.Exchange(new Request(Operation.Write, [.. record.Keys, "Wide"], Leaves(2000)));
                accounts.Add((token, record));
            }
            catch (Exception error) when (error is HttpRequestException or WebSocketException or IOException or RawLine.CutEachTime)
            {
                // The budget of new accounts is spent for a moment, or the server's room for the first write, or the door
                // turned the line away as full: the next comes soon.
                Count("device accounts refused for now");
                await Delay(TimeSpan.FromMilliseconds(500), stop);
            }
        }
        await Many(accounts.Count == 0 ? 0 : count, index => accounts[index % accounts.Count] is var (token, record)
            ? SlowReader(Spread(12, index % accounts.Count), token, record, stop, listening: true, every: DeviceReadEvery)
            : Task.CompletedTask);
    }

    static readonly TimeSpan DeviceReadEvery = TimeSpan.FromSeconds(2);

    /// <summary>One of many addresses of this machine, from 127.0.<paramref name="block"/>.1 on.</summary>
    static IPAddress Spread(int block, int index) =>
        IPAddress.Parse($"127.0.{block + index % ManyAddresses / 250}.{1 + index % ManyAddresses % 250}");

    /// <summary>An address of this machine for each index, from 127.1.0.1 on: tens of thousands.</summary>
    static IPAddress Everywhere(int index) => IPAddress.Parse($"127.1.{index / 250}.{1 + index % 250}");

    int newAccounts;

    /// <summary>
    /// New devices from many addresses for a while, each asking for an account of its own: they may get no more than the
    /// server's budget of new accounts. They take the budget that newcomers need, so they come alone.
    /// </summary>
    public async Task<string> NewDevicesFor(TimeSpan length)
    {
        using var stop = new CancellationTokenSource(length);
        long start = Stopwatch.GetTimestamp();
        await Many(64, index => NewDevices(index, stop.Token));
        double minutes = Math.Ceiling(Stopwatch.GetElapsedTime(start).TotalMinutes);
        if (newAccounts > MostAccountsAMinute * minutes)
            throw new PlaytestException($"New devices got {newAccounts} accounts in {minutes} minutes, more than {MostAccountsAMinute} a minute.");
        return $"new devices from {ManyAddresses} addresses for {length.TotalSeconds:0} s: {newAccounts} accounts; "
            + string.Join(", ", Figures.Where(figure => figure.StartsWith("new devices", StringComparison.Ordinal)));
    }

    /// <summary>The attack whose address the node that the attacks read is written from, past those of the attacks.</summary>
    const int SetUp = 10;

    static IPAddress Address(int attack) => IPAddress.Parse($"127.0.0.{FirstAddress + attack}");

    static string Leaves(int count) => $"[{string.Join(',', Enumerable.Repeat("0", count))}]";

    void Count(string what)
    {
        lock (counts)
            counts[what] = counts.GetValueOrDefault(what) + 1;
    }

    static Task Many(int count, Func<int, Task> attack) => Task.WhenAll(Enumerable.Range(0, count).Select(index => Task.Run(() => attack(index))));

    /// <summary>Runs the attack again whenever the server cuts it, until stopped.</summary>
    async Task Again(string what, CancellationToken stop, Func<Task> attack)
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await attack();
            }
            catch (Exception error) when (error is IOException or SocketException or WebSocketException or HttpRequestException
                or InvalidOperationException or OperationCanceledException or PlaytestException or RawLine.CutEachTime)
            {
                Count($"{what}, cut and connected again");
            }
            await Delay(TimeSpan.FromMilliseconds(200), stop);
        }
    }

    static async Task Delay(TimeSpan time, CancellationToken stop) =>
        await Task.Delay(time > TimeSpan.Zero ? time : TimeSpan.Zero, stop).ContinueWith(_ => { }, TaskScheduler.Default);

    /// <summary>A finished connection to the hub, pinged every few seconds: as a player who reads and waits.</summary>
    Task Pinged(IPAddress from, CancellationToken stop) => Again("pinged connections", stop, async () =>
    {
        await using var line = await RawLine.Open(server, null, from);
        while (!stop.IsCancellationRequested)
        {
            await line.Exchange(new Request(Operation.Ping));
            await Delay(PingEvery, stop);
        }
    });

    /// <summary>A socket that sends nothing.</summary>
    Task Bare(IPAddress from, CancellationToken stop) => Again("bare sockets", stop, async () =>
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(from, 0));
        await socket.ConnectAsync(server.Host, server.Port, stop);
        // Returns once the server closes it.
        while (await socket.ReceiveAsync(new byte[256], stop) > 0)
            continue;
        throw new IOException("Closed.");
    });

    /// <summary>
    /// A connection that asks for a node of many leaves once a second and never reads its socket, so that the answers
    /// pile up in the server's buffers until it closes the connection.
    /// </summary>
    /// <remarks>One that is <paramref name="listening"/> listens to the chat first, as a player does.</remarks>
    Task SlowReader(IPAddress from, string token, DatabasePath record, CancellationToken stop, bool listening = false, TimeSpan? every = null) =>
        Again(listening ? "device accounts' slow readers" : "slow readers", stop, async () =>
    {
        var address = new UriBuilder(new Uri(server, $"{Wire.Hub}?{Wire.ClientParameter}={Secrets.New()}")) { Scheme = "ws" }.Uri;
        using var socket = await LocalAddress.Connect(address, from, stop);
        await socket.SendAsync(Encoding.UTF8.GetBytes("{\"protocol\":\"json\",\"version\":1}\u001e"), WebSocketMessageType.Text, true, stop);
        for (int number = 1; !stop.IsCancellationRequested; number++)
        {
            Request[] requests = listening && number == 1
                ? [new(Operation.Listen, [.. (TestWorld.Root / Nodes.ChatType / Nodes.Chat).Keys]) { Number = number++, Token = token },
                    new(Operation.Read, [.. record.Keys, "Wide"]) { Number = number, Token = token }]
                : [new(Operation.Read, [.. record.Keys, "Wide"]) { Number = number, Token = token }];
            string message = $"{{\"type\":1,\"target\":\"{Wire.Send}\",\"arguments\":[{JsonSerializer.Serialize(requests, Wire.Json)}]}}\u001e";
            // A send that the server does not take within a while tells that it closed the connection.
            using var patience = CancellationTokenSource.CreateLinkedTokenSource(stop);
            patience.CancelAfter(ServerProcess.Patience);
            await socket.SendAsync(Encoding.UTF8.GetBytes(message), WebSocketMessageType.Text, true, patience.Token);
            Count("reads asked and never read");
            await Delay(every ?? ReadEvery, stop);
        }
    });

    /// <summary>A sign-in whose body is announced and never comes whole, from one of many addresses; the server must end it.</summary>
    Task StalledBody(IPAddress from, CancellationToken stop) => Again("stalled bodies", stop, async () =>
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(from, 0));
        await socket.ConnectAsync(server.Host, server.Port, stop);
        string body = "{\"email\":\"ann@example.org\",\"password\":\"";
        await socket.SendAsync(Encoding.UTF8.GetBytes($"POST /{Wire.SignIn} HTTP/1.1\r\nHost: {server.Authority}\r\n"
            + $"Content-Type: application/json\r\nContent-Length: {body.Length + 100}\r\n\r\n{body}"), stop);
        Count("stalled bodies sent");
        // Returns once the server ends it.
        while (await socket.ReceiveAsync(new byte[256], stop) > 0)
            continue;
        throw new IOException("Closed.");
    });

    /// <summary>Messages of a write under a token made up for each, and then reads of a node of many leaves under a real one.</summary>
    Task MadeUpTokens(IPAddress from, string token, DatabasePath record, CancellationToken stop) => Again("made-up tokens", stop, async () =>
    {
        await using var line = await RawLine.Open(server, token, from);
        while (!stop.IsCancellationRequested)
        {
            await line.Exchange(
                new Request(Operation.Write, [.. record.Keys, "A"], "1") { Token = Secrets.New() },
                new Request(Operation.Read, [.. record.Keys, "Wide"]),
                new Request(Operation.Read, [.. record.Keys, "Wide"]),
                new Request(Operation.Read, [.. record.Keys, "Wide"]));
            Count("messages under made-up tokens");
        }
    });

    /// <summary>Pushes under a bearer made up for each, and look-ups of links that nobody made: web calls that need the writer.</summary>
    Task MadeUpBearers(IPAddress from, CancellationToken stop) => Again("made-up bearers", stop, async () =>
    {
        using var web = new HttpClient(LocalAddress.Handler(from)) { BaseAddress = server, Timeout = ServerProcess.Patience };
        while (!stop.IsCancellationRequested)
        {
            using var push = new HttpRequestMessage(HttpMethod.Post, Wire.SendNotification)
            {
                Content = new FormUrlEncodedContent([new("recipient", Wire.TopicPrefix + "nobody"), new("title", "t"), new("body", "b")]),
            };
            push.Headers.Authorization = new("Bearer", Secrets.New());
            using (var answer = await web.SendAsync(push, stop))
                Count($"pushes under made-up bearers answered {(int)answer.StatusCode}");
            using (var answer = await web.GetAsync($"{Wire.Links}{Secrets.New()[..12]}", stop))
                Count($"look-ups of links answered {(int)answer.StatusCode}");
        }
    });

    /// <summary>A message as long as the server takes, begun at once and then sent a byte a second, never ended.</summary>
    Task Trickle(IPAddress from, CancellationToken stop) => Again("trickles", stop, async () =>
    {
        var address = new UriBuilder(new Uri(server, $"{Wire.Hub}?{Wire.ClientParameter}={Secrets.New()}")) { Scheme = "ws" }.Uri;
        using var socket = await LocalAddress.Connect(address, from, stop);
        await socket.SendAsync(Encoding.UTF8.GetBytes("{\"protocol\":\"json\",\"version\":1}\u001e"), WebSocketMessageType.Text, true, stop);
        await socket.SendAsync(Encoding.UTF8.GetBytes($"{{\"type\":1,\"target\":\"Send\",\"arguments\":[[{{\"value\":\"{new string('t', 120_000)}"),
            WebSocketMessageType.Text, false, stop);
        for (int second = 0; second < Wire.MaxMessageBytes - 120_100 && !stop.IsCancellationRequested; second++)
        {
            await socket.SendAsync("t"u8.ToArray(), WebSocketMessageType.Text, false, stop);
            await Delay(TimeSpan.FromSeconds(1), stop);
        }
    });

    /// <summary>An account of its own that writes a value of as many leaves as a value may hold, again and again.</summary>
    Task CostlyWrites(IPAddress from, CancellationToken stop) => Again("costly writes", stop, async () =>
    {
        var (user, token) = await RawLine.NewAccount(http);
        var node = TestWorld.Root / Nodes.Users / user / "Costly";
        string value = Leaves(Wire.MaxValueLength / 2 - 1);
        await using var line = await RawLine.Open(server, token, from);
        while (!stop.IsCancellationRequested)
        {
            await line.Exchange(new Request(Operation.Write, [.. node.Keys], value));
            Count("costly writes");
        }
    });

    /// <summary>
    /// A client of one of 64 callers whose every request comes from the next of many addresses, 64 on: each of the
    /// addresses from 127.0.<paramref name="block"/>.1 on has a turn now and then.
    /// </summary>
    HttpClient FromMany(int block, int index)
    {
        var bound = new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.Zero };
        int turn = index;
        bound.ConnectCallback = async (context, cancelled) =>
        {
            var tcp = new Socket(SocketType.Stream, ProtocolType.Tcp);
            tcp.Bind(new IPEndPoint(Spread(block, Interlocked.Add(ref turn, 64)), 0));
            await tcp.ConnectAsync(context.DnsEndPoint, cancelled);
            return new NetworkStream(tcp, ownsSocket: true);
        };
        return new HttpClient(bound) { BaseAddress = server, Timeout = ServerProcess.Patience };
    }

    /// <summary>Sign-ins of new devices, each with a secret of its own, from many addresses: the budget of new accounts bounds them.</summary>
    async Task NewDevices(int index, CancellationToken stop)
    {
        using var devices = FromMany(4, index);
        while (!stop.IsCancellationRequested)
        {
            try
            {
                using var answer = await devices.PostAsJsonAsync(Wire.SignInDevice, new Credentials("", Secrets.New() + Secrets.New()), Wire.Json, stop);
                Count($"new devices answered {(int)answer.StatusCode}");
                if (answer.IsSuccessStatusCode)
                    Interlocked.Increment(ref newAccounts);
                else
                    await Delay(TimeSpan.FromMilliseconds(100), stop);
            }
            catch (Exception error) when (error is HttpRequestException or OperationCanceledException)
            {
                Count("new devices cut");
            }
        }
    }

    /// <summary>Sign-ins with a wrong password, each address in turn under its own limit.</summary>
    async Task WrongPasswords(int index, CancellationToken stop)
    {
        // 500 addresses, each trying a few times a minute.
        using var guesser = FromMany(1, index);
        while (!stop.IsCancellationRequested)
        {
            try
            {
                long start = Stopwatch.GetTimestamp();
                using var answer = await guesser.PostAsJsonAsync(Wire.SignIn, new Credentials("ann@example.org", Secrets.New()), Wire.Json, stop);
                Count($"wrong passwords answered {(int)answer.StatusCode}");
                // Each address within the limit of sign-ins a minute that the server would set, had the players' not been lifted.
                await Delay(GuessEvery - Stopwatch.GetElapsedTime(start), stop);
            }
            catch (Exception error) when (error is HttpRequestException or OperationCanceledException)
            {
                Count("wrong passwords cut");
            }
        }
    }
}
