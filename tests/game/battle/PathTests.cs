namespace Stepstone.Game.Tests;

public sealed class PathTests
{
    [Theory]
    [InlineData(". . . . . | . c . . | . . . . .", 1, "0:1 0:2 2:1 2:2")]
    [InlineData(". . . . . | . c . . | . . . . .", 0, "")]
    [InlineData(". # , . . | . c . . | . m .2 . .", 1, "0:2")]
    [InlineData(". . . . . | . . . . | c . . . .", 1, "1:0")]
    [InlineData(". .2 .1 . . | #  c . #  | . #  #  . .", 3, "0:2 1:2 0:3 2:3")]
    public void A_colleague_reaches_free_ground_within_a_step_of_height(string map, int move, string cells)
    {
        var sketch = new Sketch(map, move);

        Assert.Equal(cells, sketch.Names(sketch.Field.MoveTrigger(sketch.Hero)));
    }

    [Fact]
    public void A_monster_also_walks_on_row_ends()
    {
        var sketch = new Sketch(". . . . . | . . . . | m . . . .", move: 1);

        Assert.Equal("1:-1 1:0", sketch.Names(sketch.Field.MoveTrigger(sketch.Monsters[0])));
    }

    [Fact]
    public void A_middle_boss_needs_room_for_its_footprint_and_ignores_heights()
    {
        var sketch = new Sketch(". # .2 . . | . B . . | . . . . . | . . . .", move: 1);

        Assert.Equal("0:2", sketch.Names(sketch.Field.MoveTrigger(sketch.Monsters[0])));
    }

    [Theory]
    [InlineData("c . . . . | . . . . | . . . . .", "1:0 0:1 1:1 2:2")]
    [InlineData("c . . . . | . # # . | . . . . .", "")]
    public void A_road_is_the_shortest_way_or_nothing(string map, string road)
    {
        var sketch = new Sketch(map);

        Assert.Equal(road, sketch.Names(sketch.Field.RoadTo(sketch.Hero, sketch.Field.OpenFor(sketch.Hero), sketch.At(2, 2))));
    }

    [Theory]
    [InlineData("c . . . . | . . . . | . . . . . | . m . . | . . . . .", 1, "1:0 2:1")]
    [InlineData("c . . . . | . . . . | . . . . . | . m . . | . . . . .", 2, "1:0")]
    [InlineData("c . . . . | . . . . | . . .1 . . | . m2 . . | . . . . .", 1, "1:0 0:1 1:1 2:2")]
    public void An_attacker_walks_to_the_nearest_cell_that_it_can_strike_from(string map, int range, string road)
    {
        var sketch = new Sketch(map, range: range);

        Assert.Equal(road, sketch.Names(RoadToAttack(sketch, sketch.Monsters[0])));
    }

    [Fact]
    public void A_road_never_enters_the_cell_of_a_target_that_was_given_up_on_the_way()
    {
        // The only way to the far monster leads through the first, which the search has opened but cannot see.
        var sketch = new Sketch("c # . . . | . # . . | # i # . . | # . . . | . . m . .");

        Assert.Equal("1:0", sketch.Names(RoadToAttack(sketch, sketch.Monsters[0])));
    }

    [Fact]
    public void A_far_cell_is_the_first_drawn_that_lies_beyond_the_threat()
    {
        var sketch = new Sketch("c . . . . | m # # #");
        var field = sketch.Field;

        var goal = field.FarCell(sketch.Hero, field.OpenFor(sketch.Hero), sketch.At(1, 0), new ScriptedDraws(4, 0, 1));

        Assert.Equal(sketch.At(0, 2), goal);
    }

    [Theory]
    // Walled in by an obstacle and row ends, from which an enemy strikes and walks off: she breaks out.
    [InlineData("c . . . . | # . . . | . . . . m", 1, "1:0 from here")]
    // Walled in with a cell of her own: she walks to the obstacle first.
    [InlineData(". . c .2 . | . .2 . . | . . .2 # . | . . . . | . . . . m", 1, "2:3 from 1:2")]
    // She can go after the enemy, or can break nothing.
    [InlineData("c . . . . | . . . . | . . . . m", 1, null)]
    [InlineData("c . . . . | #2 . . . | . . . . m", 1, null)]
    // An enemy that she can strike: on the row end beside her, or in line within her range.
    [InlineData("c . . . . | # . . . | . . . . m", 1, null, "1:-1")]
    [InlineData("c . . . . | # . . . | . . . . m", 3, null, "2:-1")]
    // One on a cliff that she can take a road nearer to, until she stands beneath it.
    [InlineData(". c . . . | . . . # | . . m2 . .", 1, null)]
    [InlineData(". . . . . | . c . # | . # m2 . .", 1, "2:1 from here")]
    public void A_colleague_who_can_go_after_nobody_breaks_the_nearest_obstacle_that_she_can(
        string map, int range, string? way, string? rowEnd = null)
    {
        var sketch = new Sketch(map, range: range);
        if (rowEnd?.Split(':') is [var row, var place])
            sketch.Put('m', sketch.At(int.Parse(row), int.Parse(place)));

        Assert.Equal(way, sketch.Field.WayOut(sketch.Hero) is var (obstacle, road)
            ? $"{sketch.Names([obstacle])} from {(road.Count == 0 ? "here" : sketch.Names(road))}"
            : null);
    }

    static List<RoadMoveVector> RoadToAttack(Sketch sketch, GameManager.BattleData target)
    {
        var open = sketch.Field.OpenFor(sketch.Hero);
        open[target.roadMoveVector] = true;
        sketch.Hero.targetKind = target.index;
        return sketch.Field.RoadToAttack(sketch.Hero, open, target.roadMoveVector);
    }
}
