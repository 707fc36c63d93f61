namespace Stepstone.Game;

/// <summary>
/// The powers by which prices, rewards and enemies grow. They are taken in double precision for as long as that holds them.
/// </summary>
public static class Growth
{
    public const float Gold = 1.45f;
    public const float Monster = 1.38f;
    public const float Stat = 1.14f;

    const int Scale = 100;
    const int StagesPerBasementFloor = 10;

    /// <summary>A value with that many percent added.</summary>
    public static BigNumber Plus(BigNumber value, int percent) => value + value * percent / Scale;

    public static BigNumber Power(float factor, int exponent) =>
        Math.Pow(factor, exponent) * Scale is var scaled && double.IsFinite(scaled)
        ? (BigNumber)scaled / Scale
        : BigNumber.Pow((BigNumber)factor, exponent);

    /// <summary>What gold is multiplied by, that many floors down the tower's basement.</summary>
    public static BigNumber BasementGold(int floors) => Power(Gold, StagesPerBasementFloor * floors);
}
