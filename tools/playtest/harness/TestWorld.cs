using System.Diagnostics;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Time.Testing;
using Stepstone.Backend;

namespace Stepstone.Playtest;

/// <summary>A check of a test or a playtest that did not hold.</summary>
public sealed class PlaytestException(string message) : Exception(message);

/// <summary>
/// A real server in a temporary folder, and the players on it. They share one stepped clock and take each frame
/// together, and the network settles between frames, so a run repeats exactly.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const float FrameSeconds = 1f / FrameTime.DefaultFrameRate;

    static readonly Lazy<GameAssets> Shipped = new(() => new(GameAssets.ShippedFolder));
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30), Beat = TimeSpan.FromMilliseconds(100);

    readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("stepstone-");
    readonly List<Player> players = [];
    Server? server;

    /// <param name="start">By default <see cref="UsualStart"/>.</param>
    public TestWorld(long seed = 0, DateTimeOffset? start = null)
    {
        (Seed, Clock) = (seed, new(start ?? UsualStart));
        StartServer();
    }

    /// <summary>A Wednesday noon.</summary>
    public static DateTimeOffset UsualStart => new(2026, 3, 4, 12, 0, 0, TimeSpan.Zero);

    public static GameAssets Assets => Shipped.Value;

    /// <summary>The server root that players choose.</summary>
    public static DatabasePath Root => DatabasePath.Top / Nodes.AndroidRoot;

    /// <summary>Advance it to let time pass without frames.</summary>
    public FakeTimeProvider Clock { get; }

    /// <summary>How far the server's clock is from <see cref="Clock"/>, from its next start: an operator's mistake, or a bad clock.</summary>
    public TimeSpan ServerClockOff { get; set; }

    public Uri Address { get; private set; } = new("http://127.0.0.1:0");
    public long Seed { get; }

    /// <summary>Everyone who has played in this world, in the order they came.</summary>
    public IReadOnlyList<Player> Players => players;

    /// <summary>Where the games that start from now on send the player for an update.</summary>
    public string StorePage { get; set; } = "";

    /// <summary>How the games that start from now on call the server: "https" tries a secure line to the plain server.</summary>
    public string Scheme { get; set; } = Uri.UriSchemeHttp;

    /// <summary>A fresh profile, launched but not yet booted.</summary>
    public Player NewDevice(string language = XmlParse.English)
    {
        string profile = folder.CreateSubdirectory($"profile{players.Count}").FullName;
        players.Add(new Player(this, profile, language, Seed + players.Count));
        return players[^1];
    }

    /// <summary>
    /// A new account, made by one click, named and standing in the village, with its first daily reset behind it.
    /// </summary>
    public Player NewPlayer(string name = "Wren", string language = XmlParse.English)
    {
        var player = NewDevice(language).Click(Nodes.AndroidRoot, Command.GameServices, Command.Ok)
            .Type("Name", name).Click(Command.Ok);
        return player.WaitUntil(() => player.Record.currentDay.Length > 0, "the first day");
    }

    /// <summary>Reads a node as the operator.</summary>
    public Snapshot Get(DatabasePath path) => Task.Run(() => server!.Get(path)).Result;

    /// <summary>Writes a node as the operator; the players have heard of it when this returns.</summary>
    public void Set(DatabasePath path, JsonNode? value)
    {
        Task.Run(() => server!.Set(path, value)).Wait();
        Synchronise(everyone: true);
    }

    /// <summary>What the server charges the user for what it has stored, against its quota.</summary>
    public long Charged(string user)
    {
        using var sql = new Microsoft.Data.Sqlite.SqliteConnection(
            $"Data Source={Path.Combine(folder.FullName, "server", "stepstone.db")};Mode=ReadOnly;Pooling=False");
        sql.Open();
        using var charged = new Microsoft.Data.Sqlite.SqliteCommand("SELECT coalesce(sum(bytes), 0) FROM usage WHERE user = $user", sql);
        charged.Parameters.AddWithValue("$user", user);
        return (long)charged.ExecuteScalar()!;
    }

    public void StartServer()
    {
        server = Task.Run(() => Server.Start(new(Path.Combine(folder.FullName, "server"))
        {
            Urls = Address.OriginalString,
            Clock = ServerClockOff == TimeSpan.Zero ? Clock : new OffClock(Clock, ServerClockOff),
            GameDayZone = TimeZoneInfo.Utc,
            Limits = new() { SignInsPerMinute = int.MaxValue },
        })).Result;
        Address = server.Address;
    }

    public void StopServer()
    {
        Task.Run(() => server?.DisposeAsync().AsTask() ?? Task.CompletedTask).Wait();
        server = null;
    }

    /// <summary>Runs one frame of every player, and throws if any of them has logged a fault.</summary>
    public void Step()
    {
        Clock.Advance(TimeSpan.FromSeconds(1.0 / FrameTime.DefaultFrameRate));
        foreach (var player in players)
            player.RunFrame();
        Synchronise(everyone: false);
        foreach (var player in players)
        {
            if (player.Host.Faults.Entries is [var fault, ..])
                throw new PlaytestException($"{fault}");
        }
    }

    public void Dispose()
    {
        players.ForEach(player => player.Kill());
        StopServer();
        folder.Delete(recursive: true);
    }

    /// <summary>Whether the games that start now can reach the server.</summary>
    bool Answers => server is not null && Scheme == Uri.UriSchemeHttp;

    /// <summary>
    /// Waits for a player's replies; while the server is down, only for those that say so. The server may go down
    /// meanwhile, on what a reply has the game do.
    /// </summary>
    internal void Flush(Player player) => player.Host.Faults.Guard("Reply", () =>
    {
        for (long start = Stopwatch.GetTimestamp(); !player.Services.Flush(Answers ? Beat : TimeSpan.Zero);)
        {
            if (!Answers)
                return;
            if (Stopwatch.GetElapsedTime(start) > Patience)
                throw new TimeoutException("The server did not answer.");
        }
    });

    void Synchronise(bool everyone)
    {
        var running = players.FindAll(player => player.IsRunning && !player.IsSuspended);
        if (!everyone && !running.Exists(player => player.Services.IsBusy))
            return;
        running.ForEach(Flush);
        if (!Answers || (running.Count == 1 && !everyone))
            return;
        // What one player wrote may be on its way to another's listener.
        running.ForEach(player => player.Services.Ping());
        running.ForEach(Flush);
    }
}

/// <summary>A clock that is always the same way off another, and runs with it.</summary>
sealed class OffClock(TimeProvider clock, TimeSpan off) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => clock.GetUtcNow() + off;

    public override long GetTimestamp() => clock.GetTimestamp();

    public override long TimestampFrequency => clock.TimestampFrequency;

    public override TimeZoneInfo LocalTimeZone => clock.LocalTimeZone;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
        clock.CreateTimer(callback, state, dueTime, period);
}
