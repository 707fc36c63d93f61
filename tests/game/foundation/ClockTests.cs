/*
 * Checks what the passing of time does: reminders fall due, a relic stops working at dusk, and the
 * village badge changes with the boxes that are free. Each test starts a TestWorld at a chosen
 * moment, moves its clock with Sleep, or a box's time in the record, and then looks at the game.
 */
namespace Stepstone.Game.Tests;

public sealed class ClockTests
{
    const int Weekly = 0, Evening = 1;

    /// <summary>
    /// The first row starts on a Wednesday at noon: 60 hours later Saturday begins, and 78 hours
    /// later it is 18:00 that day. Starting on Saturday at 19:00, the weekly one is 149 hours off,
    /// at the next Saturday's start.
    /// </summary>
    [Theory]
    [InlineData(4, 12, Weekly, 60)]
    [InlineData(4, 12, Evening, 78)]
    [InlineData(7, 10, Evening, 8)]
    [InlineData(7, 19, Weekly, 149)]
    public void Reminders_come_as_Saturday_begins_and_on_its_evening(int dayOfMarch, int hour, int reminder, int hoursAway)
    {
        using var world = new TestWorld(start: new(2026, 3, dayOfMarch, hour, 0, 0, TimeSpan.Zero));
        var player = world.NewPlayer();
        var due = new List<string>();
        player.Services.Reminders.Due += message => due.Add(message.Body);
        string text = player.Game.languageInfo.notificationContents[reminder];

        player.Sleep(TimeSpan.FromHours(hoursAway, minutes: -1));
        // Looks for this text rather than an empty list, since the other reminder may have come on
        // the way.
        Assert.DoesNotContain(text, due);
        player.Sleep(TimeSpan.FromMinutes(1));

        Assert.Equal(text, due[^1]);
        Assert.True(player.Sees(text));
    }

    [Fact]
    public void A_morning_relic_loses_its_main_effect_at_dusk_and_keeps_its_socket()
    {
        using var world = new TestWorld(start: new(2026, 3, 4, 17, 58, 0, TimeSpan.Zero));
        var player = world.NewPlayer();
        player.Record.relicsInfo.Add(new(nameof(RelicsTime.Morning), nameof(RelicsEffect.Damage), Rating.UnCommon)
        {
            unsealing = true,
            equip = true,
            effectAbility = 30,
            socket = [nameof(RelicsEffect.Avoid)],
            socketAbility = [10],
        });
        player.Record.equipRelicsList.Add(0);
        // The relic was put straight into the record, so the abilities must be worked out again
        // before the damage by day is read.
        player.Game.RelicsAbilityReset();
        var (login, hero) = (player.App.serverLogin, player.Game.colleagueList[0].battleData);
        var byDay = hero.damage;

        player.Sleep(TimeSpan.FromMinutes(2)).Wait(3);

        Assert.Equal((0, 10), (login.buffAbility.damage, login.buffAbility.avoid));
        // Adding the relic's 30 to the evening damage must give back the daytime value.
        Assert.Equal(byDay, Growth.Plus(hero.damage, 30));
    }

    [Fact]
    public void The_village_shows_the_best_box_that_is_free()
    {
        using var world = new TestWorld();
        var player = world.NewPlayer();
        var (badge, boxes) = (player.Game.village.adsRewardBoxUI, player.Game.resourceManager.alertBoxSprites);
        var tomorrow = player.App.serverLogin.ServerNow.AddDays(1);
        Assert.Equal((true, boxes[(int)BoxSort.Luxury]), (badge.Node.Shown, badge.Sprite));

        // A time in the future means the box is not free yet. With the luxury box gone the badge
        // falls back to the normal one, and with both gone it hides.
        player.Record.buyTime1 = tomorrow;
        player.Wait(2);
        Assert.Equal((true, boxes[(int)BoxSort.Normal]), (badge.Node.Shown, badge.Sprite));

        player.Record.buyTime0 = tomorrow;
        player.Wait(2);
        Assert.False(badge.Node.Shown);
    }
}
