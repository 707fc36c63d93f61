namespace Stepstone.Game.Tests;

/// <summary>Whether the party and every enemy of a stage can come to blows from wherever either may start.</summary>
static class StageMeeting
{
    public static int ThemeOf(XmlParse data, int stage) =>
        Enumerable.Range(0, data.themeList.Length).First(land => stage / data.mapStage < data.ChapterReturn(land));

    /// <summary>The starts that never meet, named by their cells.</summary>
    /// <param name="theme">The land, whose table gives each obstacle its code; none to take every obstacle for solid.</param>
    public static List<string> PairsApart(XmlParse data, Encounter encounter, int? theme = null)
    {
        var map = new BattleMap(data.Grid);
        foreach (var cell in data.Grid.Cells)
            (map.mapLoad[cell], map.mapHeight[cell]) = (encounter.Map.mapLoad[cell], encounter.Map.mapHeight[cell]);
        // The obstacles as the battle writes them, each by the kind that it drew.
        var random = new RandomSource(0);
        encounter.Map.Obstacles.ForEach(obstacle =>
        {
            if (theme is { } land)
                MapDraws.WriteObstacle(map, obstacle, land, random);
            else
                map.mapLoad[obstacle.Cell] = "ob0-";
        });
        var free = new Battlefield(map).FreeCells();
        var boss = encounter.bossStage == BossStage.Theme ? encounter.monsterVector[^1] : (RoadMoveVector?)null;
        var footprint = boss is { } held ? data.Grid.Footprint(held, BossStage.Theme) : [];
        List<RoadMoveVector> starts = encounter.heroVector.Length > 0 ? [.. encounter.heroVector] : free;
        List<RoadMoveVector> enemies = [.. free.Except(footprint)];

        var stood = new List<string>();
        foreach (var start in Representatives(map, starts))
        {
            stood.AddRange(enemies.Where(enemy => enemy != start && !Meeting.CanMeet(map, start, enemy))
                .Select(enemy => $"{Name(start)} and {Name(enemy)}"));
            if (boss is { } anchor && !Meeting.CanMeet(map, start, anchor, BossStage.Theme))
                stood.Add($"{Name(start)} and the boss");
            if (encounter.bossStage == BossStage.Middle && !enemies.Exists(cell => data.Grid.HasRoomForMiddleBoss(cell,
                    free.Contains) && Meeting.CanMeet(map, start, cell, BossStage.Middle)))
                stood.Add($"{Name(start)} and the middle boss");
        }
        return stood;
    }

    static string Name(RoadMoveVector cell) => $"{cell.roadY}-{cell.roadX}";

    // One start of each part of the map that colleagues can walk through.
    static IEnumerable<RoadMoveVector> Representatives(BattleMap map, List<RoadMoveVector> starts)
    {
        var seen = new HashSet<RoadMoveVector>();
        foreach (var start in starts.Where(seen.Add))
        {
            seen.UnionWith(Meeting.Walk(map, start, Side.Colleague));
            yield return start;
        }
    }
}
