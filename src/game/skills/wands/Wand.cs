namespace Stepstone.Game;

/// <summary>A totem that shoots for its side. It blocks its cell from when it is made until it is taken up.</summary>
public sealed class Wand
{
    const int Volleys = 2;

    readonly string codeBeneath;

    public Wand(BattleMap map, Side side, RoadMoveVector cell, int range, AttackInfo shot)
    {
        (Map, Side, wandRoadVector, wandDistance, Shot) = (map, side, cell, range, shot);
        // A blocked cell lies in no zone, so they are read first.
        wandObstaclesDebuffList = side == Side.Colleague ? [.. map.DebuffsAt(cell)] : [];
        (codeBeneath, map.mapLoad[cell]) = (map.mapLoad[cell], CellCode.Blocked);
    }

    public BattleMap Map { get; }
    public Side Side { get; }
    public RoadMoveVector wandRoadVector { get; }
    public int wandDistance { get; }
    public AttackInfo Shot { get; }
    public List<ObstacleDebuff> wandObstaclesDebuffList { get; }

    /// <summary>The volleys that it has left.</summary>
    public int wandTurnNumber { get; set; } = Volleys;

    /// <summary>The cells that show its range.</summary>
    public IEnumerable<RoadMoveVector> Range => Map.Grid.Cells.Where(cell => Reaches(cell) && CellCode.IsOpen(Map.mapLoad[cell]));

    /// <summary>Every visible enemy in range, whatever stands between.</summary>
    public List<BattleData> Targets(Battlefield field) =>
        field.On(Side.Opposite).FindAll(unit => !unit.Invisibility && field.CellsOf(unit).Exists(Reaches));

    public void TakeUp() => Map.mapLoad[wandRoadVector] = codeBeneath;

    bool Reaches(RoadMoveVector cell) => Map.Grid.Distance(wandRoadVector, cell) <= wandDistance;
}
