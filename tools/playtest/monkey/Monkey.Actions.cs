namespace Stepstone.Playtest;

public sealed partial class Monkey
{
    /// <summary>The board's many markers count as this one control.</summary>
    const string Cell = "(cell)";

    const int MostBoredomWithBattles = 2;

    static readonly string[] Phrases =
        ["Wren", "Rival", "hello", "", "  ", "a.b/c#d$e[f]", "<b>#@%!</b>", "ñandú 勇者 🙂", "-1", new('W', 300)];

    static readonly float[] Pauses = [0, 0, 0.1f, 0.3f, 0.6f, 1.2f];

    /// <summary>Each with how often it comes up against the others.</summary>
    (int Share, Action Do)[] Repertoire => field ??=
    [
        (660, ClickAny),
        (50, Back),
        (50, () => Touch("tap", point => player.ClickAt(point))),
        (40, () => Touch("drag", point => player.Drag(point, AnyPoint()))),
        (20, () => Touch("hold", point => player.Hold(point, dice.Range(0.4f, 2)))),
        (20, () => Touch("right-click", point => player.RightClick(point))),
        (25, () => Touch("wheel", point => player.Wheel(point, dice.Range(-8, 9)))),
        (30, Type),
        (60, Watch),
        (120, FightOn),
        (10, Minimise),
        (6, DropConnection),
        (2, Outage),
        (6, MoveClock),
        (3, Relaunch),
    ];

    void Act()
    {
        int draw = dice.Range(0, Repertoire.Sum(action => action.Share));
        if (player.IsRunning)
            Repertoire.First(action => (draw -= action.Share) < 0).Do();
        else
            Relaunch();
        player.Wait(dice.Pick(Pauses));
    }

    Vector2 AnyPoint() => new Vector2(dice.Range(-0.5f, 0.5f), dice.Range(-0.5f, 0.5f)) * Host.CanvasSize;

    void Touch(string gesture, Action<Vector2> make)
    {
        var point = AnyPoint();
        Note($"{gesture} {point.X:0}/{point.Y:0}");
        make(point);
    }

    /// <summary>Favours the controls that it has clicked least, which leads it deep into every window.</summary>
    void ClickAny() => Click(Uncovered<Button>().Where(control => !WouldLoseProgress(control))
        .OrderBy(control => dice.Range(0f, 1) * (1 + Boredom(KindOf(control)))));

    /// <summary>It never tires much of the way into a battle and through it.</summary>
    int Boredom(string control) => Math.Min(Clicks.GetValueOrDefault(control),
        control is Command.World or Command.Start or Command.Ok or Cell || control.StartsWith(Command.Theme)
            || control.StartsWith(Command.Chapter) ? MostBoredomWithBattles : int.MaxValue);

    /// <summary>Only new accounts sign out or are deleted, or few would stay far advanced for long.</summary>
    bool WouldLoseProgress(Node control) =>
        control.Name is Command.SignOut or Command.Withdrawal && player.Record.stage >= player.App.xmlParse.mapStage;

    void Click(IEnumerable<Node> controls)
    {
        foreach (var control in controls.ToList())
        {
            if (player.Host.Input.PointOn(control) is not { } point)
                continue;
            Note(control.Name);
            Clicks[KindOf(control)] = Clicks.GetValueOrDefault(KindOf(control)) + 1;
            player.ClickAt(point);
            return;
        }
        Note("(no control)");
        player.Wait(1);
    }

    /// <summary>The controls in front of the last cover of the whole canvas. Those behind need no ray test.</summary>
    List<Node> Uncovered<T>() where T : class
    {
        var controls = new List<Node>();
        player.Host.Arrange();
        Visit(player.Host.Root);
        return controls;

        void Visit(Node node)
        {
            if (node.Size == Host.CanvasSize && node.Find<Graphic>() is { TakesTouches: true })
                controls.Clear();
            if (node.Find<T>() is not null)
                controls.Add(node);
            foreach (var child in node.Children.Where(child => child.Shown))
                Visit(child);
        }
    }

    static string KindOf(Node control) => control.Name is [>= '0' and <= '9', ..] ? Cell : control.Name;

    void Back()
    {
        Note("Escape");
        player.Send(input => input.PressKey(Key.Escape));
    }

    void Type()
    {
        string text = dice.Pick(Phrases);
        var key = dice.Pick([Key.Enter, Key.Enter, Key.Tab, Key.Backspace, Key.SelectAll, Key.Paste]);
        Note($"type \"{text[..Math.Min(text.Length, 12)]}\" {key}");
        if (Uncovered<InputField>().Select(player.Host.Input.PointOn).LastOrDefault(point => point is not null) is { } field)
            player.ClickAt(field);
        player.Send(input => input.Type(text), input => input.PressKey(key));
    }

    /// <summary>Lets the game run, for longer where a battle may come to its end.</summary>
    void Watch()
    {
        int seconds = dice.Range(1, Game is { battle: true } ? 90 : 6);
        Note($"wait {seconds}");
        player.Wait(seconds);
    }

    /// <summary>Keeps to a battle's own controls for a while, or few battles by hand would ever reach their result.</summary>
    void FightOn()
    {
        const int MostClicks = 120;
        for (int clicks = dice.Range(0, MostClicks); clicks > 0 && Game is { battle: true } game && !IsPaused(game); clicks--)
        {
            CheckBattleGoesOn();
            Click(Uncovered<Button>().Where(control => KindOf(control) == Cell || QuestionsOf(game).Any(control.IsWithin))
                .OrderBy(control => dice.Range(0f, KindOf(control) is Cell or Command.Attack ? 1 : 4)));
        }
        ClickAny();
    }

    void Minimise()
    {
        Note("minimise");
        player.Host.SetFocus(false);
        player.Wait(dice.Range(0f, 5));
        if (player.IsRunning)
            player.Host.SetFocus(true);
    }

    void DropConnection()
    {
        Note("drop");
        player.Services.DropConnection();
    }

    /// <summary>It goes on clicking while the server is away.</summary>
    void Outage()
    {
        const int MostClicks = 6;
        Note("server down");
        world.StopServer();
        for (int clicks = dice.Range(0, MostClicks); clicks > 0; clicks--)
        {
            ClickAny();
            player.Wait(dice.Pick(Pauses));
        }
        Note("server up");
        world.StartServer();
    }

    void MoveClock()
    {
        var time = TimeSpan.FromMinutes(dice.Pick([1, 11, 6 * 60, 13 * 60, 24 * 60, 3 * 24 * 60, 8 * 24 * 60]));
        Note($"clock +{time}");
        world.Clock.Advance(time);
    }

    /// <summary>Half the time as a crash would.</summary>
    void Relaunch()
    {
        bool crash = dice.Range(0, 2) == 0;
        Note(crash ? "crash" : "restart");
        if (crash)
            player.Kill();
        player.Restart();
    }
}
