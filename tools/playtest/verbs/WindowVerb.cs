using System.CommandLine;

namespace Stepstone.Playtest;

/// <summary>Plays the real window as a new user would, quits, and looks at what a restart finds.</summary>
static class WindowVerb
{
    const string GameStart = "Event \"Game start\"";
    const string PlayerName = "Wren";
    const int PatientTurns = 8;
    const int FastestChoice = 1;

    static readonly TimeSpan BattlePatience = TimeSpan.FromMinutes(10);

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
        var command = new Verb("window", "Play the real window on the X display, with xdotool.")
        {
            game, width, email, stage, software,
        };
        command.SetAction(given =>
        {
            var profile = Directory.CreateTempSubdirectory("stepstone-");
            string[] flags = given.GetValue(software) ? ["--software"] : [];
            Play(() => new(given.GetRequiredValue(game), profile.FullName, given.GetValue(width), flags),
                given.GetValue(email), given.GetValue(stage));
            profile.Delete(recursive: true);
        });
        return command;
    }

    static void Play(Func<RealWindow> launch, bool byEmail, bool stage)
    {
        using var first = launch();
        var record = Join(first, byEmail);
        if (stage)
            WinFirstStage(first, record);
        long memory = first.PeakMegabytes;
        first.Terminate();
        string frames = first.AwaitExit();

        using var second = launch();
        second.Await(GameStart);
        var villageAfter = second.Age;
        var stored = second.Get(record);
        if (stored[Nodes.Info][Nodes.State][Nodes.Name].Text != PlayerName || StageOf(stored) != (stage ? 1 : 0))
            throw new PlaytestException($"After a restart the record is {stored}");
        second.Click(Command.Option, Command.Back);
        second.Press("Escape");
        second.Click(Command.Ok);
        second.AwaitExit();
        Console.WriteLine($"Window after {second.WindowAfter.TotalSeconds:0.00} s, "
            + $"back in the village after {villageAfter.TotalSeconds:0.00} s, peak {memory} MB. {frames}");
    }

    static DatabasePath Join(RealWindow window, bool byEmail)
    {
        window.Click(Nodes.AndroidRoot);
        if (byEmail)
        {
            window.Type("Email", "wren@example.org");
            window.Type("Password", "correct horse");
        }
        window.Click(byEmail ? [Command.SignUp] : [Command.GameServices, Command.Ok]);
        string user = window.Await(GameStart).Split('=')[^1];
        window.Type("Name", PlayerName);
        window.Click(Command.Ok, Command.Option, Command.Back);
        return TestWorld.Root / Nodes.Users / user;
    }

    /// <summary>The simplest play there is: strike whatever comes near, and take a step when nothing has for a while.</summary>
    static void WinFirstStage(RealWindow window, DatabasePath record)
    {
        window.Click(Command.World, Command.Of(Command.Theme, 0), Command.Of(Command.Chapter, 0), Command.Ok, Command.Start);
        window.Click(Command.RandomShow, Command.Speed, Command.Of(Command.Speed, FastestChoice));
        var deadline = window.Age + BattlePatience;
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

        bool Act(string action) => window.TryClick(action)
            && window.Controls().Select(control => control.Key).Where(name => name.Contains(Command.CellJoint)).Shuffle()
                .Take(1).Any(window.TryClick);

        void CheckTime()
        {
            if (window.Age > deadline)
                throw new PlaytestException("The first stage was not won.");
        }
    }

    static int? StageOf(Snapshot record) => record[RecordKeys.Stage(Difficulty.Normal)].Integer;
}
