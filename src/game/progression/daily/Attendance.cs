namespace Stepstone.Game;

/// <summary>One day of the operator's attendance table.</summary>
/// <param name="type">A flat kind of skill scroll, or the code of a <see cref="Currency"/>. Any other pays nothing.</param>
public sealed record Attendance(int type, BigNumber value)
{
    const int NoReward = -1;

    public GiftKind? Currency => type switch
    {
        12 => GiftKind.Dia,
        13 => GiftKind.Money,
        14 => GiftKind.NormalBox,
        15 => GiftKind.LuxuryBox,
        _ => null,
    };

    /// <summary>An entry that is missing, unreadable, negative or out of all measure is a day that pays nothing.</summary>
    public static Attendance Read(Snapshot entry) =>
        entry["type"].Integer is >= 0 and var type && Gifts.Amount(entry["value"].Text) is { } value && value <= int.MaxValue
            ? new(type, value)
            : new(NoReward, 0);
}
