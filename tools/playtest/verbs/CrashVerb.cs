using System.CommandLine;
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Stepstone.Playtest;

/// <summary>Kills the server in the middle of writes, and looks at what it kept.</summary>
static class CrashVerb
{
    const int Clients = 8;
    const int LeavesPerWrite = 12;
    const int WritesInFlight = 16;

    public static Verb Create()
    {
        var rounds = new Option<int>("--rounds")
        {
            Description = "How often the server is killed.",
            DefaultValueFactory = _ => 20,
        };
        var command = new Verb("crash", "Check that a killed server loses no acknowledged write and keeps no half one.")
        {
            rounds,
        };
        command.SetAction(given =>
        {
            using var server = new ServerProcess();
            int[] acknowledged = new int[Clients];
            for (int round = 0; round < given.GetValue(rounds); round++)
            {
                WriteUntilKilled(server, acknowledged, TimeSpan.FromMilliseconds(Random.Shared.Next(150, 500)));
                server.Start();
                for (int client = 0; client < Clients; client++)
                    Check(server.SignIn(client), acknowledged[client]);
                server.DropClients();
            }
            Console.WriteLine(
                $"{given.GetValue(rounds)} kills, {acknowledged.Sum()} acknowledged writes, none lost or half applied");
            return acknowledged.Sum() > 0 ? 0 : 1;
        });
        return command;
    }

    static void WriteUntilKilled(ServerProcess server, int[] acknowledged, TimeSpan life)
    {
        var clients = Enumerable.Range(0, Clients).Select(server.SignIn).ToList();
        int[] issued = [.. acknowledged];
        for (long start = Stopwatch.GetTimestamp(); Stopwatch.GetElapsedTime(start) < life; Thread.Yield())
        {
            foreach (var (index, client) in clients.Index())
            {
                while (issued[index] - acknowledged[index] < WritesInFlight)
                {
                    int number = ++issued[index];
                    var leaves = new JsonArray([.. Enumerable.Repeat(number, LeavesPerWrite).Select(leaf => (JsonNode)leaf)]);
                    client.Database.Write(ServerProcess.RecordOf(client), leaves, _ => acknowledged[index] = number);
                }
                client.Pump(0);
            }
        }
        server.Kill();
        clients.ForEach(client => client.Pump(0));
        // Their resending would hide a loss.
        server.DropClients();
    }

    static void Check(GameServices client, int acknowledged)
    {
        client.Database.Read(ServerProcess.RecordOf(client), record =>
        {
            bool whole = record.ChildCount == LeavesPerWrite && record.Children.All(leaf => leaf.Integer == record[0].Integer);
            if (record.Exists ? !whole || record[0].Integer < acknowledged : acknowledged > 0)
                throw new PlaytestException($"Write {acknowledged} was acknowledged, and the server holds {record}.");
        });
        ServerProcess.Flush(client);
    }
}
