using System.Globalization;

namespace Stepstone.Game;

/// <summary>The ranking week, from Sunday to Saturday in server time. Saturday is its reward day.</summary>
public static class Week
{
    // The first day of year 1 is a Monday, so adding a day makes the number turn on Sundays.
    public static int RankWeek(DateTime now) => (DateOnly.FromDateTime(now).DayNumber + 1) / DateInfo.Days;

    public static DateTime Sunday(DateTime now) => now.Date.AddDays(-(int)now.DayOfWeek);

    /// <summary>The stored form of a day: month and day in two digits each, so that no two days share one.</summary>
    public static string DayKey(DateTime day) => day.ToString(DayFormat, CultureInfo.InvariantCulture);

    const string DayFormat = "yyyyMMdd";

    /// <summary>
    /// The day that a stored key names, or null. Keys were once written without padding, so that 11 January and 1
    /// November shared one; such a key is read as the earlier day, which is the one a player who has not come back since left.
    /// </summary>
    public static DateTime? DayOf(string key) =>
        key.Length == DayFormat.Length && DateTime.TryParseExact(key, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
            ? day
            : EarliestOfUnpadded(key);

    /// <summary>
    /// Whether the day is past the one that a stored key names, or the key names none. Days only move forward: a clock
    /// put back changes nothing until it is past the last day again.
    /// </summary>
    public static bool IsPast(DateTime day, string key) => DayOf(key) is not { } last || day.Date > last;

    /// <summary>Whether the day's week is past the one that a stored key names by its Sunday, or the key names no Sunday.</summary>
    public static bool IsPastWeek(DateTime day, string key) =>
        DayOf(key) is not { DayOfWeek: DayOfWeek.Sunday } sunday || Sunday(day) > sunday;

    /// <summary>The moment, or the start of the stored day if the clock has been put back before it.</summary>
    public static DateTime NotBefore(DateTime now, string key) => DayOf(key) is { } last && last > now ? last : now;

    static DateTime? EarliestOfUnpadded(string key) =>
        key.Length is 6 or 7 && int.TryParse(key[..4], NumberStyles.None, CultureInfo.InvariantCulture, out int year) && year > 0
            ? Enumerable.Range(5, key.Length - 5).Select(split => DayOf(year, key[4..split], key[split..])).Min()
            : null;

    static DateTime? DayOf(int year, string month, string day) =>
        !month.StartsWith('0') && !day.StartsWith('0')
        && int.TryParse(month, NumberStyles.None, CultureInfo.InvariantCulture, out int m) && m <= 12
        && int.TryParse(day, NumberStyles.None, CultureInfo.InvariantCulture, out int d)
        && d <= DateTime.DaysInMonth(year, m)
            ? new DateTime(year, m, d) : null;

    /// <summary>The start of this week's Saturday, which on a Saturday has passed.</summary>
    public static DateTime RewardDay(DateTime now) => now.Date.AddDays(DayOfWeek.Saturday - now.DayOfWeek);
}
