namespace Stepstone.Game;

/// <summary>A stage that has just been won, and the gold and experience that it pays.</summary>
public sealed record WonStage(int Stage, int Theme, BossStage Boss, Difficulty Difficulty, bool Automatic)
{
    const float ExperiencePerStage = 1.19f;

    // Experience, in tenths of the stage's worth.
    const int ForWinning = 10, PerKill = 50, PerStrike = 10, PerHitTaken = 15, PerStep = 2;

    /// <summary>The stage, counted through all difficulties.</summary>
    public int Depth => WorldRules.Depth(Stage, Difficulty);

    /// <summary>Each mission achieved pays the stage's gold once more, whether or not its star is new.</summary>
    public BigNumber Gold(int missionsAchieved, RewardRate rate, int relicBonus) =>
        Growth.Plus(rate.Of(Roster.MonsterMoney(Stage, Difficulty) * (1 + missionsAchieved)), relicBonus);

    /// <summary>
    /// A colleague's gain in damage, shield and maximum HP: each stat learns from its own use, and all from kills.
    /// </summary>
    public BigNumber[] Experience(BattleScore score, int slot, RewardRate rate, int relicBonus)
    {
        var worth = rate.Of(Growth.Plus(Growth.Power(ExperiencePerStage, Depth), relicBonus)) / 10;
        int common = ForWinning + PerKill * score.resultMonsterKillNumber[slot];
        return
        [
            worth * (common + PerStrike * (score.resultAttackNumber[slot] + score.resultSkillNumber[slot])),
            worth * (common + PerHitTaken * score.resultHitNumber[slot]),
            worth * (common + PerStep * score.resultMoveNumber[slot]),
        ];
    }
}
