/*
 * Holds the game until the server has told its time, then drives everything that runs by the
 * clock. Gaining focus starts two routines: TimeCheck keeps asking the server, and CheckConnection
 * waits for the first answer, ends the hold and ticks. They meet in networkCheck, which goes from
 * None to Awaited to Arrived and back to None at the release. Losing focus stops both, so each
 * return to the game waits for a fresh answer.
 */
using System.Globalization;

namespace Stepstone.Game;

public sealed partial class GameManager
{
    const float TimeCheckSeconds = 3;
    const float TickSeconds = 1;
    const int DayBegins = 6;
    const int NightBegins = 18;

    NetworkCheck networkCheck;

    /// <summary>Whether the game is to stay in Ready once the server's time has come.</summary>
    bool networkState;

    enum NetworkCheck { None, Awaited, Arrived }

    protected override void OnFocus(bool gained)
    {
        if (!gained)
        {
            StopClocks();
            return;
        }
        // Focus may have been lost in the middle of a hold. That hold is ended first, so that
        // TimeCheck starts from None and records the state again.
        if (networkCheck != NetworkCheck.None)
            ReleaseHold();
        StartClocks();
    }

    void StartClocks()
    {
        StopClocks();
        StartRoutine(nameof(TimeCheck), TimeCheck());
        StartRoutine(nameof(CheckConnection), CheckConnection());
    }

    void StopClocks()
    {
        StopRoutine(nameof(TimeCheck));
        StopRoutine(nameof(CheckConnection));
    }

    void ReleaseHold()
    {
        networkCheck = NetworkCheck.None;
        if (!networkState)
            gameState = GameState.Play;
    }

    /// <summary>Holds the game until the server has told its time, and asks again every three seconds.</summary>
    IEnumerator<Wait> TimeCheck()
    {
        // Recorded only when no hold is open. During a hold the state is already Ready, and
        // recording that would keep ReleaseHold from returning to Play.
        if (networkCheck == NetworkCheck.None)
            (networkState, GS) = (GS == GameState.Ready, GameState.Ready);
        networkCheck = NetworkCheck.Awaited;
        string function =
            settings.GetString(ServerLogin.ServerTypeSetting) == Nodes.AndroidRoot ? Wire.DateCheck : Wire.GlobalDateCheck;
        while (true)
        {
            string? reply = null;
            Exception? failure = null;
            // A failure sets an empty reply, which ends the wait below and then does not parse as
            // a time.
            services.Web.Get(function, text => reply = text, error => (reply, failure) = ("", error));
            while (reply is null)
                yield return Wait.Frame;
            // Only the first six parts between dashes count, so anything after the seconds is
            // ignored.
            bool reached = DateTime.TryParseExact(string.Join('-', reply.Split('-').Take(6)), "yyyy-M-d-H-m-s",
                CultureInfo.InvariantCulture, DateTimeStyles.None, out var serverTime);
            // Trouble is told only for a failed request. A reply that cannot be read just counts
            // as not reached.
            if (failure is not null)
            {
                var (trouble, where) = ServerTroubles.Of(failure, services.Options);
                covers.TellTrouble(trouble, where);
            }
            ShowNetwork(reached);
            if (reached)
                TakeServerTime(serverTime);
            yield return Wait.RealSeconds(TimeCheckSeconds);
        }
    }

    void ShowNetwork(bool reached)
    {
        // The cover is shown exactly while the server is out of reach, so equal values mean a
        // change. Without this test the views would be reset at every answer.
        if (covers.networkObject.Shown != reached)
            return;
        covers.networkObject.Shown = !reached;
        serverLogin.NetworkReset(reached);
        if (reached)
            ShowMainView();
        else
            (mainCamera.CullingMask, subCamera.CullingMask, uiRaycaster.TakesTouches) =
                (LayerMask.None, LayerMask.NoNetwork, false);
    }

    void TakeServerTime(DateTime serverTime)
    {
        serverLogin.SetServerTime(serverTime);
        // Only the first answer of a hold counts as the arrival. Later ones find None and just set
        // the time.
        if (networkCheck == NetworkCheck.Awaited)
            networkCheck = NetworkCheck.Arrived;
        // Day and night follow the hour of the local clock, not the server's: 6 through 17 is day,
        // 18 is night.
        bool morning = services.Options.Clock.GetLocalNow().Hour is >= DayBegins and < NightBegins;
        if (morning == serverLogin.morning)
            return;
        serverLogin.morning = morning;
        if (resourceInfo.relicsInfo.Count > 0)
            RelicsAbilityReset();
    }

    /// <summary>Ends the hold, then ticks once a second on server time.</summary>
    IEnumerator<Wait> CheckConnection()
    {
        while (networkCheck != NetworkCheck.Arrived)
            yield return Wait.RealSeconds(ClockPollSeconds);
        ReleaseHold();
        while (true)
        {
            Act(nameof(Tick), Tick);
            yield return Wait.RealSeconds(TickSeconds);
        }
    }

    void Tick()
    {
        var now = serverLogin.ServerNow;
        serverLogin.currentDay = now.DayOfWeek;
        if (!remindersScheduled)
            ScheduleReminders(now);
        if (village.villageObject.Shown)
            VillageBadgesReset();
        if (rankings.Node.Shown)
            RankingClockReset();
        StoreTick();
        DailyWindowsTick();
        WatchForNewDay(now.Date);
    }

    /// <summary>Keeps the open window in step with the server's clock, and with gifts that arrive meanwhile.</summary>
    void DailyWindowsTick()
    {
        // At most one window is refreshed per tick. Notice and attendance are redrawn every time,
        // the gift list only when its count differs.
        if (notice.noticeObject.Shown)
            NoticeReset();
        else if (attendanceWindow.attendanceObject.Shown)
            AttendanceClockReset();
        else if (gifts.giftObject.Shown && gifts.Count != resourceInfo.giftReward.Count)
            GiftListReset();
    }
}
