using System.Text.Json.Nodes;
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
    protected string DataFolder => Path.Combine(folder.FullName, "server");

    protected ServerOptions Options => new(DataFolder)
    {
        Clock = Clock,
        GameDayZone = TimeZoneInfo.CreateCustomTimeZone("East", TimeSpan.FromHours(9), null, null),
    };

    public async Task InitializeAsync() => Server = await Server.Start(Options);

    public async Task DisposeAsync()
    {
        clients.ForEach(client => client.Services.Dispose());
        await Server.DisposeAsync();
        folder.Delete(recursive: true);
    }

    protected async Task Restart(Action? meanwhile = null)
    {
        var address = Server.Address;
        await Server.DisposeAsync();
        meanwhile?.Invoke();
        Server = await Server.Start(Options with { Urls = address.OriginalString });
    }

    protected Client Guest(string? profile = null)
    {
        clients.Add(new(Server.Address, Path.Combine(folder.FullName, profile ?? $"profile{clients.Count}")));
        return clients[^1];
    }

    protected Client SignedIn(string? profile = null)
    {
        var client = Guest(profile);
        Assert.Null(client.Await<Exception?>(client.Services.Accounts.SignInDevice));
        return client;
    }
}

/// <summary>The game's real client, with calls that wait for their answers.</summary>
public sealed class Client : IShell
{
    public Client(Uri server, string profile) => Services = new(new(Task.FromResult(server), profile), this);

    public GameServices Services { get; }
    public Database Database => Services.Database;
    public string Id => Services.Accounts.CurrentUser!;
    public DatabasePath Record => DatabasePath.Top / Nodes.AndroidRoot / Nodes.Users / Id;
    public List<string> Log { get; } = [];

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
