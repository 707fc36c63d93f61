using System.CommandLine;
using System.Diagnostics;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Stepstone.Playtest;

/// <summary>Players who write and chat as usual, while others attack the server, which must keep answering them.</summary>
static class HostileVerb
{
    static readonly TimeSpan LongestWait = TimeSpan.FromSeconds(2);

    /// <summary>How long a new player may take to sign in, connect and save while the attacks go on.</summary>
    static readonly TimeSpan LongestArrival = TimeSpan.FromSeconds(5);

    static readonly TimeSpan ArrivalEvery = TimeSpan.FromSeconds(2);
    const long MostMegabytes = 400;

    /// <summary>What the server may take under one attack alone, at its full size: 3,000 readers that never read, say.</summary>
    const long MostMegabytesAlone = 600;
    const int Fields = 8;

    /// <summary>
    /// How many times <c>--connections</c> the attacks that the full run makes apart each take: at its full length 3,000
    /// readers that never read, and as many connections of device accounts, the size of their bars.
    /// </summary>
    const int ApartScale = 3;

    public static Verb Create()
    {
        var seconds = new Option<int>("--seconds")
        {
            Description = "How long the players play, first in peace and then under attack.",
            DefaultValueFactory = _ => 30,
        };
        var players = new Option<int>("--players") { Description = "How many play as usual.", DefaultValueFactory = _ => 100 };
        var attackers = new Option<int>("--attackers") { Description = "How many attack.", DefaultValueFactory = _ => 3 };
        var connections = new Option<int>("--connections")
        {
            Description = "How many connections each flood opens at once, besides a quarter as many that each hold a message that never ends.",
            DefaultValueFactory = _ => 1000,
        };
        var from = new Option<string?>("--floods-from")
        {
            Description = "The address of this machine that the floods come from, such as 127.0.0.2, as another machine's would; "
                + "by default the players' own, whose limit of connections they then share.",
        };
        var costly = new Option<int>("--costly")
        {
            Description = "How many accounts, from another address, write values of as many leaves as a value may hold, again and again.",
            DefaultValueFactory = _ => 8,
        };
        var only = new Option<string?>("--attack")
        {
            Description = "One attack alone, with all of --connections, against a server of its own, held to its bar: "
                + string.Join(", ", [.. Shares.Names, .. AloneNames]) + ".",
        };
        var command = new Verb("hostile",
            "Check that attacks on the server neither slow, lose nor disconnect other players, nor fill its memory, disk or log.")
        {
            seconds, players, attackers, connections, from, costly, only,
        };
        command.SetAction(given =>
        {
            var length = TimeSpan.FromSeconds(given.GetValue(seconds));
            string? attack = given.GetValue(only);
            if (attack is not null && !Shares.Names.Contains(attack) && !AloneNames.Contains(attack))
                throw new PlaytestException($"There is no attack \"{attack}\".");
            if (attack is not null && AloneNames.Contains(attack))
            {
                using var server = new ServerProcess();
                Console.WriteLine(Alone(server, length).First(pair => pair.Name == attack).Run().GetAwaiter().GetResult());
                Console.WriteLine($"server peak {server.PeakMegabytes} MB");
                return;
            }
            string?[] passes = attack is null ? [null, .. Shares.Apart] : [attack];
            foreach (string? pass in passes)
            {
                bool apart = pass is not null && attack is null;
                if (apart)
                    Console.WriteLine($"{pass}, alone:");
                int count = given.GetValue(connections) * (apart ? ApartScale : 1);
                Play(length, pass, given.GetValue(players), given.GetValue(attackers), count, given.GetValue(from), given.GetValue(costly));
            }
        });
        return command;
    }

    /// <summary>
    /// Players play in peace and then beside every attack at once but those apart, or beside one alone, against a server
    /// of their own; then every check, and after every attack at once those that need the server to themselves.
    /// </summary>
    static void Play(TimeSpan length, string? attack, int players, int attackers, int connections, string? from, int costly)
    {
        using var server = new ServerProcess();
        var clients = Enumerable.Range(0, players).Select(server.SignIn).ToList();
        var game = new Bystanders(clients);
        // Honest players sign in from addresses of their own while passwords are guessed alone: in the first seconds of
        // every attack at once, as in a short run, nothing yet tells their addresses from the guessers'.
        bool guessed = attack is "wrong-passwords";
        var honest = guessed ? HonestPlayers.SignUp(server, clients.Count) : null;

        var calm = game.Play(length);
        var (storedBefore, chargedBefore) = Stored(server);
        using var stop = new CancellationTokenSource();
        var attacks = Enumerable.Range(0, attack is null ? attackers : 0)
            .Select(index => Task.Run(() => new Attacks(server, clients[index % clients.Count], index).Run(stop.Token)))
            .ToList();
        var (unreadable, unfinished) = (server.UnreadableLines, server.UnfinishedLines);
        long flooding = Stopwatch.GetTimestamp();
        using var floods = Floods.Start(server.Address, connections, from, costly, attack);
        var arriving = Task.Run(() => Newcomers(server, clients.Count + HonestPlayers.Count, stop.Token));
        var signingIn = Task.Run(() => honest?.SignInOverAndOver(length, stop.Token));
        var attacked = game.Play(length);
        // Told at once, so that a run that fails a later check still tells how long the players waited.
        Console.WriteLine($"under attack: answers in {Figures.Median(attacked):0} ms, 99% within {Figures.Percentile(attacked, 99):0} ms, "
            + $"at most {attacked.DefaultIfEmpty().Max():0} ms; {game.ChatFigures}");
        stop.Cancel();
        var arrivals = arriving.GetAwaiter().GetResult();
        string? signIns = signingIn.GetAwaiter().GetResult();
        int rounds = Task.WhenAll(attacks).GetAwaiter().GetResult().Sum();
        string[] figures = Floods.Stop(floods);
        // Every attack that the server cannot read is of one kind, and so is every body that never comes whole: each
        // takes at most a line a minute and its count, for as long as the floods finish their rounds, past the players' time.
        (unreadable, unfinished) = (server.UnreadableLines - unreadable, server.UnfinishedLines - unfinished);
        int mostUnreadable = 1 + (int)Math.Ceiling(Stopwatch.GetElapsedTime(flooding).TotalMinutes);
        var (storedAfter, chargedAfter) = Stored(server);

        game.CheckKept();
        long rows = RefusalRows(server);
        new Attacks(server, clients[0], -1).OnlyRefused().GetAwaiter().GetResult();
        if (RefusalRows(server) - rows is > 0 and var grown)
            throw new PlaytestException($"Refused requests left {grown} rows in the database.");
        if (server.StackLines > 0)
            throw new PlaytestException("The server logged a fault of its own, with its stack trace.");
        if (storedAfter - storedBefore > chargedAfter - chargedBefore + Unchargedbytes)
            throw new PlaytestException($"The database grew by {storedAfter - storedBefore} bytes, "
                + $"and its players were charged {chargedAfter - chargedBefore}.");
        if (unreadable > mostUnreadable)
            throw new PlaytestException($"Messages that the server could not read took {unreadable} lines of its log, more than {mostUnreadable}.");
        if (unfinished > mostUnreadable)
            throw new PlaytestException($"Requests whose bodies never came took {unfinished} lines of its log, more than {mostUnreadable}.");
        long peak = server.PeakMegabytes, most = attack is null ? MostMegabytes : MostMegabytesAlone;
        if (peak > most)
            throw new PlaytestException($"The server took {peak} MB, more than {most} MB.");
        string[] alone = attack is null ? [.. Alone(server, length).Select(pair => pair.Run().GetAwaiter().GetResult())] : [];
        Console.WriteLine($"{clients.Count} players, {rounds} rounds of every attack: answers in "
            + $"{Figures.Median(calm):0} ms, 99% within {Figures.Percentile(calm, 99):0} ms in peace; "
            + $"{Figures.Median(attacked):0} ms, 99% within {Figures.Percentile(attacked, 99):0} ms, at most {attacked.DefaultIfEmpty().Max():0} ms under attack; "
            + $"server peak {peak} MB ({server.PeakMegabytes} MB with the attacks alone); the database grew by {(storedAfter - storedBefore) >> 10} KB "
            + $"and its players were charged {(chargedAfter - chargedBefore) >> 10} KB; log lines of unread messages {unreadable}, of unfinished bodies {unfinished}; "
            + $"{arrivals.Count(time => time <= LongestArrival.TotalMilliseconds)} of {arrivals.Count} new players signed in, connected and saved "
            + $"within {LongestArrival.TotalSeconds} s, in {Figures.Median(arrivals):0} ms, at most {arrivals.DefaultIfEmpty().Max():0} ms");
        foreach (string line in figures.Concat(alone).Concat(signIns is null ? [] : [signIns]).Append(game.ChatFigures))
            Console.WriteLine(line);
    }

    /// <summary>The attacks that each need the server to themselves, after the others.</summary>
    static readonly string[] AloneNames = ["long-bodies", "deep-listeners", "laden-listeners", "long-call-ids", "chat-readers", "cafe", "filled-accounts", "new-devices"];

    static (string Name, Func<Task<string>> Run)[] Alone(ServerProcess server, TimeSpan length)
    {
        var crowds = new Crowds(server.Address, () => Stored(server).Stored, () => server.PeakMegabytes);
        return
        [
            // First, as its bar is the server's peak, which the others may have raised.
            (AloneNames[0], () => crowds.LongBodies(MostMegabytesAlone)),
            (AloneNames[1], () => crowds.DeepListeners(MostMegabytesAlone)),
            (AloneNames[2], () => crowds.LadenListeners(MostMegabytesAlone)),
            (AloneNames[3], () => crowds.LongCallIds(MostMegabytesAlone)),
            (AloneNames[4], () => crowds.ChatReaders()),
            (AloneNames[5], () => crowds.Cafe(TimeSpan.FromSeconds(Math.Min(30, length.TotalSeconds)))),
            (AloneNames[6], () => crowds.FilledAccounts()),
            // Last, as they take the budget of new accounts that every other attack and newcomer draws on.
            (AloneNames[7], () => new Shares(server.Address, 0, 0).NewDevicesFor(TimeSpan.FromSeconds(Math.Min(60, length.TotalSeconds)))),
        ];
    }

    /// <summary>
    /// New players, one every few seconds while the attacks go on, each of whom signs in, connects and saves: nine in
    /// ten must do so in time.
    /// </summary>
    static List<double> Newcomers(ServerProcess server, int first, CancellationToken stop)
    {
        var times = new List<double>();
        for (int profile = first; !stop.IsCancellationRequested; profile++)
        {
            long start = Stopwatch.GetTimestamp();
            try
            {
                var client = server.SignIn(profile);
                client.Database.Write(ServerProcess.RecordOf(client) / "Arrived", 1, refused =>
                {
                    if (refused is not null)
                        throw new PlaytestException($"A new player's save was refused: {refused}");
                });
                ServerProcess.Flush(client);
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            catch (Exception error) when (error is TimeoutException or RefusedException or HttpRequestException)
            {
                // A sign-in that the server refused, closed to make room for others, or left unanswered past the client's
                // patience, is a newcomer who never got in.
                Console.Error.WriteLine($"A new player did not get in, after {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0} ms: {error.Message}");
                times.Add(double.PositiveInfinity);
            }
            if (times.Count(time => time > LongestArrival.TotalMilliseconds) is var late && late > Math.Max(1, times.Count / 10))
                throw new PlaytestException($"{late} of {times.Count} new players took more than {LongestArrival.TotalSeconds} s to sign in, connect and save.");
            stop.WaitHandle.WaitOne(ArrivalEvery);
        }
        return times;
    }

    /// <summary>What the database holds, with what its log has yet to move into it, and what its players are charged for.</summary>
    static (long Stored, long Charged) Stored(ServerProcess server)
    {
        using var sql = new SqliteConnection($"Data Source={Path.Combine(server.DataFolder, "stepstone.db")};Mode=ReadOnly;Pooling=False");
        sql.Open();
        using var stored = new SqliteCommand(
            "SELECT (SELECT page_count FROM pragma_page_count()) - (SELECT freelist_count FROM pragma_freelist_count())", sql);
        using var size = new SqliteCommand("SELECT page_size FROM pragma_page_size()", sql);
        using var charged = new SqliteCommand("SELECT coalesce(sum(bytes), 0) FROM usage", sql);
        return ((long)stored.ExecuteScalar()! * (long)size.ExecuteScalar()!, (long)charged.ExecuteScalar()!);
    }

    /// <summary>What is stored besides the players' nodes: the attackers' accounts, tokens and receipts.</summary>
    const long Unchargedbytes = 1 << 20;

    /// <summary>What the database keeps of refusals and of the clients that it has seen.</summary>
    static long RefusalRows(ServerProcess server)
    {
        using var sql = new SqliteConnection($"Data Source={Path.Combine(server.DataFolder, "stepstone.db")};Mode=ReadOnly;Pooling=False");
        sql.Open();
        using var count = new SqliteCommand("SELECT (SELECT count(*) FROM receipts) + (SELECT count(*) FROM refusals)", sql);
        return (long)count.ExecuteScalar()!;
    }

    /// <summary>Each writes its record and now and then a chat line, with one request at a time, and times the answers.</summary>
    sealed class Bystanders(List<GameServices> clients)
    {
        static readonly DatabasePath ChatPath = TestWorld.Root / Nodes.ChatType / Nodes.Chat;
        static readonly TimeSpan ChatEvery = TimeSpan.FromMilliseconds(200);

        readonly int[] acknowledged = new int[clients.Count];
        readonly int[] written = new int[clients.Count];

        public List<double> Play(TimeSpan length)
        {
            var times = new List<double>();
            var issued = new long?[clients.Count];
            var chattedAt = new long?[clients.Count];
            clients.ForEach(client => client.Database.Listen(ChatPath, _ => { }));
            long start = Stopwatch.GetTimestamp(), chatted = start;
            while (Stopwatch.GetElapsedTime(start) < length || issued.Any(at => at is not null))
            {
                bool playing = Stopwatch.GetElapsedTime(start) < length;
                for (int index = 0; index < clients.Count; index++)
                {
                    if (issued[index] is { } at)
                    {
                        if (Stopwatch.GetElapsedTime(at) > LongestWait)
                        {
                            // How many wait with it tells a stall of the whole server, or of this process, from one player's.
                            throw new PlaytestException($"A player waited more than {LongestWait.TotalSeconds} s for an answer, "
                                + $"{Stopwatch.GetElapsedTime(start).TotalSeconds:0.0} s into the play, with {issued.Count(other => other is { } since && Stopwatch.GetElapsedTime(since) > LongestWait / 2)} "
                                + $"of {clients.Count} waiting over {LongestWait.TotalSeconds / 2} s; this process paused for its memory {GC.GetTotalPauseDuration().TotalMilliseconds:0} ms in all; "
                                + (chattedAt[index] is { } began ? $"the player began a chat line {Stopwatch.GetElapsedTime(began).TotalSeconds:0.0} s before" : "the player had not chatted")
                                + $", and its line is {(clients[index].IsConnected ? "up" : "down")}; of those waiting over {LongestWait.TotalSeconds / 2} s, "
                                + $"{issued.Index().Count(other => other.Item is { } since && Stopwatch.GetElapsedTime(since) > LongestWait / 2 && chattedAt[other.Index] is { } chat && Stopwatch.GetElapsedTime(chat) < Stopwatch.GetElapsedTime(since) + TimeSpan.FromSeconds(0.5))} chatted as they wrote, "
                                + $"{issued.Index().Count(other => other.Item is { } since && Stopwatch.GetElapsedTime(since) > LongestWait / 2 && !clients[other.Index].IsConnected)} have their lines down; "
                                + $"chat lines took {Figures.Median(chats.DefaultIfEmpty().ToList()):0} ms, at most {chats.DefaultIfEmpty().Max():0} ms, of {chats.Count}.");
                        }
                        continue;
                    }
                    if (!playing)
                        continue;
                    int player = index, value = ++written[index];
                    issued[index] = Stopwatch.GetTimestamp();
                    clients[index].Database.Write(ServerProcess.RecordOf(clients[index]) / (value % Fields), value, refused =>
                    {
                        if (refused is not null)
                            throw new PlaytestException($"A player's write was refused: {refused}");
                        times.Add(Stopwatch.GetElapsedTime(issued[player]!.Value).TotalMilliseconds);
                        (acknowledged[player], issued[player]) = (value, null);
                    });
                }
                if (playing && Stopwatch.GetElapsedTime(chatted) > ChatEvery)
                {
                    chatted = Stopwatch.GetTimestamp();
                    int chatter = Random.Shared.Next(clients.Count);
                    chattedAt[chatter] = chatted;
                    long began = chatted;
                    Chat(clients[chatter], () => chats.Add(Stopwatch.GetElapsedTime(began).TotalMilliseconds));
                }
                clients.ForEach(client => client.Pump(0));
                Thread.Yield();
            }
            clients.ForEach(ServerProcess.Flush);
            return times;
        }

        /// <summary>Fails if the server lost a write that it acknowledged.</summary>
        public void CheckKept()
        {
            foreach (var (index, client) in clients.Index())
            {
                for (int field = 0; field < Fields; field++)
                {
                    int last = Enumerable.Range(1, acknowledged[index]).LastOrDefault(value => value % Fields == field);
                    client.Database.Read(ServerProcess.RecordOf(client) / field, kept =>
                    {
                        if (last > 0 && kept.Integer != last)
                            throw new PlaytestException($"Write {last} was acknowledged, and the server holds {kept}.");
                    });
                }
                ServerProcess.Flush(client);
            }
        }

        /// <summary>How long each chat line took, from its read to its change, in milliseconds.</summary>
        readonly List<double> chats = [];

        public string ChatFigures => $"chat lines: {chats.Count}, in {Figures.Median(chats.DefaultIfEmpty().ToList()):0} ms, at most {chats.DefaultIfEmpty().Max():0} ms";

        static void Chat(GameServices client, Action done)
        {
            var said = new JsonObject { ["Id"] = client.Accounts.CurrentUser, ["Name"] = "Wren", ["Contents"] = "Hello." };
            client.Database.Transact(ChatPath, lines =>
                new JsonArray([.. lines.Children.TakeLast(Nodes.FeedLines - 1).Select(old => old.ToJson()), said.DeepClone()]), _ => done());
        }
    }
}
