namespace Stepstone.Game;

/// <summary>
/// Whether two units can come to blows on a bare map, whatever their ranges: each walks as its side may, and a melee
/// blow needs the two within a step of height unless a boss gives or takes it. A colleague gets past any obstacle that
/// she can step to: she walks over a low one and breaks a solid one from beside it. An enemy walks over a low one only.
/// </summary>
public static class Meeting
{
    /// <summary>The cells that a unit of that side and size can get to from its own, its own included.</summary>
    /// <param name="taken">Cells that it may not enter, besides those that the map closes.</param>
    /// <param name="breaking">Whether a colleague gets past the solid obstacles that she can break.</param>
    public static HashSet<RoadMoveVector> Walk(BattleMap map, RoadMoveVector from, Side side, BossStage boss = BossStage.None,
        IReadOnlySet<RoadMoveVector>? taken = null, bool breaking = true)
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
            ? map.Grid.HasRoomForMiddleBoss(to, cell => IsOpenFor(map, cell, Side.Monster) && taken?.Contains(cell) != true)
            : IsOpenFor(map, to, side, breaking) && taken?.Contains(to) != true && map.IsWithinAStep(at, to);
    }

    /// <summary>
    /// Whether a colleague that starts on one cell and an enemy that starts on the other can strike each other, a row
    /// end included: a colleague never stands there, but strikes an enemy that does.
    /// </summary>
    public static bool CanMeet(BattleMap map, RoadMoveVector colleague, RoadMoveVector enemy, BossStage boss = BossStage.None) =>
        Meets(map, colleague, enemy, boss, asItStands: false);

    /// <summary>
    /// Whether a colleague can go after an enemy on the map as it stands, breaking nothing: to a cell beside ground
    /// that the enemy can hold. One that reaches her only from a row end can strike and walk off where she never follows.
    /// </summary>
    public static bool CanGoAfter(BattleMap map, RoadMoveVector colleague, RoadMoveVector enemy, BossStage boss) =>
        Meets(map, colleague, enemy, boss, asItStands: true);

    static bool Meets(BattleMap map, RoadMoveVector colleague, RoadMoveVector enemy, BossStage boss, bool asItStands)
    {
        // A boss that cannot walk stands in the colleagues' way.
        var colleagueCells = Walk(map, colleague, Side.Colleague,
            taken: boss == BossStage.Theme ? map.Grid.Footprint(enemy, boss).ToHashSet() : null, breaking: !asItStands);
        foreach (var anchor in Walk(map, enemy, Side.Monster, boss))
        {
            foreach (var cell in map.Grid.Footprint(anchor, boss))
            {
                if (asItStands && boss == BossStage.None && !IsOpenFor(map, cell, Side.Colleague, breaking: false))
                    continue;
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

    /// <summary>
    /// Mends a drawn map on which a colleague and an enemy standing somewhere could never come to blows, one change at
    /// a time and only while it helps: the height of one cell, else one obstacle left out, else both. It draws nothing,
    /// so the draws after it fall as they would on the map as drawn.
    /// </summary>
    /// <param name="boss">A middle boss must meet the party too; it may start wherever it has room.</param>
    /// <param name="mayLeaveOut">Whether obstacles may go: only before the battle shows them.</param>
    /// <param name="theme">The land, whose table turns each obstacle's kind into the code that the battle writes; none when
    /// it is not known, and then every obstacle is taken for solid.</param>
    public static void Join(BattleMap map, bool mayLeaveOut, BossStage boss = BossStage.None, int? theme = null)
    {
        for (int apart = PairsApart(map, boss, theme); apart > 0;)
        {
            var (mend, _, left) = Best(map, boss, theme, HeightMends(map)) is var height && (height.left < apart || !mayLeaveOut)
                ? height : Best(map, boss, theme, Clearings(map));
            // A cell walled in by an obstacle on a cliff needs both.
            if (left >= apart && mayLeaveOut)
                (mend, _, left) = Best(map, boss, theme, ClearingsThenHeights(map, boss, theme));
            if (mend is null || left >= apart)
                return;
            mend(map);
            apart = left;
        }
    }

    /// <summary>
    /// How many pairs of a colleague's cell and an enemy's cell never meet, with each obstacle of the kind that it drew.
    /// Each side walks its own parts of the map, colleagues past obstacles and enemies past the low ones; two parts meet
    /// where two of their cells touch within a step.
    /// </summary>
    public static int PairsApart(BattleMap map, BossStage boss = BossStage.None, int? theme = null)
    {
        var obstacles = map.Obstacles.Select(obstacle => obstacle.Cell).ToHashSet();
        var stands = map.Grid.Cells.Where(cell => map.mapLoad[cell] == CellCode.Free && !obstacles.Contains(cell)).ToHashSet();
        var taken = map.Obstacles.Where(obstacle => IsSolid(obstacle, theme))
            .Select(obstacle => obstacle.Cell).ToHashSet();
        var colleagueParts = Parts(map, stands, Side.Colleague, BossStage.None, taken: []);
        var enemyParts = Parts(map, stands, Side.Monster, BossStage.None, taken);
        int apart = colleagueParts.Sum(colleagues => enemyParts
            .Where(enemies => !colleagues.Any(cell => Touches(map, cell, enemies, withinAStep: true)))
            .Sum(enemies => colleagues.Count(stands.Contains) * enemies.Count(stands.Contains)));
        if (boss != BossStage.Middle)
            return apart;
        // The boss strikes from any cell of its footprint, at any height.
        var roomy = stands.Where(cell => map.Grid.HasRoomForMiddleBoss(cell, stands.Contains)).ToHashSet();
        var struck = Parts(map, roomy, Side.Monster, boss, taken).SelectMany(anchors => anchors)
            .SelectMany(anchor => map.Grid.Footprint(anchor, boss)).ToHashSet();
        return apart + colleagueParts.Where(colleagues => !colleagues.Any(cell => Touches(map, cell, struck, withinAStep: false)))
            .Sum(colleagues => colleagues.Count(stands.Contains));
    }

    static List<HashSet<RoadMoveVector>> Parts(
        BattleMap map, HashSet<RoadMoveVector> starts, Side side, BossStage boss, HashSet<RoadMoveVector> taken)
    {
        var parts = new List<HashSet<RoadMoveVector>>();
        foreach (var cell in starts.Where(cell => !parts.Exists(part => part.Contains(cell))))
            parts.Add(Walk(map, cell, side, boss, taken));
        return parts;
    }

    static bool Touches(BattleMap map, RoadMoveVector cell, HashSet<RoadMoveVector> part, bool withinAStep)
    {
        foreach (var diagonal in BattleGrid.Diagonals)
        {
            if (map.Grid.Along(cell, diagonal) is { } next && part.Contains(next) && (!withinAStep || map.IsWithinAStep(cell, next)))
                return true;
        }
        return false;
    }

    static bool IsBesideACliff(BattleMap map, RoadMoveVector cell)
    {
        foreach (var diagonal in BattleGrid.Diagonals)
        {
            if (map.Grid.Along(cell, diagonal) is { } next && map.Grid.IsInRow(next) && !map.IsWithinAStep(cell, next))
                return true;
        }
        return false;
    }

    /// <summary>The change that leaves the fewest pairs apart, the first of those in the order given.</summary>
    static (Action<BattleMap>? mend, Action<BattleMap>? undo, int left) Best(
        BattleMap map, BossStage boss, int? theme, IEnumerable<(Action<BattleMap> mend, Action<BattleMap> undo)> mends)
    {
        (Action<BattleMap>? mend, Action<BattleMap>? undo, int left) best = (null, null, int.MaxValue);
        foreach (var (mend, undo) in mends)
        {
            mend(map);
            if (PairsApart(map, boss, theme) is var left && left < best.left)
                best = (mend, undo, left);
            undo(map);
        }
        return best;
    }

    /// <summary>Each obstacle left out together with the height change that helps most once it is gone.</summary>
    static IEnumerable<(Action<BattleMap>, Action<BattleMap>)> ClearingsThenHeights(
        BattleMap map, BossStage boss, int? theme)
    {
        foreach (var (clear, restore) in Clearings(map).ToList())
        {
            clear(map);
            var (height, undo, _) = Best(map, boss, theme, HeightMends(map));
            restore(map);
            if (height is not null && undo is not null)
                yield return (map => { clear(map); height(map); }, map => { undo(map); restore(map); });
        }
    }

    // Only a cell two steps from a neighbour can join anything: a change to any other only parts cells.
    static IEnumerable<(Action<BattleMap>, Action<BattleMap>)> HeightMends(BattleMap map) =>
        from cell in map.Grid.Cells.Where(cell => map.mapLoad[cell] == CellCode.Free && IsBesideACliff(map, cell)).ToList()
        let was = map.mapHeight[cell]
        from height in Enumerable.Range(0, BattleMap.MaxHeight + 1).Where(height => height != was)
        select ((Action<BattleMap>)(map => map.mapHeight[cell] = height), (Action<BattleMap>)(map => map.mapHeight[cell] = was));

    static IEnumerable<(Action<BattleMap>, Action<BattleMap>)> Clearings(BattleMap map) =>
        from obstacle in map.Obstacles.ToList()
        let at = map.Obstacles.IndexOf(obstacle)
        select ((Action<BattleMap>)(map => map.Obstacles.Remove(obstacle)),
            (Action<BattleMap>)(map => map.Obstacles.Insert(at, obstacle)));

    static bool IsSolid(Obstacle obstacle, int? theme) =>
        theme is not { } land || CellCode.IsSolid(CellCode.ObstaclesType(land, obstacle.Kind));

    static bool IsOpenFor(BattleMap map, RoadMoveVector cell, Side side, bool breaking = true) =>
        map.Grid.IsInRow(cell) && (side == Side.Colleague
            ? CellCode.IsGround(map.mapLoad[cell]) || breaking && CellCode.IsSolid(map.mapLoad[cell])
            : CellCode.IsOpen(map.mapLoad[cell]));
}
