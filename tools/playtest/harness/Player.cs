namespace Stepstone.Playtest;

/// <summary>The real game on one profile, without a window.</summary>
public sealed partial class Player : IShell, IClipboard
{
    const float UsualPatience = 60;

    readonly TestWorld world;
    readonly string profile;
    readonly string language;
    long seed;

    internal Player(TestWorld world, string profile, string language, long seed)
    {
        (this.world, this.profile, this.language, this.seed) = (world, profile, language, seed);
        App = Launch();
    }

    public App App { get; private set; }
    public TestWorld World => world;
    public bool IsRunning { get; private set; }

    /// <summary>While set, the game stands still as on a sleeping computer, and the other players go on.</summary>
    public bool IsSuspended { get; set; }

    public Host Host => App.host;
    public GameServices Services => App.services;
    public ResourceInfo Record => App.serverLogin.resourceInfo;

    /// <summary>The player's record on the server.</summary>
    public DatabasePath RecordPath => TestWorld.Root / Nodes.Users / App.serverLogin.userId;

    public GameManager Game =>
        Scene?.Find<GameManager>() ?? throw new PlaytestException($"The main scene is not up. Shown: {Shown}");

    /// <summary>The text of the alert line, or null while it is hidden.</summary>
    public string? Alert => Game.alertLine.alertInfoObject.Shown ? Game.alertLine.alertInfoText.Text : null;

    /// <summary>The clipboard.</summary>
    public string Text { get; set; } = "";

    /// <summary>The last lines of the debug output.</summary>
    public Queue<string> DebugLog { get; } = [];

    Node? Scene => Host.Scenes.Current;

    /// <summary>Runs that many seconds of frames.</summary>
    public Player Wait(float seconds)
    {
        for (int frame = 0; frame < seconds * FrameTime.DefaultFrameRate; frame++)
            world.Step();
        return this;
    }

    /// <summary>Runs frames until something holds, and fails if it does not within that many seconds.</summary>
    public Player WaitUntil(Func<bool> holds, string what, float patience = UsualPatience)
    {
        for (int frame = 0; !holds(); frame++)
        {
            if (frame > patience * FrameTime.DefaultFrameRate)
                throw new PlaytestException($"Waited {patience} seconds for {what}. Shown: {Shown}");
            world.Step();
        }
        return this;
    }

    /// <summary>Runs frames until the game takes input, or has stopped.</summary>
    public Player Settle() => WaitUntil(
        () => !IsRunning || Scene?.Find<SubScene>() is not null
            || Scene?.Find<GameManager>() is { IsStarted: true, gameState: GameState.Play },
        "the game to take input");

    /// <summary>Quits, and comes back as far as the game goes by itself.</summary>
    public Player Restart() => Relaunch().Settle();

    /// <summary>Quits and starts again, without running a frame.</summary>
    public Player Relaunch()
    {
        Quit();
        App = Launch();
        return this;
    }

    /// <summary>
    /// Rewrites the stored record between a quit and a start, as the operator: the way to a far-advanced account.
    /// </summary>
    /// <param name="nodes">Paths below the record, with their values.</param>
    public Player RestartWith(params (string Path, System.Text.Json.Nodes.JsonNode? Value)[] nodes)
    {
        var record = RecordPath;
        Quit();
        foreach (var (path, value) in nodes)
            world.Set(DatabasePath.Parse($"{record}/{path}"), value);
        return Restart();
    }

    public void Quit()
    {
        if (!IsRunning)
            return;
        Host.Quit();
        world.Flush(this);
        Kill();
    }

    /// <summary>Ends the game as a crash would, without a word to the server.</summary>
    public void Kill()
    {
        if (IsRunning)
            Services.Dispose();
        IsRunning = false;
        renderer?.Dispose();
        renderer = null;
    }

    void IShell.CopyText(string text) => Text = text;

    void IShell.OpenPage(Uri page) => ((IShell)this).Log($"Opened {page}");

    void IShell.Log(string line)
    {
        const int Kept = 200;
        DebugLog.Enqueue(line);
        if (DebugLog.Count > Kept)
            DebugLog.Dequeue();
    }

    internal void RunFrame()
    {
        if (IsRunning && Host.HasQuit)
            Quit();
        if (IsRunning && !IsSuspended)
            Host.Step(TestWorld.FrameSeconds);
    }

    App Launch()
    {
        IsRunning = true;
        string accountFolder = Path.Combine(profile, "account");
        var services = new GameServices(
            new(Task.FromResult(new UriBuilder(world.Address) { Scheme = world.Scheme }.Uri), accountFolder) { Clock = world.Clock, StorePage = world.StorePage }, this);
        var host = new Host(new Settings(Path.Combine(profile, "settings.json")), this);
        return new App(host, services, TestWorld.Assets, new RandomSource(seed += int.MaxValue), language);
    }
}
