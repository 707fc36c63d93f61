namespace Stepstone.Game;

public sealed partial class SkillSearch
{
    static readonly (int Rows, int HalfColumns)[] DiagonalSteps = [(-1, -1), (-1, 1), (1, -1), (1, 1)];

    /// <summary>Each of these is two cells' walk, so a straight line has half the cells of a diagonal.</summary>
    static readonly (int Rows, int HalfColumns)[] StraightSteps = [(-2, 0), (2, 0), (0, -2), (0, 2)];

    void OneOnLines(int range)
    {
        var targets = new List<RoadMoveVector>();
        foreach (var line in Lines(range))
        {
            foreach (var cell in CellsOf(line))
            {
                bool isTarget = HoldsEnemy(cell);
                (isTarget ? targets : aim.Shades).Add(cell);
                if (isTarget && skill.obstacles)
                    break;
            }
        }
        aim.skillRoadVectorList.Add(targets);
    }

    void OneLine()
    {
        foreach (var cells in Lines(skill.distance).Select(CellsOf))
        {
            if (cells.Exists(HoldsEnemy))
                Cover(cells);
            else
                aim.Shades.AddRange(cells);
        }
    }

    void AllLines()
    {
        var lines = Lines(skill.distance);
        var cells = lines.ConvertAll(CellsOf);
        if (!cells.Exists(line => line.Exists(HoldsEnemy)))
        {
            aim.Shades.AddRange(cells.SelectMany(line => line));
        }
        else if (skill.obstacles)
        {
            cells.ForEach(Cover);
        }
        else
        {
            // Step by step rather than line by line, so that the effects spread outward.
            aim.skillRoadVectorList.AddRange(cells);
            aim.skillEffectVectorList.AddRange(
                Enumerable.Range(0, skill.distance).SelectMany(step => lines.Select(line => line[step])));
        }
    }

    /// <summary>The lines of the skill's shape, with one entry a step and a gap for a cell that they do not pass.</summary>
    List<RoadMoveVector?[]> Lines(int range)
    {
        (int Rows, int HalfColumns)[] directions = skill.attackType switch
        {
            SkillShape.Diagonals => DiagonalSteps,
            SkillShape.Straights => StraightSteps,
            SkillShape.AllEight => [.. DiagonalSteps, .. StraightSteps],
            _ => [],
        };
        return [.. directions.Select(way => Enumerable.Range(1, range).Select(steps => CellAt(way, steps)).ToArray())];

        RoadMoveVector? CellAt((int Rows, int HalfColumns) direction, int steps) =>
            Grid.Shift(Origin, direction.Rows * steps, direction.HalfColumns * steps) is { } cell
                && Grid.Distance(Origin, cell) <= range && Passes(cell) ? cell : null;
    }

    /// <summary>A line's cells, up to its first gap if obstacles stop the skill.</summary>
    List<RoadMoveVector> CellsOf(RoadMoveVector?[] line) =>
        [.. line.TakeWhile(cell => cell is not null || !skill.obstacles).OfType<RoadMoveVector>()];

    bool Passes(RoadMoveVector cell) =>
        battlefield.UnitAt(cell) is { } unit ? !Blocks(unit) : CellCode.CanBeAimedOver(battlefield.Map.mapLoad[cell]);
}
