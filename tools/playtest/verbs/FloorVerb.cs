using System.CommandLine;
using System.Diagnostics;
using System.Threading.Channels;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Stepstone.Playtest;

/// <summary>
/// What the libraries alone make of the messages of <c>playtest load</c>: a web server that takes them by the same wire,
/// and a writer that commits whatever is queued as one durable transaction, one row a write, before it answers. It
/// checks nothing and keeps no tree, so that the server's writes a second can be held beside what the machine gives.
/// </summary>
static class FloorVerb
{
    const string Serve = "floor-serve";

    public static Verb Create()
    {
        var count = new Option<int>("--clients") { Description = "How many connect.", DefaultValueFactory = _ => 1000 };
        var command = new Verb("floor", "Measure durable writes of the bare libraries, to set beside playtest load.") { count };
        command.SetAction(given => Run(given.GetValue(count)).GetAwaiter().GetResult());
        return command;
    }

    public static Verb CreateServer()
    {
        var command = new Verb(Serve, "Serve the floor until the standard input ends.") { Hidden = true };
        command.SetAction(_ => Listen().GetAwaiter().GetResult());
        return command;
    }

    static async Task Run(int count)
    {
        using var server = Process.Start(new ProcessStartInfo("dotnet", [typeof(FloorVerb).Assembly.Location, Serve])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        })!;
        try
        {
            var address = new Uri(await server.StandardOutput.ReadLineAsync() ?? throw new PlaytestException("The floor did not start."));
            var lines = await Task.WhenAll(Enumerable.Range(0, count).Select(_ => Line.Open(address)));
            var rounds = new List<double>();
            for (int round = 0; round < LoadVerb.WarmRounds + LoadVerb.Rounds; round++)
            {
                long start = Stopwatch.GetTimestamp();
                await Task.WhenAll(lines.Select(line => line.Round(round)));
                rounds.Add(count * LoadVerb.WritesPerRound / Stopwatch.GetElapsedTime(start).TotalSeconds);
            }
            server.Refresh();
            long peak = server.PeakWorkingSet64 >> 20;
            await Task.WhenAll(lines.Select(line => line.Hub.DisposeAsync().AsTask()));
            Console.WriteLine($"{count} clients on the floor: {Figures.Median(rounds[LoadVerb.WarmRounds..]):0} durable writes a second ({Figures.Median(rounds[..LoadVerb.Rounds]):0} in the first rounds; medians), peak {peak} MB");
        }
        finally
        {
            server.StandardInput.Close();
            await server.WaitForExitAsync().WaitAsync(ServerProcess.Patience);
        }
    }

    /// <summary>A client of the floor, which sends a round as the game's client sends it: one write, and then the rest in one message.</summary>
    sealed class Line
    {
        readonly Channel<int> answered = Channel.CreateUnbounded<int>();
        readonly string[] record = ["Android", "Users", Guid.NewGuid().ToString("N")];
        long number;

        Line(Uri address) => Hub = new HubConnectionBuilder()
            .WithUrl(new Uri(address, $"{Wire.Hub}"), HttpTransportType.WebSockets, options => options.SkipNegotiation = true)
            .AddJsonProtocol(json => json.PayloadSerializerOptions = Wire.Json)
            .Build();

        public HubConnection Hub { get; }

        public static async Task<Line> Open(Uri address)
        {
            var line = new Line(address);
            line.Hub.On<Reply[]>(Wire.Receive, replies => line.answered.Writer.TryWrite(replies.Length));
            await line.Hub.StartAsync();
            return line;
        }

        public async Task Round(int round)
        {
            await Exchange(Writes(round * LoadVerb.WritesPerRound, 1));
            await Exchange(Writes(round * LoadVerb.WritesPerRound + 1, LoadVerb.WritesPerRound - 1));
        }

        Request[] Writes(int first, int count) => [.. Enumerable.Range(first, count).Select(write =>
            new Request(Operation.Write, [.. record, $"Field{write % LoadVerb.Fields}"], $"{write}") { Number = ++number })];

        async Task Exchange(Request[] requests)
        {
            await Hub.SendAsync(Wire.Send, requests);
            using var patience = new CancellationTokenSource(ServerProcess.Patience);
            if (await answered.Reader.ReadAsync(patience.Token) != requests.Length)
                throw new PlaytestException("The floor answered a message in part.");
        }
    }

    static async Task Listen()
    {
        var folder = Directory.CreateTempSubdirectory("stepstone-floor-");
        try
        {
            using var writer = new Writer(Path.Combine(folder.FullName, "floor.db"));
            var builder = WebApplication.CreateSlimBuilder();
            builder.Logging.ClearProviders();
            builder.WebHost.UseUrls("http://127.0.0.1:0");
            builder.Services.AddSingleton(writer)
                .AddSignalR(hub => hub.MaximumReceiveMessageSize = Wire.MaxMessageBytes)
                .AddJsonProtocol(json => json.PayloadSerializerOptions = Wire.Json);
            await using var app = builder.Build();
            app.MapHub<FloorHub>($"/{Wire.Hub}", hub => hub.Transports = HttpTransportType.WebSockets);
            await app.StartAsync();
            Console.WriteLine(app.Urls.First());
            await Console.In.ReadToEndAsync();
            await app.StopAsync();
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    sealed class FloorHub(Writer writer) : Hub
    {
        public async Task Send(Request[] requests)
        {
            await writer.Commit(requests);
            await Clients.Caller.SendAsync(Wire.Receive, requests.Select(request => new Reply(request.Number, Outcome.Done)).ToArray());
        }
    }

    /// <summary>One thread that commits every message queued while it committed the last, as one transaction.</summary>
    sealed class Writer : IDisposable
    {
        readonly Channel<(Request[] Requests, TaskCompletionSource Done)> queue = Channel.CreateUnbounded<(Request[], TaskCompletionSource)>();
        readonly SqliteConnection connection;
        readonly Thread thread;

        public Writer(string file)
        {
            connection = new SqliteConnection($"Data Source={file};Pooling=False");
            connection.Open();
            using (var setup = connection.CreateCommand())
            {
                setup.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; CREATE TABLE writes (path TEXT NOT NULL, value TEXT)";
                setup.ExecuteNonQuery();
            }
            thread = new Thread(Write) { Name = "floor writer" };
            thread.Start();
        }

        public Task Commit(Request[] requests)
        {
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return queue.Writer.TryWrite((requests, done)) ? done.Task : throw new InvalidOperationException("The floor has stopped.");
        }

        void Write()
        {
            using var insert = connection.CreateCommand();
            insert.CommandText = "INSERT INTO writes (path, value) VALUES ($path, $value)";
            var path = insert.Parameters.Add("$path", SqliteType.Text);
            var value = insert.Parameters.Add("$value", SqliteType.Text);
            insert.Prepare();
            var batch = new List<(Request[] Requests, TaskCompletionSource Done)>();
            while (queue.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
            {
                while (queue.Reader.TryRead(out var message))
                    batch.Add(message);
                using (var transaction = connection.BeginTransaction())
                {
                    insert.Transaction = transaction;
                    foreach (var request in batch.SelectMany(message => message.Requests))
                    {
                        path.Value = string.Join('/', request.Path ?? []);
                        value.Value = (object?)request.Value ?? DBNull.Value;
                        insert.ExecuteNonQuery();
                    }
                    transaction.Commit();
                }
                batch.ForEach(message => message.Done.SetResult());
                batch.Clear();
            }
        }

        public void Dispose()
        {
            queue.Writer.Complete();
            thread.Join();
            connection.Dispose();
        }
    }
}
