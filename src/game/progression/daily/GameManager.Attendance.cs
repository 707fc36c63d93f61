/*
 * Shows the week's attendance rewards and pays today's. AttendanceReset fills the cards from the
 * table and, through OfferAttendance, stores today's entry as claimable; ClaimAttendance takes it
 * from there. PrizeOf turns an entry into a picture, name, amount and payment, for display and
 * claim alike. Days are indexed from Sunday as 0 throughout.
 */
namespace Stepstone.Game;

public sealed partial class GameManager
{
    /// <summary>A gold day's value counts in lots of this much, before the player's progress scales it.</summary>
    const int AttendanceGoldLot = 50;

    /// <summary>Today's reward while it can be claimed.</summary>
    Attendance? attendance;

    public AttendanceWindow attendanceWindow { get; } = new(kit);

    /// <summary>
    /// False too while the server's day is unknown; ClaimAttendance checks for that case itself.
    /// </summary>
    bool HasAttended => serverLogin.currentDay is { } today && resourceInfo.dateInfo.attendance[(int)today] != 0;

    void OpenAttendance()
    {
        AttendanceClockReset();
        attendanceWindow.attendanceObject.Show();
    }

    void AttendanceClockReset() => attendanceWindow.dateText.Text = $"{serverLogin.ServerNow}";

    void AttendanceReset(Attendance[] table, DateTime today)
    {
        foreach (var (day, card) in attendanceWindow.Days.Index())
        {
            var prize = PrizeOf(table[day]);
            card.Show(Week.Sunday(today).AddDays(day).Day, prize.Picture, () => prize.Name(languageInfo),
                $"x{ChangeString(prize.Amount)}");
            card.Mark(isToday: day == (int)today.DayOfWeek, claimed: resourceInfo.dateInfo.attendance[day] != 0);
        }
        OfferAttendance(HasAttended ? null : table[(int)today.DayOfWeek]);
    }

    /// <summary>
    /// Keeps the stored reward, the village badge and the claim button in step; null withdraws all
    /// three.
    /// </summary>
    void OfferAttendance(Attendance? reward)
    {
        attendance = reward;
        village.attendanceIconEffectUI.Shown = attendanceWindow.CanClaim = reward is not null;
    }

    void ClaimAttendance()
    {
        if (attendance is null || serverLogin.currentDay is not { } today)
        {
            AlertInfo(languageInfo.failedToAttendance);
            return;
        }
        // Worked out afresh, so gold follows the player's progress at the claim and not when the
        // card was drawn.
        var prize = PrizeOf(attendance);
        // Withdrawn before the payment, so a repeated claim ends at the null check above.
        OfferAttendance(null);
        resourceInfo.dateInfo.attendance[(int)today] = 1;
        serverLogin.AddDateInfo();
        attendanceWindow.Days[(int)today].Stamp();
        prize.Pay();
        // A prize without a name would leave a space in front of the amount, hence the trim.
        AlertInfo(languageInfo.successToAttendance.Fill($"{prize.Name(languageInfo)} x{ChangeString(prize.Amount)}".TrimStart()));
        CountQuest(DailyQuest.Attendance);
    }

    /// <summary>What a day is worth to the player just now.</summary>
    Prize PrizeOf(Attendance day)
    {
        const ScrollType Skill = ScrollType.Skill;
        // Scroll kinds are tested first, so a type within their range counts as a scroll even if
        // it is also a currency code.
        if (day.type >= 0 && day.type < languageInfo.storeScrollName[(int)Skill].Length)
        {
            return new(resourceManager.scrollAtlas[(int)Skill][day.type], texts => texts.storeScrollName[(int)Skill][day.type],
                day.value,
                () => ChangeScrolls(Skill, day.type, Gifts.Within(day.value, resourceInfo.Scrolls(Skill, day.type))));
        }
        if (day.Currency is not { } kind)
            return new(resourceManager.boxSprite, _ => "", day.value, () => { });
        // A gold value of 3 becomes 150 before scaling. The amount is fixed here, so the sum shown
        // and the sum credited by this prize agree.
        var amount = kind == GiftKind.Money ? ProgressMoney(day.value * AttendanceGoldLot) : day.value;
        return new(GiftIcon(kind), texts => Gifts.Name(kind, texts), amount, () => Credit(kind, amount));
    }

    sealed record Prize(Sprite Picture, Caption Name, BigNumber Amount, Action Pay);
}
