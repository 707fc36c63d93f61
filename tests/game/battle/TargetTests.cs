/*
 * Checks whom a unit aims at and which cells are marked for it, on small maps drawn with Sketch.
 * AimFrom makes the automatic choice and stores it in the unit's targetKind; AttackMarkers and
 * ReachMarkers give the cells shown to the player. A step leads to a neighbouring row, never
 * sideways, so a cell two rows straight above a unit is on none of its lines.
 */
namespace Stepstone.Game.Tests;

public sealed class TargetTests
{
    const int None = GameManager.BattleData.NoTarget;

    /// <summary>
    /// Both monsters at distance 2 tie: without a target the first is taken, but a target of 1 is
    /// kept. At range 1 the "/" closes the line to monster 0. With nobody on a line the distance is
    /// 100 and the old target stays. The middle boss is drawn three rows away yet is at distance 1,
    /// because its footprint counts.
    /// </summary>
    [Theory]
    [InlineData(". . . m . | . . . . | . . c . . | . m . .", None, 1, 1)]
    [InlineData(". m . m . | . . . . | . . c . .", None, 0, 2)]
    [InlineData(". m . m . | . . . . | . . c . .", 1, 1, 2)]
    [InlineData(". m . m . | . / , . | . . c . .", None, 1, 2)]
    [InlineData(". . . m . | . i . . | . . c . .", None, 0, 2)]
    [InlineData(". . m . . | . . . . | . . c . .", None, None, 100)]
    [InlineData(". . m . . | . . . . | . . c . .", 0, 0, 100)]
    [InlineData(". . B . . | . . . . | . . . . . | . c . .", None, 0, 1)]
    public void The_nearest_visible_opponent_on_an_open_line_is_chosen_and_a_tie_keeps_the_target(string map, int before,
        int chosen, int distance)
    {
        var sketch = new Sketch(map);
        sketch.Hero.targetKind = before;

        var aim = sketch.Field.AimFrom(sketch.Hero, sketch.Hero.roadMoveVector);

        Assert.Equal((chosen, distance), (sketch.Hero.targetKind, aim.Distance));
    }

    [Fact]
    public void A_taunted_unit_aims_at_nobody_but_its_taunter()
    {
        var sketch = new Sketch(". . . m . | . m . . | . . c . . | . # . .", range: 2);
        (sketch.Hero.aggro, sketch.Hero.aggroKind) = (true, 0);

        Assert.Same(sketch.Monsters[0], sketch.Field.AimFrom(sketch.Hero, sketch.Hero.roadMoveVector).Target);
        // The monster next to the hero is left out, but the obstacle at 3:1 may still be broken.
        Assert.Equal("0:3 3:1", Offered(sketch));
    }

    /// <summary>
    /// At range 1 a target two heights up is out of reach; at range 2 it is not, and "/" can be
    /// shot over. An invisible monster is not offered and still hides the one behind it. The boss
    /// is offered on the cell of its footprint beside the hero, despite that cell's height.
    /// </summary>
    [Theory]
    [InlineData(". . . . . | . m m2 . | . . c . .", 1, "1:1")]
    [InlineData(". . . . . | . m m2 . | . . c . .", 2, "1:1 1:2")]
    [InlineData(". m . m . | . / #2 . | . . c . .", 2, "0:1")]
    [InlineData(". m . m . | . i # . | . . c . .", 2, "1:2")]
    [InlineData(". . B . . | . . . . | . . .2 . . | . c . .", 1, "2:2")]
    public void Every_target_that_is_offered_can_be_struck(string map, int range, string offered)
    {
        var sketch = new Sketch(map, range: range);
        var (field, hero) = (sketch.Field, sketch.Hero);

        Assert.Equal(offered, Offered(sketch));
        Assert.All(field.AttackMarkers(hero).Where(marker => marker.Kind == AreaKind.Choice),
            marker =>
                Assert.True(field.CanBreak(hero, marker.Cell) || field.CanStrike(hero, field.AimByHand(hero, marker.Cell))));
    }

    [Fact]
    public void A_monsters_reach_shows_what_it_can_strike_after_walking()
    {
        // The monster's one open step is to 1:1, as 1:2 is solid. From there it reaches 2:1, while
        // 2:2 lies two heights up.
        var sketch = new Sketch(". # m . . | . . # . | . c .2 . .", move: 1);

        var reach = sketch.Field.ReachMarkers(sketch.Monsters[0]);

        Assert.Equal([new(sketch.At(1, 1), AreaKind.MoveShade), new(sketch.At(2, 1), AreaKind.ReachShade)], reach);
    }

    static string Offered(Sketch sketch) =>
        sketch.Names(sketch.Field.AttackMarkers(sketch.Hero).Where(marker => marker.Kind == AreaKind.Choice)
            .Select(marker => marker.Cell));
}
