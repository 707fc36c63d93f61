using System.CommandLine;
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Stepstone.Playtest;

/// <summary>
/// Kills the server in the middle of writes, and looks at what it kept; or, of two servers on one PostgreSQL database,
/// kills one again and again while the other serves, and has the players of the one killed carry on through the other.
/// </summary>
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
        var postgres = new Option<string>("--postgres")
        {
            Description = "An empty PostgreSQL database (an Npgsql connection string): two servers share it, and one of them is killed each round.",
        };
        var command = new Verb("crash", "Check that a killed server loses no acknowledged write and keeps no half one.")
        {
            rounds, postgres,
        };
        command.SetAction(given =>
        {
            if (given.GetValue(postgres) is { } database)
                return KillOneOfTwo(database, given.GetValue(rounds));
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

    static int KillOneOfTwo(string database, int rounds)
    {
        var profiles = Directory.CreateTempSubdirectory("stepstone-profiles-");
        using var first = new ServerProcess(database, profiles.FullName);
        using var second = new ServerProcess(database, profiles.FullName);
        ServerProcess[] servers = [first, second];
        int[] acknowledged = new int[Clients];
        var cost = new List<double>();
        try
        {
            for (int round = 0; round < rounds; round++)
            {
                var (killed, survivor) = (servers[round % 2], servers[1 - round % 2]);
                // Half the players are on each; the other half's writes go on while the one is killed.
                var clients = Enumerable.Range(0, Clients).Select(client => servers[client % 2].SignIn(client)).ToList();
                Write(clients, acknowledged, TimeSpan.FromMilliseconds(Random.Shared.Next(150, 500)));
                killed.Kill();
                long start = Stopwatch.GetTimestamp();
                clients.ForEach(client => client.Pump(0));
                killed.DropClients();
                survivor.DropClients();
                // The killed server's players carry on through the other, with all that it acknowledged.
                for (int client = 0; client < Clients; client++)
                    Check(survivor.SignIn(client), acknowledged[client]);
                cost.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                survivor.DropClients();
                killed.Start();
            }
        }
        finally
        {
            profiles.Delete(recursive: true);
        }
        Console.WriteLine($"{rounds} kills of one of two servers, {acknowledged.Sum()} acknowledged writes, none lost or half applied; "
            + $"its players signed in and read again through the other in {Figures.Median(cost):0} ms (median), at most {cost.Max():0} ms");
        return acknowledged.Sum() > 0 ? 0 : 1;
    }

    static void WriteUntilKilled(ServerProcess server, int[] acknowledged, TimeSpan life)
    {
        var clients = Enumerable.Range(0, Clients).Select(server.SignIn).ToList();
        Write(clients, acknowledged, life);
        server.Kill();
        clients.ForEach(client => client.Pump(0));
        // Their resending would hide a loss.
        server.DropClients();
    }

    /// <summary>Keeps each client's writes in flight for that long, and counts those acknowledged.</summary>
    static void Write(List<GameServices> clients, int[] acknowledged, TimeSpan life)
    {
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
