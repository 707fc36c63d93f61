namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>
    /// A unit that plays itself uses a skill or attacks if it can, and otherwise walks: toward its target, or far away.
    /// A colleague who can go after nobody, and has no road nearer to anyone, breaks her way out instead.
    /// </summary>
    void MoveTarget(BattleData unit)
    {
        if (TryToAct(unit, out var target))
            return;
        battleAction.Move = false;
        var open = battlefield.OpenFor(unit);
        var road = target is null ? null : battlefield.RoadToward(unit, open, target);
        if (battleAction.Attack && WayOut(unit) is { Road: [_, ..] way })
            road = way;
        else if (road is null)
            road = RoadAway(unit, open, battlefield.NearestOpponent(unit, random).roadMoveVector);
        else if (Battlefield.LeadsNowhere(unit, road))
            road = RoadAway(unit, open, target!.roadMoveVector);
        routines.Run(Move(unit, road), BattleTag.Move);
    }

    /// <summary>Starts a skill or a basic attack if the unit has one to make, or breaks an obstacle that walls it in.</summary>
    /// <param name="target">Whom it would like to reach otherwise.</param>
    bool TryToAct(BattleData unit, out BattleData? target)
    {
        target = null;
        if (!battleAction.Attack)
            return false;
        var walledIn = WayOut(unit);
        // Walled in, she keeps her skills for an enemy and spends no turn on one that keeps her there.
        if (unit.record is not null && TryAutoSkill(unit, atEnemiesOnly: walledIn is not null))
            return true;
        var aim = battlefield.AimFrom(unit, unit.roadMoveVector);
        target = aim.Target;
        if (TryToStrike(unit, aim, aim.Target?.roadMoveVector ?? default))
            return true;
        if (walledIn is not ({ } obstacle, []))
            return false;
        TargetScaleVector(unit, obstacle);
        routines.Run(BreakObstacle(unit, obstacle), BattleTag.Attack);
        return true;
    }

    bool TryToStrike(BattleData unit, Aim aim, RoadMoveVector toward)
    {
        if (!battlefield.CanStrike(unit, aim))
            return false;
        TargetScaleVector(unit, toward);
        routines.Run(BasicAttack(unit, aim.Target!), BattleTag.Attack);
        return true;
    }

    List<RoadMoveVector> RoadAway(BattleData unit, CellTable<bool> open, RoadMoveVector threat)
    {
        while (battlefield.FarCell(unit, open, threat, random) is { } goal)
        {
            var road = battlefield.RoadTo(unit, open, goal);
            if (!Battlefield.LeadsNowhere(unit, road))
                return road;
            threat = goal;
        }
        return [];
    }

    (RoadMoveVector Obstacle, List<RoadMoveVector> Road)? WayOut(BattleData unit) =>
        unit.side == Side.Colleague ? battlefield.WayOut(unit) : null;

    /// <summary>Carries out the move or the attack that the player has chosen.</summary>
    IEnumerator<Wait> ColleagueMoveTarget(RoadMoveVector cell, bool attack)
    {
        var unit = Actor;
        yield return LookAt(unit);
        if (!attack)
        {
            routines.Run(Move(unit, battlefield.RoadTo(unit, battlefield.OpenFor(unit), cell)), BattleTag.Move);
        }
        else if (battlefield.CanBreak(unit, cell))
        {
            TargetScaleVector(unit, cell);
            routines.Run(BreakObstacle(unit, cell), BattleTag.Attack);
        }
        else if (!TryToStrike(unit, battlefield.AimByHand(unit, cell), cell))
        {
            BattleChangeNext(turnNext: !ColleagueTurnTrigger());
        }
    }

    IEnumerator<Wait> Move(BattleData unit, List<RoadMoveVector> road)
    {
        if (road.Count > 0)
            foreach (var wait in Walk(unit, road.Take(unit.MoveRange).ToList()))
                yield return wait;
        if (IsPlayedByHand(unit))
            BattleChangeNext(turnNext: !ColleagueTurnTrigger());
        else if (road.Count == 0 || !TryToAct(unit, out _))
            BattleChangeNext(turnNext: false);
    }

    IEnumerable<Wait> Walk(BattleData unit, List<RoadMoveVector> steps)
    {
        var view = unit.battleInfo;
        Tally(battleScore.resultMoveNumber, unit, steps.Count);
        battleCamera.Follow(view.Node);
        yield return Wait.Seconds(0.1f);
        foreach (var cell in steps)
        {
            if (unit.Invisibility && --unit.InvisibilityMoveNumber == 0)
                Reveal(unit);
            PlaySound(resourceManager.moveClip[mode == BattleMode.Stage ? theme : 0]);
            TargetScaleVector(unit, cell);
            // It joins a row in front early and a row behind late, so that no block is ever drawn over its feet.
            float beforeRowChange = BattleInfo.StepSeconds * (cell.roadY > unit.roadMoveVector.roadY ? 0.9f : 0.2f);
            unit.roadMoveVector = cell;
            view.Hop(board.PlaceOf(unit, map));
            yield return Wait.Seconds(beforeRowChange);
            view.Node.SetParent(board.RowOf(cell).Node);
            yield return Wait.Seconds(BattleInfo.StepSeconds - beforeRowChange);
            if (unit.side == Side.Colleague && StepsIntoTrap(unit))
                break;
        }
        battleCamera.StopFollowing();
    }

    bool StepsIntoTrap(BattleData colleague)
    {
        string code = random.Range(0, 2) == 0 ? map.mapLoad[colleague.roadMoveVector] : CellCode.Free;
        if (code.Contains(CellCode.Hurts))
            SpringTrap(colleague);
        else if (code.Contains(CellCode.Stuns))
            StunSkill(colleague);
        else
            return false;
        return true;
    }
}
