namespace Stepstone.Game;

/// <summary>The three boxes of a won stage.</summary>
/// <param name="clearRewardBox">Which of them is the luxury box, if any is.</param>
public sealed record ClearBoxes(Loot[] clearBoxReward, int? clearRewardBox)
{
    public const int Count = 3;

    const int LuxuryOdds = 20;
    const float DiaUpTo = 20;
    const float ScrollsUpTo = 80;

    static readonly int[] DiaAmounts = [5, 10, 50];

    /// <summary>The boxes that have been opened, in order.</summary>
    public List<int> clearBoxNumberList { get; } = [];

    public List<int> Closed => [.. Enumerable.Range(0, Count).Except(clearBoxNumberList)];

    /// <param name="rate">Applies to every box but the luxury one.</param>
    public static ClearBoxes Roll(XmlParse data, WonStage won, int ownedColleagues, RewardRate rate, RandomSource random)
    {
        int? luxury = won.Boss != BossStage.None && random.Range(0, LuxuryOdds) == 0 ? random.Range(0, Count) : null;
        // How far up the ratings the pieces reach.
        int reach = won.Difficulty != Difficulty.Normal || won.Theme > 2 ? 2 : won.Theme > 0 ? 1 : 0;
        return new([.. Enumerable.Range(0, Count).Select(box => box == luxury ? Luxury() : Reduced(Ordinary()))], luxury);

        Loot Luxury() => Pieces(data.colleagueInfo.Length, lowest: reach + 1, highest: reach + 2, amount: random.Range(3, 7));

        Loot Ordinary() => random.Range(0, 100f) switch
        {
            <= DiaUpTo when !won.Automatic => new DiaLoot(random.Pick(DiaAmounts)),
            <= ScrollsUpTo => ScrollLoot.Roll(data, won.Depth, random),
            _ => Pieces(ownedColleagues, lowest: 0, highest: reach, amount: random.Range(1, 4)),
        };

        Loot Reduced(Loot loot) => loot with { Amount = rate.Of(loot.Amount) };

        PiecesLoot Pieces(int colleagues, int lowest, int highest, int amount)
        {
            int kind = random.Range(0, colleagues);
            int[] ratingStarts = [0, .. data.equipmentRatingChange[kind]];
            int position = random.Range(ratingStarts[lowest], ratingStarts[highest + 1]);
            return new(kind, data.equipmentRatingKind[kind][position], amount);
        }
    }
}
