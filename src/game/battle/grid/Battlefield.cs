namespace Stepstone.Game;

/// <summary>A map with the units that stand on it.</summary>
public sealed partial class Battlefield(BattleMap map)
{
    /// <summary>How many units a side can have on the map at once.</summary>
    public const int UnitSlots = 5;

    readonly List<BattleData>[] sides = [[], []];

    public BattleMap Map { get; set; } = map;
    public BattleGrid Grid => Map.Grid;

    public IEnumerable<BattleData> Units => sides[0].Concat(sides[1]);

    /// <summary>A side's units, in acting order.</summary>
    public List<BattleData> On(Side side) => sides[(int)side];

    public List<RoadMoveVector> CellsOf(BattleData unit) => Grid.Footprint(unit.roadMoveVector, unit.bossStage);

    public BattleData? UnitAt(RoadMoveVector cell)
    {
        foreach (var side in sides)
            foreach (var unit in side)
                if (Grid.Covers(unit.roadMoveVector, unit.bossStage, cell))
                    return unit;
        return null;
    }

    /// <summary>Where a new unit may be put: no row end, no obstacle however low, and nobody there.</summary>
    public List<RoadMoveVector> FreeCells() =>
        [.. Grid.Cells.Where(cell => Map.mapLoad[cell] == CellCode.Free && UnitAt(cell) is null)];

    /// <summary>A free cell with room for a middle boss, or any free cell when none has.</summary>
    public RoadMoveVector MiddleBossCell(RandomSource random)
    {
        var free = random.Shuffled(FreeCells());
        return free.FirstOrDefault(cell => Grid.HasRoomForMiddleBoss(cell, free.Contains), free[0]);
    }

    /// <summary>The cells that a unit may walk on, its own included.</summary>
    public CellTable<bool> OpenFor(BattleData walker) => new(Grid, cell => UnitAt(cell) is { } unit
        ? unit == walker
        : walker.side == Side.Colleague ? CellCode.IsGround(Map.mapLoad[cell]) : CellCode.IsOpen(Map.mapLoad[cell]));
}
