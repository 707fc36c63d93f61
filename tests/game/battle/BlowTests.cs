/*
 * Checks the arithmetic of single blows and of a boss's growth without running a battle. Targets
 * are built by hand or from a Sketch map, and ScriptedDraws hands out the given numbers in order
 * in place of chance. A script must therefore follow the order in which the called method draws,
 * or a roll lands on the wrong question.
 */
namespace Stepstone.Game.Tests;

public sealed class BlowTests
{
    /// <summary>
    /// Lies above the critical chances used in these tests, so the blow stays an ordinary one.
    /// </summary>
    const int NoCritical = 99;

    /// <summary>
    /// The roll must be below accuracy less avoidance: 80 - 20 = 60, so 59 lands and 60 misses.
    /// Blindness lowers that limit to 10. Ten times the target's power lands even with accuracy 0.
    /// </summary>
    [Theory]
    [InlineData(80, 20, false, 1, 59, true)]
    [InlineData(80, 20, false, 1, 60, false)]
    [InlineData(80, 20, true, 1, 9, true)]
    [InlineData(80, 20, true, 1, 10, false)]
    [InlineData(25, 20, true, 1, 5, false)]
    [InlineData(0, 20, false, 10, 0, true)]
    public void A_blow_lands_by_accuracy_or_by_tenfold_power(int accuracy, int avoid, bool blind, int power, int roll, bool lands)
    {
        var target = new GameManager.BattleData { combatPower = 1, figures = new() { avoid = avoid } };

        Assert.Equal(lands,
            Blows.Lands(accuracy, blind ? [ObstacleDebuff.Blindness] : [], power, target, new ScriptedDraws(roll)));
    }

    /// <summary>
    /// From 1000, one step higher and a favourable facing give 1000 x 1.1 x 1.2 = 1320; one step
    /// lower with spread 104 gives 1000 x 1.04 x 0.9 = 936. A shield of 2000 still lets a tenth
    /// through, and the B target ignores height and facing.
    /// </summary>
    [Theory]
    [InlineData("c . . . . | m . . .", -1, 100, 0, "1000")]
    [InlineData("c . . . . | m . . .", -1, 95, 500, "550")]
    [InlineData("c . . . . | m . . .", -1, 100, 2000, "100")]
    [InlineData("c2 . . . . | m1 . . .", 1, 100, 0, "1320")]
    [InlineData("c . . . . | m1 . . .", -1, 104, 0, "936")]
    [InlineData("c2 . . . . | B1 . . .", 1, 100, 0, "1000")]
    public void Damage_follows_height_facing_spread_and_shield(string map, int facing, int spread, int shield, string damage)
    {
        var sketch = new Sketch(map);
        (sketch.Monsters[0].facing, sketch.Monsters[0].shield) = (facing, shield);

        var hit = Blows.Basic(sketch.Field.Map, sketch.Hero, new(100, 150, 0, 1000), sketch.Monsters[0],
            new ScriptedDraws(0, spread, NoCritical));

        Assert.Equal(new Hit(BigNumber.Parse(damage), Critical: false), hit);
    }

    /// <summary>
    /// The chance is 30 less the target's decline of 10, so 19 is critical and 20 is not. Taunt and
    /// stun together triple the critical 150 to 450; weakness leaves a tenth, and frailty
    /// multiplies by ten.
    /// </summary>
    [Theory]
    [InlineData(19, false, false, false, false, 150)]
    [InlineData(20, false, false, false, false, 100)]
    [InlineData(0, true, true, false, false, 450)]
    [InlineData(NoCritical, false, false, true, false, 10)]
    [InlineData(NoCritical, false, false, false, true, 1000)]
    public void Criticals_statuses_and_zones_multiply(int roll, bool taunted, bool stunned, bool weak, bool frail, int damage)
    {
        var target = new GameManager.BattleData { aggro = taunted, stun = stunned, figures = new() { criticalDecline = 10 } };
        if (frail)
            target.obstaclesDebuffList.Add(ObstacleDebuff.Frailty);

        var hit = Blows.Deal(new(100, 150, 30, 100), weak ? [ObstacleDebuff.Weakness] : [], target, new ScriptedDraws(roll));

        Assert.Equal(damage, hit.Damage);
    }

    [Fact]
    public void A_theme_boss_grows_at_three_tenths_and_again_at_two()
    {
        var boss = new GameManager.BattleData { maxHp = 1000, hp = 301 };
        Assert.False(BossGrowth.IsDue(boss, phase: 0));

        // Exactly three tenths already counts as due, but only for phase 0.
        boss.hp = 300;
        Assert.Equal((true, false), (BossGrowth.IsDue(boss, phase: 0), BossGrowth.IsDue(boss, phase: 1)));
        Assert.Equal([110, 363], new[] { BossGrowth.Grow(boss, phase: 1), BossGrowth.Grow(boss, phase: 2) });
    }
}
