namespace Stepstone.Playtest;

// Battles set up directly, past the menus and their conditions.
public sealed partial class Player
{
    /// <summary>Owns at least that many colleagues, and deploys just the first that many.</summary>
    public Player WithParty(int size)
    {
        while (Game.colleagueList.Count < size)
            Change(() => Game.BuyColleague(Game.colleagueList.Count));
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

    /// <summary>
    /// Clicks a cell's marker, or the picture of the unit that stands for it, after dragging the board until one is in view.
    /// </summary>
    public Player Click(RoadMoveVector cell)
    {
        const int MostDrags = 8;
        const float DragShare = 0.25f;
        var board = Game.battleScreen.Board;
        Node? way = null;
        for (int drags = 0; (way = WayTo(cell)) is null && drags < MostDrags; drags++)
            DragBoard(-DragShare * board.Node.ToCanvas(board.mapVector[cell]));
        return way is null ? Click(Command.Of(cell)) : Click(way);
    }

    /// <summary>The cell's marker, or the body of a unit whose click goes to that marker, if a click can reach either.</summary>
    Node? WayTo(RoadMoveVector cell)
    {
        string marker = Command.Of(cell);
        var board = Game.battleScreen.Board;
        var standing = Game.colleagueBattleList.Concat(Game.monsterBattleList)
            .Where(unit => board.MarkerUnder(unit)?.Node.Name == marker).Select(unit => unit.battleInfo.characterUI.Node.Name)
            .ToHashSet();
        return Settle().Host.Root.LiveTree()
            .Where(node => (node.Name == marker || standing.Contains(node.Name)) && node.Find<Button>() is not null)
            .FirstOrDefault(node => Host.Input.PointOn(node) is not null);
    }

    /// <summary>Drags the board by that much, from a point where no control is, for longer than a tap lasts.</summary>
    void DragBoard(Vector2 by)
    {
        const float Seconds = 0.4f;
        const int Steps = 8;
        const float Spacing = 40;
        // Rings of points around the middle, nearest first.
        var from = Enumerable.Range(0, (int)(Host.CanvasSize.Y / 2 / Spacing))
            .SelectMany(ring => Enumerable.Range(-ring, 2 * ring + 1)
                .SelectMany(step => new[] { new Vector2(step, -ring), new(step, ring), new(-ring, step), new(ring, step) }))
            .Select(place => place * Spacing)
            .FirstOrDefault(point => Host.Root.Contains(point + by) && Host.Input.RayTest(point).Count == 0);
        Send(input => input.MoveTo(from), input => input.Press());
        for (int step = 1; step <= Steps; step++)
            Wait(Seconds / Steps).Send(input => input.MoveTo(from + by * step / Steps));
        Send(input => input.Release()).Wait(0.5f);
    }
}
