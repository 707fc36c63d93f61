namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>No score starts a week in one of this many top tiers.</summary>
    const int TiersToRegain = 3;

    /// <summary>The server's date for which the attendance table was last asked for; null to ask again.</summary>
    DateTime? saveCurrentDay;

    public static int ScoreInNewWeek(int score) =>
        Tiers.Thresholds(RankType.Score).Skip(TiersToRegain).FirstOrDefault(floor => floor <= score, ResourceInfo.FirstScore);

    /// <summary>Starts the day, and the week if that is new too, once its attendance table has come.</summary>
    public void DateCheck(Attendance[] table)
    {
        if (saveCurrentDay is not { } today || !serverLogin.IsNamed)
            return;
        // Should anything below fail, the next tick tries again.
        saveCurrentDay = null;
        // A day before the record's last, by a clock put back, resets nothing and pays no attendance.
        if (Week.DayOf(resourceInfo.currentDay) is { } last && today < last)
        {
            OfferAttendance(null);
            saveCurrentDay = today;
            return;
        }
        if (Week.IsPast(today, resourceInfo.currentDay))
            DailyReset(Week.DayKey(today));
        if (Week.IsPastWeek(today, resourceInfo.dateInfo.week))
            WeeklyReset(Week.DayKey(Week.Sunday(today)));
        AttendanceReset(table, today);
        saveCurrentDay = today;
    }

    void WatchForNewDay(DateTime today)
    {
        if (today == saveCurrentDay || !serverLogin.IsNamed)
            return;
        saveCurrentDay = today;
        OfferAttendance(null);
        serverLogin.AttendanceLoad(evenWeek: Week.RankWeek(today) % 2 == 0);
    }

    // Both resets save their key last, so one that is cut short runs again.
    void DailyReset(string dayKey)
    {
        ChangeFatigue(-Fatigue.Max);
        for (int quest = 0; quest < xmlParse.questInfo.Length; quest++)
        {
            resourceInfo.questClear[quest] = resourceInfo.questCount[quest] = 0;
            serverLogin.AddQuestClear(quest);
            serverLogin.AddQuestCount(quest);
        }
        resourceInfo.trialSpaceClear = 0;
        serverLogin.AddTrialSpaceClear();
        resourceInfo.currentDay = dayKey;
        serverLogin.AddCurrentDay();

        if (quests.questObject.Shown)
            QuestReset();
        if (trialSpace.Choice.Node.IsLive)
            TrialReset();
    }

    void WeeklyReset(string weekKey)
    {
        resourceInfo.attackNumber = resourceInfo.skillNumber = resourceInfo.moveNumber = resourceInfo.monsterKillNumber = 0;
        resourceInfo.score = ScoreInNewWeek(resourceInfo.score);
        foreach (var type in Enum.GetValues<RankType>())
        {
            serverLogin.AddRanked(type, reset: true);
            resourceInfo.rankReward[(int)type] = 0;
            serverLogin.AddRankReward(type);
        }
        resourceInfo.dateInfo = new() { week = weekKey };
        serverLogin.AddDateInfo();
    }
}
