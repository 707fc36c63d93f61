/*
 * Tests which cells a skill offers and which units its use reaches, on small fields drawn as text.
 * Row builds a skill from XML, Search runs SkillSearch for the sketch's hero, and the resulting
 * SkillAim gives the candidates, the targets of a chosen cell and the choice of automatic play.
 * Cells are named row:place, both from 0, and compared as one string, so their order counts and an
 * empty string means none.
 */
using System.Xml.Linq;
using static Stepstone.Game.SkillEffectType;
using static Stepstone.Game.SkillShape;

namespace Stepstone.Game.Tests;

/// <summary>
/// Rows of a sketch alternate between five and four cells, so a diagonal step from an even row
/// keeps the place or lowers it by one, and from an odd row keeps it or raises it by one. Area
/// belongs to both imported enums and must be written with its type.
/// </summary>
public sealed class SkillSearchTests
{
    // From the colleague at 0:0, one diagonal runs 1:0, 2:1, 3:1, 4:2.
    const string TwoInLine = "c . . . . | . . . . | . m . . . | . . . . | . . m . .";
    /// <summary>
    /// The rock at 1:0 stops a skill that obstacles block, and no other; the stump below stops
    /// neither, while a friend in the way does stop a blocked one.
    /// </summary>
    const string BehindRock = "c . . . . | # . . . | . m . . . | . . . . | . . m . .";
    const string BehindStump = "c . . . . | / . . . | . m . . . | . . . . | . . . . .";
    const string BehindFriend = "c . . . . | c . . . | . m . . . | . . . . | . . . . .";
    const string Unseen = "c . . . . | i . . . | . m . . . | . . . . | . . . . .";
    /// <summary>
    /// The hero is at 2:2. The monsters stand one diagonal step away at 1:1, two at 4:3, two rows
    /// straight up at 0:2, and in the same row at 2:0.
    /// </summary>
    const string Star = ". . m . . | . m . . | m . c . . | . . . . | . . . m .";

    /// <summary>
    /// Single offers the cells of enemies, nearest first along a line. Line offers the whole line
    /// if an enemy is on it: 1:1 brings in the empty 0:1 behind it. AllLines offers the four
    /// neighbours, and nothing if no enemy is in reach. Sacrifice and Self offer the hero's own
    /// cell. A monster in the same row is on no diagonal, so that Area row is empty.
    /// </summary>
    [Theory]
    [InlineData(TwoInLine, SkillEffectType.Single, Diagonals, 4, true, "2:1")]
    [InlineData(TwoInLine, SkillEffectType.Single, Diagonals, 4, false, "2:1 4:2")]
    [InlineData(TwoInLine, SkillEffectType.Single, Diagonals, 1, false, "")]
    [InlineData(BehindRock, SkillEffectType.Single, Diagonals, 4, true, "")]
    [InlineData(BehindRock, SkillEffectType.Single, Diagonals, 4, false, "2:1 4:2")]
    [InlineData(BehindStump, SkillEffectType.Single, Diagonals, 4, true, "2:1")]
    [InlineData(BehindFriend, SkillEffectType.Single, Diagonals, 4, true, "")]
    [InlineData(Unseen, SkillEffectType.Single, Diagonals, 4, false, "2:1")]
    [InlineData(Star, SkillEffectType.Single, Straights, 1, false, "")]
    [InlineData(Star, SkillEffectType.Single, Straights, 3, false, "0:2")]
    [InlineData(Star, SkillEffectType.Single, AllEight, 4, false, "1:1 4:3 0:2 2:0")]
    [InlineData(Star, SkillEffectType.Single, SkillShape.Area, 2, false, "0:2 1:1 4:3")]
    [InlineData(Star, Line, Diagonals, 2, true, "1:1 0:1 3:2 4:3")]
    [InlineData(Star, Line, SkillShape.Area, 2, true, "")]
    [InlineData(Star, AllLines, Diagonals, 1, true, "1:1 1:2 3:1 3:2")]
    [InlineData(TwoInLine, AllLines, Diagonals, 1, true, "")]
    [InlineData(Star, SkillEffectType.Area, Diagonals, 1, false, "1:1 1:2 3:1 3:2")]
    [InlineData("c . m . . | . . . .", SkillEffectType.Area, Diagonals, 3, false, "")]
    [InlineData(Star, Sacrifice, Diagonals, 0, false, "2:2")]
    [InlineData(Star, Self, Diagonals, 0, false, "2:2")]
    [InlineData(BehindFriend, HealOrStrike, Diagonals, 1, false, "1:0")]
    [InlineData(BehindFriend, HealOrStrike, Diagonals, 2, false, "0:0 1:0 2:1")]
    [InlineData(BehindFriend, AreaHeal, Diagonals, 1, false, "1:-1 1:0")]
    [InlineData(TwoInLine, AreaHeal, Diagonals, 1, false, "")]
    [InlineData(Star, SkillEffectType.Wand, Diagonals, 3, false, "1:2 3:1 3:2")]
    public void A_skill_offers_the_cells_of_its_type_and_shape(
        string map, SkillEffectType type, SkillShape shape, int range, bool blocked, string cells)
    {
        var sketch = new Sketch(map);

        Assert.Equal(cells, sketch.Names(Search(sketch, Row(type, shape, range, blocked)).Candidates));
    }

    /// <summary>
    /// The cell aimed at may be empty: 3:2 stands for the line that goes on to 4:3. AllLines adds
    /// the other diagonals, Area adds 0:2 beside them, and Sacrifice takes in the whole field.
    /// </summary>
    [Theory]
    [InlineData(Line, 3, 2, "4:3")]
    [InlineData(AllLines, 3, 2, "1:1 4:3")]
    [InlineData(SkillEffectType.Area, 3, 2, "0:2 1:1 4:3")]
    [InlineData(Sacrifice, 2, 2, "0:2 1:1 2:0 4:3")]
    [InlineData(HealOrStrike, 1, 1, "1:1")]
    [InlineData(AreaHeal, 1, 1, "2:2")]
    public void A_use_reaches_the_units_of_its_type(SkillEffectType type, int row, int place, string units)
    {
        var sketch = new Sketch(Star);

        var targets = Search(sketch, Row(type, Diagonals, 2))
            .SkillTargetList(sketch.Field, sketch.Hero, type, sketch.At(row, place));

        Assert.Equal(units, sketch.Names(targets.Select(unit => unit.roadMoveVector)));
    }

    /// <summary>
    /// The boss covers both 1:0 and 2:1 on one diagonal. Either cell may be aimed at, but a line
    /// through both must list the boss once, or it would be struck twice.
    /// </summary>
    [Fact]
    public void A_boss_is_offered_on_every_cell_and_struck_once()
    {
        var sketch = new Sketch("c . . . . | B . . . | . . . . . | . . . .");
        var aim = Search(sketch, Row(Line, Diagonals, 3));

        Assert.Equal("1:0 2:1", sketch.Names(Search(sketch, Row(SkillEffectType.Single, Diagonals, 3)).Candidates));
        Assert.Single(aim.SkillTargetList(sketch.Field, sketch.Hero, Line, sketch.At(2, 1)));
    }

    /// <summary>
    /// The list is ordered by step and then by direction, four to a step: index 5 is the second
    /// step of the second direction, 0:3. The third step leaves the field, and its nulls keep the
    /// places so that this order holds.
    /// </summary>
    [Fact]
    public void Unblocked_lines_spread_outward_step_by_step_with_gaps_at_the_edge()
    {
        var sketch = new Sketch(Star);

        var cells = Search(sketch, Row(AllLines, Diagonals, 3)).skillEffectVectorList;

        Assert.Equal("1:1 1:2 3:1 3:2 0:1 0:3 4:1 4:3", sketch.Names(cells.Take(8).Select(cell => cell!.Value)));
        Assert.Equal([null, null, null, null], cells.Skip(8));
    }

    [Fact]
    public void A_taunt_and_the_relic_range_count_only_for_a_skill_aimed_at_one()
    {
        var sketch = new Sketch(TwoInLine);
        (sketch.Hero.aggro, sketch.Hero.aggroKind) = (true, 1);

        // The range of 1 plus 3 reaches 4:2, the second monster, to which the taunt binds the
        // hero, so 2:1 is left out. A blocked skill has 2:1 in its way and becomes unusable.
        Assert.Equal("4:2", sketch.Names(Search(sketch, Row(SkillEffectType.Single, Diagonals, 1), bonus: 3).Candidates));
        Assert.False(Search(sketch, Row(SkillEffectType.Single, Diagonals, 4, blocked: true)).IsUsable);
        // With the bonus this line would reach 2:1, two steps away, so being unusable shows that
        // the bonus is ignored. The next line reaches 2:1 by its own range and is usable in spite
        // of the taunt.
        Assert.False(Search(sketch, Row(Line, Diagonals, 1), bonus: 3).IsUsable);
        Assert.True(Search(sketch, Row(Line, Diagonals, 2)).IsUsable);
    }

    /// <summary>
    /// HealOrStrike heals below 90 percent: at 90 it strikes the enemy at 2:1, at 89 it heals the
    /// friend, who is worse off than the hero at 95. AreaHeal already answers to 99, and an equal
    /// need goes to the first in the list.
    /// </summary>
    [Theory]
    [InlineData(HealOrStrike, 100, 90, "2:1")]
    [InlineData(HealOrStrike, 95, 89, "1:0")]
    [InlineData(AreaHeal, 40, 40, "0:0")]
    [InlineData(AreaHeal, 100, 99, "1:0")]
    public void Automatic_play_heals_whoever_is_hurt_worst(SkillEffectType type, int ownHp, int friendHp, string cell)
    {
        var sketch = new Sketch(BehindFriend);
        var friends = sketch.Field.On(Side.Colleague);
        (friends[0].maxHp, friends[0].hp, friends[1].maxHp, friends[1].hp) = (100, ownHp, 100, friendHp);

        var aim = Search(sketch, Row(type, Diagonals, 2), automatic: true);

        Assert.Equal(cell, sketch.Names([aim.AutomaticChoice(friends, type, new ScriptedDraws(0))]));
    }

    /// <summary>
    /// With range 2 the wand goes one step away, to 1:0; with range 1 no cell is offered, although
    /// 1:0 would be within reach.
    /// </summary>
    [Theory]
    [InlineData(2, "1:0")]
    [InlineData(1, "")]
    public void Automatic_play_plants_a_wand_only_well_within_range(int range, string cell)
    {
        var sketch = new Sketch(TwoInLine);

        Assert.Equal(cell, sketch.Names(Search(sketch, Row(SkillEffectType.Wand, Diagonals, range), automatic: true).Candidates));
    }

    /// <summary>
    /// Also used by SkillHitTests, whose numbers rest on the Probability of 30 and the Damage of
    /// 150. The D format writes the enum values as numbers.
    /// </summary>
    internal static XmlParse.SkillInfo Row(SkillEffectType type, SkillShape shape = Diagonals, int range = 1,
        bool blocked = false, SkillStatus status = SkillStatus.None) =>
        new(XElement.Parse($"""
            <SkillInfo Type="{type:D}" AttackType="{shape:D}" AttackEffect="{status:D}" Probability="30" Damage="150"
                Distance="{range}" Mp="1" Obstacles="{blocked}" />
            """));

    static SkillAim Search(Sketch sketch, XmlParse.SkillInfo skill, int bonus = 0, bool automatic = false) =>
        SkillSearch.SkillTrigger(sketch.Field, sketch.Hero, skill, bonus, automatic);
}
