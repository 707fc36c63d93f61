namespace Stepstone.Game;

/// <summary>Which question is open, where the panel beneath does not say.</summary>
public enum AlertKind
{
    /// <summary>The one that the open panel implies.</summary>
    Implied = 0,

    /// <summary>Its other one: too little dia, the double-reward offer, deleting the account.</summary>
    Alternative = 1,
    NotEnoughGold = 2,
    Exchange = 3,
}

public sealed partial class GameManager
{
    public AlertKind alertKind { get; private set; }
    public Confirmation confirmation { get; } = new(kit);

    /// <summary>What "Ok" does, by what lies beneath the question.</summary>
    Route[] answers => field ??=
    [
        Route.Shown(options.optionWindowObject, AbandonBattle),
        Route.Shown(towerReward.towerOfInfiniteRewardObject, () => EndAutoBattle(nameof(TowerOfInfiniteReward))),
        Route.Shown(result.clearObject, () => EndAutoBattle(nameof(ClearBoxReset))),
        Route.Shown(battleScreen.battleObject, BattleAnswer),
        new(() => towerRun.IsPending, PayTowerRunAfterBreak),
        Route.Shown(windowManager.windowObject, () => RunFirst(windowAnswers)),
        Route.Shown(mapManager.worldObject, StartBarAnswer),
        Route.Shown(profile.profileObject, LeaveAccount),
        Route.Shown(village.villageObject, Host.Quit),
    ];

    /// <summary>What closing the question does, by what lies beneath it.</summary>
    Route[] refusals => field ??=
    [
        Route.Stays(() => options.optionWindowObject.Shown),
        Route.Shown(towerReward.towerOfInfiniteRewardObject, ResumeAutoBattle),
        Route.Shown(result.clearObject, ResumeAutoBattle),
        new(() => battleScreen.battleObject.Shown && mode == BattleMode.Duel, ResumeBattle),
        Route.Shown(battleScreen.battleObject, () => routines.Run(MoveToVillage(toVillage: false))),
        new(() => towerRun.IsPending, PayTowerRun),
        Route.Stays(() => windowManager.windowObject.Shown),
        Route.Shown(mapManager.worldObject, StartBarRefusal),
    ];

    /// <summary>Opens the one confirmation window. A priced question then fills <see cref="Confirmation.price"/>.</summary>
    /// <param name="undoable">False for a question whose yes cannot be undone, which only a click gives.</param>
    void Ask(string question, AlertKind kind = AlertKind.Implied, bool undoable = true)
    {
        alertKind = kind;
        confirmation.Open(question, languageInfo.ok, languageInfo.close, clickOnly: !undoable);
    }

    void ConfirmationCommand(Command command)
    {
        if (command.Is(Command.Ok))
            Settle(answers);
    }

    void Decline() => Settle(refusals);

    void Settle(Route[] routes)
    {
        confirmation.alertObject.Hide();
        try
        {
            RunFirst(routes);
        }
        finally
        {
            // An answer may have asked the next question.
            if (!confirmation.alertObject.Shown)
                alertKind = AlertKind.Implied;
        }
    }
}
