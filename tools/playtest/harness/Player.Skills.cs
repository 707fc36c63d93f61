namespace Stepstone.Playtest;

public sealed partial class Player
{
    /// <summary>
    /// Starts a stage by hand with these colleagues, who know every skill, have full MP and never miss,
    /// and waits for the first one's turn. Nobody on either side can be hurt enough to fall.
    /// </summary>
    public Player StartSparring(int stage, params int[] colleagueKinds)
    {
        WithParty(Battlefield.UnitSlots).WithParty(colleagueKinds.Length).Record.colleagueDeploymentKind = [.. colleagueKinds];
        Game.colleagueList.ForEach(colleague =>
            Array.Fill(colleague.dataSave.statLv, ColleagueInfoData.Skills * GameManager.ColleagueData.LevelsPerSkill));
        var relic = new RelicsInfoData(nameof(RelicsTime.MAE), nameof(RelicsEffect.Mp), Rating.Common)
        {
            effectAbility = GameManager.BattleData.maxMp,
        };
        App.serverLogin.buffAbility = new([relic], morning: true);
        StartStage(stage).WaitUntil(() => Game.battleScreen.Deployment.Node.IsLive, "the deployment");
        Click(Command.RandomShow).WaitForTurn();
        foreach (var unit in Game.battlefield.Units)
        {
            (unit.damage, unit.shield, unit.maxHp, unit.hp) = (100, 0, 100_000, 50_000);
            unit.combatPower = unit.side == Side.Colleague ? 1000 : 1;
            unit.battleInfo.Refresh();
        }
        return this;
    }

    /// <summary>Puts units on the free cells next to the acting one, and gives back the ones that it put.</summary>
    public List<GameManager.BattleData> Surround(IEnumerable<GameManager.BattleData> units)
    {
        var (board, grid) = (Game.battleScreen.Board, Game.map.Grid);
        var cells = Game.battlefield.FreeCells().Where(cell => grid.Distance(cell, Game.Actor.roadMoveVector) == 1);
        var placed = units.Zip(cells).ToList();
        foreach (var (unit, cell) in placed)
        {
            unit.roadMoveVector = cell;
            unit.battleInfo.Node.SetParent(board.RowOf(cell).Node);
            unit.battleInfo.Node.Position = board.mapVector[cell];
        }
        return placed.ConvertAll(pair => pair.First);
    }

    public Player ArmSkill(int slot) => Click(Command.Of(Command.Skill, slot));

    /// <summary>Clicks the marker on that cell, or any other if it has none.</summary>
    public Player FireSkill(RoadMoveVector preferred) =>
        Click(Game.map.Grid.Cells.Prepend(preferred).First(cell => CanClick(Command.Of(cell))));
}
