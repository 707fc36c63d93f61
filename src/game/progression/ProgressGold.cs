namespace Stepstone.Game;

/// <summary>Gold that keeps its worth as the player advances.</summary>
public static class ProgressGold
{
    /// <summary>Scales an amount by the player's furthest progress of any kind, and adds the relics' bonus.</summary>
    public static BigNumber Of(BigNumber amount, ResourceInfo player, int goldBonus)
    {
        var best = Played(player)
            .Select(difficulty => amount * ((int)difficulty + 1) * Growth.Power(Growth.Gold, OverallStage(player, difficulty)))
            .Aggregate(BigNumber.Max);
        if (player.towerOfInfiniteMin < 0)
            best = BigNumber.Max(best, amount * Growth.BasementGold(-player.towerOfInfiniteMin));
        return Growth.Plus(best, goldBonus);
    }

    /// <summary>The furthest stage, counted on through the difficulties.</summary>
    public static int FurthestStage(ResourceInfo player) => Played(player).Max(difficulty => OverallStage(player, difficulty));

    static IEnumerable<Difficulty> Played(ResourceInfo player) => Enum.GetValues<Difficulty>()
        .TakeWhile(difficulty => difficulty == Difficulty.Normal || player.ProgressIn(difficulty).stage > 0);

    static int OverallStage(ResourceInfo player, Difficulty difficulty) =>
        WorldRules.Depth(player.ProgressIn(difficulty).stage, difficulty);
}
