using System.Globalization;

namespace Stepstone.Game;

/// <summary>Reads gifts and their amounts, which the operator writes by hand.</summary>
public static class Gifts
{
    /// <summary>Far beyond any gold that play yields, and still short enough to add up and to store.</summary>
    const int MostDigits = 10_000;

    /// <summary>A broadcast gift, or null if a member is missing, its kind unknown or its value no finite number.</summary>
    public static GiftReward? Read(Snapshot gift) =>
        (gift["name"].Text, gift["contents"].Text, gift["key"].Text, gift["value"].Text)
        is ({ } name, { } contents, { } key, { } value)
        && KindOf(key) is { } kind && IsNumber(value, kind)
            ? new(name, contents, key, value)
            : null;

    public static GiftKind? KindOf(string key) => Enum.GetNames<GiftKind>().Contains(key) ? Enum.Parse<GiftKind>(key) : null;

    /// <summary>Null for a value that is unreadable, negative or out of all measure.</summary>
    public static BigNumber? Amount(string? value) =>
        BigNumber.TryParse(value, out var amount) && amount.Sign >= 0 && amount.Magnitude <= MostDigits
        && amount.Exponent >= -MostDigits
            ? amount
            : null;

    /// <summary>The whole part of an amount, or 0 if a counter that stands at <paramref name="held"/> cannot take it.</summary>
    public static int Within(BigNumber amount, int held) =>
        amount.Truncate() <= int.MaxValue - Math.Max(0, held) ? (int)amount : 0;

    public static string Name(GiftKind kind, XmlParse.LanguageInfo texts) => kind switch
    {
        GiftKind.Money => texts.gold,
        GiftKind.Dia => texts.dia,
        GiftKind.Topaz => texts.topaz,
        GiftKind.NormalBox => texts.normalBoxName[PieceBox.RandomBox],
        _ => texts.luxuryBoxName[PieceBox.RandomBox],
    };

    static bool IsNumber(string value, GiftKind kind) => kind == GiftKind.Money
        ? BigNumber.TryParse(value, out _)
        : double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double number) && double.IsFinite(number);
}
