using System.Text.Json.Nodes;
using System.Threading.Channels;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Stepstone.Services;

namespace Stepstone.Backend.Tests;

/// <summary>A real server in a temporary folder, for one test.</summary>
public abstract class ServerFixture : IAsyncLifetime
{
    readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("stepstone-");
    readonly List<Client> clients = [];

    protected static DatabasePath Root => DatabasePath.Top / Nodes.AndroidRoot;

    protected Server Server { get; private set; } = null!;
    protected FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 3, 4, 23, 30, 5, TimeSpan.Zero));

    /// <summary>What the server has logged.</summary>
    protected LogLines Logged { get; } = new();
    protected string DataFolder => Path.Combine(folder.FullName, "server");

    /// <summary>The server's limits; a test of a bound sets it small, to show it with a few connections.</summary>
    protected virtual ServerLimits Limits => new();

    /// <summary>Whether the store is in a PostgreSQL database of the test's own, on the cluster that <see cref="TestCluster"/> names.</summary>
    protected virtual bool OnPostgres => false;

    /// <summary>The test's own database, while it runs on PostgreSQL.</summary>
    protected string? Postgres { get; private set; }

    /// <summary>The load balancers that the server is told of.</summary>
    protected virtual IReadOnlyList<System.Net.IPAddress> Proxies => [];

    protected ServerOptions Options => new(DataFolder)
    {
        Postgres = Postgres,
        Proxies = Proxies,
        Limits = Limits,
        Clock = Clock,
        Log = Logged,
        GameDayZone = TimeZoneInfo.CreateCustomTimeZone("East", TimeSpan.FromHours(9), null, null),
    };

    public async Task InitializeAsync()
    {
        if (OnPostgres)
            Postgres = await TestCluster.NewDatabase();
        Server = await Server.Start(Options);
    }

    public virtual async Task DisposeAsync()
    {
        clients.ForEach(client => client.Services.Dispose());
        if (Server is not null)
            await Server.DisposeAsync();
        folder.Delete(recursive: true);
        if (Postgres is not null)
            await TestCluster.Drop(Postgres);
    }

    protected async Task Restart(Action? meanwhile = null)
    {
        var address = Server.Address;
        await Server.DisposeAsync();
        meanwhile?.Invoke();
        Server = await Server.Start(Options with { Urls = address.OriginalString });
    }

    /// <param name="at">Another server's address, as of one that shares the database.</param>
    protected Client Guest(string? profile = null, Uri? at = null)
    {
        clients.Add(new(at ?? Server.Address, Path.Combine(folder.FullName, profile ?? $"profile{clients.Count}")));
        return clients[^1];
    }

    /// <summary>A line that sends requests as they stand, past the client's own checks, as the client's user.</summary>
    protected async Task<RawLine> Raw(Client? client = null, string? run = null)
    {
        var line = new RawLine(Server.Address, run ?? Secrets.New(), client?.Token);
        await line.Open();
        return line;
    }

    /// <summary>The server's database, opened beside it.</summary>
    protected SqliteConnection Open()
    {
        var sql = new SqliteConnection($"Data Source={Path.Combine(DataFolder, "stepstone.db")};Pooling=False");
        sql.Open();
        return sql;
    }

    protected Client SignedIn(string? profile = null, Uri? at = null)
    {
        var client = Guest(profile, at);
        Assert.Null(client.Await<Exception?>(client.Services.Accounts.SignInDevice));
        return client;
    }

    /// <summary>
    /// A signed-in account that has stored something, as a player who has played has: the writer gives it turns of its
    /// own, where an account that has stored nothing takes its turns with its address.
    /// </summary>
    protected Client Player()
    {
        var client = SignedIn();
        Assert.Null(client.Write(client.Record / "Since", "1"));
        return client;
    }
}

/// <summary>The game's real client, with calls that wait for their answers.</summary>
public sealed class Client : IShell
{
    readonly string profile;

    public Client(Uri server, string profile) =>
        (Services, this.profile) = (new(new(Task.FromResult(server), profile), this), profile);

    public GameServices Services { get; }
    public Database Database => Services.Database;
    public string Id => Services.Accounts.CurrentUser!;
    public DatabasePath Record => DatabasePath.Top / Nodes.AndroidRoot / Nodes.Users / Id;
    public List<string> Log { get; } = [];
    public string Token => JsonNode.Parse(File.ReadAllText(Path.Combine(profile, "user")))!["token"]!.ToString();

    /// <summary>Waits for every answer, and for every event that the server has so far.</summary>
    public void Settle()
    {
        Services.Ping();
        Assert.True(Services.Flush(TimeSpan.FromSeconds(60)));
    }

    public T Await<T>(Action<Action<T>> call)
    {
        var results = new List<T>();
        call(results.Add);
        Settle();
        return Assert.Single(results);
    }

    public Snapshot Read(DatabasePath path) => Await<Snapshot>(loaded => Database.Read(path, loaded));

    /// <summary>The reason for a refusal, or null.</summary>
    public string? Write(DatabasePath path, string json) =>
        Await<string?>(done => Database.Write(path, JsonNode.Parse(json), done));

    void IShell.CopyText(string text) => Log.Add(text);

    void IShell.OpenPage(Uri page) => Log.Add($"{page}");

    void IShell.Log(string line) => Log.Add(line);
}

/// <summary>A connection of its own, which numbers nothing and checks nothing.</summary>
public sealed class RawLine(Uri server, string run, string? token) : IAsyncDisposable
{
    readonly Channel<Reply> answers = Channel.CreateUnbounded<Reply>();

    public HubConnection Hub { get; } = new HubConnectionBuilder()
        .WithUrl(new Uri(server, $"{Wire.Hub}?{Wire.ClientParameter}={run}"), HttpTransportType.WebSockets, options => options.SkipNegotiation = true)
        .AddJsonProtocol(json => json.PayloadSerializerOptions = Wire.Json)
        .Build();

    public List<Reply> Events { get; } = [];
    public TaskCompletionSource Closed { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public async Task Open()
    {
        Hub.On<Reply[]>(Wire.Receive, replies =>
        {
            foreach (var reply in replies)
            {
                if (reply.Outcome != Outcome.Event)
                    answers.Writer.TryWrite(reply);
                lock (Events)
                {
                    if (reply.Outcome == Outcome.Event)
                        Events.Add(reply);
                }
            }
        });
        Hub.Closed += _ => Task.FromResult(Closed.TrySetResult());
        await Hub.StartAsync();
    }

    /// <summary>Sends the requests, each with the line's token unless it has one, and waits for as many answers.</summary>
    public async Task<List<Reply>> Exchange(params Request[] requests)
    {
        await Hub.SendAsync(Wire.Send, requests.Select(request => request with { Token = request.Token ?? token }));
        return await Answers(requests.Length);
    }

    /// <summary>The next answers, in the order they came.</summary>
    public async Task<List<Reply>> Answers(int count)
    {
        var replies = new List<Reply>();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (replies.Count < count)
            replies.Add(await answers.Reader.ReadAsync(patience.Token));
        return replies;
    }

    public ValueTask DisposeAsync() => Hub.DisposeAsync();
}

/// <summary>Keeps each line that the server logs.</summary>
public sealed class LogLines : ILoggerProvider, ILogger
{
    readonly List<string> lines = [];

    public List<string> Lines
    {
        get
        {
            lock (lines)
                return [.. lines];
        }
    }

    /// <summary>The lines logged as the server's own faults, or with a stack trace.</summary>
    public List<string> Failures
    {
        get
        {
            lock (lines)
                return [.. failures];
        }
    }

    readonly List<string> failures = [];

    public ILogger CreateLogger(string categoryName) => this;

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        lock (lines)
        {
            lines.Add(formatter(state, exception));
            if (logLevel >= LogLevel.Error || exception is not null)
                failures.Add(lines[^1]);
        }
    }

    public void Dispose()
    {
        lock (lines)
        {
            lines.Clear();
            failures.Clear();
        }
    }
}
