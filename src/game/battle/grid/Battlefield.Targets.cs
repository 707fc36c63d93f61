namespace Stepstone.Game;

/// <summary>Whom a unit has chosen, how far away that one is, and from which cell this was measured.</summary>
public readonly record struct Aim(BattleData? Target, int Distance, RoadMoveVector From);

public sealed partial class Battlefield
{
    /// <summary>The steps along an open line to a unit of <paramref name="targets"/>, or out of reach.</summary>
    /// <param name="byHand">The player's own shots pass over the obstacles that lines pass.</param>
    public int ShotDistance(RoadMoveVector from, RoadMoveVector to, Side targets, bool byHand = false)
    {
        int distance = Grid.LineDistance(from, to);
        if (distance == BattleGrid.OutOfReach)
            return distance;
        int up = Math.Sign(to.roadY - from.roadY), right = Math.Sign(Grid.HalfColumn(to) - Grid.HalfColumn(from));
        bool metTarget = false;
        for (int step = 1; step <= distance; step++)
        {
            var cell = Grid.Shift(from, up * step, right * step)!.Value;
            if (UnitAt(cell) is { } unit)
            {
                if (metTarget || unit.side != targets)
                    return BattleGrid.OutOfReach;
                metTarget = true;
            }
            else if (!(byHand ? CellCode.CanBeAimedOver(Map.mapLoad[cell]) : CellCode.IsOpen(Map.mapLoad[cell])))
            {
                return BattleGrid.OutOfReach;
            }
        }
        return distance;
    }

    /// <summary>
    /// Chooses the unit's target along the lines from a cell: its taunter, else the nearest visible opponent.
    /// A visible target that it already has stays chosen on a tie, even out of reach. A boss aims from all its cells.
    /// </summary>
    public Aim AimFrom(BattleData seeker, RoadMoveVector anchor)
    {
        (BattleData? Target, int Distance) best = (null, int.MaxValue);
        var from = anchor;
        foreach (var cell in Grid.Footprint(anchor, seeker.bossStage))
        {
            from = cell;
            var choice = Choose(seeker, to => ShotDistance(cell, to, seeker.side.Opposite));
            seeker.targetKind = choice.Target?.index ?? BattleData.NoTarget;
            if (choice.Distance < best.Distance)
                best = choice;
            if (choice.Distance <= seeker.AttackRange)
                break;
        }
        return new(best.Target, best.Distance, from);
    }

    /// <summary>Chooses the unit's target over the whole grid, or a random opponent when it sees none.</summary>
    public BattleData NearestOpponent(BattleData seeker, RandomSource random)
    {
        var nearest = Choose(seeker, to => Grid.Distance(seeker.roadMoveVector, to)).Target
            ?? random.Pick(On(seeker.side.Opposite).SelectMany(unit => CellsOf(unit).Select(_ => unit)).ToList());
        seeker.targetKind = nearest.index;
        return nearest;
    }

    /// <summary>Takes the monster on the cell that the player touched as the unit's target.</summary>
    public Aim AimByHand(BattleData seeker, RoadMoveVector cell)
    {
        if (UnitAt(cell) is not { side: Side.Monster } target)
            return new(null, BattleGrid.OutOfReach, seeker.roadMoveVector);
        seeker.targetKind = target.index;
        return new(target, ShotDistance(seeker.roadMoveVector, cell, Side.Monster, byHand: true), seeker.roadMoveVector);
    }

    /// <summary>Whether the target is in range and, for a melee blow with no boss in it, within a step of height.</summary>
    public bool CanStrike(BattleData attacker, Aim aim) => aim.Target is { } target && aim.Distance <= attacker.AttackRange
        && (attacker.boss || target.boss || Reaches(attacker, aim.From, target.roadMoveVector));

    public bool CanBreak(BattleData attacker, RoadMoveVector cell) => CanBreak(attacker.roadMoveVector, cell);

    bool CanBreak(RoadMoveVector from, RoadMoveVector cell) => CellCode.IsSolid(Map.mapLoad[cell])
        && Grid.LineDistance(from, cell) <= 1 && Map.IsWithinAStep(from, cell);

    /// <summary>
    /// For a colleague who can go after no opponent as the map stands, and can neither strike nor take a road nearer
    /// to one, the obstacle to break and the way to a cell beside it, nearest first and empty when she stands there.
    /// Null when she has something better to do, or no obstacle that she could break is in reach.
    /// </summary>
    public (RoadMoveVector Obstacle, List<RoadMoveVector> Road)? WayOut(BattleData colleague)
    {
        if (On(Side.Monster).Exists(opponent =>
                Meeting.CanGoAfter(Map, colleague.roadMoveVector, opponent.roadMoveVector, opponent.bossStage)))
            return null;
        var aim = AimFrom(colleague, colleague.roadMoveVector);
        if (CanStrike(colleague, aim) || aim.Target is { } target && Approaches(colleague, RoadToward(colleague, OpenFor(colleague), target)))
            return null;
        if (ObstacleBeside(colleague.roadMoveVector) is { } beside)
            return (beside, []);
        foreach (var node in Flood(colleague, OpenFor(colleague)))
        {
            if (ObstacleBeside(node.roadMoveVector) is { } obstacle)
                return (obstacle, Road(colleague, node));
        }
        return null;
    }

    RoadMoveVector? ObstacleBeside(RoadMoveVector cell)
    {
        foreach (var diagonal in BattleGrid.Diagonals)
        {
            if (Grid.Along(cell, diagonal) is { } next && CanBreak(cell, next))
                return next;
        }
        return null;
    }

    bool Reaches(BattleData attacker, RoadMoveVector from, RoadMoveVector to) => attacker.IsRanged || Map.IsWithinAStep(from, to);

    (BattleData? Target, int Distance) Choose(BattleData seeker, Func<RoadMoveVector, int> distanceTo)
    {
        (BattleData? Target, int Distance) chosen = (null, BattleGrid.OutOfReach);
        foreach (var opponent in On(seeker.side.Opposite))
        {
            if (opponent.Invisibility || seeker.IsTauntedAwayFrom(opponent))
                continue;
            if (seeker.aggro)
                return (opponent, distanceTo(opponent.roadMoveVector));
            int distance = opponent.boss ? CellsOf(opponent).Min(distanceTo) : distanceTo(opponent.roadMoveVector);
            if (distance < chosen.Distance || distance == chosen.Distance && opponent.index == seeker.targetKind)
                chosen = (opponent, distance);
        }
        return chosen;
    }
}
