using System.CommandLine;
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Stepstone.Playtest;

/// <summary>Measures one server, or several that share a database, on loopback, under many clients.</summary>
static class LoadVerb
{
    public const int Rounds = 7;

    /// <summary>
    /// Rounds sent before those measured, on the server and on the floor alike: a server that has just started runs its
    /// code unoptimised for its first seconds, and a server's writes a second are what it gives once it has run a while.
    /// </summary>
    public const int WarmRounds = 7;
    public const int WritesPerRound = 40;
    public const int Fields = 8;
    const int ChatLines = 15;
    const int Reads = 50;

    public static Verb Create()
    {
        var count = new Option<int>("--clients") { Description = "How many connect.", DefaultValueFactory = _ => 1000 };
        var urls = new Option<string>("--server")
        {
            Description = "Servers that run already, joined by \",\", over which the clients are spread; each chat line is written "
                + "through one and must reach the listeners on all. Without it the run starts a server of its own.",
        };
        var command = new Verb("load", "Measure durable writes, the chat's delay and the server's memory.") { count, urls };
        command.SetAction(given =>
        {
            // Its own server makes an account for each client, more in a minute than a server makes for strangers.
            var servers = given.GetValue(urls) is { } running
                ? [.. running.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(url => ServerProcess.At(new Uri(url)))]
                : new List<ServerProcess> { new(limits: $"{nameof(Backend.ServerLimits.AccountsPerMinute)}={int.MaxValue}") };
            try
            {
                var clients = Enumerable.Range(0, given.GetValue(count)).Select(index => servers[index % servers.Count].SignIn(index)).ToList();
                var rounds = Enumerable.Range(0, WarmRounds + Rounds).Select(round => WritesPerSecond(clients, round)).ToList();
                (double cold, double writes) = (Figures.Median(rounds[..Rounds]), Figures.Median(rounds[WarmRounds..]));
                var delays = ChatDelays(clients).ToList();
                double read = Figures.Median(ReadTimes(clients[0]));
                string peak = servers.Count == 1 && given.GetValue(urls) is null ? $", server peak {servers[0].PeakMegabytes} MB" : "";
                Console.WriteLine($"{clients.Count} clients on {servers.Count} server(s): {writes:0} durable writes a second ({cold:0} in the first rounds), "
                    + $"a record read in {read:0.0} ms, a chat line at all in {Figures.Median(delays):0} ms (medians), 99% within {Figures.Percentile(delays, 99):0} ms{peak}");
            }
            finally
            {
                servers.ForEach(server => server.Dispose());
            }
        });
        return command;
    }

    static double WritesPerSecond(List<GameServices> clients, int round)
    {
        long start = Stopwatch.GetTimestamp();
        foreach (var client in clients)
        {
            var record = ServerProcess.RecordOf(client);
            for (int write = 0; write < WritesPerRound; write++)
                client.Database.Write(record / (write % Fields), $"{round * WritesPerRound + write}");
        }
        clients.ForEach(ServerProcess.Flush);
        return clients.Count * WritesPerRound / Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>How long a player waits for the whole of a record, one read after another, while the others are connected.</summary>
    static IEnumerable<double> ReadTimes(GameServices client)
    {
        var record = ServerProcess.RecordOf(client);
        for (int read = 0; read < Reads; read++)
        {
            (bool loaded, long start) = (false, Stopwatch.GetTimestamp());
            client.Database.Read(record, _ => loaded = true);
            while (!loaded)
            {
                client.Pump(0);
                if (Stopwatch.GetElapsedTime(start) > ServerProcess.Patience)
                    throw new PlaytestException("A read was not answered.");
            }
            yield return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }

    /// <summary>
    /// How long each line takes to reach every listener. The lines are written through each server in turn (the
    /// clients are spread over them in turn), and a listener counts only the line just written, once.
    /// </summary>
    static IEnumerable<double> ChatDelays(List<GameServices> clients)
    {
        var chat = TestWorld.Root / Nodes.ChatType / Nodes.Chat;
        int heard = 0;
        string expected = "";
        foreach (var client in clients)
        {
            string last = "";
            client.Database.Listen(chat, lines =>
            {
                if (lines.Children.LastOrDefault()?["Contents"].Text is { } contents && contents == expected && contents != last)
                    (last, heard) = (contents, heard + 1);
            });
        }
        clients.ForEach(ServerProcess.Flush);
        for (int line = 0; line < ChatLines; line++)
        {
            (heard, long start) = (0, Stopwatch.GetTimestamp());
            var writer = clients[line % clients.Count];
            expected = $"This is line {line} of the chat.";
            var said = new JsonObject
            {
                ["Id"] = writer.Accounts.CurrentUser,
                ["Name"] = "Wren",
                ["Contents"] = expected,
            };
            writer.Database.Transact(chat, lines =>
                new JsonArray([.. lines.Children.TakeLast(Nodes.FeedLines - 1).Select(old => old.ToJson()), said]));
            while (heard < clients.Count)
            {
                clients.ForEach(client => client.Pump(0));
                if (Stopwatch.GetElapsedTime(start) > ServerProcess.Patience)
                    throw new PlaytestException($"Only {heard} of {clients.Count} clients heard chat line {line}.");
            }
            yield return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }
}
