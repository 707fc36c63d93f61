/*
 * Runs a player against a test world whose clock the test moves, and checks what a new day or week
 * does to the record, the attendance rewards, the quests and the notice. Tests seed a record with
 * RestartWith, move the clock, and let the player Wait so that app and server can catch up. Many
 * restart the player before reading Record, so that saved values are judged. ServerClockOff is
 * changed between StopServer and StartServer. Unless a test gives a start, the world begins on a
 * Wednesday.
 */
using System.Text.Json.Nodes;

namespace Stepstone.Game.Tests;

public class DailyTests
{
    static readonly TimeSpan Day = TimeSpan.FromDays(1);

    /// <summary>
    /// Scores fall to 2000, 1800 or 1200, whichever floor is the next below. 1200 is also the
    /// least, so 900 is lifted to it.
    /// </summary>
    [Theory]
    [InlineData(2350, 2000)]
    [InlineData(1999, 1800)]
    [InlineData(1250, 1200)]
    [InlineData(900, 1200)]
    public void A_new_week_drops_the_score_to_the_floor_of_its_tier(int score, int next) =>
        Assert.Equal(next, GameManager.ScoreInNewWeek(score));

    /// <summary>
    /// One day on from Wednesday is the same week; four days on is Sunday, when the next week has
    /// begun. With whileAway the player is offline as the day changes, so the reset has to come at
    /// the next login instead of in the running game.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(1, true, false, false)]
    [InlineData(1, true, false, true)]
    [InlineData(4, true, true, false)]
    [InlineData(7, true, true, false)]
    [InlineData(7, true, true, true)]
    public void A_new_day_and_a_new_week_each_reset_once(int days, bool daily, bool weekly, bool whileAway)
    {
        (string, JsonNode?)[] used =
        [
            ("Stamina", "120"), ("TrialSpaceClear", "1"), ("QuestClear/2", "2"), ("QuestCount/2", "5"),
            ("AttackNumber", "40"), ("Info/State/Score", "1999"), ("RankReward/1", "1"), ("Date/attendance/1", 1),
        ];
        using var world = new TestWorld();
        var player = world.NewPlayer().RestartWith(used).Wait(2);
        if (whileAway)
            player.Quit();
        world.Clock.Advance(days * Day);
        if (whileAway)
            player.Restart();

        AssertReset(player.Wait(2).Restart().Record, daily, weekly);
        // The same used values are written again on the same day. They leave CurrentDay out, so
        // the day stored by the first reset stands and nothing may be reset a second time.
        AssertReset(player.RestartWith(used).Wait(3).Record, daily: false, weekly: false);

        static void AssertReset(ResourceInfo record, bool daily, bool weekly)
        {
            Assert.Equal(daily ? (0, 0, 0, 0) : (120, 1, 2, 5),
                (record.stamina, record.trialSpaceClear, record.questClear[2], record.questCount[2]));
            // The score follows the weekly floor, 1999 to 1800, where the other weekly values go
            // to zero.
            Assert.Equal(weekly ? (0, 1800, 0, 0) : (40, 1999, 1, 1),
                (record.attackNumber, record.score, record.rankReward[1], record.dateInfo.attendance[1]));
        }
    }

    /// <summary>
    /// A server's clock put back one day, and then into a week before, resets nothing and enters nothing in a week
    /// gone; once it is past the record's day again, the day resets once.
    /// </summary>
    [Fact]
    public void A_clock_put_back_changes_nothing_until_it_is_past_the_last_day_again()
    {
        (string, JsonNode?)[] used = [("Stamina", "120"), ("QuestCount/2", "5"), ("AttackNumber", "40"), ("Info/State/Score", "1999")];
        using var world = new TestWorld();
        var player = world.NewPlayer().RestartWith(used).Wait(2);
        // Taken from the world's clock, which the server's offset does not move, so this stays the
        // record's own week throughout.
        int week = Week.RankWeek(world.Clock.GetUtcNow().DateTime);
        // Both offsets count from the world's clock and do not add up: first Tuesday of the same
        // week, then Friday of the week before.
        foreach (int daysBack in (int[])[1, 5])
        {
            player.Quit();
            world.StopServer();
            world.ServerClockOff = -daysBack * Day;
            world.StartServer();
            var record = player.Restart().Wait(2).Record;
            Assert.Equal((120, 5, 40, 1999), (record.stamina, record.questCount[2], record.attackNumber, record.score));
            // Ranks the player while the server's clock is behind; the entry must land under the
            // record's week, and no node may appear for the week before.
            player.App.serverLogin.SaveTogether(() => player.App.serverLogin.AddRanked(RankType.AttackNumber));
            player.Wait(1);
        }
        Assert.Contains(player.UserId, world.Get(TestWorld.Root / Nodes.Rank / week / $"{RankType.AttackNumber}").ToString());
        Assert.False(world.Get(TestWorld.Root / Nodes.Rank / (week - 1)).Exists);

        player.Quit();
        world.StopServer();
        world.ServerClockOff = TimeSpan.Zero;
        world.StartServer();
        // Thursday is past the record's last day but in the same week, so the quest count resets
        // while attacks and score stay.
        world.Clock.Advance(Day);
        var next = player.Restart().Wait(2).Record;
        Assert.Equal((0, 40, 1999), (next.questCount[2], next.attackNumber, next.score));
    }

    /// <summary>
    /// An unpadded key can name two days: 2026111 is 11 January or 1 November. It counts as today
    /// on the first and as an earlier day on the second. The week's key matches only if it names
    /// the Sunday that began the week: 11 and 25 January 2026 are Sundays, but 3 March is a Tuesday
    /// and 11 November a Wednesday, so there the week resets though the day does not.
    /// </summary>
    [Theory]
    [InlineData("2026111", 11, 1, true, true)]
    [InlineData("2026111", 1, 11, false, false)]
    [InlineData("20260111", 1, 11, false, false)]
    [InlineData("20260111", 11, 1, true, true)]
    [InlineData("2026125", 12, 5, true, true)]
    [InlineData("2026125", 1, 25, false, false)]
    [InlineData("202633", 3, 3, false, true)]
    [InlineData("20261111", 11, 11, false, true)]
    [InlineData("", 1, 1, true, true)]
    public void A_day_and_a_week_start_anew_even_on_a_day_whose_unpadded_key_an_earlier_day_shares(
        string stored, int month, int day, bool daily, bool weekly)
    {
        using var world = new TestWorld(start: new DateTimeOffset(2026, month, day, 12, 0, 0, TimeSpan.Zero));

        var record = world.NewPlayer()
            .RestartWith(("Stamina", "120"), ("AttackNumber", "40"), ("CurrentDay", stored), ("Date/week", stored)).Wait(2).Record;

        Assert.Equal((daily ? 0 : 120, weekly ? 0 : 40), (record.stamina, record.attackNumber));
    }

    [Fact]
    public void Each_day_pays_its_own_reward_once_and_an_unreadable_day_pays_nothing()
    {
        // 1 March 2026 is a Sunday, so all seven days fall into one week and read one table.
        using var world = new TestWorld(start: new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        (string, string)[] week = [("12", "70"), ("13", "20"), ("4", "3"), ("14", "2"), ("15", "1"), ("-3", "5"), ("12", "many")];
        var table = new JsonArray([.. week.Select(day => new JsonObject { ["type"] = day.Item1, ["value"] = day.Item2 })]);
        // The table's node is named True or False, by whether the week's number is even.
        world.Set(DatabasePath.Top / Nodes.Attendance / $"{Week.RankWeek(world.Clock.GetUtcNow().DateTime) % 2 == 0}", table);
        var player = world.NewPlayer();

        for (int day = 0; day < week.Length; day++)
        {
            player.Sleep(day == 0 ? default : Day).Click("Attendance", "Ok");
            Assert.True(player.Sees(player.Game.languageInfo.rewardReceive));
            // A second claim on the same day must fail, and so must the one after the restart
            // below; the totals at the end would show either of them paying.
            player.Click("Ok");
            Assert.Equal(player.Game.languageInfo.failedToAttendance, player.Alert);
            Assert.Equal(1, player.Record.questClear[(int)DailyQuest.Attendance]);
            player.Restart().Wait(2).Click("Attendance", "Ok", "Back");
        }

        var record = player.Record;
        Assert.Equal((70, 1000, 3, 2, 1),
            (record.dia, (int)record.money, record.Scrolls(ScrollType.Skill, 4), record.normalBox, record.luxuryBox));
        // The days with type -3 and with the amount "many" pay nothing but are marked as attended
        // all the same.
        Assert.DoesNotContain(0, record.dateInfo.attendance);
    }

    [Fact]
    public void The_amounts_of_the_week_stand_in_one_line_however_many_lines_a_reward_is_named_in()
    {
        using var world = new TestWorld();
        var player = world.NewPlayer().Click(Command.Option, Command.Language, Command.Language + "Spanish", Command.Back)
            .Click(Command.Attendance);
        // Lays the window out, so that the label boxes read below have their places.
        player.Host.Arrange();

        var heights = player.Game.attendanceWindow.Days.Select(day => day.Node.Tree().Select(node => node.Find<Label>())
            .OfType<Label>().Single(label => label.Text.StartsWith('x')).Node.CanvasBox.Min.Y);

        Assert.Single(heights.Distinct());
    }

    [Fact]
    public void Yesterdays_reward_cannot_be_claimed_while_todays_table_is_awaited()
    {
        using var world = new TestWorld();
        var player = world.NewPlayer().Click("Attendance");
        // The button is kept from before the day changes and touched directly later, whatever the
        // window shows by then.
        var claim = player.Game.attendanceWindow.attendanceObject.Tree().First(node => node.Name == "Ok");

        // The server stops before the clock moves, so the new day's table cannot arrive and the
        // app still holds the old one.
        world.StopServer();
        world.Clock.Advance(Day);
        player.WaitUntil(() => player.App.serverLogin.currentDay == DayOfWeek.Thursday, "the next day");
        player.Game.TouchButton(claim);

        Assert.Equal(player.Game.languageInfo.failedToAttendance, player.Alert);
        Assert.DoesNotContain(1, player.Record.dateInfo.attendance);
    }

    [Fact]
    public void Quests_pay_once_singly_or_all_together()
    {
        using var world = new TestWorld();
        // Quest 1 is not fulfilled, so it is the one whose value is missing from the total.
        var player = world.NewPlayer().RestartWith(("QuestClear", new JsonArray("1", "0", "1", "1", "1"))).Click("Quest");
        var (game, quests) = (player.Game, player.Game.xmlParse.questInfo);

        player.Click(game.quests.Rows[2].Node.Tree().First(node => node.Name == "Get"));
        Assert.Equal(quests[2].value, player.Record.dia);

        // The first GetAll pays the quests left after the single claim; the one after the restart
        // must find nothing, which shows that the claims were saved.
        player.Click("GetAll").Restart().Click("Quest", "GetAll");
        Assert.Equal(player.Game.languageInfo.noReward, player.Alert);
        Assert.Equal(quests.Sum(quest => quest.value) - quests[1].value, player.Record.dia);
        Assert.False(player.CanClick("Get"));
    }

    [Fact]
    public void The_notice_leads_through_the_weekly_countdown_to_an_open_attendance()
    {
        using var world = new TestWorld(start: new(2026, 3, 5, 13, 19, 20, TimeSpan.Zero));
        var player = world.NewPlayer().Click("Notice");
        var texts = player.Game.languageInfo;

        Assert.True(player.Sees("Welcome to Stepstone!"));
        // From Thursday 13:19:20 to the start of Saturday it is 1 day, 10 hours, 40 minutes and 40
        // seconds. Two days later that moment has passed and the notice shows its other text.
        Assert.True(player.Back().Sees(texts.noticeTimerContents.Fill(("#1", 1), ("#2", 10), ("#3", 40))));
        Assert.Equal(texts.notice, player.Game.notice.noticeText.Text);
        Assert.True(player.Sleep(2 * Day).Sees(texts.noticeContents));
        player.Back().Click("Ok", "Back", "Notice").Back().Back();
        Assert.True(player.CanClick("World"));
    }
}
