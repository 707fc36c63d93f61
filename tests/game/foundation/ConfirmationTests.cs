/*
 * Checks that closing or confirming a dialog reaches the front layer only, and which buttons the
 * Enter key may press. The tests walk a Player to a dialog, go back or press Enter, and then look
 * at what is shown beneath. Enter is expected to press the gold button in front, but neither to
 * delete the account nor to spend money on a page.
 */
namespace Stepstone.Game.Tests;

public sealed class ConfirmationTests
{
    [Theory]
    [InlineData("World")]
    [InlineData("World Theme0 Chapter0 Ok")]
    public void Closing_a_question_of_the_store_does_nothing_to_the_map_beneath(string way)
    {
        using var world = new TestWorld();
        var player = world.NewPlayer().Click(way.Split(' '));
        player.Click(Command.Of(StoreTab.Gold), Command.Of(Command.Buy, 1));
        Assert.Equal(player.Game.languageInfo.moneyLack, player.Game.confirmation.alertNameText.Text);

        // The wait gives a wrongly started battle time to appear before the check.
        player.Back().Wait(2);

        Assert.False(player.Game.battleScreen.battleObject.Shown);
        Assert.True(player.CanClick(Command.Of(Command.Buy, 1)));
    }

    [Fact]
    public void Enter_presses_the_gold_button_of_the_dialog_in_front_and_nothing_else()
    {
        using var world = new TestWorld();
        var player = world.NewPlayer().Press(Key.Enter);
        Assert.False(player.Game.confirmation.alertObject.Shown);

        // The language window stays open under Enter, which must not reach through it to the
        // screens behind.
        player.Click(Command.Option, Command.Language).Press(Key.Enter);
        Assert.True(player.Game.options.optionLanguageObject.Shown);

        // Buying without money raises the question, and Enter accepts it, which leads on to the
        // Dia tab.
        player.Back().Back().Click("World", Command.Of(StoreTab.Gold), Command.Of(Command.Buy, 1)).Press(Key.Enter);
        Assert.False(player.Game.confirmation.alertObject.Shown);
        Assert.Equal(StoreTab.Dia, player.Game.store.Tab);

        player.BackUntil(() => player.Game.confirmation.alertObject.Shown, "the question to quit").Press(Key.Enter).Wait(0.1f);
        Assert.False(player.IsRunning);
    }

    [Fact]
    public void Enter_never_deletes_the_account_but_presses_the_gold_way_on_of_a_full_screen()
    {
        using var world = new TestWorld();
        var player = world.NewPlayer();
        var record = player.RecordPath;

        // Both the open question and the record still in the database show that Enter did not
        // confirm the withdrawal.
        player.Click("Profile", "Withdrawal").Press(Key.Enter).Wait(1);
        Assert.True(player.Game.confirmation.alertObject.Shown);
        Assert.True(world.Get(record).Exists);

        player.Back().Back().RestartWith((RecordKeys.NormalBox, "1")).OpenStore(StoreTab.Boxes).Click(Command.Buy).WaitForCards();
        Assert.False(player.Press(Key.Enter).Game.boxOpening.IsShown);

        // A relic's result, whose store beneath has a gold button of its own: Enter closes the result and asks nothing.
        player.Back().RestartWith((RecordKeys.Dia, "5000")).OpenStore(StoreTab.Relics).Click(Command.Buy, Command.Ok)
            .Wait(RelicReveal.DrawSeconds + 1).Press(Key.Enter).Wait(1);
        Assert.Equal((false, false), (player.Game.windowManager.RelicReveal.relicsEffectObject.Shown,
            player.Game.confirmation.alertObject.Shown));

        // A new device is needed for the sign-in screen, where the privacy page must stay open
        // under Enter.
        var newcomer = world.NewDevice().Click(Nodes.AndroidRoot).Press(Key.Enter);
        Assert.True(newcomer.Game.signIn.privacyObject.Shown);

        var result = player.Back().BackToVillage().Click("World", "Theme0", "Chapter0", Command.Ok, Command.Start).Fight().Game.result;
        // The way on becomes live only after a delay, and pressing earlier would miss it. This
        // Enter opens the boxes; the one below leaves the result screen.
        player.WaitUntil(() => result.Stars.nextObject.IsLive, "the way on").Press(Key.Enter).WaitForBoxes().Back().Wait(2);
        Assert.False(player.Press(Key.Enter).Wait(1).Game.result.clearObject.Shown);

        // A page whose gold button spends is left to a click.
        player.RestartWith([("Money", "1000"), .. Stored.Scrolls(ScrollType.Equipment, 0, 7)]).OpenColleague().Click("Equip0", "Add0");
        // The page has scrolls and 1000 money ready, so only Enter's restraint keeps the sum
        // whole.
        Assert.Equal(1000, (int)player.Press(Key.Enter).Wait(3).Record.money);
    }
}
