namespace Stepstone.Playtest;

// Battles set up directly, past the menus and their conditions.
public sealed partial class Player
{
    /// <summary>Owns at least that many colleagues, and deploys just the first that many.</summary>
    public Player WithParty(int size)
    {
        while (Game.colleagueList.Count < size)
            Game.BuyColleague(Game.colleagueList.Count);
        (Record.colleagueDeployment, Record.colleagueDeploymentKind) =
            ([.. Enumerable.Range(0, size)], [.. Enumerable.Range(0, size)]);
        return this;
    }

    public Player StartStage(int stage, bool auto = false)
    {
        var (game, data) = (Game, Game.xmlParse);
        (game.mode, game.stage, game.chapter) = (BattleMode.Stage, stage, stage / data.mapStage);
        game.theme = Enumerable.Range(0, data.themeList.Length).First(theme => game.chapter < data.ChapterReturn(theme));
        game.MonsterListReset(combat: true);
        return StartBattle(BattleMode.Stage, auto);
    }

    /// <summary>Starts a duel or a trial against a party of these records, each with its first equipment.</summary>
    public Player StartPartyFight(BattleMode mode, IReadOnlyList<ColleagueInfoData> party, bool auto = false)
    {
        var opponent = App.serverLogin;
        (opponent.targetName, opponent.targetColleagueInfo) = ("Rival", [.. party]);
        opponent.targetColleagueDeployment = [.. Enumerable.Range(0, party.Count)];
        opponent.targetEquipmentLv = [.. party.Select(member => Record.equipmentLvInfo[member.colleagueKind])];
        return StartBattle(mode, auto);
    }

    public Player StartBattle(BattleMode mode, bool auto)
    {
        (Game.mode, Record.autoBattle) = (mode, auto);
        Game.BattleStopCoroutine();
        Game.routines.Run(Game.BattleReady());
        return this;
    }

    public ColleagueInfoData NewRecord(int colleagueKind) =>
        new(colleagueKind, Game.xmlParse.colleagueInfo[colleagueKind].equipmentSort.Length);

    /// <summary>Runs frames until the action bar asks what a colleague should do.</summary>
    public Player WaitForTurn() => WaitUntil(() => Game.battleScreen.Actions.Node.IsLive, "the action bar", patience: 120);

    /// <summary>The cells whose markers take touches.</summary>
    public List<RoadMoveVector> OfferedCells()
    {
        var names = Game.battleScreen.Board.Node.LiveTree().Select(node => node.Name).ToHashSet();
        return [.. Game.map.Grid.Cells.Where(cell => names.Contains(Command.Of(cell)))];
    }

    /// <summary>Clicks a cell's marker, after dragging the board until it is in view.</summary>
    public Player Click(RoadMoveVector cell)
    {
        const int MostDrags = 8;
        const float DragShare = 0.25f;
        var board = Game.battleScreen.Board;
        for (int drags = 0; drags < MostDrags && !Settle().CanClick(Command.Of(cell)); drags++)
            Drag(Vector2.Zero, -DragShare * board.Node.ToCanvas(board.mapVector[cell])).Wait(0.5f);
        return Click(Command.Of(cell));
    }
}
