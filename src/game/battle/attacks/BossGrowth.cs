namespace Stepstone.Game;

/// <summary>A theme boss that is nearly beaten grows stronger and heals, once or twice.</summary>
public static class BossGrowth
{
    const int Most = 2;
    const int FirstLateTheme = 2;
    const int GrownTenths = 11;

    // In tenths of its maximum HP.
    const int FirstDueAt = 3, SecondDueAt = 2;
    const int FirstHeal = 1, SecondHeal = 3;

    public static int MaxPhase(Difficulty difficulty, int theme) =>
        Math.Min(Most, (int)difficulty + (theme >= FirstLateTheme ? 1 : 0));

    public static bool IsDue(BattleData boss, int phase) => boss.hp <= boss.maxHp * (phase == 0 ? FirstDueAt : SecondDueAt) / 10;

    /// <summary>Raises the boss's stats for the phase that it has reached, and tells how much it heals.</summary>
    public static BigNumber Grow(BattleData boss, int phase)
    {
        (boss.damage, boss.shield, boss.maxHp) = (Grown(boss.damage), Grown(boss.shield), Grown(boss.maxHp));
        return boss.maxHp * (phase == 1 ? FirstHeal : SecondHeal) / 10;
    }

    static BigNumber Grown(BigNumber stat) => stat * GrownTenths / 10;
}
