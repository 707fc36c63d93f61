/*
 * Pins down how BigNumber reads, writes, calculates and converts, and what RandomSource draws from
 * a seed, comparing many numbers by their text so that a wrong digit or scale shows.
 */
namespace Stepstone.Engine.Tests;

public sealed class NumberTests
{
    /// <summary>
    /// The one form is a whole number without trailing zeros, then its power of ten: 12.5E3 is
    /// 12500, so 125E2, and zero has the power 0.
    /// </summary>
    [Theory]
    [InlineData("1500", "15E2")]
    [InlineData("37.5", "375E-1")]
    [InlineData("-250", "-25E1")]
    [InlineData("0E7", "0E0")]
    [InlineData("12.5E3", "125E2")]
    [InlineData(" 1e-3", "1E-3")]
    [InlineData("123456789012345678901234567890", "12345678901234567890123456789E1")]
    public void A_text_is_read_exactly_and_written_in_one_form(string text, string stored) =>
        Assert.Equal(stored, $"{BigNumber.Parse(text)}");

    [Theory]
    [InlineData("")]
    [InlineData("gold")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("1E999999999")]
    public void What_is_no_finite_number_is_refused(string text) => Assert.False(BigNumber.TryParse(text, out _));

    [Fact]
    public void Sums_are_exact_and_quotients_keep_fifty_digits_cut_toward_zero()
    {
        var huge = BigNumber.Parse("1E400");
        Assert.Equal(1, huge + 1 - huge);
        Assert.True(huge + 1 > huge && -huge < -1 && BigNumber.Parse("999E-3") < 1);
        // Rounding would end this in 7. Powers are cut too: 2^200 has 61 digits, of which 50 stay
        // and 11 go into the exponent.
        Assert.Equal($"-{new string('6', 50)}E-50", $"{(BigNumber)(-2) / 3}");
        Assert.Equal("25E-2", $"{BigNumber.Pow(2, -2)}");
        Assert.Equal("16069380442589902755419620923411626025222029937827E11", $"{BigNumber.Pow(2, 200)}");
        Assert.Throws<DivideByZeroException>(() => huge / 0);
    }

    [Fact]
    public void Conversions_widen_floats_cut_fractions_and_never_overflow_a_gauge()
    {
        // The float is widened to a double first, so its error shows in the digits instead of
        // 1.45.
        Assert.Equal("14500000476837158E-16", $"{(BigNumber)1.45f}");
        Assert.Equal((1, -1, 0), ((int)BigNumber.Parse("1.5"), (int)BigNumber.Parse("-1.9"), (int)BigNumber.Parse("9E-9")));
        Assert.Equal("123456789012E0", $"{BigNumber.Parse("123456789012.75").Truncate()}");
        // Both numbers are past a double's range, yet their ratio is exact.
        Assert.Equal(0.25f, BigNumber.Ratio(BigNumber.Parse("5E999"), BigNumber.Parse("2E1000")));
    }

    [Fact]
    public void A_seed_repeats_its_draws_until_the_source_is_scrambled()
    {
        var (first, second) = (new RandomSource(1), new RandomSource(2));
        Assert.Equal(Draws(first, seed: -7), Draws(second, seed: -7));
        // The first output of SplitMix64 from state 0 is 0xE220A8397B1DCDAF, on every machine.
        Assert.Equal(883, Draws(first, seed: 0)[0]);
        // Neighbouring seeds must start in different tens, not merely differ.
        Assert.Equal(3, Enumerable.Range(0, 3).Select(seed => Draws(first, seed)[0] / 10).Distinct().Count());
        Assert.NotEqual(Draws(first, 5, scramble: true), Draws(first, 5, scramble: true));
        // The upper bound is left out. The source is still scrambled, so 99 draws make missing one
        // of three values all but impossible.
        Assert.Equal([-1, 0, 1], Enumerable.Range(0, 99).Select(_ => first.Range(-1, 2)).Distinct().Order());

        static int[] Draws(RandomSource random, int seed, bool scramble = false)
        {
            random.Seed(seed);
            if (scramble)
                random.Scramble();
            return [.. Enumerable.Range(0, 4).Select(_ => random.Range(0, 1000))];
        }
    }
}
