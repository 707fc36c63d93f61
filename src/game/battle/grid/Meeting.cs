namespace Stepstone.Game;

/// <summary>
/// Whether two units can come to blows on a bare map, whatever their ranges: each walks as its side may, and a melee
/// blow needs the two within a step of height unless a boss gives or takes it.
/// </summary>
public static class Meeting
{
    /// <summary>The cells that a unit of that side and size can get to from its own, its own included.</summary>
    /// <param name="taken">Cells that it may not enter, besides those that the map closes.</param>
    public static HashSet<RoadMoveVector> Walk(
        BattleMap map, RoadMoveVector from, Side side, BossStage boss = BossStage.None, IReadOnlySet<RoadMoveVector>? taken = null)
    {
        var reached = new HashSet<RoadMoveVector> { from };
        if (boss == BossStage.Theme)
            return reached;
        var queue = new Queue<RoadMoveVector>([from]);
        while (queue.TryDequeue(out var cell))
        {
            for (var diagonal = Diagonal.DownLeft; diagonal <= Diagonal.UpRight; diagonal++)
            {
                if (map.Grid.Along(cell, diagonal) is { } next && CanStep(cell, next) && reached.Add(next))
                    queue.Enqueue(next);
            }
        }
        return reached;

        bool CanStep(RoadMoveVector at, RoadMoveVector to) => boss == BossStage.Middle
            ? map.Grid.HasRoomForMiddleBoss(to, cell => IsOpenFor(map, cell, Side.Monster))
            : IsOpenFor(map, to, side) && taken?.Contains(to) != true && map.IsWithinAStep(at, to);
    }

    /// <summary>Whether a colleague that starts on one cell and an enemy that starts on the other can strike each other.</summary>
    public static bool CanMeet(BattleMap map, RoadMoveVector colleague, RoadMoveVector enemy, BossStage boss = BossStage.None)
    {
        // A boss that cannot walk stands in the colleagues' way.
        var colleagueCells = Walk(map, colleague, Side.Colleague,
            taken: boss == BossStage.Theme ? map.Grid.Footprint(enemy, boss).ToHashSet() : null);
        foreach (var anchor in Walk(map, enemy, Side.Monster, boss))
        {
            foreach (var cell in map.Grid.Footprint(anchor, boss))
            {
                for (var diagonal = Diagonal.DownLeft; diagonal <= Diagonal.UpRight; diagonal++)
                {
                    if (map.Grid.Along(cell, diagonal) is { } next && colleagueCells.Contains(next)
                        && (boss != BossStage.None || map.IsWithinAStep(cell, next)))
                        return true;
                }
            }
        }
        return false;
    }

    static bool IsOpenFor(BattleMap map, RoadMoveVector cell, Side side) =>
        map.Grid.IsInRow(cell) && (side == Side.Colleague ? CellCode.IsGround(map.mapLoad[cell]) : CellCode.IsOpen(map.mapLoad[cell]));
}
