/*
 * Tests what the player gets from an advertising break when it is watched to the end, closed early
 * or cannot be shown. Each test brings the game to the control that offers a break, lets TakeBreak
 * play out the given ending and then checks the reward and whether the player can carry on.
 * TakeBreak returns only after the break's time has passed and the game has settled.
 */
namespace Stepstone.Game.Tests;

public sealed class RewardedBreakTests : StoreTest
{
    const float PastTheBreak = RewardedAds.BreakSeconds + 1;

    public enum Ending { Watched, ClosedEarly, FailedToShow }

    public static TheoryData<Ending> Endings => [.. Enum.GetValues<Ending>()];

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_gold_break_pays_when_watched_and_its_cool_down_refuses_nothing(Ending ending)
    {
        // The second break is watched in any case, so it pays once even when the first did not.
        int watched = ending == Ending.Watched ? 2 : 1;
        player.OpenStore(StoreTab.Gold);
        TakeBreak(Buy(Offers.GoldAdEntry), ending);
        // Taken while the cool-down of a watched first break is running, which must not block it.
        TakeBreak(Buy(Offers.GoldAdEntry), Ending.Watched);

        // A ten-minute cool-down that has only just started reads between 0:09:50 and 0:09:59.
        Assert.StartsWith("0:09:5", Game.store.Gold.storeWindowAdvertisingContentText.Text);
        Assert.Equal(7500 * watched, player.Restart().Record.money);
        Assert.InRange((Record.moneyTime - Game.serverLogin.ServerNow).TotalMinutes, 9, 10);
    }

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_rest_lowers_fatigue_only_when_watched(Ending ending)
    {
        player.RestartWith((RecordKeys.Stamina, "200")).Click(Command.Character, Command.Stamina);

        TakeBreak(Command.Ok, ending);

        Assert.True(player.CanClick(Command.Stamina));
        Assert.Equal(ending == Ending.Watched ? 50 : 200, player.Restart().Record.stamina);
    }

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_doubled_battle_starts_only_when_watched_and_can_be_asked_for_again(Ending ending)
    {
        Array.Fill(Record.ProgressIn(Difficulty.Normal).clearInfo[0], 1);
        player.Click(Command.World, "Theme0", "Chapter0", Command.Ok, Command.Auto, Command.Start);

        TakeBreak(Command.Ok, ending);

        // Without the full break the factor stays at 1, and pressing Start must bring the offer up
        // again.
        if (ending == Ending.Watched)
            Assert.Equal((2, true), (Game.adRewardDouble, Game.battleScreen.battleObject.Shown));
        else
            Assert.Equal((1, Texts.confirmRewardDouble), (player.Click(Command.Start).Game.adRewardDouble, Question));
    }

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_tower_run_is_paid_however_its_break_ends(Ending ending)
    {
        player.RestartAsVeteran(statLevel: 600).Click(Command.World, "TowerOfInfinite", "Change", Command.Start).FightFloor();
        player.Click(Command.Ok).WaitForTurn().Back().Click("Village", Command.Ok);
        // Noted before the break, as the base for the expected payment.
        var gathered = Game.towerRun.Rewards.Single().Amount;

        TakeBreak(Command.Ok, ending);

        // With nothing gathered, the check on the doubled amount would hold for 0 as well and
        // prove nothing.
        Assert.True(gathered > 0);
        Assert.Equal(gathered * (ending == Ending.Watched ? 2 : 1), Record.money);
        Assert.True(player.Back().CanClick(Command.World));
    }

    void TakeBreak(string command, Ending ending)
    {
        // The place is looked up before any break can cover the control.
        var point = player.Find(command);
        if (ending == Ending.FailedToShow)
        {
            // A break cannot begin while another runs. That one would cover the control, so the click is handed over directly.
            var control = player.Host.Input.ReceiverAt<IClicked>(point)!;
            var other = player.Services.Ads.Create();
            other.Load();
            other.Show();
            control.OnClick();
        }
        else
        {
            player.ClickAt(point).Wait(1);
        }
        if (ending == Ending.ClosedEarly)
        {
            player.Host.Arrange();
            // The closing button is searched for in the persistent scene, where the break is
            // drawn, and must be the only live Back there.
            var skip = player.Host.Scenes.Persistent.Tree().Single(node => node.IsLive && node.Name == Command.Back);
            player.ClickAt(skip.ToCanvas(skip.Centre));
        }
        // Also lets the other break run out when the player's own could not be shown, so it does
        // not cover later clicks.
        player.Wait(PastTheBreak).Settle();
    }
}
