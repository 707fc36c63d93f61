/*
 * Leads the player through the notices in one window, the operator's page first if it has a title,
 * then the weekly page. The current page is held in noticeType, which NoticeReset draws from, so
 * it is set before each call. Turning past the weekly page closes the window.
 */
namespace Stepstone.Game;

public enum NoticeType { Operator = 0, Weekly = 1 }

public sealed partial class GameManager
{
    NoticeType noticeType;

    public NoticeWindow notice { get; } = new(kit);

    void NoticeObjectReset()
    {
        // The title alone decides: an operator's notice with contents but no title is passed over.
        noticeType = serverLogin.noticeName.Length == 0 ? NoticeType.Weekly : NoticeType.Operator;
        NoticeReset();
        notice.noticeObject.Show();
    }

    void NoticeReset()
    {
        string countdown = WithTimeLeft(languageInfo.noticeTimerContents, Week.RewardDay(serverLogin.ServerNow));
        if (noticeType == NoticeType.Operator)
            notice.Show(serverLogin.noticeName, serverLogin.noticeContents, rewardDay: false);
        else if (IsRewardDay)
            notice.Show(languageInfo.notice, languageInfo.noticeContents, rewardDay: true);
        else
            notice.Show(languageInfo.notice, countdown, rewardDay: false);
    }

    /// <summary>
    /// From the operator's notice to the weekly one, and from there to the day's attendance if that is still open.
    /// </summary>
    void TurnNoticePage()
    {
        if (noticeType == NoticeType.Operator)
        {
            noticeType = NoticeType.Weekly;
            NoticeReset();
            return;
        }
        notice.noticeObject.Hide();
        if (!HasAttended)
            OpenAttendance();
    }
}
