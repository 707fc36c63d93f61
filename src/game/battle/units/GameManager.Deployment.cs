namespace Stepstone.Game;

public sealed partial class GameManager
{
    const int StartCells = 7;
    const int NoSlot = -1;
    const float EntrySpacing = 0.8f;

    /// <summary>The start cells that are still free.</summary>
    List<RoadMoveVector> colleagueMapData = [];

    /// <summary>The deployment slot that the player is about to place.</summary>
    int colleagueAreaReady = NoSlot;

    /// <summary>Whether the party's entry at the start of the battle is under way.</summary>
    bool colleagueShow;

    /// <summary>Who fights this battle, by deployment slot. A trial is fought by its own colleague alone.</summary>
    List<ColleagueData> Deployed => mode == BattleMode.TrialSpace
        ? [colleagueList[trialSpaceKind]]
        : [.. resourceInfo.colleagueDeploymentKind.Select(index => colleagueList[index])];

    bool IsOnBoard(ColleagueData colleague) => colleagueBattleList.Contains(colleague.battleData);

    void ChooseStartCells() => colleagueMapData = mode.IsPartyFight ? []
        : encounter.bossStage == BossStage.Theme ? [.. encounter.heroVector]
        : random.Take(battlefield.FreeCells(), StartCells);

    /// <summary>Shows the bar and the start cells as they stand now.</summary>
    void ShowDeployment()
    {
        bool chosen = colleagueAreaReady != NoSlot;
        battleScreen.Deployment.Show(
            [.. Deployed.Select(colleague => IsOnBoard(colleague) ? null : colleague.battleData.look)],
            colleagueAreaReady, chosen ? languageInfo.hintStartCell : languageInfo.hintColleague);
        board.ShowAreas(colleagueMapData.Select(cell => new Marker(cell, AreaKind.Choice)));
        board.PointAt(chosen ? colleagueMapData.Select(cell => board.mapVector[cell]) : []);
    }

    void HideDeployment()
    {
        battleScreen.Deployment.Node.Hide();
        board.ClearAreas();
        board.PointAt([]);
    }

    void ChooseForDeployment(int slot)
    {
        colleagueAreaReady = slot;
        ShowDeployment();
        if (slot != NoSlot && StartCellsView() is var view && view != battleCamera.Position)
            battleCamera.GlideTo(view);
    }

    void DeployChosen(RoadMoveVector cell)
    {
        if (colleagueAreaReady == NoSlot)
            return;
        gameState = GameState.Ready;
        colleagueMapData.Remove(cell);
        routines.Run(ColleagueShow(Deployed[colleagueAreaReady], cell), BattleTag.ColleagueShow);
        if (Deployed.TrueForAll(IsOnBoard))
            HideDeployment();
        else
            ChooseForDeployment(NoSlot);
    }

    IEnumerator<Wait> RandomShow()
    {
        gameState = GameState.Ready;
        HideDeployment();
        foreach (var (slot, colleague) in Deployed.Index().Where(entry => !IsOnBoard(entry.Item)))
        {
            var cell = mode switch
            {
                BattleMode.Duel => encounter.heroVector[resourceInfo.colleagueDeployment[slot]],
                BattleMode.TrialSpace => encounter.heroVector[0],
                _ => random.Take(colleagueMapData),
            };
            routines.Run(ColleagueShow(colleague, cell), BattleTag.ColleagueShow);
            yield return Wait.Seconds(EntrySpacing);
        }
    }

    /// <summary>Brings a colleague onto a cell. When the entry's last one stands, the fight begins.</summary>
    IEnumerator<Wait> ColleagueShow(ColleagueData colleague, RoadMoveVector cell)
    {
        var unit = colleague.battleData;
        unit.roadMoveVector = cell;
        JoinBattle(unit);
        ObstaclesTargetDebuff(unit);
        foreach (var wait in Appear(unit))
            yield return wait;
        if (!colleagueShow)
            yield break;
        gameState = GameState.Play;
        if (Deployed.TrueForAll(member => IsOnBoard(member) && member.battleData.battleInfo.Node.Shown))
            BeginFight();
    }
}
