namespace Stepstone.Game;

/// <summary>Gold that keeps its worth as the player advances.</summary>
public static class ProgressGold
{
    const int StagesPerDifficulty = 150;
    const int StagesPerBasementFloor = 10;

    /// <summary>Scales an amount by the player's furthest progress of any kind, and adds the relics' bonus.</summary>
    public static BigNumber Of(BigNumber amount, ResourceInfo player, int goldBonus)
    {
        var best = Worth(Difficulty.Normal);
        if (player.hardStage > 0)
            best = BigNumber.Max(best, Worth(Difficulty.Hard));
        if (player.hardStage > 0 && player.hellStage > 0)
            best = BigNumber.Max(best, Worth(Difficulty.Hell));
        if (player.towerOfInfiniteMin < 0)
            best = BigNumber.Max(best, amount * Growth.Power(Growth.Gold, StagesPerBasementFloor * -player.towerOfInfiniteMin));
        return Growth.Plus(best, goldBonus);

        BigNumber Worth(Difficulty difficulty) => amount * ((int)difficulty + 1)
            * Growth.Power(Growth.Gold, player.ProgressIn(difficulty).stage + (int)difficulty * StagesPerDifficulty);
    }
}
