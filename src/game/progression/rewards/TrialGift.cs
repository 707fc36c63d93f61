namespace Stepstone.Game;

/// <summary>What a won trial pays. An amount of gold has yet to be scaled by the player's progress.</summary>
public readonly record struct TrialGift(GiftKind Kind, int Amount)
{
    static readonly int[] FactorByMode = [1, 2, 5];

    static readonly TrialGift[] ByKind =
        [new(GiftKind.Dia, 200), new(GiftKind.Money, 10_000), new(GiftKind.NormalBox, 3), new(GiftKind.LuxuryBox, 1)];

    /// <summary>The last kind of trial has no gift of its own: it pays one of the others' twice over.</summary>
    public static TrialGift Of(int mode, int kind, RandomSource random) =>
        kind < ByKind.Length ? ByKind[kind].Times(FactorByMode[mode]) : random.Pick(ByKind).Times(2 * FactorByMode[mode]);

    TrialGift Times(int factor) => this with { Amount = Amount * factor };
}
