namespace Stepstone.Game;

/// <summary>What one floor pays: scrolls, or gold in the basement, where the type and the kind mean nothing.</summary>
public sealed record TowerReward(ScrollType Type, int Kind, BigNumber Amount)
{
    const int FirstBasementGold = 50;
    const int StagesPerFloor = 15;

    /// <param name="rate">The basement's gold is never reduced or doubled by it.</param>
    public static TowerReward Of(TowerFloor floor, XmlParse data, RewardRate rate, RandomSource random)
    {
        if (floor.IsBasement)
            return new(default, 0, FirstBasementGold * Growth.BasementGold(floor.Index));
        var scrolls = ScrollLoot.Roll(data, StagesPerFloor * floor.Index, random);
        return new(scrolls.Type, scrolls.Kind, rate.Of(scrolls.Amount));
    }
}

/// <summary>The rewards of the floors won in this run, which are paid when it ends.</summary>
public sealed class TowerRun
{
    /// <summary>A run that is lost or given up has its rewards divided by this.</summary>
    public const int Forfeit = 2;

    public List<TowerReward> Rewards { get; private set; } = [];

    public bool IsPending => Rewards.Count > 0;

    /// <summary>
    /// What the run would pay in all if each floor's amount were divided. Scrolls are paid whole, floor by floor.
    /// </summary>
    public BigNumber Total(bool basement, int divisor = 1) => Rewards.Select(reward => reward.Amount / divisor)
        .Aggregate(BigNumber.Zero, (sum, amount) => sum + (basement ? amount : amount.Truncate()));

    public void Halve() => Rewards = Rewards.ConvertAll(reward => reward with { Amount = reward.Amount / Forfeit });

    public void Double() => Rewards = Rewards.ConvertAll(reward => reward with { Amount = reward.Amount * 2 });

    /// <summary>The floor that the run began on, from the one that it has reached.</summary>
    public int FirstFloor(int towerNumber) => towerNumber < 0 ? towerNumber + Rewards.Count : towerNumber - Rewards.Count;

    /// <summary>Where the next run begins: on the record floor if this one got that far, else where this one began.</summary>
    public int NextStart(ResourceInfo player)
    {
        int reached = player.towerNumber;
        int record = reached < 0 ? TowerFloor.BasementRecord(player) : player.towerOfInfiniteMax;
        return Math.Abs(reached) < Math.Abs(record) ? FirstFloor(reached) : record;
    }
}
