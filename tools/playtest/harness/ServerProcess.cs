using System.Diagnostics;

namespace Stepstone.Playtest;

/// <summary>
/// The server as a program of its own, on this machine's loopback address, with clients that have no game; or one that
/// runs already, which the run only connects to.
/// </summary>
sealed class ServerProcess : IShell, IDisposable
{
    readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("stepstone-");
    readonly List<GameServices> clients = [];
    readonly string? postgres;
    readonly string profiles;
    readonly string[] limits;
    Process? process;
    Uri address = new("http://127.0.0.1:0");
    int stackLines, unreadableLines, unfinishedLines;

    /// <param name="postgres">The database that it keeps its store in, which other servers may share, instead of its data folder.</param>
    /// <param name="profiles">Where its clients keep their accounts, which may be shared with other servers' so that a player can sign in through either.</param>
    /// <param name="limits">Bounds of its own, as NAME=VALUE, over the server's defaults.</param>
    public ServerProcess(string? postgres = null, string? profiles = null, params string[] limits)
    {
        (this.postgres, this.profiles, this.limits) = (postgres, profiles ?? folder.FullName, limits);
        Start();
    }

    ServerProcess(Uri running) => (address, profiles, limits) = (running, folder.FullName, []);

    /// <summary>A server that runs already, at that address.</summary>
    public static ServerProcess At(Uri running) => new(running);

    public static TimeSpan Patience => TimeSpan.FromSeconds(60);

    public Uri Address => address;
    public string DataFolder => Path.Combine(folder.FullName, "server");

    /// <summary>What the server's process took at most, if this run started it.</summary>
    public long PeakMegabytes
    {
        get
        {
            if (process is null)
                return 0;
            process.Refresh();
            return process.PeakWorkingSet64 >> 20;
        }
    }

    public static DatabasePath RecordOf(GameServices client) => TestWorld.Root / Nodes.Users / client.Accounts.CurrentUser!;

    public static void Flush(GameServices client)
    {
        if (!client.Flush(Patience))
            throw new PlaytestException("The server did not answer.");
    }

    /// <summary>Starts it, again on the same address and data.</summary>
    public void Start()
    {
        var start = new ProcessStartInfo("dotnet",
        [
            typeof(Backend.Server).Assembly.Location, "serve", "--data", DataFolder,
            "--urls", address.OriginalString, "--sign-ins-per-minute", $"{int.MaxValue}",
            .. limits.Length > 0 ? ["--limits", .. limits] : Array.Empty<string>(),
        ])
        {
            RedirectStandardOutput = true,
        };
        // In its environment, where its password is not shown to whoever lists the processes.
        if (postgres is not null)
            start.Environment[Backend.ServerOptions.PostgresSetting] = postgres;
        process = Process.Start(start)!;
        address = new(process.StandardOutput.ReadLine()?.Split(' ')[^1]
            ?? throw new PlaytestException("The server did not start."));
        _ = Forward(process.StandardOutput);
    }

    /// <summary>The lines of the server's log that tell of a fault in its own code, with their stack traces.</summary>
    public int StackLines => stackLines;

    /// <summary>The lines of the server's log that tell of a message that it could not read.</summary>
    public int UnreadableLines => Volatile.Read(ref unreadableLines);

    /// <summary>The lines of the server's log that tell of requests whose bodies never came whole.</summary>
    public int UnfinishedLines => Volatile.Read(ref unfinishedLines);

    public void Kill()
    {
        if (process is null)
            return;
        process.Kill();
        process.WaitForExit();
        process.Dispose();
    }

    /// <summary>A client that is signed in to that profile's account.</summary>
    public GameServices SignIn(int profile)
    {
        var client = Client(profile);
        if (client.Accounts.CurrentUser is null)
            client.Accounts.SignInDevice(error => _ = error is null ? 0 : throw error);
        Flush(client);
        return client;
    }

    /// <summary>A client of that profile, signed in as it was last.</summary>
    /// <param name="from">The address of this machine that its lines come from, as another machine's would, if not the one that the system chooses.</param>
    public GameServices Client(int profile, System.Net.IPAddress? from = null)
    {
        var client = new GameServices(new(Task.FromResult(address), Path.Combine(profiles, $"profile{profile}")) { From = from }, this);
        // Players may sign in on other threads, as the newcomers of an attack do.
        lock (clients)
            clients.Add(client);
        return client;
    }

    /// <summary>Ends every client, with whatever it had yet to send.</summary>
    public void DropClients()
    {
        GameServices[] all;
        lock (clients)
        {
            all = [.. clients];
            clients.Clear();
        }
        foreach (var client in all)
            client.Dispose();
    }

    public void Dispose()
    {
        DropClients();
        Kill();
        // A run that fails unwinds while newcomers may still sign in on other threads, each adding its profile here:
        // the folder goes once they are ended, so that the run tells its own fault and not this one.
        for (int tries = 1; ; tries++)
        {
            try
            {
                folder.Delete(recursive: true);
                return;
            }
            catch (IOException) when (tries < 10)
            {
                Thread.Sleep(100);
                DropClients();
            }
        }
    }

    async Task Forward(StreamReader log)
    {
        while (await log.ReadLineAsync() is { } line)
        {
            if (line.TrimStart().StartsWith("at ", StringComparison.Ordinal))
                Interlocked.Increment(ref stackLines);
            if (line.Contains("not understood", StringComparison.Ordinal))
                Interlocked.Increment(ref unreadableLines);
            if (line.Contains("before its body came whole", StringComparison.Ordinal))
                Interlocked.Increment(ref unfinishedLines);
            await Console.Error.WriteLineAsync(line);
        }
    }

    void IShell.CopyText(string text) => throw new InvalidOperationException("These clients share nothing.");

    void IShell.OpenPage(Uri page) => throw new InvalidOperationException("These clients open nothing.");

    void IShell.Log(string line) => throw new PlaytestException(line);
}
