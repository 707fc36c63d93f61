namespace Stepstone.Game;

/// <summary>Scrolls and gold that are spent for a chance of some levels.</summary>
/// <param name="Scrolls">By tier.</param>
public sealed record Enhancement(int Levels, int[] Scrolls, BigNumber Price, float Chance)
{
    /// <summary>The chance in percent to two places, a half going to the even neighbour.</summary>
    public decimal ChancePercent => (decimal)MathF.Round(Chance * 10000) / 100;
}

/// <summary>
/// A slot or a skill that scrolls raise. A scroll is worth 2^tier points, and as many points as the level make the next one
/// certain.
/// </summary>
/// <param name="Owned">The scrolls held for it, by tier.</param>
public sealed record ScrollTarget(ScrollType Type, int Level, int[] Owned)
{
    /// <summary>The scrolls that make one of the next tier.</summary>
    public const int ScrollsPerUpgrade = 5;

    const int FirstEquipmentPrice = 50;
    const float EquipmentPriceGrowth = 1.3f;
    const int FirstSkillPrice = 5000;
    const int SkillPriceGrowth = 10;

    /// <summary>One level, at the chance that the chosen scrolls give.</summary>
    public Enhancement Attempt(int[] chosen) =>
        new(1, chosen, UnitPrice(Level) * chosen.Sum(), Math.Min(1, (float)Points(chosen) / Level));

    /// <summary>
    /// As many certain levels as the scrolls and the gold reach. Each takes the lowest tiers first; surplus points are lost.
    /// </summary>
    public Enhancement Perfect(BigNumber gold, int mostLevels = int.MaxValue)
    {
        var plan = new Enhancement(0, new int[Owned.Length], 0, 1);
        while (plan.Levels < mostLevels)
        {
            int level = Level + plan.Levels, need = level;
            int[] spent = [.. plan.Scrolls];
            for (int tier = 0; tier < spent.Length && need > 0; tier++)
            {
                int taken = Math.Min(Owned[tier] - spent[tier], ScrollsWorth(need, tier));
                spent[tier] += taken;
                need -= taken << tier;
            }
            var price = plan.Price + UnitPrice(level) * (spent.Sum() - plan.Scrolls.Sum());
            if (need > 0 || price > gold)
                break;
            plan = plan with { Levels = plan.Levels + 1, Scrolls = spent, Price = price };
        }
        return plan;
    }

    /// <summary>The most scrolls of a tier that are of use beside those chosen of the other tiers.</summary>
    public int MostUseful(int[] chosen, int tier) => Points(chosen) >= Level
        ? chosen[tier]
        : Math.Min(Owned[tier], chosen[tier] + ScrollsWorth(Level - Points(chosen), tier));

    /// <summary>The gold for each scroll that is spent on leaving a level.</summary>
    BigNumber UnitPrice(int level) => Type == ScrollType.Equipment
        ? FirstEquipmentPrice * Growth.Power(EquipmentPriceGrowth, level - 1)
        : FirstSkillPrice * BigNumber.Pow(SkillPriceGrowth, level - 1);

    static int Points(int[] scrolls) => scrolls.Select((count, tier) => count << tier).Sum();

    static int ScrollsWorth(int points, int tier) => (points + (1 << tier) - 1) >> tier;
}
