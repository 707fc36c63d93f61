using System.CommandLine;
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Stepstone.Playtest;

/// <summary>Measures one server, on loopback, under many clients.</summary>
static class LoadVerb
{
    const int Rounds = 7;
    const int WritesPerRound = 40;
    const int ChatLines = 15;
    const int Fields = 8;

    public static Verb Create()
    {
        var count = new Option<int>("--clients") { Description = "How many connect.", DefaultValueFactory = _ => 1000 };
        var command = new Verb("load", "Measure durable writes, the chat's delay and the server's memory.") { count };
        command.SetAction(given =>
        {
            using var server = new ServerProcess();
            var clients = Enumerable.Range(0, given.GetValue(count)).Select(server.SignIn).ToList();
            double writes = Figures.Median(Enumerable.Range(0, Rounds).Select(round => WritesPerSecond(clients, round)));
            var delays = ChatDelays(clients).ToList();
            Console.WriteLine($"{clients.Count} clients: {writes:0} durable writes a second, "
                + $"a chat line at all in {Figures.Median(delays):0} ms (medians), 99% within {Figures.Percentile(delays, 99):0} ms, "
                + $"server peak {server.PeakMegabytes} MB");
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

    static IEnumerable<double> ChatDelays(List<GameServices> clients)
    {
        var chat = TestWorld.Root / Nodes.ChatType / Nodes.Chat;
        int heard = 0;
        clients.ForEach(client => client.Database.Listen(chat, _ => heard++));
        clients.ForEach(ServerProcess.Flush);
        for (int line = 0; line < ChatLines; line++)
        {
            (heard, long start) = (0, Stopwatch.GetTimestamp());
            var said = new JsonObject
            {
                ["Id"] = clients[0].Accounts.CurrentUser,
                ["Name"] = "Wren",
                ["Contents"] = $"This is line {line} of the chat.",
            };
            clients[0].Database.Transact(chat, lines =>
                new JsonArray([.. lines.Children.TakeLast(Nodes.FeedLines - 1).Select(old => old.ToJson()), said]));
            while (heard < clients.Count)
            {
                clients.ForEach(client => client.Pump(0));
                if (Stopwatch.GetElapsedTime(start) > ServerProcess.Patience)
                    throw new PlaytestException($"Only {heard} clients heard a chat line.");
            }
            yield return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }
}
