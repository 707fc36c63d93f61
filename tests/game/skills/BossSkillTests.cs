/*
 * Tests the boss's skills at two levels: the bombardment and the choice of targets on a field
 * drawn as text by Sketch, and the final countdown in a played battle. The sketched cases call
 * Bombardment and BossSkills directly; the countdown sets the boss's phase by hand and then
 * advances turn by turn through the Next command.
 */
namespace Stepstone.Game.Tests;

public sealed class BossSkillTests
{
    /// <summary>
    /// Stray marks stop at 10 and obstacles at 5, and obstacles come last: 110 free cells give
    /// none, 113 give three.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 0)]
    [InlineData(8, 3, 0)]
    [InlineData(110, 10, 0)]
    [InlineData(113, 10, 3)]
    [InlineData(200, 10, 5)]
    public void A_bombardment_leaves_room_to_dodge_and_to_walk(int freeCells, int strayMarks, int obstacles)
    {
        // Fifty separators make a field of 51 rows, large enough for the biggest row of data; the
        // surplus free cells are then blocked to reach the exact number.
        var sketch = new Sketch("c" + new string('|', 50));
        foreach (var cell in sketch.Field.FreeCells().Skip(freeCells))
            sketch.Field.Map.mapLoad[cell] = CellCode.Blocked;

        var thrown = Bombardment.Throw(sketch.Field, theme: 0, new RandomSource(1));

        // The first mark lies on the hero's own cell, so the hero has to move. Marks leave cells
        // free, whereas each obstacle takes one away.
        Assert.Equal(sketch.Hero.roadMoveVector, thrown.Marked[0]);
        Assert.Equal((1 + strayMarks, obstacles), (thrown.Marked.Distinct().Count(), thrown.Obstacles.Count));
        Assert.Equal(freeCells - obstacles, sketch.Field.FreeCells().Count);
    }

    /// <summary>
    /// The first colleague, at 0:2, touches the boss at 1:1, and the second is far behind at 6:1.
    /// The two searches must disagree here, which shows that they measure from different origins.
    /// </summary>
    [Fact]
    public void A_mark_is_aimed_from_two_rows_behind_the_boss_and_a_strike_from_where_it_stands()
    {
        var sketch = new Sketch(". . c . . | . B . . | . . . . . | . . . . | . . . . . | . . . . | . c . . .");
        var (boss, colleagues) = (sketch.Monsters[0], sketch.Field.On(Side.Colleague));

        Assert.Same(colleagues[1], BossSkills.NearestToFootprint(sketch.Field, boss, colleagues));
        Assert.Same(colleagues[0], BossSkills.Nearest(sketch.Field.Grid, boss, colleagues));
        Assert.Null(BossSkills.NearestToFootprint(sketch.Field, boss, []));
    }

    [Fact]
    public void The_last_boss_counts_five_turns_down_in_plain_view_and_then_fells_the_party()
    {
        using var world = new TestWorld();
        var player = world.NewPlayer().StartSparring(stage: 149, 0);
        var (game, status) = (player.Game, player.Game.battleScreen.Status.bossHpGaugeObject);
        var boss = game.monsterList.Single(monster => monster.battleData.boss);
        (boss.bossPhase, boss.bossSkillCount) = (BossGrowth.MaxPhase(Difficulty.Normal, game.theme), 0);

        // The label must already read 5 after the first Next. IsLive keeps a hidden label with the
        // right text from passing.
        for (int turns = 5; turns > 0; turns--)
        {
            player.Click(Command.Next).WaitForTurn();
            Assert.Contains(status.Tree(), node => node.IsLive && node.Find<Label>()?.Text == $"{turns}");
        }

        // The sixth turn ends the battle, so the failure screen is awaited instead of another
        // turn.
        player.Click(Command.Next).WaitUntil(() => game.mapManager.stageFailureObject.IsLive, "the defeat");
    }
}
