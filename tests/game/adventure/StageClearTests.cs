/*
 * Plays whole stages through the player's clicks and checks what a win, a defeat, a retreat or an
 * early exit leaves in the record. A win commits nothing by itself: the clear is stored when the
 * result page is turned, and the boxes are credited after that, as they open. The tests stop at
 * different points on this path and then restart the player to see that the same state was saved.
 * Two tests cover automatic play, where fatigue cuts the pay.
 */
namespace Stepstone.Game.Tests;

public sealed class StageClearTests : AdventureTest
{
    /// <summary>
    /// Adds up dia, pieces and scrolls, so one number shows whether any box was credited. Money is
    /// left out because the clear itself pays it.
    /// </summary>
    int Loot => Record.dia + Record.equipmentPiecesInfo.Concat(Record.equipmentScrollInfo).Concat(Record.skillScrollInfo)
        .Sum(row => row.Sum());

    [Fact]
    public void A_new_player_wins_the_first_stage_and_is_led_to_the_next_with_a_new_colleague()
    {
        player.PlayStage(0);
        // The battle is won here, but the record stays untouched until the click below turns the
        // page.
        Assert.Equal((0, BigNumber.Zero), (Record.stage, Record.money));

        player.ClickAt(default).WaitForBoxes();
        Assert.True(Game.review.reviewObject.Shown);
        player.Back().Click("ClearBox1", Command.Back);

        Assert.Equal((1, 1, 1), (Record.stage, Game.stage, Clears));
        // Each star adds another 50 to the base of 50, so three stars pay 200.
        Assert.Equal(50 * (1 + Game.worldRules.StarsOf(0)), (int)Record.money);
        // A new player owned no loot, so the total must equal all boxes, including those that were
        // not clicked.
        Assert.Equal(Game.clearBoxes.clearBoxReward.Sum(loot => loot.Amount), Loot);
        Assert.True(Record.attackNumber + Record.skillNumber > 0
            && Record.colleagueInfo[0].statExp.All(experience => experience > 0));

        player.Click(Command.Ok);
        Assert.Equal((2, Texts.colleagueAcquisition), (Game.colleagueList.Count, player.Alert));
        // Pressing Ok a second time must not hand out the colleague again.
        Assert.Equal(2, player.Back().Click(Command.Ok).Game.colleagueList.Count);
        AssertSurvivesRestart();
    }

    [Fact]
    public void A_replay_pays_again_and_adds_stars_but_no_progress()
    {
        player.RestartAt(5, stars: 0, Mighty).PlayStage(2).CollectReward();

        // The record keeps stage 5 as the furthest, while the game stays at the replayed stage 2
        // instead of moving on.
        Assert.Equal((5, 2, 1), (Record.stage, Game.stage, Clears));
        Assert.True(Record.money > 0 && Game.worldRules.StarsOf(2) > 0);
        Assert.True(Map.StageWindow.stageInfoObject.IsLive && !Map.stageFailureObject.Shown);
        AssertSurvivesRestart();
    }

    [Fact]
    public void A_defeat_changes_nothing_and_points_to_the_equipment_while_a_retreat_does_not()
    {
        // Replay abandons the battle and leads back to the stage window, where Start can be
        // clicked. After the defeat below it cannot, and Ok leads to the equipment.
        player.RestartAt(35).GoToStage(35).Click(Command.Ok, Command.Start, Command.Option, Command.Replay, Command.Ok);
        Assert.True(player.CanClick(Command.Start));

        player.Click(Command.Start).Fight();
        Assert.False(player.CanClick(Command.Start));
        Assert.True(player.Click(Command.Ok).Game.windowManager.windowObject.Shown);

        player.Back().Click(Command.Start, Command.Option, Command.Village, Command.Ok);
        Assert.True(player.CanClick(Command.World));
        // The time scale is part of the check because the battle was left through the option menu
        // and time must run at normal speed afterwards.
        Assert.Equal((35, 0, 0, 1f), (Record.stage, Clears, Loot, player.Host.Time.Scale));
    }

    [Fact]
    public void Leaving_before_any_box_still_commits_the_clear_but_credits_no_box()
    {
        // Turning the page commits the clear; the move to the village starts before any box can
        // open.
        player.RestartAt(2, level: Mighty).PlayStage(2).Game.result.TurnPage();
        Game.routines.Run(Game.MoveToVillage(toVillage: false));
        player.Settle();

        Assert.Equal((3, 1, 0), (Record.stage, Clears, Loot));
        AssertSurvivesRestart();
    }

    [Fact]
    public void A_quit_after_the_first_box_keeps_the_clear_and_that_box()
    {
        // The click turns the page and the first box opens by itself. Two boxes still closed means
        // that exactly one has been credited.
        player.RestartAt(2, level: Mighty).PlayStage(2).ClickAt(default);
        int first = player.WaitUntil(() => Game.clearBoxes.Closed.Count == 2, "the first box")
            .Game.clearBoxes.clearBoxReward[0].Amount;

        AssertSurvivesRestart();
        Assert.Equal((3, 1, first), (Record.stage, Clears, Loot));
    }

    [Theory]
    [InlineData(9, "Theme1")]
    [InlineData(19, "Chapter2")]
    [InlineData(24, Command.TowerOfInfinite)]
    public void A_first_clear_leads_to_what_it_opened(int stage, string opened)
    {
        player.RestartAt(stage, level: Mighty).PlayStage(stage).CollectReward();

        Assert.True(player.CanClick(opened));
        // A chapter has ten stages, so clearing stage 9 leads to chapter 1, 19 to chapter 2, and
        // 24 stays in chapter 2. Chapters 1 and 2 both belong to theme 1.
        Assert.Equal(((stage + 1) / 10, 1), (Game.chapter, Game.theme));
        // Only the last stage of a chapter opens a new one, and with it the stored reward entry of
        // that chapter; stage 24 must not create one.
        Assert.Equal(stage % 10 == 9,
            world.Get(player.RecordPath / RecordKeys.Reward(Difficulty.Normal) / Game.chapter).ChildCount > 0);
        AssertSurvivesRestart();
    }

    [Fact]
    public void The_last_boss_opens_the_next_difficulty_and_leaves_the_tower_playable()
    {
        player.RestartAt(149, level: Mighty).Click(Command.World, "Mode1");
        Assert.Equal((Difficulty.Normal, "Normal" + Texts.modeConditions), (Record.mode, player.Alert));

        player.Back().PlayStage(149).CollectReward();
        Assert.Equal((Difficulty.Hard, 0, Texts.openDifficulty[0]), (Record.mode, Record.nowStage, player.Alert));

        // Entering and leaving the tower must not disturb the difficulty: the stage won next
        // counts for Hard, while the normal progress stays at 150.
        player.Click(Command.TowerOfInfinite, Command.Start, Command.Option, Command.Village, Command.Ok).PlayStage(0)
            .CollectReward();
        Assert.Equal((150, 1), (Record.stage, Record.hardStage));
        AssertSurvivesRestart();
    }

    [Fact]
    public void An_automatic_battles_fatigue_is_saved_in_the_message_of_its_clear()
    {
        player.RestartAt(1, level: Mighty, more: (RecordKeys.Stamina, "0")).GoToStage(0).Click(Command.Ok).Wait(3);
        var sent = player.Click(Command.Auto).WatchSent();

        player.Click(Command.Start, Command.Back).WaitForBoxes();

        // Both paths must be in the same group. Sent apart, a lost connection could save the clear
        // without its fatigue.
        Assert.Contains(sent, group => group.Any(path => path.EndsWith($"/{RecordKeys.Clear(Difficulty.Normal)}/0"))
            && group.Any(path => path.EndsWith($"/{RecordKeys.Stamina}")));
        Assert.Equal(1, player.Restart().Record.stamina);
    }

    [Theory]
    [InlineData(0, false, 1.0)]
    [InlineData(199, true, 1.0)]
    [InlineData(300, false, 0.1)]
    public void The_automatic_loop_pays_by_fatigue_until_it_is_ended(int fatigue, bool doubled, double firstShare)
    {
        player.RestartAt(1, level: Mighty, more: (RecordKeys.Stamina, $"{fatigue}")).GoToStage(0);
        player.Click(Command.Ok).Wait(3).Click(Command.Auto);
        Assert.Equal(Texts.staminaContents, player.Alert);

        player.Click(Command.Start, doubled ? Command.Ok : Command.Back).WaitForBoxes();
        // Three stars pay 200 at full share; with fatigue at its maximum of 300, a tenth remains,
        // which is 20.
        Assert.Equal(200 * firstShare, (double)Record.money);

        // The question holds the loop for as long as it is open.
        Assert.True(player.Back().Wait(10).Game.result.clearObject.Shown);
        // Back closes the question and lets the loop go on to a second battle. Ok then ends the
        // loop, and the wait shows that no third battle follows.
        player.Back().WaitUntil(() => Game.battle, "the next battle").WaitForBoxes().Back().Click(Command.Ok).Wait(10);

        Assert.True(player.CanClick(Command.Start));
        // Two battles add 2 to the fatigue, which stops at its maximum. Attacks made automatically
        // do not count for the record.
        Assert.Equal((2, Math.Min(fatigue + 2, Fatigue.Max), 0), (Clears, Record.stamina, Record.attackNumber));
        Assert.True(player.Sees($"{Fatigue.Max - Record.stamina}/{Fatigue.Max}"));
        AssertSurvivesRestart();
    }
}
