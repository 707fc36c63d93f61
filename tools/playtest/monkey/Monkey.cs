namespace Stepstone.Playtest;

/// <summary>Plays one account at random, ready or not, and checks that nothing sticks or is lost.</summary>
public sealed partial class Monkey
{
    const int ActionsPerOuting = 150;
    const int TrailLength = 30;

    readonly TestWorld world;
    readonly RandomSource dice;
    readonly Player player;
    readonly Queue<string> trail = [];

    /// <summary>Its account, and all that it does, follow from the world's seed.</summary>
    public Monkey(TestWorld world)
    {
        (this.world, dice) = (world, new(world.Seed));
        player = MonkeyAccounts.Create(world, dice);
    }

    /// <summary>How often it has clicked each control, by name.</summary>
    public Dictionary<string, int> Clicks { get; } = [];

    GameManager? Game => player.IsRunning ? player.Host.Scenes.Current?.Find<GameManager>() : null;

    /// <exception cref="PlaytestException">A check has failed; the message ends with the last actions.</exception>
    public void Run(int actions)
    {
        try
        {
            for (int done = 1; done <= actions; done++)
            {
                Act();
                RecordAudit.CheckBalances(player.Record);
                if (done % ActionsPerOuting == 0 || done == actions)
                    ComeHome();
            }
        }
        catch (PlaytestException failure)
        {
            throw new PlaytestException($"{failure.Message}\nAfter: {string.Join(", ", trail)}");
        }
    }

    void Note(string action)
    {
        trail.Enqueue(action);
        if (trail.Count > TrailLength)
            trail.Dequeue();
    }

    /// <summary>From wherever it has got to, there must be a way back to the village, and there all must be saved.</summary>
    void ComeHome()
    {
        // It may well stumble into a few duels on the way, and each has to be begun and given up.
        const int MostSteps = 1500;
        const float StepSeconds = 1;
        Note("(home)");
        CheckBattleGoesOn();
        for (int steps = 0; !IsHome(); steps++)
        {
            if (steps == MostSteps)
                throw new PlaytestException($"No input leads back to the village. Shown: {string.Join(" | ", player.Texts)}");
            StepHomeward();
            player.Wait(StepSeconds);
        }
        // It may have signed in again on another server.
        var root = DatabasePath.Top / player.Host.Settings.GetString(ServerLogin.ServerTypeSetting);
        RecordAudit.CheckSaved(player.Record, world.Get(root / Nodes.Users / player.UserId), player.App.xmlParse);
    }

    bool IsHome() => Game is { gameState: GameState.Play } game && game.village.villageObject.Shown
        && !game.covers.networkObject.Shown && !player.Services.IsBusy && !player.App.serverLogin.IsHoldingWrites
        && player.CanClick(Command.Character);

    void StepHomeward()
    {
        if (!player.IsRunning)
            Relaunch();
        else if (Game is { nameEntry.nameObject.Shown: true } && dice.Range(0, 2) == 0)
            Type();
        else if (dice.Range(0, 2) == 0)
            Back();
        else if (Uncovered<Button>().FindAll(control => control.Name is Command.Village or Command.Ok) is [_, ..] exits
            && dice.Range(0, 4) > 0)
            Click(exits);
        else
            ClickAny();
    }

    /// <summary>The options are a way out of a battle that stands still, so that is looked for first.</summary>
    void CheckBattleGoesOn()
    {
        if (Game is not { } game)
            return;
        var progress = Progress();
        player.WaitUntil(
            () => Game != game || !game.battle || IsPaused(game) || Progress() != progress
                || QuestionsOf(game).Any(bar => bar.Shown),
            "the battle to go on");

        (int, BattlePhase, int) Progress() => (game.battleScore.missionTurnCount, game.battleKind, game.battleNumber);
    }

    static bool IsPaused(GameManager game) => game.options.optionWindowObject.Shown || game.confirmation.alertObject.Shown;

    /// <summary>Where a battle asks the player what to do.</summary>
    static Node[] QuestionsOf(GameManager game) =>
        [game.battleScreen.Actions.Node, game.battleScreen.Deployment.Node, game.battleScreen.Coin.Node];
}
