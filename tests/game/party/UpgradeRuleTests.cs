/*
 * Tests the arithmetic of upgrades without a world or a player: scroll chances, prices and plans,
 * the pieces an item needs, and where the colleague pages come to rest. ScrollTarget takes a type,
 * a level and the owned scrolls by tier, and the tests ask it for one attempt, a plan of certain
 * upgrades or the most scrolls worth adding.
 */
namespace Stepstone.Game.Tests;

public class UpgradeRuleTests
{
    /// <summary>
    /// Chance is points divided by level, capped at 1. An Equipment scroll costs 50 at level 1 and
    /// 1.3 times more per level, whatever its tier: two at level 2 cost 2 × 65 = 130, one at level
    /// 3 costs 84.5.
    /// </summary>
    [Theory]
    [InlineData(ScrollType.Equipment, 1, new[] { 1, 0, 0, 0 }, 1, 50)]
    [InlineData(ScrollType.Equipment, 3, new[] { 1, 0, 0, 0 }, 0.3333, 84.5)]
    [InlineData(ScrollType.Equipment, 2, new[] { 1, 0, 0, 1 }, 1, 130)]
    [InlineData(ScrollType.Skill, 1, new[] { 0, 0, 0, 0 }, 0, 0)]
    [InlineData(ScrollType.Skill, 4, new[] { 0, 1, 0, 0 }, 0.5, 5_000_000)]
    public void The_chance_goes_by_points_and_the_price_by_scrolls(
        ScrollType type, int level, int[] chosen, double chance, double price)
    {
        var attempt = new ScrollTarget(type, level, chosen).Attempt(chosen);

        Assert.Equal(chance, attempt.Chance, 0.0001);
        Assert.Equal(price, (double)attempt.Price, 0.0001);
    }

    /// <summary>
    /// The exact halves decide: 1/32 is 3.125 and goes down to 3.12, 3/32 is 9.375 and goes up to
    /// 9.38. The invariant culture keeps the decimal point on any machine.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "100")]
    [InlineData(2, 1, "50")]
    [InlineData(3, 1, "33.33")]
    [InlineData(8, 1, "12.5")]
    [InlineData(32, 1, "3.12")]
    [InlineData(32, 3, "9.38")]
    [InlineData(64, 1, "1.56")]
    public void The_chance_reads_to_two_places_with_halves_to_even(int level, int scrolls, string percent) =>
        Assert.Equal(percent, FormattableString.Invariant(
            $"{new ScrollTarget(ScrollType.Equipment, level, [scrolls, 0, 0, 0]).Attempt([scrolls, 0, 0, 0]).ChancePercent}"));

    /// <summary>
    /// Levels must be certain, so level 1 takes one point and level 2 two: 50 + 2 × 65 = 180, and
    /// with 179 the plan ends after the first. In the last row 130 + 84.5 = 214.5 leaves too little
    /// of the 230 for level 4.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 3, 0, 0, 0 }, 180, 2, new[] { 3, 0, 0, 0 }, 180)]
    [InlineData(1, new[] { 3, 0, 0, 0 }, 179, 1, new[] { 1, 0, 0, 0 }, 50)]
    [InlineData(1, new[] { 3, 0, 0, 0 }, 0, 0, new[] { 0, 0, 0, 0 }, 0)]
    [InlineData(1, new[] { 0, 0, 0, 1 }, 9999, 1, new[] { 0, 0, 0, 1 }, 50)]
    [InlineData(2, new[] { 1, 1, 2, 0 }, 230, 2, new[] { 1, 1, 1, 0 }, 214.5)]
    public void A_perfect_plan_takes_low_tiers_first_and_stops_with_the_scrolls_or_the_gold(
        int level, int[] owned, int gold, int levels, int[] spent, double price)
    {
        var plan = new ScrollTarget(ScrollType.Equipment, level, owned).Perfect(gold);

        Assert.Equal(levels, plan.Levels);
        Assert.Equal(spent, plan.Scrolls);
        Assert.Equal(price, (double)plan.Price, 0.0001);
    }

    /// <summary>
    /// The answer is the total for that tier, including scrolls of it already chosen, while other
    /// tiers count as given. The rows fit tiers worth 1, 2, 3 and 4 points: at level 7, two of tier
    /// 1 give 4, so 3 of tier 0 remain. At level 50 the four owned are the bound.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { 0, 2, 0, 0 }, 0, 3)]
    [InlineData(5, new[] { 0, 0, 0, 0 }, 2, 2)]
    [InlineData(5, new[] { 0, 1, 0, 0 }, 1, 3)]
    [InlineData(50, new[] { 0, 0, 0, 0 }, 0, 4)]
    [InlineData(5, new[] { 1, 0, 0, 1 }, 0, 1)]
    public void No_more_scrolls_go_in_than_are_owned_or_make_it_certain(int level, int[] chosen, int tier, int most) =>
        Assert.Equal(most, new ScrollTarget(ScrollType.Skill, level, [4, 4, 4, 4]).MostUseful(chosen, tier));

    /// <summary>
    /// Level 0 has its own figure, so the need may fall afterwards, as for a Legend from 160 to 60.
    /// </summary>
    [Theory]
    [InlineData(Rating.Common, 0, 10)]
    [InlineData(Rating.Common, 1, 20)]
    [InlineData(Rating.Rare, 3, 60)]
    [InlineData(Rating.Legend, 0, 160)]
    [InlineData(Rating.Legend, 1, 60)]
    public void An_item_needs_pieces_by_rating_and_level(Rating rating, int level, int need) =>
        Assert.Equal(need, new ItemProgress(rating, level, 0).Need);

    /// <summary>
    /// The rows fit pages 660 apart with halves to even: 330 is 0.5 and rests at 0, 990 is 1.5 and
    /// rests at 2. A last step of 10 carries 40 over to the next page, yet one of 500 cannot carry
    /// 20 past the middle.
    /// </summary>
    [Theory]
    [InlineData(330, 0, 0)]
    [InlineData(990, 0, 2)]
    [InlineData(40, 10, 1)]
    [InlineData(20, 500, 0)]
    [InlineData(-340, 0, -1)]
    public void The_pages_rest_at_the_nearest_after_a_limited_flick(float offset, float lastStep, int position) =>
        Assert.Equal(position, ColleaguePager.RestingPosition(offset, lastStep));
}
