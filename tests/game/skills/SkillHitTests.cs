/*
 * Tests the damage that SkillBlows works out for colleagues, monsters and wands. Armed gives one
 * attacker and one target round figures, and ScriptedDraws supplies the dice in the order in which
 * they are asked for: the hit, then the status if the skill has one, then the critical. With these
 * figures 400 comes off the raw damage of each colleague's and monster's blow, which makes the
 * expected numbers easy to retrace.
 */
namespace Stepstone.Game.Tests;

public sealed class SkillHitTests
{
    const string Level = "c . . . . | m . . .";
    const string FromAbove = "c1 . . . . | m . . .";
    const string Boss = "c1 . . . . | B . . .";
    /// <summary>
    /// A roll this high gives no critical hit in these tests.
    /// </summary>
    const int NoCritical = 99;

    /// <summary>
    /// At level 2 the raw damage is 1000 × 1.5 × 1.15 = 1725, less 400 is 1325. Height adds a
    /// tenth, 1897.5 - 400 = 1497.5, but not against a boss. HealOrStrike doubles the 1725, and
    /// Sacrifice starts from the hero's 4000 hp: 6900 - 400 = 6500. A roll of 60 misses and gives
    /// null.
    /// </summary>
    [Theory]
    [InlineData(Level, SkillEffectType.Single, 59, "1325")]
    [InlineData(Level, SkillEffectType.Single, 60, null)]
    [InlineData(FromAbove, SkillEffectType.Single, 0, "1497.5")]
    [InlineData(Boss, SkillEffectType.Single, 0, "1325")]
    [InlineData(Level, SkillEffectType.HealOrStrike, 0, "3050")]
    [InlineData(FromAbove, SkillEffectType.Sacrifice, 0, "6500")]
    public void A_hit_follows_type_level_footing_and_shield(string map, SkillEffectType type, int roll, string? damage)
    {
        var sketch = Armed(map);
        var skill = new UnitSkill(SkillSearchTests.Row(type), Level: 2, skillIndex: 0);

        var hit = SkillBlows.OfColleague(
            sketch.Field.Map, sketch.Hero, 1000, skill, sketch.Monsters[0], new ScriptedDraws(roll, NoCritical), inflict: null);

        Assert.Equal(damage is null ? null : new Hit(BigNumber.Parse(damage), Critical: false), hit);
    }

    /// <summary>
    /// The row's Probability is 30, and the roll equal to it still stuns; for a boss the limit is
    /// 15. The callback sets the stun before the damage is final, so the same hit is doubled from
    /// 1500 - 400 = 1100 to 2200.
    /// </summary>
    [Theory]
    [InlineData(Level, 30, 2200)]
    [InlineData(Level, 31, 1100)]
    [InlineData(Boss, 15, 2200)]
    [InlineData(Boss, 16, 1100)]
    public void The_hit_that_stuns_is_doubled_and_a_boss_resists_half(string map, int roll, int damage)
    {
        var sketch = Armed(map);
        var row = SkillSearchTests.Row(SkillEffectType.Single, status: SkillStatus.Stun);
        var skill = new UnitSkill(row, Level: 1, skillIndex: 0);
        var target = sketch.Monsters[0];

        var hit = SkillBlows.OfColleague(
            sketch.Field.Map, sketch.Hero, 1000, skill, target, new ScriptedDraws(0, roll, NoCritical), () => target.stun = true);

        Assert.Equal(damage, hit?.Damage);
    }

    /// <summary>
    /// The factor applies before the deduction: 5 × 1000 - 400 = 4600 against 1000 - 400 = 600. The
    /// hero serves as the attacker here and the monster as the target.
    /// </summary>
    [Theory]
    [InlineData(BossSkill.MarkedArea, 4600)]
    [InlineData(BossSkill.Strike, 600)]
    public void A_marked_cell_takes_five_times_a_strike(BossSkill skill, int damage)
    {
        var sketch = Armed(Level);

        var hit = SkillBlows.OfMonster(sketch.Hero, skill, sketch.Monsters[0], new ScriptedDraws(0, NoCritical));

        Assert.Equal(damage, hit?.Damage);
    }

    [Fact]
    public void A_wand_suffers_the_zone_that_it_stands_in_and_gives_its_cell_back_as_it_was()
    {
        var sketch = Armed(Level);
        var (map, rowEnd) = (sketch.Field.Map, sketch.At(1, -1));
        map.Obstacles.Add(new(sketch.At(0, -1), CellCode.KindOf(ObstacleDebuff.Weakness)));

        // Constructing the wand already changes the map, blocking its cell; TakeUp must put back
        // the code that was there, here RowEnd.
        var wand = new Wand(map, Side.Colleague, rowEnd, range: 2, new(50, 150, 0, 1000));
        var hit = SkillBlows.OfWand(wand, power: 1, Assert.Single(wand.Targets(sketch.Field)), new ScriptedDraws(0, NoCritical));

        Assert.Equal((60, CellCode.Blocked), (hit?.Damage, map.mapLoad[rowEnd]));
        wand.TakeUp();
        Assert.Equal(CellCode.RowEnd, map.mapLoad[rowEnd]);
    }

    /// <summary>
    /// The expected damages in this class depend on these figures, so changing one means working
    /// them out again.
    /// </summary>
    static Sketch Armed(string map)
    {
        var sketch = new Sketch(map);
        (sketch.Hero.figures, sketch.Hero.damage, sketch.Hero.hp) = (new() { accuracy = 50 }, 1000, 4000);
        (sketch.Monsters[0].shield, sketch.Monsters[0].combatPower, sketch.Monsters[0].facing) = (500, 1, -1);
        return sketch;
    }
}
