namespace Stepstone.Game;

/// <summary>The total form of a marked area: the cells that it marks, and the obstacles that it has put into the map.</summary>
public sealed record Bombardment(List<RoadMoveVector> Marked, List<Obstacle> Obstacles)
{
    const int MostStrayMarks = 10;
    const int CellsLeftUnmarked = 5;
    const int MostObstacles = 5;
    const int CellsLeftFree = 100;

    /// <summary>Marks every colleague's cell and some free ones, and throws obstacles for as long as the map is roomy.</summary>
    public static Bombardment Throw(Battlefield field, int theme, RandomSource random)
    {
        var free = field.FreeCells();
        var marked = field.On(Side.Colleague).ConvertAll(colleague => colleague.roadMoveVector);
        marked.AddRange(random.Take(free, Math.Clamp(free.Count - CellsLeftUnmarked, 0, MostStrayMarks)));

        var obstacles = new List<Obstacle>();
        while (obstacles.Count < MostObstacles && free.Count > CellsLeftFree)
        {
            var obstacle = new Obstacle(random.Take(free), random.Range(0, CellCode.FirstDebuffKind));
            MapDraws.WriteObstacle(field.Map, obstacle, theme, random);
            obstacles.Add(obstacle);
        }
        return new(marked, obstacles);
    }
}
