using System.Globalization;

namespace Stepstone.Game;

/// <summary>The eight tiers of a ranking, from 0, the best. A place is null for a player who is not among those shown.</summary>
public static class Tiers
{
    public const int Count = 8;

    /// <summary>The lowest place that each of the three top tiers admits.</summary>
    static readonly int[] LowestPlaces = [1, 10, RankEntries.ShownPlaces];

    /// <summary>The weekly reward.</summary>
    public static IReadOnlyList<int> rankDiaNumber { get; } = [4000, 3000, 2000, 1000, 600, 300, 150, 50];

    /// <summary>The guilds' table, which no ranking of this game asks for yet.</summary>
    public const RankType Guild = (RankType)(-1);

    /// <summary>The value that each tier asks for; empty for a ranking without tiers, whose every value is in the last.</summary>
    public static int[] Thresholds(RankType type) => type switch
    {
        RankType.Score => [2600, 2400, 2200, 2000, 1800, 1600, 1400, 1200],
        RankType.AttackNumber or RankType.SkillNumber => [600, 500, 400, 280, 180, 100, 40, 0],
        RankType.MoveNumber => [1200, 1000, 800, 560, 360, 200, 80, 0],
        RankType.MonsterKillNumber => [450, 375, 300, 200, 125, 75, 30, 0],
        RankType.TowerOfInfiniteMax or RankType.TowerOfInfiniteMin => [90, 75, 60, 45, 30, 20, 10, 0],
        Guild => [30000, 25000, 20000, 14000, 9000, 5000, 2000, 0],
        _ => [],
    };

    public static int RankTierReturn(int? place, int value, RankType type) => Math.Max(
        ValueTier(value, Thresholds(type)),
        LowestPlaces.Count(lowest => place is null || place > lowest));

    static int ValueTier(int value, int[] thresholds) =>
        thresholds.Length == 0 ? Count - 1 : Math.Min(Count - 1, thresholds.Count(threshold => value < threshold));

    public static string PlaceText(int? place) =>
        NumberText.Ordinal(place?.ToString(CultureInfo.InvariantCulture) ?? NumberText.Unranked);
}
