namespace Stepstone.Game;

/// <summary>What automatic play costs. Screens show it the other way round, as the energy that is left.</summary>
public static class Fatigue
{
    public const int Max = 300;

    const int BandWidth = 100;

    /// <summary>0 while rested, and one more at each hundred.</summary>
    public static int Band(int fatigue) => Math.Clamp(fatigue, 0, Max) / BandWidth;

    public static int Divisor(int fatigue) => Band(fatigue) switch
    {
        0 => 1,
        1 => 2,
        2 => 4,
        _ => 10,
    };
}

/// <summary>
/// The share of a reward that is paid: all of it by hand, and in automatic play what fatigue and a break make of it.
/// </summary>
public readonly record struct RewardRate(int Divisor, int Factor)
{
    public static RewardRate Full => new(1, 1);

    /// <summary>A counted reward never falls to nothing.</summary>
    public int Of(int amount) => Math.Max(1, amount / Divisor) * Factor;

    public BigNumber Of(BigNumber amount) => amount / Divisor * Factor;
}
