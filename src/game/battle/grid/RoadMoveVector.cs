namespace Stepstone.Game;

/// <summary>A cell of the battle grid: its row and its column.</summary>
public readonly record struct RoadMoveVector(int roadY, int roadX);

/// <summary>One value for each cell of the grid.</summary>
public sealed class CellTable<T>
{
    readonly T[,] values;

    public CellTable(BattleGrid grid, Func<RoadMoveVector, T> value)
    {
        values = new T[grid.Rows, grid.Columns];
        foreach (var cell in grid.Cells)
            this[cell] = value(cell);
    }

    public ref T this[RoadMoveVector cell] => ref values[cell.roadY, cell.roadX];
}
