namespace Stepstone.Game;

/// <summary>A cell that a search has reached, and how.</summary>
public sealed class RoadVector(RoadMoveVector roadMoveVector, RoadVector? parentRoad = null)
{
    public RoadMoveVector roadMoveVector { get; } = roadMoveVector;
    public RoadVector? parentRoad { get; } = parentRoad;
    public int startDistance { get; } = parentRoad is null ? 0 : parentRoad.startDistance + 1;
}

public sealed partial class Battlefield
{
    /// <summary>The cells that a unit can walk to in this turn, nearest first.</summary>
    public List<RoadMoveVector> MoveTrigger(BattleData walker) =>
    [
        .. Flood(walker, OpenFor(walker))
            .TakeWhile(node => node.startDistance <= walker.MoveRange)
            .Select(node => node.roadMoveVector)
            .Where(cell => walker.side == Side.Monster || cell != walker.roadMoveVector),
    ];

    /// <summary>The shortest way to a cell, first step first; empty when there is none.</summary>
    public List<RoadMoveVector> RoadTo(BattleData walker, CellTable<bool> open, RoadMoveVector goal) =>
        Road(walker, Flood(walker, open).FirstOrDefault(node => node.roadMoveVector == goal));

    /// <summary>
    /// The way to the nearest cell from which the unit can strike somebody, or failing that to the cell
    /// nearest along a line. The unit chooses its target anew from every cell that it considers.
    /// </summary>
    public List<RoadMoveVector> RoadToAttack(BattleData walker, CellTable<bool> open, RoadMoveVector firstGoal)
    {
        RoadMoveVector? goal = firstGoal;
        (RoadVector? Node, int Distance) best = (null, int.MaxValue);
        foreach (var node in Flood(walker, open))
        {
            if (node.roadMoveVector == goal)
                return Road(walker, node);
            var aim = AimFrom(walker, node.roadMoveVector);
            if (aim.Target is { } target && aim.Distance <= walker.AttackRange
                && (walker.boss || Reaches(walker, aim.From, target.roadMoveVector)))
                return Road(walker, node);
            goal = aim.Target?.roadMoveVector;
            if (goal is { } cell && Grid.LineDistance(aim.From, cell) is var distance && distance < best.Distance)
                best = (node, distance);
        }
        return Road(walker, best.Node);
    }

    /// <summary>The way to strike a target, its cell opened in <paramref name="open"/> for the search.</summary>
    public List<RoadMoveVector> RoadToward(BattleData walker, CellTable<bool> open, BattleData target)
    {
        open[target.roadMoveVector] = true;
        return RoadToAttack(walker, open, target.roadMoveVector);
    }

    /// <summary>Whether a road ends on the walker's own cell, as the search's best can.</summary>
    public static bool LeadsNowhere(BattleData walker, List<RoadMoveVector> road) =>
        road is [_, var end] && end == walker.roadMoveVector;

    /// <summary>Whether a road takes the walker anywhere.</summary>
    public static bool Approaches(BattleData walker, List<RoadMoveVector>? road) =>
        road is [_, ..] && !LeadsNowhere(walker, road);

    /// <summary>A random open cell, if possible one farther from the unit than <paramref name="threat"/> is.</summary>
    public RoadMoveVector? FarCell(BattleData walker, CellTable<bool> open, RoadMoveVector threat, RandomSource random)
    {
        var free = Grid.Cells.Where(cell => open[cell]).ToList();
        if (free.Count == 0)
            return null;
        var goal = random.Pick(free);
        int threatDistance = Grid.Distance(walker.roadMoveVector, threat);
        for (int tries = 0; tries < free.Count; tries++)
        {
            goal = random.Take(free);
            if (Grid.Distance(walker.roadMoveVector, goal) > threatDistance)
                break;
        }
        return goal;
    }

    /// <summary>Every cell that the unit can get to, in order of steps. It may come back to its own at two steps.</summary>
    IEnumerable<RoadVector> Flood(BattleData walker, CellTable<bool> open)
    {
        var reached = new HashSet<RoadMoveVector>();
        var queue = new Queue<RoadVector>([new(walker.roadMoveVector)]);
        while (queue.TryDequeue(out var current))
        {
            for (var diagonal = Diagonal.DownLeft; diagonal <= Diagonal.UpRight; diagonal++)
            {
                if (Grid.Along(current.roadMoveVector, diagonal) is not { } next || !CanStep(current.roadMoveVector, next)
                    || !reached.Add(next))
                    continue;
                var node = new RoadVector(next, current);
                queue.Enqueue(node);
                yield return node;
            }
        }

        bool CanStep(RoadMoveVector from, RoadMoveVector to) => walker.bossStage switch
        {
            BossStage.None => open[to] && Map.IsWithinAStep(from, to),
            BossStage.Middle => Grid.HasRoomForMiddleBoss(to, cell => open[cell]),
            _ => false,
        };
    }

    List<RoadMoveVector> Road(BattleData walker, RoadVector? end)
    {
        var steps = new List<RoadMoveVector>();
        for (var node = end; node?.parentRoad is not null; node = node.parentRoad)
            steps.Insert(0, node.roadMoveVector);
        // A target's cell is open to the search, but nobody may walk into it.
        return [.. steps.TakeWhile(step =>
            Grid.Footprint(step, walker.bossStage).TrueForAll(cell => (UnitAt(cell) ?? walker) == walker))];
    }
}
