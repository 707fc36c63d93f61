namespace Stepstone.Game;

public readonly record struct Obstacle(RoadMoveVector Cell, int Kind);

/// <summary>The ground of one battle: what each cell holds, how high it is, and its obstacles.</summary>
public sealed class BattleMap
{
    public const int MaxHeight = 2;

    const int ZoneRadius = 2;

    /// <summary>A flat, empty map.</summary>
    public BattleMap(BattleGrid grid)
    {
        Grid = grid;
        mapLoad =
            new(grid, cell => !grid.IsInRow(cell) ? CellCode.Blocked : grid.IsRowEnd(cell) ? CellCode.RowEnd : CellCode.Free);
        mapHeight = new(grid, _ => 0);
    }

    public BattleGrid Grid { get; }

    /// <summary>The <see cref="CellCode"/> of each cell. Obstacles enter it when the battle is set up.</summary>
    public CellTable<string> mapLoad { get; }

    public CellTable<int> mapHeight { get; }

    public List<Obstacle> Obstacles { get; } = [];

    /// <summary>The obstacle kinds that may occur, as the stage window lists them.</summary>
    public List<int> obstaclesKindList { get; } = [];

    public bool earthquake { get; init; }
    public bool mutation { get; init; }

    /// <summary>Whether a unit can step, or strike in melee, from one height to the other.</summary>
    public bool IsWithinAStep(RoadMoveVector from, RoadMoveVector to) => Math.Abs(mapHeight[from] - mapHeight[to]) <= 1;

    /// <summary>The cells that obstacles of that debuff reach.</summary>
    public IEnumerable<RoadMoveVector> Zone(ObstacleDebuff debuff) => Grid.Cells.Where(cell =>
        Obstacles.Exists(obstacle => CellCode.DebuffOf(obstacle.Kind) == debuff && Reaches(obstacle, cell)));

    /// <summary>The debuffs whose zones hold a cell, each once.</summary>
    public IEnumerable<ObstacleDebuff> DebuffsAt(RoadMoveVector cell) => Obstacles
        .Where(obstacle => Reaches(obstacle, cell))
        .Select(obstacle => CellCode.DebuffOf(obstacle.Kind))
        .OfType<ObstacleDebuff>()
        .Distinct();

    /// <summary>Frees the cell of an obstacle, and ends its zone.</summary>
    public void Break(RoadMoveVector cell)
    {
        mapLoad[cell] = CellCode.Free;
        Obstacles.RemoveAll(obstacle => obstacle.Cell == cell);
    }

    bool Reaches(Obstacle obstacle, RoadMoveVector cell) =>
        cell != obstacle.Cell && Grid.Distance(obstacle.Cell, cell) <= ZoneRadius && CellCode.IsOpen(mapLoad[cell]);
}
