/*
 * Checks which enemies a trial brings, how weekday wins add up to the next mode, and that a loss
 * costs nothing. The circle of enemies is tested on Trials alone, the rest through a Player in a
 * TestWorld whose clock starts on a Monday. Fight carries one trial from the entrance to its end,
 * and the tests then read the alert and the record.
 */
using System.Text.Json.Nodes;

namespace Stepstone.Game.Tests;

public class TrialTests
{
    const int Unbeatable = 400;

    static readonly DateTimeOffset Monday = new(2026, 3, 2, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The list starts at the trial's own kind and wraps at 5: mode 1 with kind 4 gives 4, 0, 1.
    /// The modes shown bring 1, 3 and 5 enemies.
    /// </summary>
    [Theory]
    [InlineData(0, 2, new[] { 2 })]
    [InlineData(1, 4, new[] { 4, 0, 1 })]
    [InlineData(2, 3, new[] { 3, 4, 0, 1, 2 })]
    public void The_enemies_follow_the_trials_kind_in_a_circle(int mode, int kind, int[] enemies) =>
        Assert.Equal(enemies, Trials.EnemyKinds(mode, kind, kinds: 5));

    [Fact]
    public void Each_weekday_has_one_win_and_all_five_open_the_next_mode()
    {
        using var world = new TestWorld(start: Monday);
        var player = world.NewPlayer().RestartAsVeteran(Unbeatable).Click("Gift", "GetAll", "Back", "TrialSpace", "Mode1");
        var texts = player.Game.languageInfo;
        Assert.Equal("Normal" + texts.modeConditions, player.Alert);

        // Five rounds are Monday to Friday, as each one ends by sleeping a day. The fifth win
        // alone brings the alert about the new difficulty.
        for (int kind = 0; kind < 5; kind++)
        {
            Assert.Equal(texts.trialSpaceLimitation, player.Click("Type0").Alert);
            Fight(player);
            Assert.Equal(kind < 4 ? texts.giftReward : texts.openDifficulty[0], player.Alert);
            Assert.Equal(kind + 1, player.Record.trialSpaceSave[0].Sum());
            Assert.Equal(texts.trialSpaceClear, player.Click("Start").Alert);
            Assert.True(player.Sleep(TimeSpan.FromDays(1)).Sees("1 / 1"));
        }

        Assert.Equal(
            ["Dia", "Money", "NormalBox", "LuxuryBox"], player.Restart().Record.giftReward.Take(4).Select(gift => gift.key));
        // It is Saturday by now, and a type can be chosen freely where Type0 was refused on the
        // weekdays.
        player.Click("TrialSpace", "Type3");
        Assert.Equal((1, 3), (player.Game.trialSpaceMode, player.Game.trialSpaceKind));
    }

    [Fact]
    public void A_lost_trial_can_be_fought_again_the_same_day()
    {
        using var world = new TestWorld(start: Monday);
        // Five stored wins in mode 0 open mode 1, and a stat level of 0 makes sure that the fight
        // is lost.
        var player = world.NewPlayer().RestartAsVeteran(0, ("TrialSpaceSave/0", new JsonArray("1", "1", "1", "1", "1")))
            .Click("TrialSpace");

        Fight(player);

        Assert.Equal((0, 0), (player.Record.trialSpaceClear, player.Record.trialSpaceSave[1].Sum()));
        Assert.True(player.Click("Start", "Monster2").Sees("???"));
        Assert.True(player.Back().Back().Back().CanClick("World"));
    }

    static void Fight(Player player) =>
        player.Click("Start", "Start")
            .WaitUntil(() => player.Game.trialSpace.Choice.Node.IsLive, "the trial to end", patience: 900).Settle();
}
