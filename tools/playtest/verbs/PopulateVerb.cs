using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Stepstone.Backend;

namespace Stepstone.Playtest;

/// <summary>Makes a data folder of many players, each with the record that the game makes for a new one, to measure a large server on.</summary>
static class PopulateVerb
{
    /// <summary>Records written at once: the writer commits them together, as it does many players' writes.</summary>
    const int Together = 1000;

    public static Verb Create()
    {
        var accounts = new Option<int>("--accounts") { Description = "How many players.", DefaultValueFactory = _ => 1000 };
        var data = new Option<string>("--data") { Description = "The data folder to make them in.", Required = true };
        var command = new Verb("populate", "Make a data folder of many players' records, as the game makes them.") { accounts, data };
        command.SetAction(given => Populate(given.GetValue(accounts), given.GetValue(data)!).GetAwaiter().GetResult());
        return command;
    }

    static async Task Populate(int count, string folder)
    {
        var record = NewRecord();
        long start = Stopwatch.GetTimestamp();
        await using (var server = await Server.Start(new(folder)))
            await Write(server, record, count);
        // Once the server has stopped, its log is in the file.
        long bytes = Directory.EnumerateFiles(folder, "stepstone.db*").Sum(file => new FileInfo(file).Length);
        Console.WriteLine($"{count} players of {record.ToJsonString().Length:N0} characters each in {Stopwatch.GetElapsedTime(start).TotalSeconds:0.0} s: "
            + $"{bytes / 1024:N0} KB on disk, {bytes / Math.Max(1, count):N0} bytes a player");
    }

    static async Task Write(Server server, JsonNode record, int count)
    {
        for (int first = 0; first < count; first += Together)
        {
            await Task.WhenAll(Enumerable.Range(first, Math.Min(Together, count - first)).Select(index =>
            {
                string user = index.ToString("x28", CultureInfo.InvariantCulture), name = $"Player{index}";
                var own = record.DeepClone();
                own[Nodes.Info]![Nodes.State]![Nodes.Name] = name;
                return Task.WhenAll(
                    server.Set(TestWorld.Root / Nodes.Users / user, own),
                    server.Set(TestWorld.Root / Nodes.Name / name, JsonValue.Create(user)));
            }));
        }
    }

    /// <summary>The record of a player who has just come into the village, as the game saved it.</summary>
    static JsonNode NewRecord()
    {
        using var world = new TestWorld();
        var player = world.NewPlayer();
        return world.Get(player.RecordPath).ToJson() ?? throw new PlaytestException("The new player has no record.");
    }
}
