namespace Stepstone.Game;

/// <summary>What a won trial pays. An amount of gold has yet to be scaled by the player's progress.</summary>
public readonly record struct TrialGift(GiftKind Kind, int Amount)
{
    public const int LotFactor = 2;

    static readonly int[] FactorByMode = [1, 2, 5];

    static readonly TrialGift[] ByKind =
        [new(GiftKind.Dia, 200), new(GiftKind.Money, 10_000), new(GiftKind.NormalBox, 3), new(GiftKind.LuxuryBox, 1)];

    /// <summary>Null for the last kind of trial, which pays one of the others' gifts, drawn by lot.</summary>
    public static TrialGift? Promised(int mode, int kind) => kind < ByKind.Length ? ByKind[kind].Times(FactorByMode[mode]) : null;

    public static TrialGift Of(int mode, int kind, RandomSource random) =>
        Promised(mode, kind) ?? random.Pick(ByKind).Times(LotFactor * FactorByMode[mode]);

    TrialGift Times(int factor) => this with { Amount = Amount * factor };
}
