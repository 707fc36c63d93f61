namespace Stepstone.Game;

/// <summary>The four lines through a cell, in the order in which searches try them. "Down" is toward row 0.</summary>
public enum Diagonal { DownLeft, DownRight, UpLeft, UpRight }

/// <summary>
/// The arithmetic of the staggered rows. Every other row is offset half a cell to the right, so a cell touches
/// two cells of the row above and two of the row below, and none of its own row.
/// </summary>
public sealed class BattleGrid
{
    /// <summary>The distance of whatever cannot be reached.</summary>
    public const int OutOfReach = 100;

    readonly IReadOnlyList<int> widthCount;

    /// <param name="widthCount">How many cells each row has; they are centred in the columns.</param>
    public BattleGrid(int columns, IReadOnlyList<int> widthCount)
    {
        (Columns, this.widthCount) = (columns, widthCount);
        Cells = [.. Enumerable.Range(0, Rows * Columns).Select(index => new RoadMoveVector(index / Columns, index % Columns))];
    }

    public static ReadOnlySpan<Diagonal> Diagonals => [Diagonal.DownLeft, Diagonal.DownRight, Diagonal.UpLeft, Diagonal.UpRight];

    public int Rows => widthCount.Count;
    public int Columns { get; }

    /// <summary>Row by row and left to right, the columns outside the rows included.</summary>
    public IReadOnlyList<RoadMoveVector> Cells { get; }

    /// <summary>How many rows beyond its anchor the middle of a boss's footprint lies.</summary>
    public static int FootprintRadius(BossStage boss) => boss switch { BossStage.Middle => 1, BossStage.Theme => 3, _ => 0 };

    public int FirstColumn(int row) => (Columns - widthCount[row] + Columns % 2) / 2;

    /// <summary>A cell as the game data names it, counted from the first cell of its row.</summary>
    public RoadMoveVector InRow(int row, int place) => new(row, FirstColumn(row) + place);

    public bool IsInRow(RoadMoveVector cell) => PlaceOf(cell) >= 0 && PlaceOf(cell) < widthCount[cell.roadY];

    public bool IsRowEnd(RoadMoveVector cell) => PlaceOf(cell) == 0 || PlaceOf(cell) == widthCount[cell.roadY] - 1;

    public int PlaceOf(RoadMoveVector cell) => cell.roadX - FirstColumn(cell.roadY);

    /// <summary>How far right a cell lies, in half cells.</summary>
    public int HalfColumn(RoadMoveVector cell) => 2 * cell.roadX + Offset(cell.roadY);

    /// <summary>The cell that many rows and half cells away, unless it is off the grid. The two have the same parity.</summary>
    public RoadMoveVector? Shift(RoadMoveVector cell, int rows, int halfColumns)
    {
        int row = cell.roadY + rows;
        int column = (HalfColumn(cell) + halfColumns - Offset(row)) / 2;
        return row >= 0 && row < Rows && column >= 0 && column < Columns ? new(row, column) : null;
    }

    public RoadMoveVector? Along(RoadMoveVector cell, Diagonal diagonal, int steps = 1) => Shift(cell,
        diagonal is Diagonal.DownLeft or Diagonal.DownRight ? -steps : steps,
        diagonal is Diagonal.DownLeft or Diagonal.UpLeft ? -steps : steps);

    /// <summary>The fewest steps between two cells.</summary>
    public int Distance(RoadMoveVector from, RoadMoveVector to) =>
        Math.Max(Math.Abs(to.roadY - from.roadY), Math.Abs(HalfColumn(to) - HalfColumn(from)));

    /// <summary>The steps along the diagonal that two cells share, or <see cref="OutOfReach"/>.</summary>
    public int LineDistance(RoadMoveVector from, RoadMoveVector to) =>
        Math.Abs(to.roadY - from.roadY) is var rows && rows == Math.Abs(HalfColumn(to) - HalfColumn(from)) ? rows : OutOfReach;

    /// <summary>The cells of a unit: a diamond of 1, 4 or 16 that starts at its anchor, less what is off the grid.</summary>
    public List<RoadMoveVector> Footprint(RoadMoveVector anchor, BossStage boss)
    {
        var cells = new List<RoadMoveVector>();
        Footprint(anchor, boss, cells);
        return cells;
    }

    /// <summary>The same cells in a list that the caller keeps, for a look made every frame.</summary>
    public void Footprint(RoadMoveVector anchor, BossStage boss, List<RoadMoveVector> cells)
    {
        int radius = FootprintRadius(boss);
        cells.Clear();
        for (int row = 0; row <= 2 * radius; row++)
        {
            int reach = radius - Math.Abs(row - radius);
            for (int halfColumn = -reach; halfColumn <= reach; halfColumn += 2)
                if (Shift(anchor, row, halfColumn) is { } cell)
                    cells.Add(cell);
        }
    }

    public bool Covers(RoadMoveVector anchor, BossStage boss, RoadMoveVector cell)
    {
        int radius = FootprintRadius(boss);
        return Math.Abs(cell.roadY - anchor.roadY - radius) + Math.Abs(HalfColumn(cell) - HalfColumn(anchor)) <= radius;
    }

    /// <summary>Whether a middle boss anchored there would stand wholly on the grid and only on cells that suit.</summary>
    public bool HasRoomForMiddleBoss(RoadMoveVector anchor, Predicate<RoadMoveVector> suits) =>
        Footprint(anchor, BossStage.Middle) is [_, _, _, _] cells && cells.TrueForAll(suits);

    int Offset(int row) => (widthCount[0] + row) & 1;
}
