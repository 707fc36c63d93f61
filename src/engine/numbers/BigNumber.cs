using System.Globalization;
using System.Numerics;

namespace Stepstone.Engine;

/// <summary>
/// A decimal of any size: mantissa x 10^exponent. Sums, products and comparisons are exact;
/// quotients and powers keep <see cref="Precision"/> digits and cut the rest toward zero.
/// </summary>
public readonly partial record struct BigNumber : IComparable<BigNumber>
{
    public const int Precision = 50;

    public BigNumber(BigInteger mantissa, int exponent)
    {
        // One form for each value, so that equal numbers are equal field by field.
        while (!mantissa.IsZero && mantissa.IsEven && BigInteger.DivRem(mantissa, 10) is { Remainder.IsZero: true } tenth)
        {
            mantissa = tenth.Quotient;
            exponent++;
        }
        Mantissa = mantissa;
        Exponent = mantissa.IsZero ? 0 : exponent;
    }

    public static BigNumber Zero => default;
    public static BigNumber One => 1;

    public BigInteger Mantissa { get; }
    public int Exponent { get; }
    public int Sign => Mantissa.Sign;
    public bool IsZero => Mantissa.IsZero;

    /// <summary>How many digits stand before the point; zero or less for a value below one.</summary>
    public long Magnitude => (long)DigitCount(Mantissa) + Exponent;

    public static implicit operator BigNumber(int value) => new(value, 0);
    public static implicit operator BigNumber(long value) => new(value, 0);

    /// <summary>Converts through the shortest text that gives the same double back.</summary>
    public static explicit operator BigNumber(double value) => double.IsFinite(value)
        ? Parse(value.ToString("R", CultureInfo.InvariantCulture))
        : throw new OverflowException($"{value} is not a quantity.");

    public static explicit operator BigNumber(float value) => (BigNumber)(double)value;
    public static explicit operator double(BigNumber value) => double.Parse(value.ToString(), CultureInfo.InvariantCulture);
    public static explicit operator int(BigNumber value) => (int)value.WholePart();
    public static explicit operator long(BigNumber value) => (long)value.WholePart();

    public static BigNumber operator -(BigNumber value) => new(-value.Mantissa, value.Exponent);
    public static BigNumber operator -(BigNumber a, BigNumber b) => a + -b;
    public static BigNumber operator *(BigNumber a, BigNumber b) => new(a.Mantissa * b.Mantissa, a.Exponent + b.Exponent);

    public static BigNumber operator +(BigNumber a, BigNumber b)
    {
        int exponent = Math.Min(a.Exponent, b.Exponent);
        return new(a.MantissaAt(exponent) + b.MantissaAt(exponent), exponent);
    }

    public static BigNumber operator /(BigNumber a, BigNumber b)
    {
        int spare = Math.Max(0, Precision + DigitCount(b.Mantissa) - DigitCount(a.Mantissa));
        return new BigNumber(a.Mantissa * PowerOfTen(spare) / b.Mantissa, a.Exponent - b.Exponent - spare).CutToPrecision();
    }

    public static bool operator <(BigNumber a, BigNumber b) => a.CompareTo(b) < 0;
    public static bool operator >(BigNumber a, BigNumber b) => a.CompareTo(b) > 0;
    public static bool operator <=(BigNumber a, BigNumber b) => a.CompareTo(b) <= 0;
    public static bool operator >=(BigNumber a, BigNumber b) => a.CompareTo(b) >= 0;

    public static BigNumber Max(BigNumber a, BigNumber b) => a >= b ? a : b;
    public static BigNumber Min(BigNumber a, BigNumber b) => a <= b ? a : b;

    public static BigNumber Pow(BigNumber value, int power) => power < 0
        ? One / Pow(value, -power)
        : new BigNumber(BigInteger.Pow(value.Mantissa, power), checked(value.Exponent * power)).CutToPrecision();

    /// <summary>A gauge's fill: works for values far beyond the range of a double. An empty whole gives 0.</summary>
    public static float Ratio(BigNumber part, BigNumber whole)
    {
        if (whole.IsZero)
            return 0;
        var shift = new BigNumber(1, (int)-whole.Magnitude);
        return (float)((double)(part * shift) / (double)(whole * shift));
    }

    /// <summary>Cuts to <see cref="Precision"/> digits and drops the fraction.</summary>
    public BigNumber Truncate()
    {
        var cut = CutToPrecision();
        return cut.Exponent >= 0 ? cut : new(cut.WholePart(), 0);
    }

    public int CompareTo(BigNumber other)
    {
        if (Sign != other.Sign)
            return Sign.CompareTo(other.Sign);
        if (Magnitude.CompareTo(other.Magnitude) is not 0 and var order)
            return order * Sign;
        int exponent = Math.Min(Exponent, other.Exponent);
        return MantissaAt(exponent).CompareTo(other.MantissaAt(exponent));
    }

    BigInteger MantissaAt(int exponent) => exponent == Exponent ? Mantissa : Mantissa * PowerOfTen(Exponent - exponent);

    BigInteger WholePart() => Magnitude <= 0 ? 0 : Exponent >= 0 ? MantissaAt(0) : Mantissa / PowerOfTen(-Exponent);

    BigNumber CutToPrecision() => DigitCount(Mantissa) - Precision is > 0 and var excess
        ? new(Mantissa / PowerOfTen(excess), Exponent + excess)
        : this;

    static BigInteger PowerOfTen(int power) => BigInteger.Pow(10, power);

    static int DigitCount(BigInteger value)
    {
        if (value.IsZero)
            return 0;
        value = BigInteger.Abs(value);
        double log = BigInteger.Log10(value);
        int nearest = (int)Math.Round(log);
        // Right beside a power of ten the logarithm cannot tell on which side the value lies.
        if (Math.Abs(log - nearest) < 1e-9)
            return value >= PowerOfTen(nearest) ? nearest + 1 : nearest;
        return (int)log + 1;
    }
}
