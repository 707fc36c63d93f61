namespace Stepstone.Game;

// What the operator publishes for everybody: gifts, the notice and the attendance table.
public sealed partial class ServerLogin
{
    IDisposable? giftListener;
    Attendance[]? attendanceTable;

    /// <summary>The title of the operator's notice in the current language; empty when there is none.</summary>
    public string noticeName { get; private set; } = "";

    public string noticeContents { get; private set; } = "";

    /// <summary>Whether somebody is signed in who has chosen a name.</summary>
    public bool IsNamed => saving && resourceInfo.userName.Length > 0;

    public void AttendanceLoad(bool evenWeek)
    {
        attendanceTable = null;
        Read(DatabasePath.Top / Nodes.Attendance / $"{evenWeek}", HandleLoadAttendance);
    }

    void HandleLoadAttendance(Snapshot table) =>
        attendanceTable = [.. Enumerable.Range(0, DateInfo.Days).Select(day => Attendance.Read(table[day]))];

    bool HandOverAttendance()
    {
        if (attendanceTable is not { } table)
            return false;
        attendanceTable = null;
        GM?.DateCheck(table);
        return true;
    }

    void MailSubscribe()
    {
        var listed = new List<string>();
        giftListener ??= database.Listen(
            typeReference / Nodes.Gift / xmlParse.language, gifts => HandleGiftChanged(gifts, listed));
        noticeName = noticeContents = "";
        Read(typeReference / Nodes.Notice / xmlParse.language, HandleLoadNotice);
    }

    void HandleLoadNotice(Snapshot notice) =>
        (noticeName, noticeContents) = (notice["Name"].Text ?? "", notice["Contents"].Text ?? "");

    /// <summary>Takes in the gifts that are new to the player: all of them or, if one is invalid, none.</summary>
    /// <param name="listed">
    /// The keys at this listener's last event. Only one of these is forgotten when it is gone,
    /// or changing the language back and forth would deliver the same gifts again.
    /// </param>
    void HandleGiftChanged(Snapshot gifts, List<string> listed)
    {
        var fresh = gifts.Children.Where(gift => !giftKey.Contains(gift.Key)).Select(Gifts.Read).ToList();
        if (!gifts.Exists || fresh.Contains(null))
            return;
        var keys = gifts.Children.Select(gift => gift.Key).ToList();
        List<string> known = [.. giftKey.Except(listed.Except(keys)).Union(keys)];
        listed.Clear();
        listed.AddRange(keys);
        if (known.SequenceEqual(giftKey))
            return;
        giftKey = known;
        // The keys with the inbox that they fill, or a crash between the two would lose the gifts or give them twice.
        SaveTogether(() =>
        {
            SaveList(RecordKeys.Gift, giftKey);
            resourceInfo.giftReward.AddRange(fresh.OfType<GiftReward>());
            AddGift();
        });
    }
}
