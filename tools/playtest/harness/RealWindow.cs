using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Stepstone.Playtest;

/// <summary>The desktop program on an X display, worked by xdotool and watched through its debug log.</summary>
sealed class RealWindow : IDisposable
{
    const string LateFrame = "Late frame";

    static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    /// <summary>A click that the game was not ready for is repeated after this long.</summary>
    static readonly TimeSpan Retry = TimeSpan.FromSeconds(3);

    /// <summary>How long a second command that one click set off would take to show.</summary>
    static readonly TimeSpan Echo = TimeSpan.FromSeconds(1);

    readonly BlockingCollection<string> log = [];
    readonly Stopwatch age = Stopwatch.StartNew();
    readonly Process game;
    readonly string serverData;
    readonly string window;

    /// <param name="copy">Where to keep the whole debug log as well, if anywhere.</param>
    /// <param name="server">The data folder of a server that is already running, to play on in place of an embedded one.</param>
    public RealWindow(string program, string profile, int width, TextWriter? copy, string? server, params string[] options)
    {
        serverData = server ?? Path.Combine(profile, "server");
        string[] elsewhere = server is null ? [] : ["--server", $"{Backend.ServerOptions.NotedAddress(server)}"];
        game = Process.Start(new ProcessStartInfo(program,
            ["--profile", profile, "--width", $"{width}", "--verbose", .. elsewhere, .. options])
        {
            RedirectStandardOutput = true,
            Environment = { ["LC_ALL"] = "C.UTF-8" },
        })!;
        game.OutputDataReceived += (_, line) =>
        {
            log.Add(line.Data ?? "");
            if (line.Data is { } text && text.StartsWith(LateFrame, StringComparison.Ordinal))
                LateFrames.Enqueue(text);
            copy?.WriteLine(line.Data);
        };
        game.BeginOutputReadLine();
        string[] search = ["search", "--all", "--onlyvisible", "--pid", $"{game.Id}", "--name", "Stepstone"];
        while ((window = Run("xdotool", search)).Length == 0)
            Require(!game.HasExited && age.Elapsed < Patience, "No window opened.");
        WindowAfter = age.Elapsed;
    }

    public TimeSpan WindowAfter { get; }

    /// <summary>What the game logged of each frame that missed its time.</summary>
    public ConcurrentQueue<string> LateFrames { get; } = [];

    public TimeSpan Age => age.Elapsed;

    public long PeakMegabytes
    {
        get
        {
            game.Refresh();
            return game.PeakWorkingSet64 >> 20;
        }
    }

    /// <summary>The buttons and fields that can be clicked just now, each with a point of the canvas on it.</summary>
    public ILookup<string, Vector2> Controls() => ControlsAfter([]);

    /// <summary>
    /// Presses a key, and gives the controls that it leaves: the game answers once it has acted on the key, however
    /// soon after it the question comes.
    /// </summary>
    public ILookup<string, Vector2> ControlsAfter(string key) => ControlsAfter([key]);

    ILookup<string, Vector2> ControlsAfter(string[] keys)
    {
        var deadline = age.Elapsed + Patience;
        string? line;
        do
        {
            Require(age.Elapsed < deadline, "The game does not react to keys.");
            Run("xdotool", ["windowfocus", window, "key", "--delay", "0", .. keys, "F12"]);
            keys = [];
        }
        while ((line = Next("Controls", Retry)) is null);
        return line.Split('\t', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(control => control.Split(' ', 3))
            .ToLookup(control => control[2], control => new Vector2(int.Parse(control[0]), int.Parse(control[1])));
    }

    /// <summary>Clicks the controls of these names in turn, each until the game reports its command.</summary>
    public void Click(params string[] commands)
    {
        foreach (string command in commands)
        {
            for (var deadline = age.Elapsed + Patience; !TryClick(command);)
                Require(age.Elapsed < deadline, $"The game did not react to a click on \"{command}\".");
        }
    }

    /// <summary>Clicks each control, and fails if the game takes a click for more than its one command.</summary>
    public void ClickOnce(params string[] commands)
    {
        foreach (string command in commands)
        {
            Click(command);
            if (Next("Command ", Echo) is { } second)
                throw new PlaytestException($"One click on \"{command}\" was taken for a second command too: {second}.");
        }
    }

    /// <summary>False if there is no such control, or the game did not take the click.</summary>
    public bool TryClick(string command) => ClickOn(command) && Next($"Command {command}", Retry) is not null;

    /// <summary>Clicks a control that stands for another, and gives the command that the game took, if it took one.</summary>
    public string? ClickFor(string control) =>
        ClickOn(control) ? Next("Command ", Retry)?["Command ".Length..] : null;

    /// <summary>The window's size on the screen, and the screen's.</summary>
    public (Vector2 Window, Vector2 Screen) Geometry => (Size, Parse(Run("xdotool", "getdisplaygeometry")));

    public void Type(string field, string text)
    {
        for (var deadline = age.Elapsed + Patience; !ClickOn(field);)
            Require(age.Elapsed < deadline, $"There is no field \"{field}\".");
        // The window takes text only once a frame has given the field the keyboard.
        Thread.Sleep(Retry / 3);
        Run("xdotool", "type", text);
    }

    public void Press(string key) => Run("xdotool", "key", key);

    /// <summary>Asks for a size, as a player dragging its corner would.</summary>
    public void Resize(Vector2 size) => Run("xdotool", "windowsize", window, $"{(int)size.X}", $"{(int)size.Y}");

    /// <summary>Waits for a line of the debug log that starts so.</summary>
    public string Await(string start) =>
        Next(start, Patience) ?? throw new PlaytestException($"The game never logged \"{start}\".");

    /// <summary>Reads a node of the game's server, as its operator.</summary>
    public Snapshot Get(DatabasePath path) => Snapshot.Parse("", Operate("get", $"{path}"));

    /// <summary>Writes a node of the game's server, as its operator: the game sees it when it next reads the record.</summary>
    public void Set(DatabasePath path, JsonNode? value) => Operate("set", $"{path}", value?.ToJsonString() ?? "null");

    string Operate(string verb, params string[] arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(
            "dotnet", [typeof(Backend.Server).Assembly.Location, verb, .. arguments, "--data", serverData])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Require(process.ExitCode == 0, $"The server did not {verb} {arguments[0]}: {error.Result.Trim()}");
        return output.Trim();
    }

    /// <summary>Stops the game for that long, as a computer's sleep would.</summary>
    public void Stop(TimeSpan time)
    {
        Run("kill", "-STOP", $"{game.Id}");
        Thread.Sleep(time);
        Run("kill", "-CONT", $"{game.Id}");
    }

    /// <summary>Asks it to end, as a shutdown of the machine would.</summary>
    public void Terminate() => Run("kill", $"{game.Id}");

    /// <summary>Waits for a clean end, and gives the game's summary of its frames.</summary>
    public string AwaitExit()
    {
        string frames = Await("Frames");
        Require(game.WaitForExit(Patience) && game.ExitCode == 0, "The game did not exit cleanly.");
        return frames;
    }

    public void Dispose()
    {
        game.Kill();
        game.WaitForExit();
        game.Dispose();
    }

    /// <summary>Presses and lets go at once, as a touchpad's tap does: both reach the game in one frame.</summary>
    bool ClickOn(string name)
    {
        if (Controls()[name].ToList() is not [var point, ..])
            return false;
        var pixel = Vector2.Transform(point, Renderer.Viewport(Size));
        Run("xdotool", "mousemove", "--window", window, $"{(int)pixel.X}", $"{(int)pixel.Y}",
            "mousedown", "1", "mouseup", "1");
        return true;
    }

    Vector2 Size
    {
        get
        {
            var shell = Run("xdotool", "getwindowgeometry", "--shell", window).Split('\n')
                .Select(line => line.Split('=')).ToDictionary(pair => pair[0], pair => pair[^1]);
            return new(int.Parse(shell["WIDTH"]), int.Parse(shell["HEIGHT"]));
        }
    }

    static Vector2 Parse(string size) => size.Split(' ') is [var width, var height]
        ? new(int.Parse(width), int.Parse(height))
        : throw new PlaytestException($"No size in \"{size}\".");

    string? Next(string start, TimeSpan within)
    {
        for (var deadline = age.Elapsed + within;
            deadline - age.Elapsed is { Ticks: > 0 } left && log.TryTake(out string? line, left);)
        {
            if (line.StartsWith(start, StringComparison.Ordinal))
                return line;
        }
        return null;
    }

    static string Run(string program, params string[] arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardOutput = true })!;
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output.Trim();
    }

    static void Require(bool holds, string complaint)
    {
        if (!holds)
            throw new PlaytestException(complaint);
    }
}
