namespace Stepstone.Game;

/// <summary>The ranking week, from Sunday to Saturday in server time. Saturday is its reward day.</summary>
public static class Week
{
    // The first day of year 1 is a Monday, so adding a day makes the number turn on Sundays.
    public static int RankWeek(DateTime now) => (DateOnly.FromDateTime(now).DayNumber + 1) / DateInfo.Days;

    public static DateTime Sunday(DateTime now) => now.Date.AddDays(-(int)now.DayOfWeek);

    /// <summary>The stored form of a day. It has no padding, so it can only be compared.</summary>
    public static string DayKey(DateTime day) => FormattableString.Invariant($"{day.Year}{day.Month}{day.Day}");

    /// <summary>The start of this week's Saturday, which on a Saturday has passed.</summary>
    public static DateTime RewardDay(DateTime now) => now.Date.AddDays(DayOfWeek.Saturday - now.DayOfWeek);
}
