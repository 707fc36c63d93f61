/*
 * Decides what the three boxes of a won stage hold and remembers which have been opened. Roll
 * fills them all in one go, so their contents are settled before the first is opened, and Closed
 * is worked out from the opened numbers whenever it is read. At most one box is the luxury one;
 * the others hold dia, scrolls or pieces, with the amount put through the reward rate.
 */
namespace Stepstone.Game;

/// <summary>The three boxes of a won stage.</summary>
/// <param name="clearRewardBox">Which of them is the luxury box, if any is.</param>
public sealed record ClearBoxes(Loot[] clearBoxReward, int? clearRewardBox)
{
    public const int Count = 3;

    const int LuxuryOdds = 20;
    const float DiaUpTo = 20;
    const float ScrollsUpTo = 80;
    const int FirstRareTheme = 3;
    const int MostPieces = 3;
    const int FewestLuxuryPieces = 3, MostLuxuryPieces = 6;

    static readonly int[] DiaAmounts = [5, 10, 50];

    /// <summary>The boxes that have been opened, in order.</summary>
    public List<int> clearBoxNumberList { get; } = [];

    public List<int> Closed => [.. Enumerable.Range(0, Count).Except(clearBoxNumberList)];

    /// <param name="rate">Applies to every box but the luxury one.</param>
    public static ClearBoxes Roll(XmlParse data, WonStage won, int ownedColleagues, RewardRate rate, RandomSource random)
    {
        // Needs a boss stage and then a 1 in 20 chance; the box itself is picked evenly from 0 to
        // 2.
        int? luxury = won.Boss != BossStage.None && random.Range(0, LuxuryOdds) == 0 ? random.Range(0, Count) : null;
        // On Normal, theme 0 gives Common, themes 1 and 2 UnCommon, and 3 onwards Rare; on another
        // difficulty even theme 0 gives Rare.
        var best = won.Difficulty != Difficulty.Normal || won.Theme >= FirstRareTheme ? Rating.Rare
            : won.Theme > 0 ? Rating.UnCommon
            : Rating.Common;
        return new([.. Enumerable.Range(0, Count).Select(box => box == luxury ? Luxury() : Reduced(Ordinary()))], luxury);

        Loot Luxury() =>
            Pieces(data.colleagueInfo.Length, best + 1, best + 2, random.Range(FewestLuxuryPieces, MostLuxuryPieces + 1));

        // One draw is tested from the top down: 15 gives dia, 50 scrolls, 90 pieces. After an
        // automatic win the dia arm is passed over, so 15 falls through to scrolls.
        Loot Ordinary() => random.Range(0, 100f) switch
        {
            <= DiaUpTo when !won.Automatic => new DiaLoot(random.Pick(DiaAmounts)),
            <= ScrollsUpTo => ScrollLoot.Roll(data, won.Depth, random),
            _ => Pieces(ownedColleagues, Rating.Common, best, random.Range(1, MostPieces + 1)),
        };

        Loot Reduced(Loot loot) => loot with { Amount = rate.Of(loot.Amount) };

        PiecesLoot Pieces(int colleagues, Rating lowest, Rating highest, int amount)
        {
            int kind = random.Range(0, colleagues);
            return new(kind, data.DrawItem(kind, lowest, highest, random), amount);
        }
    }
}
