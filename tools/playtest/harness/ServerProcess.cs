using System.Diagnostics;

namespace Stepstone.Playtest;

/// <summary>The server as a program of its own, on this machine's loopback address, with clients that have no game.</summary>
sealed class ServerProcess : IShell, IDisposable
{
    readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("stepstone-");
    readonly List<GameServices> clients = [];
    Process process = null!;
    Uri address = new("http://127.0.0.1:0");
    int stackLines, unreadableLines;

    public ServerProcess() => Start();

    public static TimeSpan Patience => TimeSpan.FromSeconds(60);

    public Uri Address => address;
    public string DataFolder => Path.Combine(folder.FullName, "server");

    public long PeakMegabytes
    {
        get
        {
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
        process = Process.Start(new ProcessStartInfo("dotnet",
        [
            typeof(Backend.Server).Assembly.Location, "serve", "--data", DataFolder,
            "--urls", address.OriginalString, "--sign-ins-per-minute", $"{int.MaxValue}",
        ])
        {
            RedirectStandardOutput = true,
        })!;
        address = new(process.StandardOutput.ReadLine()?.Split(' ')[^1]
            ?? throw new PlaytestException("The server did not start."));
        _ = Forward(process.StandardOutput);
    }

    /// <summary>The lines of the server's log that tell of a fault in its own code, with their stack traces.</summary>
    public int StackLines => stackLines;

    /// <summary>The lines of the server's log that tell of a message that it could not read.</summary>
    public int UnreadableLines => Volatile.Read(ref unreadableLines);

    public void Kill()
    {
        process.Kill();
        process.WaitForExit();
        process.Dispose();
    }

    /// <summary>A client that is signed in to that profile's account.</summary>
    public GameServices SignIn(int profile)
    {
        var client = new GameServices(new(Task.FromResult(address), Path.Combine(folder.FullName, $"profile{profile}")), this);
        // Players may sign in on other threads, as the newcomers of an attack do.
        lock (clients)
            clients.Add(client);
        if (client.Accounts.CurrentUser is null)
            client.Accounts.SignInDevice(error => _ = error is null ? 0 : throw error);
        Flush(client);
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
            await Console.Error.WriteLineAsync(line);
        }
    }

    void IShell.CopyText(string text) => throw new InvalidOperationException("These clients share nothing.");

    void IShell.OpenPage(Uri page) => throw new InvalidOperationException("These clients open nothing.");

    void IShell.Log(string line) => throw new PlaytestException(line);
}
