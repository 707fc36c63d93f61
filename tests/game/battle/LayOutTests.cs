using Stepstone.Playtest;
using Xunit.Abstractions;

namespace Stepstone.Game.Tests;

/// <summary>A stage's ground is drawn as the rule draws it, and mended only where the two sides would never meet.</summary>
public sealed class LayOutTests(ITestOutputHelper output)
{
    const int FirstDebuffStage = 5;

    readonly XmlParse data = new(TestWorld.Assets.GameData, new Settings(), XmlParse.English);

    [Fact]
    public void A_stage_is_laid_out_as_drawn_cell_for_cell_and_one_that_would_cut_a_side_off_is_joined_with_few_changes()
    {
        var grid = data.Grid;
        var (stages, joined, heightsChanged, cliffs, cliffsKept, obstacles, leftOut) = (0, 0, 0, 0, 0, 0, 0);
        foreach (int stage in Enumerable.Range(0, data.maxChapter * data.mapStage))
        {
            int theme = StageMeeting.ThemeOf(data, stage);
            var encounter = data.StageMapLoad(stage, theme, new RandomSource(0), timeOfDay: 0);
            if (encounter.bossStage == BossStage.Theme)
                continue;
            var (map, drawn) = (encounter.Map, AsDrawn(stage, 0, encounter.Map));
            var placed = map.Obstacles.Select(obstacle => obstacle.Cell).ToList();
            stages++;
            obstacles += drawn.Obstacles.Count;
            cliffs += Cliffs(drawn).Count;
            cliffsKept += Cliffs(drawn).Count(pair => Math.Abs(map.mapHeight[pair.Item1] - map.mapHeight[pair.Item2]) > 1);

            if (StageMeeting.PairsApart(data, encounter with { Map = drawn }, theme).Count == 0)
            {
                Assert.Equal(grid.Cells.Select(cell => drawn.mapHeight[cell]), grid.Cells.Select(cell => map.mapHeight[cell]));
                Assert.Equal(drawn.Obstacles.Select(obstacle => obstacle.Cell), placed);
                continue;
            }
            joined++;
            heightsChanged += grid.Cells.Count(cell => drawn.mapHeight[cell] != map.mapHeight[cell]);
            leftOut += drawn.Obstacles.Count - placed.Count;
            // Only ever left out, and the rest keep their order and so their kinds.
            Assert.Equal(drawn.Obstacles.Select(obstacle => obstacle.Cell).Where(placed.Contains), placed);
        }
        output.WriteLine($"{joined} of {stages} stages joined: {heightsChanged} heights changed, {cliffsKept} of {cliffs} "
            + $"neighbours two heights apart kept, {leftOut} of {obstacles} obstacles left out");

        // At midnight only 19 stages wall a side in with cliffs and the solid obstacles that they drew; mending them
        // moves 20 heights. A colleague breaks out of any ring of obstacles that she can step to, so none is left out,
        // and an enemy walks over the low ones.
        Assert.Equal((145, 19, 4500), (stages, joined, cliffs));
        Assert.Equal((20, 4465, 0), (heightsChanged, cliffsKept, leftOut));
    }

    /// <summary>
    /// The obstacles take their kinds by the time of day, and the battle walks enemies over the low ones: a stage is
    /// joined on the loads whose kinds keep the sides apart, and left as drawn on the others.
    /// </summary>
    [Theory]
    [InlineData(7, 0, 1)]
    [InlineData(22, 1, 0)]
    [InlineData(52, 1, 0)]
    [InlineData(115, 0, 43200)]
    public void A_stage_is_joined_only_at_the_times_of_day_whose_obstacles_keep_the_sides_apart(
        int stage, int meetsAt, int joinedAt)
    {
        int theme = StageMeeting.ThemeOf(data, stage);
        foreach (var (timeOfDay, joined) in new[] { (meetsAt, false), (joinedAt, true) })
        {
            var encounter = data.StageMapLoad(stage, theme, new RandomSource(0), timeOfDay);
            var drawn = AsDrawn(stage, timeOfDay, encounter.Map);

            Assert.Equal(joined, StageMeeting.PairsApart(data, encounter with { Map = drawn }, theme).Count > 0);
            Assert.Equal(joined, data.Grid.Cells.Any(cell => drawn.mapHeight[cell] != encounter.Map.mapHeight[cell]));
            Assert.Equal(drawn.Obstacles, encounter.Map.Obstacles);
            Assert.Empty(StageMeeting.PairsApart(data, encounter, theme));
        }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]
    public void A_colleague_ringed_by_obstacles_that_she_can_step_to_breaks_out_and_is_left_so(int ringHeight, bool keptAsDrawn)
    {
        var map = new BattleMap(data.Grid);
        var ringed = new RoadMoveVector(6, 4);
        foreach (var diagonal in BattleGrid.Diagonals)
        {
            var cell = data.Grid.Along(ringed, diagonal)!.Value;
            map.Obstacles.Add(new(cell, Kind: 0));
            map.mapHeight[cell] = ringHeight;
        }

        Meeting.Join(map, mayLeaveOut: true);

        Assert.Equal(keptAsDrawn, map.Obstacles.Count == BattleGrid.Diagonals.Length
            && data.Grid.Cells.All(cell => map.mapHeight[cell] == (map.Obstacles.Exists(obstacle => obstacle.Cell == cell) ? ringHeight : 0)));
        Assert.Equal(0, Meeting.PairsApart(map));
    }

    [Fact]
    public void A_quake_leaves_its_heights_as_drawn_even_where_they_wall_a_side_in()
    {
        const int Quakes = 40;
        var loaded = data.StageMapLoad(12, StageMeeting.ThemeOf(data, 12), new RandomSource(0), timeOfDay: 0);
        int walling = 0;
        foreach (int seed in Enumerable.Range(0, Quakes))
        {
            var drawn = Copy(loaded.Map);
            DrawHeights(drawn, new RandomSource(seed));
            var quaked = Copy(loaded.Map);

            // A colleague alone is spared the pit.
            MapDraws.Quake(quaked, [new(4, 4)], new RandomSource(seed));

            Assert.Equal(data.Grid.Cells.Select(cell => drawn.mapHeight[cell]), data.Grid.Cells.Select(cell => quaked.mapHeight[cell]));
            if (StageMeeting.PairsApart(data, loaded with { Map = quaked }).Count > 0)
                walling++;
        }
        // Some quakes do part the sides; the next one, a turn in five, lets them meet again.
        Assert.InRange(walling, 1, Quakes / 2);

        BattleMap Copy(BattleMap map)
        {
            var copy = new BattleMap(data.Grid);
            copy.Obstacles.AddRange(map.Obstacles);
            return copy;
        }
    }

    /// <summary>
    /// The ground and obstacle cells of a stage as the draws alone give them, each obstacle with the kind that it draws
    /// at that time of day.
    /// </summary>
    BattleMap AsDrawn(int stage, int timeOfDay, BattleMap loaded)
    {
        var random = new RandomSource(0);
        random.Seed(stage);
        bool debuff = stage == FirstDebuffStage || stage > FirstDebuffStage && random.Range(0, 2) == 0;
        var map = new BattleMap(data.Grid);
        map.obstaclesKindList.AddRange(loaded.obstaclesKindList);
        DrawHeights(map, random);
        var inner = Inner(data.Grid);
        var cells = new List<RoadMoveVector>();
        for (int count = random.Range(7, 11); cells.Count < count;)
        {
            int index = random.Range(0, inner.Count);
            cells.Add(inner[index]);
            inner.RemoveAt(index);
        }
        var kinds = new List<int>();
        while (debuff && kinds.Count < random.Range(1, 3))
            kinds.Add(random.Range(4, 10));
        // The rest take the stage's own kinds, else the land's four, by the time of day.
        var stageKinds = loaded.obstaclesKindList.SkipLast(kinds.Distinct().Count()).ToList();
        random.Seed(timeOfDay);
        while (kinds.Count < cells.Count)
            kinds.Add(stageKinds.Count == 0 ? random.Range(0, 4) : stageKinds[random.Range(0, stageKinds.Count)]);
        map.Obstacles.AddRange(cells.Zip(kinds, (cell, kind) => new Obstacle(cell, kind)));
        return map;
    }

    static List<RoadMoveVector> Inner(BattleGrid grid) => [.. grid.Cells.Where(cell => grid.IsInRow(cell) && !grid.IsRowEnd(cell))];

    /// <summary>Each height in [0, 3), drawn again once, away from the other end, when two steps from the one above.</summary>
    static void DrawHeights(BattleMap map, RandomSource random)
    {
        foreach (var cell in Inner(map.Grid))
        {
            int height = random.Range(0, 3);
            if (cell.roadY > 0 && Math.Abs(height - map.mapHeight[cell with { roadY = cell.roadY - 1 }]) > 1)
                height = height == 0 ? random.Range(1, 3) : random.Range(0, 2);
            map.mapHeight[cell] = height;
        }
    }

    /// <summary>The pairs of neighbours two heights apart, each once.</summary>
    static List<(RoadMoveVector, RoadMoveVector)> Cliffs(BattleMap map) =>
        [.. from cell in map.Grid.Cells.Where(map.Grid.IsInRow)
            from diagonal in new[] { Diagonal.DownLeft, Diagonal.DownRight }
            let next = map.Grid.Along(cell, diagonal)
            where next is { } below && map.Grid.IsInRow(below) && !map.IsWithinAStep(cell, below)
            select (cell, next.Value)];
}
