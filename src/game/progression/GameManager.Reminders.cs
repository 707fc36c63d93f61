/*
 * Sets up to two device reminders around the start of Saturday and its evening, replacing the ones
 * set before, and shows a reminder's text as an alert.
 */
namespace Stepstone.Game;

// The two reminders of the week's ranking reward.
public sealed partial class GameManager
{
    const int SecondReminderHour = 18;

    bool remindersScheduled;

    void ScheduleReminders(DateTime now)
    {
        remindersScheduled = true;
        services.Reminders.CancelAll();
        var rewardDay = Week.RewardDay(now);
        // On a Saturday at 10:00 the day's start has passed, so this one moves a week on, while
        // the 18:00 one is still set for today.
        Remind(0, rewardDay > now ? rewardDay : rewardDay.AddDays(DateInfo.Days));
        if (rewardDay.AddHours(SecondReminderHour) is var evening && evening > now)
            Remind(1, evening);

        void Remind(int reminder, DateTime moment) => services.Reminders.Schedule($"Noti{reminder + 1}", moment - now,
            languageInfo.notificationName[reminder], languageInfo.notificationContents[reminder]);
    }

    void ShowReminder(PushMessage reminder) => AlertInfo($"{reminder.Title}\n{reminder.Body}");
}
