/*
 * Tests the ways into, through and out of the store window. The player follows a path of named
 * controls, and the tests then look at the open tab, the music or the list of clickable controls
 * to see where he has ended up. Two of them also cover the scroll exchange: which scrolls it
 * lists, and what it keeps after a purchase.
 */
namespace Stepstone.Game.Tests;

public sealed class StoreWindowTests : StoreTest
{
    Sound? Music => player.Host.Audio.Music.Clip;

    [Fact]
    public void Back_leads_from_a_sub_window_to_its_tab_and_on_to_the_window_beneath()
    {
        player.Click(Command.Character).OpenStore(StoreTab.Relics)
            .Click(Command.Of(StoreTab.Boxes), Command.Of(StoreTab.Scrolls));
        Assert.Same(Game.resourceManager.storeBgmClip, Music);

        // Boxes and scrolls were opened one after the other, yet a single Back returns to the tab
        // beneath and does not step through the boxes.
        Assert.Equal(StoreTab.Relics, player.Back().Game.store.Tab);
        Assert.True(player.Back().CanClick(Command.Of(Command.Colleague, 0)));
        Assert.Same(Game.resourceManager.vilageBgmClip, Music);

        // The village's stall opens on the boxes, with no tab beneath.
        Assert.True(player.Back().Click(Command.Of(StoreTab.Boxes)).Back().CanClick(Command.World));
    }

    [Theory]
    [InlineData("World")]
    [InlineData("World Theme2 Chapter3 Ok")]
    [InlineData("World TowerOfInfinite")]
    [InlineData("Character Colleague0 Relics")]
    public void The_purse_leads_to_the_store_and_back(string way)
    {
        // 50 dia pays for exactly one of the smallest gold packs, so the trip includes a real
        // purchase.
        player.RestartAsVeteran(statLevel: 0, (RecordKeys.Dia, "50")).Click(way.Split(' ')).Wait(1);
        List<string> controls = [.. player.Clickable];

        player.Click(Command.Of(StoreTab.Gold), Buy(0), Command.Ok, Command.Back).Wait(1);

        Assert.Equal(0, Record.dia);
        // The list must match in order as well, so the window beneath has to come back just as it
        // was left.
        Assert.Equal(controls, player.Clickable);
    }

    [Theory]
    [InlineData("World Theme2 Chapter3 Ok Deployment")]
    [InlineData("TrialSpace")]
    [InlineData("Cartel")]
    [InlineData("Cartel Multi")]
    public void The_store_stays_shut_while_a_fight_is_prepared(string way)
    {
        player.RestartAsVeteran(statLevel: 0).Click(way.Split(' '));

        // Hands the command straight to the game, so the test does not depend on a purse button
        // being there to click.
        player.Game.TouchButton(new Node(Command.Of(StoreTab.Gold)));

        Assert.False(player.Game.windowManager.windowObject.Shown);
    }

    [Fact]
    public void The_exchange_offers_only_the_wanted_tier_and_keeps_the_wanted_scroll()
    {
        player.RestartWith([(RecordKeys.Dia, "450"), .. Stored.Scrolls(ScrollType.Equipment, column: 0, 0, 0, 40)])
            .OpenStore(StoreTab.Scrolls);
        // Kinds are row * 3 + column. The list runs through the columns, with the four rows of
        // each: 0, 3, 6, 9, then 1, 4, 7, 10 and so on.
        Assert.Equal(new[] { 0, 3, 6, 9, 1, 4, 7, 10, 2, 5, 8, 11 }.Select(Scroll), Listed());

        player.Click(Scroll(7));
        // Wanting kind 7 leaves only the others of its row, 6 and 8.
        Assert.Equal([Scroll(6), Scroll(8)], Listed());
        // Switching to kind 8, of which the player has none, leaves nothing to exchange, so Buy
        // asks no question.
        player.Click(Scroll(6)).SlideExchangeTo(1).Click(Scroll(8)).SlideExchangeTo(1).Click(Command.Buy);
        Assert.Null(Question);

        // All 40 scrolls of kind 6 turn into kind 7 for 200 dia. The second Buy has none left to
        // give and asks nothing, while the two listed scrolls show that kind 7 is still wanted.
        player.Click(Scroll(6)).SlideExchangeTo(1).Click(Command.Buy, Command.Ok, Command.Buy);
        Assert.Equal([0, 40, 0], Record.equipmentScrollInfo[2]);
        Assert.Equal((250, null, 2), (Record.dia, Question, Listed().Count));
        player.Click(Command.Reset);
        Assert.Equal(12, Listed().Count);

        List<string> Listed() => [.. player.Clickable.Where(name => name.StartsWith(Command.List))];
    }

    [Fact]
    public void The_level_up_window_leads_to_the_exchange_and_back()
    {
        player.OpenColleague().Click(Command.Of(Command.Equip, 1), Buy(2));
        // The same pair as for a wanted kind 7, so the exchange opens with the scroll already
        // chosen.
        Assert.Equal([Scroll(6), Scroll(8)], player.Clickable.Where(name => name.StartsWith(Command.List)));

        Assert.True(player.Back().CanClick(Command.Enhance));
    }

    [Fact]
    public void The_dia_tab_hands_out_the_invitation()
    {
        player.OpenStore(StoreTab.Dia).Click(Buy(Offers.InvitationEntry), Command.Invite)
            .WaitUntil(() => player.Text != "", "the link");

        Assert.StartsWith("http", player.Text);
        Assert.True(player.Back().CanClick(Buy(Offers.InvitationEntry)));
    }
}
