using System.CommandLine;
using System.Text.Json.Nodes;
using Stepstone.Desktop;

namespace Stepstone.Playtest;

/// <summary>
/// Plays the real window as a new user would, quits, and looks at what a restart finds: there it fills the screen and
/// goes back, and answers the question to quit with Enter. A game that dozed names its player as it wakes and quits
/// at once, while it still holds that write.
/// </summary>
static class WindowVerb
{
    const string GameStart = "Event \"Game start\"";
    const string PlayerName = "Wren";
    const int PatientTurns = 8;
    const int FastestChoice = 1;
    const int QuickCounts = 5;
    const int VeteranStages = 31;
    const int VeteranFloor = 30;

    static readonly TimeSpan BattlePatience = TimeSpan.FromMinutes(10);

    /// <summary>From the launch to the village, for a player whom the game knows: the median of so many launches.</summary>
    static readonly TimeSpan ReturnPatience = TimeSpan.FromSeconds(1.5);

    const int Returns = 3;

    /// <summary>Longer than a frame gap that the game takes for a sleep.</summary>
    static readonly TimeSpan Doze = TimeSpan.FromSeconds(4);

    public static Verb Create()
    {
        var game = new Argument<string>("GAME") { Description = "The built desktop program." };
        var width = new Option<int>("--width")
        {
            Description = "The window's width.",
            DefaultValueFactory = _ => (int)Host.CanvasSize.X,
        };
        var email = new Option<bool>("--email") { Description = "Sign up by e-mail instead of by one click." };
        var stage = new Option<bool>("--stage") { Description = "Also win the first stage by hand." };
        var software = new Option<bool>("--software") { Description = "Have the game draw without OpenGL." };
        var baseline = new Option<bool>("--baseline")
        {
            Description = "Before each round, draw a full board with the libraries alone, and hold the game to it.",
        };
        var rounds = new Option<int>("--rounds") { Description = "How many times to play.", DefaultValueFactory = _ => 1 };
        var log = new Option<FileInfo?>("--log") { Description = "Keep the game's debug log in this file." };
        var doze = new Option<bool>("--doze")
        {
            Description = "Stop the game a while after naming the player, then claim the day's attendance and quit at once.",
        };
        var server = new Option<string?>("--server")
        {
            Description = "Play on a server that is already running, started by its serve command with this data folder.",
            HelpName = "DIR",
        };
        var command = new Verb("window", "Play the real window on the X display, with xdotool.")
        {
            game, width, email, stage, software, baseline, rounds, log, doze, server,
        };
        command.SetAction(given =>
        {
            using var copy = given.GetValue(log) is { } file ? TextWriter.Synchronized(file.CreateText()) : null;
            bool noGl = given.GetValue(software);
            string[] flags = noGl ? ["--software"] : [];
            List<FrameFigures> played = [], bare = [];
            for (int round = 0; round < given.GetValue(rounds); round++)
            {
                if (given.GetValue(baseline))
                {
                    bare.Add(FrameFigures.OfBareLibraries(noGl));
                    Console.WriteLine($"The libraries alone: {bare[^1]}");
                }
                var profile = Directory.CreateTempSubdirectory("stepstone-");
                played.Add(Play(() => new(
                        given.GetRequiredValue(game), profile.FullName, given.GetValue(width), copy, given.GetValue(server), flags),
                    given.GetValue(email), given.GetValue(stage), given.GetValue(doze)));
                profile.Delete(recursive: true);
            }
            if (bare.Count == 0)
                return 0;
            var verdict = FrameFigures.Compare(played, bare, openGl: !noGl).ToList();
            verdict.ForEach(Console.WriteLine);
            return verdict.Count == 1 ? 0 : 1;
        });
        return command;
    }

    /// <summary>How long after its launch a returning player's window first shows the village whole.</summary>
    static TimeSpan IntoTheVillage(RealWindow window)
    {
        window.Await(GameStart);
        // A screen that opened before the village, such as the black cover, may be shown whole first.
        while (!FrameLog.ScreensOf(window.Await(FrameLog.Whole)).Contains(Village.Screen))
        {
        }
        return window.Age;
    }

    static FrameFigures Play(Func<RealWindow> launch, bool byEmail, bool stage, bool doze)
    {
        // A server that is already running may know players from earlier plays, and names are one to a player.
        string name = $"{PlayerName}{Random.Shared.Next(100_000, 1_000_000)}";
        using var first = launch();
        var record = Join(first, byEmail, name);
        if (stage)
            WinFirstStage(first, record);
        if (doze)
            AttendOnWaking(first, record, name);
        long memory = first.PeakMegabytes;
        first.Terminate();
        string frames = first.AwaitExit();
        foreach (string late in first.LateFrames.Where(line => !line.Contains(FrameLog.WhileOpening, StringComparison.Ordinal)))
            Console.WriteLine(late);

        // Other programs on the machine make one launch slow now and then, so the player comes back a few times.
        List<TimeSpan> returns = [];
        for (int round = 1; round < Returns; round++)
        {
            using var again = launch();
            returns.Add(IntoTheVillage(again));
            again.Terminate();
            again.AwaitExit();
        }
        using var second = launch();
        returns.Add(IntoTheVillage(second));
        var villageAfter = returns.Order().ElementAt(returns.Count / 2);
        Console.WriteLine($"Back in the village after {string.Join(", ", returns.Select(time => $"{time.TotalSeconds:0.00}"))} s.");
        if (villageAfter > ReturnPatience)
            throw new PlaytestException($"A returning player came into the village {villageAfter.TotalSeconds:0.00} s after "
                + $"the launch, in the median of {Returns}.");
        var stored = second.Get(record);
        if (NameOf(stored) != name || StageOf(stored) != (stage ? 1 : 0) || (doze && !HasAttended(stored)))
            throw new PlaytestException($"After a restart the record is {stored}");
        ClickQuickly(second);
        var (windowed, screen) = second.Geometry;
        SwitchScreen(second, "F11", "full", screen);
        second.Click(Command.Option, Command.Back);
        SwitchScreen(second, "alt+Return", "windowed", windowed);
        KeepsReadable(second, windowed);
        FarIntoTheGame(second, record);
        second.Press("Escape");
        for (var deadline = second.Age + TimeSpan.FromSeconds(30); !second.Controls().Contains(Command.Ok);)
        {
            if (second.Age > deadline)
                throw new PlaytestException("Escape in the village asked nothing.");
        }
        second.Press("Return");
        second.AwaitExit();
        using (var veteran = launch())
        {
            veteran.Await(GameStart);
            SwitchOnAutomaticPlayQuickly(veteran);
            veteran.Terminate();
            veteran.AwaitExit();
        }
        Console.WriteLine($"Window after {second.WindowAfter.TotalSeconds:0.00} s, "
            + $"back in the village after {villageAfter.TotalSeconds:0.00} s in the median, peak {memory} MB. {frames}");
        return FrameFigures.Parse(frames, memory);
    }

    /// <summary>
    /// Clicks, each pressed and let go at once, on controls that open a window over the spot they stand on, that count,
    /// or that close a window over another control: each is one command, whatever the window manager hands on.
    /// </summary>
    static void ClickQuickly(RealWindow window)
    {
        window.ClickOnce(Command.Character, Command.Of(Command.Colleague, 0), Command.Of(Command.Equip, 0));
        for (int click = 0; click < QuickCounts; click++)
            window.ClickOnce(Command.Of(Command.Add, 0));
        BackToVillage(window);
        // The result of a relic's draw lies over the store's Buy, which the same click must not press.
        window.Click(Command.Of(StoreTab.Boxes), Command.Of(StoreTab.Relics), Command.Buy, Command.Ok);
        window.ClickOnce(Command.Back);
        BackToVillage(window);
    }

    /// <summary>
    /// Makes the account one that has won every stage of the first chapters with all their stars and climbed the tower,
    /// as the game finds it at its next launch.
    /// </summary>
    static void FarIntoTheGame(RealWindow window, DatabasePath record)
    {
        window.Set(record / RecordKeys.Stage(Difficulty.Normal), $"{VeteranStages}");
        window.Set(record / RecordKeys.Clear(Difficulty.Normal), new JsonArray([.. Enumerable.Range(0, VeteranStages)
            .Select(_ => new JsonArray([.. Enumerable.Repeat(0, Progress.Marks).Select(_ => (JsonNode)"1")]))]));
        window.Set(record / RecordKeys.Ranked(RankType.TowerOfInfiniteMax), $"{VeteranFloor}");
    }

    /// <summary>
    /// The switch of automatic play, pressed and let go at once in the stage window and in the tower window a floor
    /// group below the record: it must stay on, which shows the fatigue beside it.
    /// </summary>
    static void SwitchOnAutomaticPlayQuickly(RealWindow window)
    {
        window.Click(Command.World, Command.Of(Command.Theme, 0), Command.Of(Command.Chapter, 0), Command.Ok);
        StaysOn(window, "stage");
        BackToVillage(window);
        window.Click(Command.World, Command.TowerOfInfinite, nameof(Icon.Down));
        StaysOn(window, "tower");
        BackToVillage(window);

        static void StaysOn(RealWindow window, string place)
        {
            window.ClickOnce(Command.Auto);
            if (!window.Controls().Contains(Command.Stamina))
                throw new PlaytestException($"A quick click on the {place} window's automatic play left it off.");
        }
    }

    /// <summary>
    /// Presses Escape until the village shows, each time asking at once what it left: one press too many would ask to
    /// quit.
    /// </summary>
    static void BackToVillage(RealWindow window)
    {
        var deadline = window.Age + TimeSpan.FromSeconds(30);
        for (var controls = window.Controls(); !controls.Contains(Command.World); controls = window.ControlsAfter("Escape"))
        {
            if (window.Age > deadline)
                throw new PlaytestException($"Escape did not lead back to the village, but to {Names(controls)}.");
        }
        if (window.Controls() is var after && !after.Contains(Command.World))
            throw new PlaytestException($"Escape went past the village, to {Names(after)}.");

        static string Names(ILookup<string, Vector2> controls) => string.Join(", ", controls.Select(control => control.Key));
    }

    /// <summary>Switches between the window and the whole screen, and sees that the window takes the size that it should.</summary>
    static void SwitchScreen(RealWindow window, string key, string state, Vector2 size)
    {
        window.Press(key);
        window.Await($"Screen {state}");
        for (var deadline = window.Age + TimeSpan.FromSeconds(10); window.Geometry.Window is var now && now != size;
            Thread.Sleep(100))
        {
            if (window.Age > deadline)
                throw new PlaytestException($"After {key} the window is {now}, not {size}.");
        }
    }

    /// <summary>A window far too small to read is refused, and the window comes back to its size after.</summary>
    static void KeepsReadable(RealWindow window, Vector2 windowed)
    {
        var tooSmall = Host.CanvasSize / 4;
        window.Resize(tooSmall);
        Thread.Sleep(TimeSpan.FromSeconds(1));
        if (window.Geometry.Window is var now && (now.X <= tooSmall.X || now.Y <= tooSmall.Y))
            throw new PlaytestException($"The window let itself be made {now}.");
        window.Resize(windowed);
    }

    static DatabasePath Join(RealWindow window, bool byEmail, string name)
    {
        window.Click(Nodes.AndroidRoot);
        if (byEmail)
        {
            window.Type("Email", $"{name.ToLowerInvariant()}@example.org");
            window.Type("Password", "correct horse");
        }
        window.Click(byEmail ? [Command.SignUp] : [Command.GameServices, Command.Ok]);
        string user = window.Await(GameStart).Split('=')[^1];
        window.Type("Name", name);
        window.Click(Command.Ok, Command.Option, Command.Back);
        return TestWorld.Root / Nodes.Users / user;
    }

    /// <summary>The simplest play there is: strike whatever comes near, and take a step when nothing has for a while.</summary>
    static void WinFirstStage(RealWindow window, DatabasePath record)
    {
        window.Click(Command.World, Command.Of(Command.Theme, 0), Command.Of(Command.Chapter, 0), Command.Ok, Command.Start);
        window.Click(Command.RandomShow);
        window.ClickOnce(Command.Speed, Command.Of(Command.Speed, FastestChoice));
        var deadline = window.Age + BattlePatience;
        int struckByPicture = 0;
        for (int idleTurns = 0; window.Controls() is var controls && !controls.Contains(Command.Back); CheckTime())
        {
            if (!controls.Contains(Command.Next))
                continue;
            if (Act(Command.Attack))
                idleTurns = 0;
            else if (++idleTurns % PatientTurns != 0 || !Act(Command.Move))
                window.TryClick(Command.Next);
        }
        // Past the stars the boxes open by themselves, and the first one saves the clear.
        for (; StageOf(window.Get(record)) == 0; CheckTime())
            window.TryClick(Command.Back);
        if (struckByPicture == 0)
            throw new PlaytestException("No enemy in reach could be struck by a click on its picture.");

        // An enemy in reach is struck by a click on its picture, which stands for the marker of its cell.
        bool Act(string action)
        {
            if (!window.TryClick(action))
                return false;
            var names = window.Controls().Select(control => control.Key).ToList();
            if (action == Command.Attack && names.FirstOrDefault(name => name.StartsWith($"{Side.Monster}")) is { } enemy)
            {
                string? taken = window.ClickFor(enemy);
                if (taken is null || !taken.Contains(Command.CellJoint))
                    throw new PlaytestException($"A click on {enemy} was taken as {taken ?? "nothing"}.");
                struckByPicture++;
                return true;
            }
            return names.Where(name => name.Contains(Command.CellJoint)).Shuffle().Take(1).Any(window.TryClick);
        }

        void CheckTime()
        {
            if (window.Age > deadline)
                throw new PlaytestException("The first stage was not won.");
        }
    }

    /// <summary>Stops the game as a sleep would, and claims the day's attendance as it wakes: the quit finds that held.</summary>
    static void AttendOnWaking(RealWindow window, DatabasePath record, string name)
    {
        for (var deadline = window.Age + TimeSpan.FromSeconds(30); NameOf(window.Get(record)) != name;)
        {
            if (window.Age > deadline)
                throw new PlaytestException("The player's name was never stored.");
        }
        window.Stop(Doze);
        window.Click(Command.Attendance, Command.Ok);
    }

    static int? StageOf(Snapshot record) => record[RecordKeys.Stage(Difficulty.Normal)].Integer;

    static string? NameOf(Snapshot record) => record[Nodes.Info][Nodes.State][Nodes.Name].Text;

    static bool HasAttended(Snapshot record) =>
        record[RecordKeys.Date].ToJson()?["attendance"] is JsonObject days && days.Any(day => $"{day.Value}" == "1");
}
