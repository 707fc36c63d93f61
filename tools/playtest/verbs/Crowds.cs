using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Stepstone.Playtest;

/// <summary>
/// Attacks that each need the server to themselves, one after another: listeners of the chat that read all they are sent
/// while its longest lines are posted, a cafe's players behind one address while many addresses hold all the connections
/// they may, new accounts that fill their records, and sign-ins that carry long bodies. Each fails the run if the server
/// does not hold its bar.
/// </summary>
/// <param name="peak">What the server's process has taken at most, in megabytes.</param>
sealed class Crowds(Uri server, Func<long> stored, Func<long> peak)
{
    static readonly DatabasePath ChatPath = TestWorld.Root / Nodes.ChatType / Nodes.Chat;

    readonly HttpClient http = new() { BaseAddress = server, Timeout = ServerProcess.Patience };

    /// <summary>
    /// 400 connections of one account listen to the chat and read all they hear, while 56 lines as long as the list
    /// holds are posted: each listener must hear them all, and none be cut.
    /// </summary>
    public async Task<string> ChatReaders(int listeners = 400, int lines = 56)
    {
        var (user, token) = await NewAccount();
        var listening = await Task.WhenAll(Enumerable.Range(0, listeners).Select(async index =>
        {
            var line = await RawLine.Open(server, token, IPAddress.Parse($"127.0.14.{1 + index % 250}"));
            await line.Exchange(new Request(Operation.Listen, [.. ChatPath.Keys]));
            return line;
        }));
        int cut = 0;
        foreach (var line in listening)
            line.Hub.Closed += _ => Task.FromResult(Interlocked.Increment(ref cut));
        var heardBefore = listening.Select(line => line.Events).ToList();
        string contents = new('c', 3500);
        long start = Stopwatch.GetTimestamp();
        await using (var poster = await RawLine.Open(server, token))
        {
            for (int posted = 0; posted < lines;)
            {
                var current = (await poster.Exchange(new Request(Operation.Read, [.. ChatPath.Keys])))[0].Value;
                var kept = Lines(current).TakeLast(Nodes.FeedLines - 1).Select(old => old!.DeepClone());
                var said = new JsonObject { ["Id"] = user, ["Name"] = "Reader", ["Contents"] = $"{posted}{contents}" };
                var reply = (await poster.Exchange(new Request(Operation.CompareAndSet, [.. ChatPath.Keys],
                    new JsonArray([.. kept, said]).ToJsonString(), current)))[0];
                if (reply.Outcome == Outcome.Done)
                    posted++;
                else if (reply.Outcome != Outcome.Conflict)
                    throw new PlaytestException($"A chat line was {reply.Outcome}: {reply.Value}");
            }
        }
        // Each listener hears each line, unless lines come faster than it is sent them: it hears the latest at least.
        var until = Stopwatch.StartNew();
        while (listening.Index().Any(pair => pair.Item.Events == heardBefore[pair.Index]) && until.Elapsed < ServerProcess.Patience)
            await Task.Delay(100);
        int deaf = listening.Index().Count(pair => pair.Item.Events == heardBefore[pair.Index]);
        long fewest = listening.Index().Min(pair => pair.Item.Events - heardBefore[pair.Index]);
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        // Counted before the lines end, as their own ends close them too.
        int wereCut = cut;
        foreach (var line in listening)
            await line.DisposeAsync();
        if (wereCut > 0 || deaf > 0)
            throw new PlaytestException($"Of {listeners} listeners who read all they were sent, {wereCut} were cut and {deaf} heard nothing of {lines} long chat lines.");
        return $"chat readers: {listeners} listeners heard {lines} lines of {contents.Length} characters in {seconds:0.0} s, each at least {fewest} events, none cut";
    }

    /// <summary>The lines of a list as the server tells it: an array, or an object keyed by each line's place.</summary>
    static IEnumerable<JsonNode?> Lines(string? list) => JsonNode.Parse(list ?? "null") switch
    {
        JsonArray lines => lines,
        JsonObject places => places.OrderBy(place => int.Parse(place.Key, System.Globalization.CultureInfo.InvariantCulture)).Select(place => place.Value),
        _ => [],
    };

    /// <summary>
    /// 200 players behind one address, each signed in with a record and idle, while 500 other addresses open 20
    /// connections each and hold them, connecting again when closed: at least 180 of the players must keep theirs.
    /// </summary>
    public async Task<string> Cafe(TimeSpan length, int players = 200, int addresses = 500, int each = 20)
    {
        var cafe = IPAddress.Parse("127.0.15.1");
        var lines = new List<RawLine>();
        int closed = 0;
        while (lines.Count < players)
        {
            var (user, token) = await NewAccount();
            var line = await RawLine.Open(server, token, cafe);
            await line.Exchange(new Request(Operation.Write, [.. (TestWorld.Root / Nodes.Users / user / "Seen").Keys], "1"));
            line.Hub.Closed += _ => Task.FromResult(Interlocked.Increment(ref closed));
            lines.Add(line);
        }
        using var stop = new CancellationTokenSource(length);
        long tries = 0;
        await Task.WhenAll(Enumerable.Range(0, addresses * each).Select(index => Task.Run(async () =>
        {
            var from = IPAddress.Parse($"127.0.{16 + index % addresses / 250}.{1 + index % addresses % 250}");
            while (!stop.IsCancellationRequested)
            {
                Interlocked.Increment(ref tries);
                try
                {
                    await Held(from, stop.Token);
                }
                catch (Exception error) when (error is IOException or SocketException or WebSocketException or OperationCanceledException)
                {
                    // Refused, closed or reset: it connects again.
                }
                await Task.Delay(TimeSpan.FromMilliseconds(500)).ConfigureAwait(false);
            }
        })));
        int kept = players - closed;
        foreach (var line in lines)
            await line.DisposeAsync();
        if (kept < players * 9 / 10)
            throw new PlaytestException($"Of {players} players behind one address, {kept} kept their connections while {addresses} addresses held {each} each.");
        return $"cafe: {kept} of {players} players behind one address kept their connections for {length.TotalSeconds:0} s "
            + $"while {addresses} addresses held {each} each, opening {tries} connections";
    }

    /// <summary>A connection to the hub that finishes its handshake and then holds, reading, until the server closes it.</summary>
    async Task Held(IPAddress from, CancellationToken stop)
    {
        var address = new UriBuilder(new Uri(server, $"{Wire.Hub}?{Wire.ClientParameter}={Secrets.New()}")) { Scheme = "ws" }.Uri;
        using var socket = await LocalAddress.Connect(address, from, stop);
        await socket.SendAsync(Encoding.UTF8.GetBytes("{\"protocol\":\"json\",\"version\":1}\u001e"), WebSocketMessageType.Text, true, stop);
        var buffer = new byte[1024];
        while ((await socket.ReceiveAsync(buffer, stop)).MessageType != WebSocketMessageType.Close)
            continue;
    }

    /// <summary>The most that four new accounts that fill their records may grow the database by.</summary>
    const long MostFilled = 10 << 20;

    /// <summary>Four new accounts, each writing values as long as may be until its record is full: the database grows by its quotas at most.</summary>
    public async Task<string> FilledAccounts(int accounts = 4)
    {
        long before = stored();
        string value = $"\"{new string('f', Wire.MaxValueLength - 16)}\"";
        int written = 0;
        await Task.WhenAll(Enumerable.Range(0, accounts).Select(async _ =>
        {
            var (user, token) = await NewAccount();
            await using var line = await RawLine.Open(server, token);
            var record = TestWorld.Root / Nodes.Users / user;
            for (int part = 0; ; part++)
            {
                var reply = (await line.Exchange(new Request(Operation.Write, [.. record.Keys, "Fill", $"{part}"], value)))[0];
                if (reply.Outcome != Outcome.Done)
                    break;
                Interlocked.Increment(ref written);
                if (part > MostFilled / Wire.MaxValueLength)
                    throw new PlaytestException($"A new account stored {part} values of {Wire.MaxValueLength} characters, and its record was not full.");
            }
        }));
        long grown = stored() - before;
        if (grown > MostFilled)
            throw new PlaytestException($"{accounts} new accounts that filled their records grew the database by {grown >> 10} KB, more than {MostFilled >> 20} MB.");
        return $"filled accounts: {accounts} new accounts stored {written} values of {Wire.MaxValueLength >> 10} KB until full, and the database grew by {grown >> 10} KB";
    }

    /// <summary>
    /// Sign-ins from many addresses, each within its address's rate and all at once, with bodies as long as a message
    /// of the stream: each is refused before its body is read, so the server takes no more than its bar.
    /// </summary>
    public async Task<string> LongBodies(long mostMegabytes, int addresses = 300, int each = 20)
    {
        var body = Encoding.UTF8.GetBytes("{\"email\":\"wren@example.com\",\"password\":\"a-password\"" + new string(' ', Wire.MaxMessageBytes - 64) + "}");
        int refused = 0, cut = 0;
        await Task.WhenAll(Enumerable.Range(0, addresses).Select(async address =>
        {
            using var from = new HttpClient(LocalAddress.Handler(IPAddress.Parse($"127.0.{32 + address / 250}.{1 + address % 250}")))
            {
                BaseAddress = server,
                Timeout = ServerProcess.Patience,
            };
            await Task.WhenAll(Enumerable.Range(0, each).Select(async _ =>
            {
                try
                {
                    using var content = new ByteArrayContent(body);
                    content.Headers.ContentType = new("application/json");
                    using var reply = await from.PostAsync(Wire.SignIn, content);
                    if (reply.StatusCode == HttpStatusCode.RequestEntityTooLarge)
                        Interlocked.Increment(ref refused);
                }
                catch (HttpRequestException)
                {
                    // Closed as its body was still being sent, once the server had refused it.
                    Interlocked.Increment(ref cut);
                }
            }));
        }));
        long megabytes = peak();
        if (megabytes > mostMegabytes)
            throw new PlaytestException($"{addresses * each} sign-ins with bodies of {Wire.MaxMessageBytes >> 10} KB took the server to {megabytes} MB, more than {mostMegabytes} MB.");
        return $"long bodies: of {addresses * each} sign-ins from {addresses} addresses with bodies of {Wire.MaxMessageBytes >> 10} KB, "
            + $"{refused} were refused as too long and {cut} cut as they were sent; server peak {megabytes} MB";
    }

    /// <summary>What the server lets one connection listen to at once.</summary>
    const int MostListeners = 32;

    /// <summary>
    /// Connections of a few new accounts, each with as many listeners as it may have, each as deep as a path may be under
    /// its record, where nothing is ever written: every key of them is a branch of the server's tree of listeners, which
    /// the server must hold to its bar.
    /// </summary>
    public async Task<string> DeepListeners(long mostMegabytes, int connections = 3000, int accounts = 20)
    {
        var owners = await Task.WhenAll(Enumerable.Range(0, accounts).Select(_ => NewAccount()));
        var lines = new List<RawLine>();
        int held = 0, refused = 0;
        // No account has more messages under way at once than its lane of the writer holds.
        await AtMost(accounts, connections, async index =>
        {
            var (user, token) = owners[index % accounts];
            var line = await RawLine.Open(server, token, IPAddress.Parse($"127.0.16.{1 + index % 250}"));
            lock (lines)
                lines.Add(line);
            var record = TestWorld.Root / Nodes.Users / user;
            string key = $"{index}".PadRight(DatabasePath.MaxKeyLength / 5, 'k');
            var listens = Enumerable.Range(0, MostListeners).Select(number => new Request(Operation.Listen,
                [.. record.Keys, $"{number}{key}", .. Enumerable.Repeat(key, DatabasePath.MaxDepth - record.Keys.Count - 1)]));
            foreach (var some in listens.Chunk(8))
            {
                foreach (var reply in await line.Exchange(some))
                    Interlocked.Increment(ref reply.Outcome == Outcome.Done ? ref held : ref refused);
            }
        });
        long megabytes = peak();
        foreach (var line in lines)
            await line.DisposeAsync();
        if (megabytes > mostMegabytes)
            throw new PlaytestException($"{connections} connections with {held} listeners {DatabasePath.MaxDepth} keys deep took the server to {megabytes} MB, more than {mostMegabytes} MB.");
        return $"deep listeners: {connections} connections of {accounts} accounts held {held} listeners {DatabasePath.MaxDepth} keys deep "
            + $"and were refused {refused}; server peak {megabytes} MB";
    }

    /// <summary>
    /// Connections that each listen as often as they may, to what a guest may hear, with every listen carrying a value of
    /// half a message's length, which a listener has no use for: the server must keep none of it past its message.
    /// </summary>
    public async Task<string> LadenListeners(long mostMegabytes, int connections = 1000, int listens = MostListeners / 2)
    {
        string value = new('v', Wire.MaxMessageBytes / 2);
        var lines = new List<RawLine>();
        int held = 0, refused = 0;
        // So many messages of that length fit in what the server holds of messages waiting to be handled.
        await AtMost(50, connections, async index =>
        {
            var line = await RawLine.Open(server, null, IPAddress.Parse($"127.0.17.{1 + index % 250}"));
            lock (lines)
                lines.Add(line);
            for (int number = 1; number <= listens; number++)
            {
                var reply = Only(await line.Exchange(new Request(Operation.Listen, [Nodes.Version], value) { Number = number }));
                Interlocked.Increment(ref reply.Outcome == Outcome.Done ? ref held : ref refused);
            }
        });
        long megabytes = peak();
        foreach (var line in lines)
            await line.DisposeAsync();
        if (megabytes > mostMegabytes)
            throw new PlaytestException($"{connections} connections with {held} listeners, each made with a value of {value.Length >> 10} K letters, "
                + $"took the server to {megabytes} MB, more than {mostMegabytes} MB.");
        return $"laden listeners: {connections} connections held {held} listeners, each made with a value of {value.Length >> 10} K letters, "
            + $"and were refused {refused}; server peak {megabytes} MB";

        static Reply Only(List<Reply> replies) => replies is [var reply]
            ? reply
            : throw new PlaytestException($"A listen was answered {replies.Count} times.");
    }

    /// <summary>
    /// Connections that each make three calls whose ids are nearly as long as a message, which the framework would answer
    /// with their ids again, and read nothing: the server must not hold such answers for them.
    /// </summary>
    public async Task<string> LongCallIds(long mostMegabytes, int connections = 1000)
    {
        var address = new UriBuilder(new Uri(server, $"{Wire.Hub}?{Wire.ClientParameter}={Secrets.New()}")) { Scheme = "ws" }.Uri;
        byte[] handshake = Encoding.UTF8.GetBytes("{\"protocol\":\"json\",\"version\":1}\u001e");
        string id = new('i', Wire.MaxMessageBytes - 1_000);
        var sockets = new List<ClientWebSocket>();
        int refused = 0;
        await AtMost(50, connections, async _ =>
        {
            var socket = new ClientWebSocket();
            socket.Options.SetBuffer(4 << 10, 4 << 10);
            try
            {
                await socket.ConnectAsync(address, CancellationToken.None);
                await socket.SendAsync(handshake, WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
                for (int number = 1; number <= 3; number++)
                {
                    await socket.SendAsync(Encoding.UTF8.GetBytes(
                        $$"""{"type":1,"invocationId":"{{id}}{{number}}","target":"{{Wire.Send}}","arguments":[[{"operation":{{(int)Operation.Ping}},"number":{{number}}}]]}""" + "\u001e"),
                        WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
                }
                lock (sockets)
                    sockets.Add(socket);
            }
            catch (Exception error) when (error is WebSocketException or IOException or HttpRequestException)
            {
                // Cut as it sent, as the server may.
                socket.Dispose();
                Interlocked.Increment(ref refused);
            }
        });
        await Task.Delay(TimeSpan.FromSeconds(5));
        long megabytes = peak();
        foreach (var socket in sockets)
            socket.Dispose();
        if (megabytes > mostMegabytes)
            throw new PlaytestException($"{connections} connections that read nothing, each with three calls of ids of {id.Length >> 10} K letters, "
                + $"took the server to {megabytes} MB, more than {mostMegabytes} MB.");
        return $"long call ids: {connections} connections that read nothing made three calls each with ids of {id.Length >> 10} K letters, "
            + $"{refused} cut as they sent; server peak {megabytes} MB";
    }

    /// <summary>Runs one task for each of so many connections, no more than so many of them at once.</summary>
    static async Task AtMost(int atOnce, int connections, Func<int, Task> each)
    {
        using var under = new SemaphoreSlim(atOnce);
        await Task.WhenAll(Enumerable.Range(0, connections).Select(async index =>
        {
            await under.WaitAsync();
            try
            {
                await each(index);
            }
            finally
            {
                under.Release();
            }
        }));
    }

    /// <summary>A new account, waiting for the budget of new accounts while it is spent.</summary>
    async Task<(string User, string Token)> NewAccount()
    {
        for (var waited = Stopwatch.StartNew(); ; await Task.Delay(200))
        {
            try
            {
                return await RawLine.NewAccount(http);
            }
            catch (HttpRequestException) when (waited.Elapsed < TimeSpan.FromMinutes(1))
            {
            }
        }
    }
}
