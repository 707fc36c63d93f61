namespace Stepstone.Game;

/// <summary>
/// The random parts of a map. The order of the draws matters: a seeded source gives a stage its lasting ground.
/// </summary>
public static class MapDraws
{
    const int FewestObstacles = 7;
    const int MostObstacles = 10;
    const int MostDebuffObstacles = 2;
    const int DiaOdds = 3;

    /// <summary>Whether a quake or a new map gives the cell a height.</summary>
    public static bool IsInner(BattleMap map, RoadMoveVector cell) =>
        map.mapLoad[cell] is not (CellCode.RowEnd or CellCode.Blocked);

    /// <summary>Random heights, each drawn again once when it stands two steps from the cell above it.</summary>
    public static void Heights(BattleMap map, RandomSource random)
    {
        foreach (var cell in map.Grid.Cells.Where(cell => IsInner(map, cell)))
        {
            int height = random.Range(0, BattleMap.MaxHeight + 1);
            if (cell.roadY > 0 && Math.Abs(height - map.mapHeight[cell with { roadY = cell.roadY - 1 }]) > 1)
                height = height == 0 ? random.Range(1, BattleMap.MaxHeight + 1) : random.Range(0, BattleMap.MaxHeight);
            map.mapHeight[cell] = height;
        }
    }

    /// <summary>Places and debuffs follow the source as it stands; the other kinds follow <paramref name="timeOfDay"/>.</summary>
    public static void Obstacles(BattleMap map, bool debuff, RandomSource random, int timeOfDay)
    {
        var candidates = map.Grid.Cells.Where(cell => IsInner(map, cell)).ToList();
        var cells = random.Take(candidates, random.Range(FewestObstacles, MostObstacles + 1));
        var kinds = new List<int>();
        while (debuff && kinds.Count < random.Range(1, MostDebuffObstacles + 1))
            kinds.Add(random.Range(CellCode.FirstDebuffKind, CellCode.FirstDebuffKind + CellCode.DebuffCount));
        var debuffKinds = kinds.Distinct().ToList();

        random.Seed(timeOfDay);
        while (kinds.Count < cells.Count)
            kinds.Add(map.obstaclesKindList.Count == 0
                ? random.Range(0, CellCode.FirstDebuffKind)
                : random.Pick(map.obstaclesKindList));
        map.Obstacles.AddRange(cells.Zip(kinds, (cell, kind) => new Obstacle(cell, kind)));
        map.obstaclesKindList.AddRange(debuffKinds);
    }

    public static void ObstacleCodes(BattleMap map, int theme, RandomSource random) =>
        map.Obstacles.ForEach(obstacle => WriteObstacle(map, obstacle, theme, random));

    /// <summary>Writes an obstacle into its cell. One in three of those that could hide dia does.</summary>
    public static void WriteObstacle(BattleMap map, Obstacle obstacle, int theme, RandomSource random)
    {
        string code = CellCode.ObstaclesType(theme, obstacle.Kind);
        bool losesDia = CellCode.IsSolid(code) && code.Contains(CellCode.PaysDia) && random.Range(0, DiaOdds) > 0;
        map.mapLoad[obstacle.Cell] = losesDia ? CellCode.WithoutDia(code) : code;
    }

    /// <summary>
    /// New heights everywhere, and a pit around one colleague unless that one stands alone. They stay as drawn: one
    /// walled in waits for the next quake.
    /// </summary>
    public static void Quake(BattleMap map, IReadOnlyList<RoadMoveVector> colleagues, RandomSource random)
    {
        Heights(map, random);
        if (colleagues.Count < 2)
            return;
        var pit = random.Pick(colleagues);
        map.mapHeight[pit] = 0;
        foreach (var diagonal in BattleGrid.Diagonals)
            if (map.Grid.Along(pit, diagonal) is { } wall)
                map.mapHeight[wall] = BattleMap.MaxHeight;
    }
}
