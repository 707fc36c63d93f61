/*
 * Pins the text helpers by input and expected output alone, with no world or host behind them:
 * short quantities, English ordinals and the filling of markers.
 */
namespace Stepstone.Game.Tests;

public sealed class TextTests
{
    /// <summary>
    /// Decimals are cut and not rounded, so 999999 gives 999.99K; anything below 1 gives 0.
    /// </summary>
    [Theory]
    [InlineData("0", "0")]
    [InlineData("-250", "0")]
    [InlineData("0.5", "0")]
    [InlineData("64.999", "64")]
    [InlineData("1E2", "100")]
    [InlineData("1239", "1.23K")]
    [InlineData("1E5", "100.00K")]
    [InlineData("999999", "999.99K")]
    [InlineData("1.5E8", "150.00M")]
    [InlineData("1E9", "1.00aa")]
    [InlineData("1E12", "1.00bb")]
    [InlineData("1E15", "1.00aaa")]
    public void A_quantity_is_cut_to_two_decimals_and_a_unit(string quantity, string text) =>
        Assert.Equal(text, NumberText.Short(BigNumber.Parse(quantity), ["", "K", "M"], ["a", "b"]));

    [Fact]
    public void Places_follow_the_English_rule() => Assert.Equal("1st 2nd 3rd 4th 11th 12th 13th 21st 112th ???",
        string.Join(' ', "1 2 3 4 11 12 13 21 112 ???".Split(' ').Select(NumberText.Ordinal)));

    /// <summary>
    /// Filling one marker after another would also replace the @ and # that come in with the
    /// values.
    /// </summary>
    [Fact]
    public void Markers_inside_a_value_stay_as_they_are() =>
        Assert.Equal("a@b! beat $# in 3 h", "# beat @ in #2 h".Fill(("#", "a@b!"), ("@", "$#"), ("#2", 3)));
}
