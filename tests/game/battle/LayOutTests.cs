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
            var encounter = data.StageMapLoad(stage, StageMeeting.ThemeOf(data, stage), new RandomSource(0), timeOfDay: 0);
            if (encounter.bossStage == BossStage.Theme)
                continue;
            var (map, drawn) = (encounter.Map, AsDrawn(stage));
            var placed = map.Obstacles.Select(obstacle => obstacle.Cell).ToList();
            stages++;
            obstacles += drawn.Obstacles.Count;
            cliffs += Cliffs(drawn).Count;
            cliffsKept += Cliffs(drawn).Count(pair => Math.Abs(map.mapHeight[pair.Item1] - map.mapHeight[pair.Item2]) > 1);

            if (StageMeeting.PairsApart(data, encounter with { Map = drawn }).Count == 0)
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

        // Only 28 stages wall a side in with cliffs as drawn; mending them moves 32 heights. A colleague breaks out of
        // any ring of obstacles that she can step to, so none is left out.
        Assert.Equal((145, 28, 4500), (stages, joined, cliffs));
        Assert.Equal((32, 4450, 0), (heightsChanged, cliffsKept, leftOut));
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
    public void A_quake_draws_as_the_rule_draws_unless_it_would_cut_a_side_off()
    {
        const int Quakes = 40;
        var loaded = data.StageMapLoad(12, StageMeeting.ThemeOf(data, 12), new RandomSource(0), timeOfDay: 0);
        int joined = 0;
        foreach (int seed in Enumerable.Range(0, Quakes))
        {
            var drawn = Copy(loaded.Map);
            DrawHeights(drawn, new RandomSource(seed));
            var quaked = Copy(loaded.Map);

            // A colleague alone is spared the pit, which walls one in on purpose.
            MapDraws.Quake(quaked, [new(4, 4)], new RandomSource(seed));

            Assert.Empty(StageMeeting.PairsApart(data, loaded with { Map = quaked }));
            if (StageMeeting.PairsApart(data, loaded with { Map = drawn }).Count > 0)
                joined++;
            else
                Assert.Equal(data.Grid.Cells.Select(cell => drawn.mapHeight[cell]), data.Grid.Cells.Select(cell => quaked.mapHeight[cell]));
        }
        Assert.InRange(joined, 1, Quakes / 2);

        BattleMap Copy(BattleMap map)
        {
            var copy = new BattleMap(data.Grid);
            copy.Obstacles.AddRange(map.Obstacles);
            return copy;
        }
    }

    /// <summary>The ground and obstacle cells of a stage as the draws alone give them.</summary>
    BattleMap AsDrawn(int stage)
    {
        var random = new RandomSource(0);
        random.Seed(stage);
        if (stage > FirstDebuffStage)
            random.Range(0, 2);
        var map = new BattleMap(data.Grid);
        DrawHeights(map, random);
        var inner = Inner(data.Grid);
        int count = random.Range(7, 11);
        for (int obstacle = 0; obstacle < count; obstacle++)
        {
            int index = random.Range(0, inner.Count);
            map.Obstacles.Add(new(inner[index], Kind: 0));
            inner.RemoveAt(index);
        }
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
