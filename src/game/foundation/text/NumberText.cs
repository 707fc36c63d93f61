using System.Globalization;

namespace Stepstone.Game;

/// <summary>Numbers as the player reads them.</summary>
public static class NumberText
{
    /// <summary>The place of a player who is not on a ranking.</summary>
    public const string Unranked = "???";

    const int DigitsPerUnit = 3;
    const int Decimals = 2;

    /// <summary>
    /// A quantity as "999", "1.23K" or "120.50aa". Digits are cut, never rounded; a negative quantity reads "0".
    /// </summary>
    public static string Short(BigNumber quantity, string[] units, string[] furtherUnits)
    {
        if (quantity < 1)
            return "0";
        int exponent = (int)quantity.Magnitude - 1;
        int lead = exponent % DigitsPerUnit + 1;
        string digits = quantity.Mantissa.ToString(CultureInfo.InvariantCulture).PadRight(lead + Decimals, '0');
        return exponent < DigitsPerUnit
            ? digits[..lead]
            : $"{digits[..lead]}.{digits.Substring(lead, Decimals)}{Unit(exponent / DigitsPerUnit, units, furtherUnits)}";
    }

    /// <summary>A place with its English suffix: 1st, 12th, 23rd. <see cref="Unranked"/> gets none.</summary>
    public static string Ordinal(string place) => place switch
    {
        Unranked => place,
        [.., '1', _] => place + "th",
        [.., '1'] => place + "st",
        [.., '2'] => place + "nd",
        [.., '3'] => place + "rd",
        _ => place + "th",
    };

    static string Unit(int thousands, string[] units, string[] furtherUnits)
    {
        if (thousands < units.Length)
            return units[thousands];
        var (rounds, index) = Math.DivRem(thousands - units.Length, furtherUnits.Length);
        return string.Concat(Enumerable.Repeat(furtherUnits[index], rounds + 2));
    }
}
