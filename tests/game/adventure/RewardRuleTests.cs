/*
 * Checks the rules for what a won stage pays, without starting a game. Roll draws the reward boxes
 * of one stage 6000 times, and the tests look at which ratings, kinds and amounts turn up and how
 * often. The experience of colleagues is computed from a battle score that is filled in by hand.
 */
namespace Stepstone.Game.Tests;

public sealed class RewardRuleTests
{
    /// <summary>
    /// Loaded once and shared by the tests, which only read it.
    /// </summary>
    static readonly XmlParse Data = new(TestWorld.Assets.GameData, new Settings(), XmlParse.English);

    [Theory]
    [InlineData(Difficulty.Normal, 0, Rating.Common)]
    [InlineData(Difficulty.Normal, 2, Rating.UnCommon)]
    [InlineData(Difficulty.Normal, 3, Rating.Rare)]
    [InlineData(Difficulty.Hard, 0, Rating.Rare)]
    public void Pieces_reach_higher_in_later_lands_and_two_ratings_further_in_the_luxury_box(Difficulty difficulty, int theme,
        Rating best)
    {
        var rolls = Roll(new(9, theme, BossStage.Theme, difficulty, Automatic: false), RewardRate.Full);
        // A roll with a luxury box gives just that box to the first list; its other boxes are left
        // out of both. The second list takes the boxes of rolls without one.
        var luxury = rolls.Where(boxes => boxes.clearRewardBox is not null)
            .Select(boxes => boxes.clearBoxReward[boxes.clearRewardBox!.Value]).ToList();
        var ordinary = rolls.Where(boxes => boxes.clearRewardBox is null).SelectMany(boxes => boxes.clearBoxReward).ToList();

        Assert.InRange(luxury.Count / (double)rolls.Count, 0.04, 0.06);
        // In the first land of the normal world the ordinary boxes stop at Common, so the luxury
        // box holds the next two ratings. Hard starts where the fourth normal land stands, at
        // Rare.
        Assert.Equal([best + 1, best + 2], Ratings(luxury));
        Assert.Equal(Enum.GetValues<Rating>().Where(rating => rating <= best), Ratings(ordinary));
        // The player owns two colleagues, so pieces turn up for kinds 0 and 1 alone.
        Assert.Equal([0, 1], ordinary.OfType<PiecesLoot>().Select(pieces => pieces.ColleagueKind).Distinct().Order());
        Assert.InRange(ordinary.Count(loot => loot is DiaLoot) / (double)ordinary.Count, 0.18, 0.22);

        static IEnumerable<Rating> Ratings(List<Loot> loot) =>
            loot.OfType<PiecesLoot>().Select(pieces => Data.equipmentInfo[pieces.ColleagueKind][pieces.Item].rating).Distinct()
                .Order();
    }

    [Fact]
    public void Exhausted_automatic_play_finds_no_dia_and_never_nothing()
    {
        var rolls = Roll(new(3, 0, BossStage.None, Difficulty.Normal, Automatic: true),
            new(Fatigue.Divisor(Fatigue.Max), Factor: 2));

        Assert.All(rolls, boxes => Assert.Null(boxes.clearRewardBox));
        // Even full fatigue leaves something in each box, and an amount of 2 fits a least amount
        // of 1 doubled by the factor.
        Assert.All(rolls.SelectMany(boxes => boxes.clearBoxReward), loot => Assert.True(loot is not DiaLoot && loot.Amount == 2));
    }

    [Fact]
    public void Each_stat_learns_from_its_own_use()
    {
        var score = new BattleScore(slots: 2);
        (score.resultAttackNumber[1], score.resultSkillNumber[1], score.resultHitNumber[1]) = (3, 1, 2);
        (score.resultMoveNumber[1], score.resultMonsterKillNumber[1]) = (5, 1);
        var won = new WonStage(0, 0, BossStage.None, Difficulty.Normal, Automatic: false);

        // The counters were filled for slot 1 only. Slot 0 did nothing and still learns 1 in each
        // stat, while the three different amounts of slot 1 would expose stats in the wrong order.
        Assert.Equal<BigNumber>([1, 1, 1], won.Experience(score, slot: 0, RewardRate.Full, relicBonus: 0));
        Assert.Equal<BigNumber>([20, 18, 14], won.Experience(score, slot: 1, RewardRate.Full, relicBonus: 100));
    }

    static List<ClearBoxes> Roll(WonStage won, RewardRate rate)
    {
        // The fixed seed makes each run draw the same boxes. A change in how many numbers a roll
        // draws shifts the samples, which is why the shares are checked as ranges.
        var random = new RandomSource(1);
        return [.. Enumerable.Range(0, 6000).Select(_ => ClearBoxes.Roll(Data, won, ownedColleagues: 2, rate, random))];
    }
}
