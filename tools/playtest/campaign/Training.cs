namespace Stepstone.Playtest;

/// <summary>Replays a stage automatically, rested, and with the rewards doubled by a break.</summary>
sealed class Training(Player player)
{
    const float Patience = 1800;

    GameManager Game => player.Game;
    bool IsWon => Game.result.clearObject.Shown;

    /// <summary>From the village and back to it. A defeat moves the rest of the battles to the next of the stages.</summary>
    public void Repeat(IEnumerable<int> depths, int battles, ChapterEffort effort)
    {
        int end = effort.Battles + battles;
        foreach (int depth in depths.TakeWhile(_ => effort.Battles < end))
            Loop(depth, end, effort);
    }

    void Loop(int depth, int end, ChapterEffort effort)
    {
        player.GoToDepth(depth).Click(Command.Ok).SwitchAutomatic(on: true);
        if (Fatigue.Band(player.Record.stamina + end - effort.Battles) > 0)
            player.Click(Command.Stamina, Command.Ok).Wait(RewardedAds.BreakSeconds + 1);
        player.Click(Command.Start, Command.Ok);

        bool won;
        do
            won = effort.Count(Watch(), automatic: true);
        while (won && effort.Battles < end);

        if (won)
            player.Back().Click(Command.Ok);
        player.BackToVillage();
    }

    /// <summary>Watches the next battle to its last box, and tells whether it was won.</summary>
    bool Watch()
    {
        player.WaitUntil(() => Game.battle, "the automatic battle").WaitUntil(
            () => !Game.battle || Game.battleScore.missionTurnCount > Tactician.TurnsBeforeRetreat, "its end", Patience);
        if (Game.battle)
            player.Click(Command.Option, Command.Replay, Command.Ok);
        player.WaitUntil(() => IsWon || Game.mapManager.StageWindow.stageInfoObject.IsLive, "its result");
        if (IsWon)
            player.WaitForBoxes();
        return IsWon;
    }
}
