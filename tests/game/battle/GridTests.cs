/*
 * Checks the board's geometry and the draws that fill it: row offsets, distances, boss footprints,
 * heights, obstacle codes, zones and quakes. The geometry tests use a grid alone, while the others
 * build a BattleMap on a grid and let MapDraws fill or change it. Scripted draws fix the outcome
 * where a test names exact cells.
 */
namespace Stepstone.Game.Tests;

public sealed class GridTests
{
    static readonly BattleGrid Grid = new(columns: 9, [9, 8, 9, 8, 9, 8, 9, 8, 9, 8]);

    /// <summary>
    /// When the free space is odd, its spare column falls on the left in nine columns (width 8
    /// starts at 1) but on the right in eight (width 7 starts at 0).
    /// </summary>
    [Theory]
    [InlineData(9, 9, 0)]
    [InlineData(9, 8, 1)]
    [InlineData(9, 1, 4)]
    [InlineData(8, 7, 0)]
    [InlineData(8, 4, 2)]
    public void A_row_is_centred_in_the_columns(int columns, int width, int first) =>
        Assert.Equal(first, new BattleGrid(columns, [width]).FirstColumn(0));

    /// <summary>
    /// One step goes along a diagonal, so two columns sideways in the same row cost 4. The line
    /// distance equals the steps on a shared diagonal and is 100 off it.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 2, 4, 3, 100)]
    [InlineData(1, 3, 1, 5, 4, 100)]
    [InlineData(1, 3, 1, 3, 0, 0)]
    [InlineData(1, 3, 4, 4, 3, 3)]
    [InlineData(4, 4, 1, 6, 3, 3)]
    [InlineData(0, 4, 4, 4, 4, 100)]
    public void Distances_count_steps_and_lines_are_diagonals(int y, int x, int toY, int toX, int steps, int line) =>
        Assert.Equal((steps, line), (Grid.Distance(new(y, x), new(toY, toX)), Grid.LineDistance(new(y, x), new(toY, toX))));

    /// <summary>
    /// Near an edge only the cells inside the grid count: the middle boss's four shrink to one in
    /// the bottom row.
    /// </summary>
    [Theory]
    [InlineData(BossStage.Middle, 2, 4, 4)]
    [InlineData(BossStage.Middle, 8, 4, 3)]
    [InlineData(BossStage.Middle, 9, 4, 1)]
    [InlineData(BossStage.Middle, 1, 0, 3)]
    [InlineData(BossStage.Theme, 1, 4, 16)]
    [InlineData(BossStage.Theme, 2, 4, 16)]
    public void A_footprint_is_a_diamond_cut_by_the_grid(BossStage boss, int y, int x, int size)
    {
        var cells = Grid.Footprint(new(y, x), boss);

        Assert.Equal(size, cells.Count);
        Assert.Equal(Grid.Cells.Where(cell => Grid.Covers(new(y, x), boss, cell)), cells);
    }

    [Fact]
    public void A_height_two_steps_from_the_one_above_is_drawn_again_once()
    {
        var map = new BattleMap(new(columns: 3, [3, 3, 3]));

        // Five draws make three heights: 2 stands, 0 is replaced by 2, and the next 0 is replaced
        // by 1.
        MapDraws.Heights(map, new ScriptedDraws(2, 0, 2, 0, 1));

        // Only the cell above is compared: the 2 beside the row ends stands, and each 0 under a 2 is drawn again.
        Assert.Equal([0, 2, 0, 0, 2, 0, 0, 1, 0], map.Grid.Cells.Select(cell => map.mapHeight[cell]));
    }

    [Theory]
    [InlineData(0, "ob0-2-")]
    [InlineData(1, "ob0-")]
    [InlineData(2, "ob0-")]
    public void One_obstacle_in_three_keeps_its_dia(int draw, string code)
    {
        var map = new BattleMap(Grid) { Obstacles = { new(new(2, 2), Kind: 3) } };

        MapDraws.ObstacleCodes(map, theme: 0, new ScriptedDraws(draw));

        Assert.Equal(code, map.mapLoad[new(2, 2)]);
    }

    /// <summary>
    /// Cell (4, 4) lies in both zones but lists the debuff once. After one totem breaks it must
    /// keep the debuff, while (4, 2), reached only by the broken one, loses it.
    /// </summary>
    [Fact]
    public void Breaking_a_totem_keeps_the_zone_of_its_twin()
    {
        var map = new BattleMap(Grid) { Obstacles = { new(new(4, 3), Kind: 6), new(new(4, 5), Kind: 6) } };
        MapDraws.ObstacleCodes(map, theme: 0, new ScriptedDraws());
        Assert.Equal([ObstacleDebuff.Weakness], map.DebuffsAt(new(4, 4)));

        map.Break(new(4, 3));

        Assert.Equal(12, map.Zone(ObstacleDebuff.Weakness).Count());
        Assert.Single(map.DebuffsAt(new(4, 4)));
        Assert.Empty(map.DebuffsAt(new(4, 2)));
    }

    [Fact]
    public void A_quake_walls_one_of_several_colleagues_in()
    {
        var field = new Sketch(". . . . . | . c . . | . . . . . | . . . c | . . . . .").Field;
        var party = field.On(Side.Colleague);

        MapDraws.Quake(field.Map, [.. party.Select(unit => unit.roadMoveVector)], new RandomSource(1));

        // Which colleague is walled in depends on the draw, so either will do: she stands at
        // height 0 with no cell to step to.
        Assert.Contains(party, unit => field.Map.mapHeight[unit.roadMoveVector] == 0 && field.MoveTrigger(unit).Count == 0);
    }
}
