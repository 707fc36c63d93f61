using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;

namespace Stepstone.Playtest;

/// <summary>
/// Attacks on what the server shares, each staying within every bound that it has, from other addresses of this
/// machine as other machines': finished connections pinged now and then, bare sockets that send nothing, a token made
/// up for every message, messages that trickle in a byte a second, writes as costly as a write may be from a few
/// accounts, and wrong passwords from many addresses. Each holds what it can until stopped, and connects again when cut.
/// </summary>
sealed class Shares(Uri server, int connections, int costly)
{
    /// <summary>The first of the addresses that the attacks come from, one an attack, and for the passwords many more.</summary>
    const int FirstAddress = 10;

    static readonly TimeSpan PingEvery = TimeSpan.FromSeconds(5);

    /// <summary>How often each of the 64 guessers tries: 500 addresses, each 20 times a minute.</summary>
    static readonly TimeSpan GuessEvery = TimeSpan.FromMinutes(1) * 64 / (500 * 20);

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

    public async Task Run(CancellationToken stop)
    {
        var (user, token) = await RawLine.NewAccount(http);
        var record = TestWorld.Root / Nodes.Users / user;
        await using (var line = await RawLine.Open(server, token))
            await line.Exchange(new Request(Operation.Write, [.. record.Keys, "Wide"], Leaves(2000)));
        await Task.WhenAll(
            Many(connections / 2, _ => Pinged(Address(0), stop)),
            Many(connections / 2, _ => Pinged(Address(1), stop)),
            Many(connections, _ => Bare(Address(2), stop)),
            Many(Math.Min(300, connections / 4), _ => MadeUpTokens(Address(3), token, record, stop)),
            Many(Math.Min(400, connections / 4), index => Trickle(Address(4 + index % 4), stop)),
            Many(costly, index => CostlyWrites(Address(8), stop)),
            Many(64, index => WrongPasswords(index, stop)));
    }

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

    /// <summary>A message as long as the server takes, begun at once and then sent a byte a second, never ended.</summary>
    Task Trickle(IPAddress from, CancellationToken stop) => Again("trickles", stop, async () =>
    {
        var address = new UriBuilder(new Uri(server, $"{Wire.Hub}?{Wire.ClientParameter}={Secrets.New()}")) { Scheme = "ws" }.Uri;
        using var socket = await RawLine.Connect(address, from, stop);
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

    /// <summary>Sign-ins with a wrong password, each address in turn under its own limit.</summary>
    async Task WrongPasswords(int index, CancellationToken stop)
    {
        using var bound = new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.Zero };
        int turn = index;
        bound.ConnectCallback = async (context, cancelled) =>
        {
            // 500 addresses, each trying a few times a minute.
            int address = Interlocked.Add(ref turn, 64) % 500;
            var tcp = new Socket(SocketType.Stream, ProtocolType.Tcp);
            tcp.Bind(new IPEndPoint(IPAddress.Parse($"127.0.{1 + address / 250}.{1 + address % 250}"), 0));
            await tcp.ConnectAsync(context.DnsEndPoint, cancelled);
            return new NetworkStream(tcp, ownsSocket: true);
        };
        using var guesser = new HttpClient(bound) { BaseAddress = server, Timeout = ServerProcess.Patience };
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
