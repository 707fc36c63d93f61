/*
 * Checks the way through the world map, from the village over themes and chapters to the window of
 * a stage, and what the player meets there: locks, star boxes, the list of enemies and fatigue.
 * The tests start from a chosen progress, click through the screens and read the alerts, the
 * buttons that can be clicked and the record.
 */
namespace Stepstone.Game.Tests;

public sealed class WorldMapTests : AdventureTest
{
    [Fact]
    public void What_is_locked_says_so_and_back_leads_out_one_screen_at_a_time()
    {
        player.RestartAt(14).Click(Command.World);
        Assert.Equal(Texts.notOpenWorld, player.Click("Theme2").Alert);
        Assert.Equal(Texts.towerOfInfiniteDidNotOpen, player.Click(Command.TowerOfInfinite).Alert);
        Assert.True(player.Click("Theme1", "Chapter2").CanClick("Chapter1"));
        Assert.False(player.CanClick(Command.Right));

        Assert.Equal(14, player.Click("Chapter1").Game.stage);
        Assert.False(player.CanClick(Command.Right));
        // Five steps lead from stage 14 to stage 9, so they also cross the border from chapter 1
        // into chapter 0 and from theme 1 into theme 0.
        player.Click([.. Enumerable.Repeat(Command.Left, 5)]);
        Assert.Equal((9, 0, 0), (Game.stage, Game.chapter, Game.theme));

        player.Click(Command.Ok);
        foreach (string beneath in (string[])["RewardBox0", "Chapter0", "Theme0", Command.World])
            Assert.True(player.Back().CanClick(beneath), beneath);
    }

    [Fact]
    public void The_star_gate_counts_every_chapter_so_far_and_a_star_box_pays_once()
    {
        player.RestartAt(29, stars: 2).GoToStage(29).Click(Command.Ok);
        // The 29 cleared stages hold 2 stars each, 58 in all. The boss asks for 80, so the alert
        // names the missing 22.
        Assert.Equal(Texts.bossStageConditions.Fill(80 - 58), player.Alert);

        player.Click("RewardBox0", "RewardBox0", "RewardBox1");
        Assert.Equal(200, Record.dia);
        player.Click(Command.Home).GoToStage(19).Click("RewardBox1", "RewardBox2");
        Assert.Equal(600, Record.dia);
        AssertSurvivesRestart();
    }

    [Fact]
    public void An_enemy_is_new_until_it_is_looked_at_and_a_boss_shows_half_its_power()
    {
        player.RestartAt(9).GoToStage(9).Click(Command.Ok);
        // Bosses have a negative kind. The list checked below holds the enemies that are still
        // new, and a click on one takes it out.
        int boss = Game.roster.Entries.FindIndex(entry => entry.kind < 0);
        Assert.False(player.CanClick(Command.Auto));
        Assert.Contains(BossStage.Theme.KindCode, Game.monsterInfoList);

        player.Click(Command.Of(Command.Monster, boss));
        Assert.DoesNotContain(BossStage.Theme.KindCode, Game.monsterInfoList);
        Assert.True(player.Sees(Game.xmlParse.bossInfo[0].name));
        Assert.True(player.Sees(Game.ChangeString(Game.roster.Entries[boss].stats.CombatPower / 2)));
    }

    [Fact]
    public void Fatigue_falls_by_a_break_and_by_resting_in_the_hall()
    {
        player.RestartAt(1, more: (RecordKeys.Stamina, "152")).GoToStage(0)
            .Click(Command.Ok, Command.Auto, Command.Stamina, Command.Ok);
        // The screen shows what is left of 300, so 298 means that the break cut the fatigue from
        // 152 to 2.
        Assert.True(player.Wait(RewardedAds.BreakSeconds + 1).Sees("298/300"));

        // A point falls after between 30 and 32 seconds in the hall. The 40 seconds outside it
        // change nothing, and the last rest stops at 0.
        Assert.Equal(2, player.Click(Command.Home, Command.Character).Wait(30).Record.stamina);
        Assert.Equal(1, player.Wait(2).Back().Wait(40).Record.stamina);
        Assert.Equal(0, player.Click(Command.Character).Wait(70).Record.stamina);
        Assert.Equal(Texts.noStaminaCharge, player.Click(Command.Stamina).Alert);
    }
}
