/*
 * Tests that store goods are offered, refused, paid for and delivered correctly, with the balance
 * and the goods always checked together. Catalogue describes each article as a tab to open, the
 * clicks that lead to its question and a test for its arrival, so the two large theories can run
 * the same steps over very different goods. Those theories restart the player with a chosen
 * record, buy, restart again and read what was saved. The remaining tests cover single rules for
 * prices, gold amounts, names, looks and the relic limit.
 */
using System.Text.Json.Nodes;

namespace Stepstone.Game.Tests;

public sealed class PurchaseTests : StoreTest
{
    const string Spent = "spend_virtual_currency";

    /// <summary>
    /// The entries hold delegates, so Arrived reads the record as it stands when called, even after
    /// a restart. Scroll kinds are row * 3 + column: the exchange wants kind 3 and gives kind 5,
    /// both in row 1. Half of the seven stored scrolls, rounded down, is three, so the row [0, 0,
    /// 7] becomes [3, 0, 4].
    /// </summary>
    Dictionary<string, Goods> Catalogue => new()
    {
        ["smallest gold pack"] = new(StoreTab.Gold, () => player.Click(Buy(0)), () => Record.money == 2500),
        ["largest gold pack"] = new(StoreTab.Gold, () => player.Click(Buy(4)), () => Record.money == 100_000),
        ["normal box"] = Box(BoxSort.Normal, box: 0, kind: 0),
        ["luxury box"] = Box(BoxSort.Luxury, box: 0, kind: 0),
        ["hero's normal box"] = Box(BoxSort.Normal, box: 1, kind: 0),
        ["luxury box of a colleague who has not joined"] = Box(BoxSort.Luxury, box: 4, kind: 3),
        ["scroll exchange"] = new(StoreTab.Scrolls,
            () => player.ClickNth(Command.Scroll, 1).Click(Scroll(3), Scroll(5)).SlideExchangeTo(0.5f).Click(Command.Buy),
            () => Record.skillScrollInfo[1] is [3, 0, 4]),
        ["first look"] = new(StoreTab.Avatars, () => player.Click(Buy(0)),
            () => Record.colleagueInfo[0] is { avatarList: [1], avatar: 0 }),
        ["second look"] = new(StoreTab.Avatars, () => player.Click(Buy(5)),
            () => Record.colleagueInfo[0] is { avatarList: [2], avatar: 0 }),
        ["relic"] = new(StoreTab.Relics, () => player.Click(Command.Buy), () => Record.relicsInfo.Count == 1),
    };

    /// <summary>
    /// Walks one balance through every answer to the offer. For a price of 50 it starts at 49 and
    /// is refused, rises to 57 and is declined, drops back to 49 while the question is open and is
    /// refused again, then reaches 50 and pays down to 0.
    /// </summary>
    [Theory]
    [InlineData("smallest gold pack", 50, Gem.Dia)]
    [InlineData("largest gold pack", 2000, Gem.Dia)]
    [InlineData("normal box", 100, Gem.Dia)]
    [InlineData("luxury box", 400, Gem.Dia)]
    [InlineData("hero's normal box", 200, Gem.Dia)]
    [InlineData("luxury box of a colleague who has not joined", 800, Gem.Dia)]
    [InlineData("scroll exchange", 200, Gem.Dia)]
    [InlineData("first look", 2000, Gem.Dia)]
    [InlineData("second look", 50, Gem.Topaz)]
    [InlineData("relic", 1000, Gem.Dia)]
    public void Goods_cost_their_price_and_change_hands_only_when_it_is_paid(string name, int price, Gem gem)
    {
        var goods = Catalogue[name];
        // Puts the next free box of both sorts a day ahead. Otherwise the boxes would be free and
        // the price could not be tested.
        string tomorrow = RecordKeys.TimeText(Game.serverLogin.ServerNow.AddDays(1));
        player.RestartWith([(gem == Gem.Dia ? RecordKeys.Dia : RecordKeys.Topaz, $"{price - 1}"),
            (RecordKeys.BuyTime0, tomorrow), (RecordKeys.BuyTime1, tomorrow),
            .. Stored.Scrolls(ScrollType.Skill, column: 2, 0, 7)]);

        Assert.Equal(Texts.moneyLack, Offer());
        // Accepting the notice of missing money leads to the Dia tab, which is why Offer opens the
        // goods' own tab again each time.
        player.Click(Command.Ok);
        Assert.Equal((StoreTab.Dia, price - 1, false), (Game.store.Tab, Balance(), goods.Arrived()));

        Earn(8);
        Assert.NotEqual(Texts.moneyLack, Offer());
        // The price on the question must match the one charged later, not just be affordable.
        Assert.Equal($"{price}", Game.confirmation.price.Amount.Text);
        player.Click(Command.Back);
        Assert.Equal((price + 7, false), (Balance(), goods.Arrived()));

        // The balance falls while the question is open.
        Offer();
        Earn(-8);
        player.Click(Command.Ok);
        // The balance must be checked again on confirmation. Relying on the check made when the
        // question opened would deliver goods that cannot be paid for.
        Assert.Equal((Texts.moneyLack, price - 1, false), (Question, Balance(), goods.Arrived()));
        Assert.Empty(Events(Spent));

        Earn(1);
        player.Click(Command.Back);
        Offer();
        player.Click(Command.Ok);
        // Single proves that the refused and declined offers before this one logged no spending.
        Assert.Contains($"value={price}, virtual_currency_name={gem}", Assert.Single(Events(Spent)));
        player.Restart();
        // The values come from the reloaded record, so payment and delivery must both have been
        // saved.
        Assert.Equal((0, 0, true), (Record.dia, Record.topaz, goods.Arrived()));

        int Balance() => gem == Gem.Dia ? Record.dia : Record.topaz;

        // The cast gives the conditional expression a delegate type, to which the other method is
        // then converted.
        void Earn(int amount) => player.Change(() => (gem == Gem.Dia ? (Action<int>)Game.ChangeDia : Game.ChangeTopaz)(amount));

        string? Offer()
        {
            player.OpenStore(goods.Tab);
            goods.Choose();
            return Question;
        }
    }

    /// <summary>Whatever ends the game amid the saving of a purchase, the player has paid and has the goods, or neither.</summary>
    [Theory]
    [InlineData("smallest gold pack", 50, Gem.Dia)]
    [InlineData("normal box", 100, Gem.Dia)]
    [InlineData("luxury box", 400, Gem.Dia)]
    [InlineData("scroll exchange", 200, Gem.Dia)]
    [InlineData("first look", 2000, Gem.Dia)]
    [InlineData("second look", 50, Gem.Topaz)]
    [InlineData("relic", 1000, Gem.Dia)]
    public void A_purchase_cut_short_by_a_crash_is_paid_for_and_delivered_or_neither(string name, int price, Gem gem)
    {
        var goods = Catalogue[name];
        string tomorrow = RecordKeys.TimeText(Game.serverLogin.ServerNow.AddDays(1));
        (string, JsonNode?)[] record = [(gem == Gem.Dia ? RecordKeys.Dia : RecordKeys.Topaz, $"{price}"),
            (RecordKeys.BuyTime0, tomorrow), (RecordKeys.BuyTime1, tomorrow),
            .. Stored.Scrolls(ScrollType.Skill, column: 2, 0, 7)];

        // Both outcomes start from the same fresh record: first the write that the crash
        // interrupts is lost, then it arrives.
        foreach (bool lands in (bool[])[false, true])
        {
            player.RestartWith(record).OpenStore(goods.Tab);
            goods.Choose();
            // Payment and goods must travel in the same first write. Were they split over two, the
            // case in which the first one lands would leave the player with only one of them.
            player.CrashAfterFirstWrite(buyer => buyer.Click(Command.Ok), lands).Restart();
            Assert.Equal(lands ? (0, true) : (price, false), (gem == Gem.Dia ? Record.dia : Record.topaz, goods.Arrived()));
        }
    }

    [Fact]
    public void A_price_that_the_player_lacks_is_written_in_red_until_he_has_it()
    {
        // One short of the second pack at 250, but enough for the first at 50.
        Record.dia = 249;
        player.OpenStore(StoreTab.Gold);
        Assert.Equal((Color.White, Palette.Danger.Face), (Tag(0).Amount.Color, Tag(1).Amount.Color));

        player.Change(() => Game.ChangeDia(1));
        // The tab is not opened again, so the visible tag has to notice the new balance within
        // this time.
        player.Wait(1.1f);
        Assert.Equal(Color.White, Tag(1).Amount.Color);

        PriceTag Tag(int pack) => Game.store.Node.LiveTree().First(node => node.Name == Buy(pack)).Tree()
            .Select(node => node.Find<PriceTag>()).OfType<PriceTag>().Single();
    }

    /// <summary>
    /// The furthest stage adds up the difficulties only as far as the one before is complete at
    /// 150. In the first row hell's 9 is ignored because hard stands at 0; in the last, 150 + 150 +
    /// 4 gives 304.
    /// </summary>
    [Theory]
    [InlineData(150, 0, 9, 150)]
    [InlineData(150, 20, 0, 170)]
    [InlineData(150, 150, 4, 304)]
    public void A_harder_difficulty_counts_only_after_the_one_before(int normal, int hard, int hell, int furthest)
    {
        (Record.progress[0].stage, Record.progress[1].stage, Record.progress[2].stage, Record.dia) = (normal, hard, hell, 300);
        player.OpenStore(StoreTab.Gold);
        // Read before buying, so that the amount shown can be compared with the gold received.
        string promised = Game.store.Gold.storeWindowMoneyNameText[1].Text;

        player.Click(Buy(1), Command.Ok);

        Assert.Equal((50, promised), (Record.dia, Game.ChangeString(Record.money)));
        Assert.EndsWith($"item_name=Gold : 250, value=250, virtual_currency_name=Dia, creative_name=Stage : {furthest}",
            Events(Spent)[0]);
    }

    [Fact]
    public void A_new_name_is_paid_for_only_once_it_is_accepted()
    {
        // Another account takes the name first, so the player's attempt at it must be refused.
        world.NewPlayer("Robin");
        player.RestartWith((RecordKeys.Topaz, "19")).OpenStore(StoreTab.Items).Click(Buy(Offers.NameChangeEntry));
        Assert.Equal(Texts.moneyLack, Question);

        player.Change(() => Game.ChangeTopaz(1));
        // Closes the notice, opens the entry, backs out and opens it again. The balance of 20
        // checked below shows that neither backing out nor the refused name costs anything.
        player.Click(Command.Back, Buy(Offers.NameChangeEntry), Command.Back, Buy(Offers.NameChangeEntry));
        player.Type("Name", "Robin").Click(Command.Ok);
        Assert.Equal((Texts.nameAlreadyExists, 20), (player.Alert, Record.topaz));

        player.Type("Name", "Lark").Click(Command.Ok).Restart();
        Assert.Equal(("Lark", 0), (Record.userName, Record.topaz));
    }

    [Fact]
    public void A_look_is_worn_and_taken_off_and_only_the_second_adds_power()
    {
        // Gives the hero both looks without a purchase, so clicking them wears them instead of
        // asking for a price.
        Record.colleagueInfo[0].avatarList.AddRange([1, 2]);
        var (hero, cards) = (Game.colleagueList[0].battleData, Game.store.AvatarCards);
        var plain = hero.combatPower;

        player.OpenStore(StoreTab.Avatars).Click(Buy(1));
        // Entry 1 belongs to a colleague who has not joined, so an alert appears and no question
        // is asked.
        Assert.Equal((Texts.characterRequired, null), (player.Alert, Question));
        player.Click(Buy(0));
        Assert.Equal((1, plain), (Record.colleagueInfo[0].avatar, hero.combatPower));
        player.Click(Buy(5));
        Assert.True(hero.combatPower > plain);
        Assert.Equal(Game.resourceManager.Colleague(avatar: 2, kind: 0), Game.village.Hero.Sprite);
        // Covers the three states of a card: owned but not worn, worn, and not owned.
        Assert.Equal([Texts.equip, Texts.release, Texts.buy],
            new[] { 0, 5, 6 }.Select(entry => cards[entry].storeWindowAvatarBuyText.Text));

        Assert.Equal(2, player.Restart().Record.colleagueInfo[0].avatar);
        // Clicking the look that is already worn takes it off, and 0 stands for wearing none.
        Assert.Equal(0, player.OpenStore(StoreTab.Avatars).Click(Buy(5)).Restart().Record.colleagueInfo[0].avatar);
    }

    [Fact]
    public void A_full_store_of_relics_refuses_the_draw()
    {
        (Record.dia, Record.relicsLimit) = (5000, 1);
        // The first draw fills the store's single place, so the second is refused before any
        // question. 5,000 less one relic at 1,000 leaves 4,000.
        player.OpenStore(StoreTab.Relics).Click(Command.Buy, Command.Ok).Back().Click(Command.Buy);

        Assert.Equal((Texts.relicsLimitation.Fill(1), null, 4000), (player.Alert, Question, Record.dia));
    }

    /// <summary>
    /// Each draw brings at least one piece, so a full box brings at least as many pieces as draws.
    /// The second condition rejects pieces that went to another colleague.
    /// </summary>
    Goods Box(BoxSort sort, int box, int kind) => new(StoreTab.Boxes,
        () => player.ClickNth(Command.Pieces, (int)sort).ClickNth(Command.Buy, box),
        () => Pieces >= PieceBox.Draws && Pieces == Record.equipmentPiecesInfo[kind].Sum());

    /// <summary>
    /// Choose stops at the question and leaves the answer to the test.
    /// </summary>
    sealed record Goods(StoreTab Tab, Action Choose, Func<bool> Arrived);
}
