/*
 * Adds battle counts to the week's rankings, shows one ranking at a time and pays its reward on
 * Saturday. LoadRanking sets rankType and asks for the list, and RankingReset draws the window
 * from serverLogin.userRankingList. The tier table and the claim work from the same rankType and
 * list, so a ranking of that type has to be loaded before they are used.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>About as many rows as the list shows at once.</summary>
    const int RankingRowsInView = 5;

    RankType rankType;

    public RankingWindow rankings { get; } = new(kit);
    public TierTable tierTable { get; } = new(kit);

    bool IsRewardDay => serverLogin.currentDay == DayOfWeek.Saturday;
    /// <summary>
    /// First throws if no row is the player's own, as in the empty list before any load. A loaded
    /// list has one, since the loader appends it when the player is not among the places shown.
    /// </summary>
    UserRanking myRanking => serverLogin.userRankingList.First(row => row.my);

    /// <summary>It goes by the player's value now, which the list may not have caught up with.</summary>
    int OwnTier => Tiers.RankTierReturn(myRanking.rank, serverLogin.ListedValue(rankType), rankType);

    string RankingTimerText => IsRewardDay
        ? UntilMidnight(languageInfo.rankRewardReset)
        : WithTimeLeft(languageInfo.rankRewardTimer, Week.RewardDay(serverLogin.ServerNow));

    string UntilMidnight(string template) => WithTimeLeft(template, serverLogin.ServerNow.Date.AddDays(1));

    string WithTimeLeft(string template, DateTime moment)
    {
        var left = moment - serverLogin.ServerNow;
        // These are the parts of the span, not totals: 26 hours and 30 minutes give 1, 2 and 30.
        // Seconds are dropped.
        return template.Fill(("#1", left.Days), ("#2", left.Hours), ("#3", left.Minutes));
    }

    string PointsText(int value) => $"{value}{languageInfo.point}";

    TierLook LookOfTier(int tier) => new(languageInfo.tier[tier], resourceManager.tierSprites[tier]);

    /// <summary>
    /// A 0 in rankReward means not yet claimed, and each ranking has its own mark.
    /// </summary>
    bool CanClaimRanking(RankType type) => IsRewardDay && resourceInfo.rankReward[(int)type] == 0;

    /// <summary>Adds the battle's counts to this week's rankings, while those are open.</summary>
    void AddWeeklyTotals()
    {
        // Counts from a Saturday battle, or from one before the day is known, are not added later.
        if (!serverLogin.IsWeekOpen)
            return;
        resourceInfo.attackNumber += battleScore.resultAttackNumber.Sum();
        resourceInfo.skillNumber += battleScore.resultSkillNumber.Sum();
        resourceInfo.moveNumber += battleScore.resultMoveNumber.Sum();
        resourceInfo.monsterKillNumber += battleScore.resultMonsterKillNumber.Sum();
        RankType[] counted = [RankType.AttackNumber, RankType.SkillNumber, RankType.MoveNumber, RankType.MonsterKillNumber];
        foreach (var type in counted)
            serverLogin.AddRanked(type);
    }

    void LoadRanking(RankType type)
    {
        rankType = type;
        AskServer(() => serverLogin.RankingTypeLoad(type));
    }

    void RankingReset()
    {
        var rows = serverLogin.userRankingList;
        rankings.ShowTab(rankType);
        rankings.rankListPool.ClearItem();
        foreach (var row in rows)
            rankings.NewRow().Info(row, IconSprite(row.icon), PointsText(row.score),
                LookOfTier(Tiers.RankTierReturn(row.rank, row.score, rankType)));
        rankings.Standing.Show(Tiers.PlaceText(myRanking.rank), PointsText(myRanking.score), LookOfTier(OwnTier));
        rankings.rankingRewardNumberText.Amount.Text = $"+{Tiers.rankDiaNumber[OwnTier]}";
        rankings.Node.Show();
        RankingClockReset();
        // The rows that can be scrolled past. With 30 rows that is 25, so the player at index 10
        // gives 1 - 10/25 = 0.6, the first row gives 1, and indexes from 25 on are held at 0. A
        // list of five rows or fewer stays at 1.
        int scrolled = rows.Count - RankingRowsInView;
        rankings.rankingScrollRect.NormalizedPosition =
            scrolled > 0 ? 1 - Math.Min(1, (float)rows.IndexOf(myRanking) / scrolled) : 1;
    }

    void RankingClockReset()
    {
        rankings.rankingRewardTimerText.Text = RankingTimerText;
        rankings.ShowClaimable(rankType, CanClaimRanking);
    }

    void CloseRankings()
    {
        rankings.Node.Hide();
        rankType = RankType.Score;
    }

    void OpenTierTable() => tierTable.Open(
        Tiers.Thresholds(rankType).Select((threshold, tier) => languageInfo.tierConditions[tier].Fill(threshold)), OwnTier);

    void ClaimRankingReward()
    {
        if (!IsRewardDay)
            AlertInfo(RankingTimerText);
        // This also ends a claim outside the reward day, after the alert above. A repeated claim
        // on the day itself ends here without a message.
        if (!CanClaimRanking(rankType))
            return;
        int dia = Tiers.rankDiaNumber[OwnTier];
        // Marked before the payment, so that CanClaimRanking already refuses this ranking when the
        // clock is redrawn below.
        resourceInfo.rankReward[(int)rankType] = 1;
        serverLogin.AddRankReward(rankType);
        ChangeDia(dia);
        RankingClockReset();
        confirmation.Open(languageInfo.rankReward, okText: null, languageInfo.ok);
        confirmation.price.Show(resourceManager.Icon(Icon.Dia), $"{dia}");
    }
}
