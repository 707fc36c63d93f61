using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Stepstone.Engine;

public readonly partial record struct BigNumber
{
    /// <summary>The stored form: 1500 is "15E2", 37.5 is "375E-1" and zero is "0E0", in every locale.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Mantissa}E{Exponent}");

    public static BigNumber Parse(string text) =>
        TryParse(text, out var value) ? value : throw new FormatException($"\"{text}\" is not a number.");

    /// <summary>Reads the stored form and plain decimals exactly, and whatever else a finite double can be read from.</summary>
    public static bool TryParse(string? text, out BigNumber value)
    {
        value = Zero;
        if (ExactForm().Match(text ?? "") is { Success: true, Groups: var groups })
        {
            string fraction = groups["fraction"].Value;
            int exponent = groups["exponent"].Success ? int.Parse(groups["exponent"].Value, CultureInfo.InvariantCulture) : 0;
            value = new(
                BigInteger.Parse(groups["whole"].Value + fraction, CultureInfo.InvariantCulture), exponent - fraction.Length);
            return true;
        }
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double loose) || !double.IsFinite(loose))
            return false;
        value = (BigNumber)loose;
        return true;
    }

    // The exponent is bounded because adding 1 to 1E999999999 would take a gigabyte.
    [GeneratedRegex(@"\A(?<whole>-?[0-9]+)(\.(?<fraction>[0-9]+))?(E(?<exponent>[-+]?[0-9]{1,5}))?\z")]
    private static partial Regex ExactForm();
}
