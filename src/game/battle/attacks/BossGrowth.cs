namespace Stepstone.Game;

/// <summary>A theme boss that is nearly beaten grows stronger and heals, once or twice.</summary>
public static class BossGrowth
{
    const int Most = 2;
    const int FirstLateTheme = 2;

    public static int MaxPhase(Difficulty difficulty, int theme) =>
        Math.Min(Most, (int)difficulty + (theme >= FirstLateTheme ? 1 : 0));

    public static bool IsDue(BattleData boss, int phase) => boss.hp <= boss.maxHp * (phase == 0 ? 3 : 2) / 10;

    /// <summary>Raises the boss's stats for the phase that it has reached, and tells how much it heals.</summary>
    public static BigNumber Grow(BattleData boss, int phase)
    {
        (boss.damage, boss.shield, boss.maxHp) = (boss.damage * 11 / 10, boss.shield * 11 / 10, boss.maxHp * 11 / 10);
        return boss.maxHp * (phase == 1 ? 1 : 3) / 10;
    }
}
