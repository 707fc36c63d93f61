using System.CommandLine;
using System.Diagnostics;
using System.Net;
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.SignalR.Client;

namespace Stepstone.Playtest;

/// <summary>
/// Attacks made at scale, each from hundreds of connections on the players' own address: megabytes of refused work,
/// reads that do not fit, sign-outs of made-up tokens, messages that never end (held throughout, and opened many at
/// once) and calls that name no method.
/// Each is timed, round by round. They run in a process of their own, as another machine's would, so that the
/// players' answers are timed in a process that only they use.
/// </summary>
sealed class Floods(Uri server, int connections, IPAddress? from, int costly, string? only)
{
    const string Name = "floods";

    readonly HttpClient http = new() { BaseAddress = server, Timeout = ServerProcess.Patience };
    readonly Dictionary<string, List<double>> times = [];
    readonly Unfinished atOnce = new(server);
    readonly Shares shares = new(server, connections, costly);
    int neverRoom, notOpened;

    public static Verb Create()
    {
        var address = new Option<string>("--address") { Required = true };
        var count = new Option<int>("--connections") { DefaultValueFactory = _ => 1 };
        var from = new Option<string?>("--from");
        var costly = new Option<int>("--costly");
        var only = new Option<string?>("--attack");
        var command = new Verb(Name, "Flood a server until the standard input ends, then print each flood's figures.") { address, count, from, costly, only };
        command.Hidden = true;
        command.SetAction(given =>
        {
            // Hundreds of attacking lines share this process: none may wait for a thread.
            ThreadPool.GetMinThreads(out int workers, out int ports);
            ThreadPool.SetMinThreads(Math.Max(workers, Math.Min(4 * given.GetValue(count), 4000)), ports);
            var floods = new Floods(new Uri(given.GetValue(address)!), given.GetValue(count),
                given.GetValue(from) is { } source ? IPAddress.Parse(source) : null, given.GetValue(costly), given.GetValue(only));
            using var stop = new CancellationTokenSource();
            var flooding = Task.Run(() => floods.Run(stop.Token));
            Console.In.ReadToEnd();
            stop.Cancel();
            flooding.GetAwaiter().GetResult();
            foreach (string figures in floods.Figures())
                Console.WriteLine(figures);
        });
        return command;
    }

    /// <summary>Starts the floods on a server, in a process of their own.</summary>
    /// <param name="from">The address of this machine that the floods come from, if not the players' own.</param>
    /// <param name="costly">How many accounts write values as costly as a value may be.</param>
    /// <param name="only">The one attack of <see cref="Shares.Names"/> to make, alone, if not every one.</param>
    public static Process Start(Uri server, int connections, string? from, int costly, string? only = null) => ThisProgram.Start(
        [Name, "--address", $"{server}", "--connections", $"{connections}", "--costly", $"{costly}",
            .. from is null ? [] : new[] { "--from", from }, .. only is null ? [] : new[] { "--attack", only }],
        input: true);

    /// <summary>Stops the floods, and gives each one's figures.</summary>
    public static string[] Stop(Process floods)
    {
        floods.StandardInput.Close();
        string[] figures = floods.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        floods.WaitForExit();
        return floods.ExitCode == 0 ? figures : throw new PlaytestException("The floods failed, as they told above.");
    }

    /// <summary>Floods in a loop until stopped, while a quarter as many connections each hold a message that never ends.</summary>
    public async Task Run(CancellationToken stop)
    {
        if (only is not null)
        {
            await shares.Run(stop, only);
            return;
        }
        var (user, token) = await Patiently(() => RawLine.NewAccount(http), stop);
        var record = TestWorld.Root / Nodes.Users / user;
        var victim = TestWorld.Root / Nodes.Users / (await Patiently(() => RawLine.NewAccount(http), stop)).User;
        var unfinished = await Unfinished(connections / 4);
        var sharing = shares.Run(stop);
        try
        {
            await Timed("big node for reads", () => Patiently(async () => { await BigNode(token, record); return true; }, stop));
            while (!stop.IsCancellationRequested)
            {
                await Timed("signed-out values", SignedOutValues);
                await Timed("reads past the bound", () => ReadsPastTheBound(token, record));
                await Timed("made-up sign-outs", MadeUpSignOuts);
                await Timed("refused writes", () => RefusedWrites(victim, token));
                await Timed("made-up methods", MadeUpMethods);
                await Timed("megabyte messages", MegabyteMessages);
                await Timed("unfinished at once", () => atOnce.Round(connections));
                await Timed("negotiations", () => atOnce.Negotiations(200 * connections));
            }
        }
        finally
        {
            foreach (var socket in unfinished)
                socket.Dispose();
            await sharing;
        }
    }

    /// <summary>Each attack's rounds, with the median and the slowest, in milliseconds.</summary>
    public IEnumerable<string> Figures() => times.Select(pair =>
        $"{pair.Key}: {pair.Value.Count} rounds, {Playtest.Figures.Median(pair.Value):0} ms median, {pair.Value.Max():0} ms at most")
        .Append($"lines cut for want of room, and connected again: {RawLine.Cuts}; cut each time, and given up: {neverRoom}; refused or reset as they opened: {notOpened}")
        .Append(atOnce.Figures)
        .Concat(shares.Figures);

    async Task Timed(string attack, Func<Task> run)
    {
        long start = Stopwatch.GetTimestamp();
        await run();
        (times.GetValueOrDefault(attack) ?? (times[attack] = [])).Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    /// <summary>Connections that each send the start of a message as long as the server takes, and never its end.</summary>
    async Task<List<ClientWebSocket>> Unfinished(int count)
    {
        var sockets = new List<ClientWebSocket>();
        var address = new UriBuilder(new Uri(server, $"{Wire.Hub}?{Wire.ClientParameter}={Secrets.New()}")) { Scheme = "ws" }.Uri;
        byte[] handshake = Encoding.UTF8.GetBytes("{\"protocol\":\"json\",\"version\":1}\u001e");
        byte[] start = Encoding.UTF8.GetBytes($"{{\"type\":1,\"target\":\"Send\",\"arguments\":[[{{\"value\":\"{new string('u', Wire.MaxMessageBytes - 200)}");
        for (int index = 0; index < count; index++)
        {
            var socket = new ClientWebSocket();
            try
            {
                await socket.ConnectAsync(address, CancellationToken.None);
                await socket.SendAsync(handshake, WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
                await socket.SendAsync(start, WebSocketMessageType.Text, endOfMessage: false, CancellationToken.None);
                sockets.Add(socket);
            }
            catch (Exception error) when (IsRefused(error))
            {
                socket.Dispose();
                Interlocked.Increment(ref notOpened);
            }
        }
        return sockets;
    }

    /// <summary>Whether the server refused or reset a line as it opened, as a full server may.</summary>
    static bool IsRefused(Exception error) => error is HttpRequestException or WebSocketException or IOException or InvalidOperationException;

    /// <summary>
    /// What the floods need before they begin, such as their accounts, asked again while the server refuses or resets
    /// the line, for <see cref="ServerProcess.Patience"/> at most.
    /// </summary>
    async Task<T> Patiently<T>(Func<Task<T>> ask, CancellationToken stop)
    {
        for (var waited = Stopwatch.StartNew(); ; await Task.Delay(TimeSpan.FromMilliseconds(500), CancellationToken.None))
        {
            try
            {
                return await ask();
            }
            catch (Exception error) when (IsRefused(error) && waited.Elapsed < ServerProcess.Patience && !stop.IsCancellationRequested)
            {
                Interlocked.Increment(ref notOpened);
            }
        }
    }

    async Task BigNode(string token, DatabasePath record)
    {
        await using var line = await RawLine.Open(server, token, from);
        for (int part = 0; part < 8; part++)
            await line.Exchange(new Request(Operation.Write, [.. record.Keys, "Big", $"{part}"], $"\"{new string('x', Wire.MaxValueLength - 16)}\""));
    }

    /// <summary>Signed-out connections, each with messages of values as long as may be, to nodes that they may not write.</summary>
    async Task SignedOutValues()
    {
        string value = $"\"{new string('v', Wire.MaxValueLength - 16)}\"";
        var target = TestWorld.Root / Nodes.Users / $"{0:x28}";
        await Many(connections / 4, async line =>
        {
            for (int message = 0; message < 4; message++)
            {
                Attacks.Refused(await line.Exchange([.. Enumerable.Range(0, 3).Select(index =>
                    new Request(Operation.Write, [.. (target / $"V{index}").Keys], value))]), "");
            }
        });
    }

    /// <summary>
    /// Connections of one account, each asking in its messages for its large node again and again: in messages as long
    /// as may be, as the game's, and of a few requests, which the server takes before the others.
    /// </summary>
    async Task ReadsPastTheBound(string token, DatabasePath record) => await Many(connections, async (line, index) =>
    {
        int each = MessageLengths[index % MessageLengths.Length];
        for (int message = 0; message < Wire.MaxBatch / each; message++)
        {
            var replies = await line.Exchange([.. Enumerable.Range(0, each).Select(_ => new Request(Operation.Read, [.. record.Keys, "Big"]))]);
            if (each == Wire.MaxBatch && replies.All(reply => reply.Outcome == Outcome.Done))
                throw new PlaytestException("A message of reads of a large node was answered in full.");
        }
    }, token);

    /// <summary>The requests in each message of a flood, by connection: as many as may be, as many as the game's batches, and a few.</summary>
    static readonly int[] MessageLengths = [Wire.MaxBatch, 64, 4];

    async Task MadeUpSignOuts() => await Many(10, async line =>
    {
        for (int message = 0; message < 16; message++)
        {
            var replies = await line.Exchange([.. Enumerable.Range(0, Wire.MaxBatch).Select(_ => new Request(Operation.SignOut) { Token = Secrets.New() })]);
            if (replies.FirstOrDefault(reply => reply.Outcome != Outcome.SignedOut) is { } wrong)
                throw new PlaytestException($"A sign-out of a made-up token was answered {wrong.Outcome}.");
        }
    });

    /// <summary>Writes to another's record, signed out from half the connections and signed in from the rest, in messages of every length.</summary>
    async Task RefusedWrites(DatabasePath record, string token) => await Many(connections, async (line, index) =>
    {
        int each = MessageLengths[index / 2 % MessageLengths.Length];
        var write = new Request(Operation.Write, [.. record.Keys, "Stolen"], "1") { Token = index % 2 == 0 ? null : token };
        for (int message = 0; message < 5 * Wire.MaxBatch / each; message++)
            Attacks.Refused(await line.Exchange([.. Enumerable.Repeat(write, each)]), "");
    });

    /// <summary>
    /// Messages eight times as long as the server reads, which cut their own lines unread. Each costs the server a few
    /// megabytes for a moment, more than its bound, so they come from a twentieth of the connections.
    /// </summary>
    async Task MegabyteMessages()
    {
        string value = $"\"{new string('m', 1 << 20)}\"";
        await Many(connections / 20, async line =>
        {
            var closed = new TaskCompletionSource();
            line.Hub.Closed += _ => Task.FromResult(closed.TrySetResult());
            await line.Hub.SendAsync(Wire.Send, new[] { new Request(Operation.Write, ["A"], value) });
            await closed.Task.WaitAsync(ServerProcess.Patience);
        });
    }

    /// <summary>Calls of a method that does not exist, each with a name of its own, which the server must log as one kind.</summary>
    async Task MadeUpMethods() => await Many(connections, async line =>
    {
        var closed = new TaskCompletionSource();
        line.Hub.Closed += _ => Task.FromResult(closed.TrySetResult());
        await line.Hub.SendCoreAsync($"Method{Secrets.New()}", [1]);
        await closed.Task.WaitAsync(ServerProcess.Patience);
    });

    async Task Many(int count, Func<RawLine, Task> attack, string? token = null) => await Many(count, (line, _) => attack(line), token);

    async Task Many(int count, Func<RawLine, int, Task> attack, string? token = null) =>
        await Task.WhenAll(Enumerable.Range(0, count).Select(async index =>
        {
            RawLine line;
            try
            {
                line = await RawLine.Open(server, token, from);
            }
            catch (Exception error) when (IsRefused(error))
            {
                // A full server refuses or resets a line as it opens, as it may: the flood goes on without it.
                Interlocked.Increment(ref notOpened);
                return;
            }
            await using var opened = line;
            try
            {
                await attack(line, index);
            }
            catch (RawLine.CutEachTime)
            {
                // While the unfinished messages fill the server's room, a long message finds none: the bound holds.
                Interlocked.Increment(ref neverRoom);
            }
        }));
}
