/*
 * Tests how boxes and relics are drawn, how a box is paid for and how its cards are dealt and
 * shown. The first two tests call the drawing code directly with a seeded random source and
 * compare frequencies. The others steer a simulated player through the store and read the outcome
 * from the record, the shelf and the cards on screen. The card tests share Cards, which searches
 * the node tree anew at each use, so they first wait for the deal to reach the state they check.
 */
namespace Stepstone.Game.Tests;

public sealed class BoxTests : StoreTest
{
    /// <summary>
    /// Filters on live nodes, so a card kept hidden for reuse is not counted. A card is recognised
    /// by a name that parses as a List command with two numbers.
    /// </summary>
    IEnumerable<Node> Cards =>
        player.Host.Root.Tree().Where(node => node.IsLive && new Command(node).IsPair(Command.List, out _, out _));

    [Theory]
    [InlineData(BoxSort.Normal, Rating.Common, Rating.Uniq)]
    [InlineData(BoxSort.Luxury, Rating.Uniq, Rating.Legend)]
    public void Colleagues_items_and_counts_are_drawn_evenly_within_the_box(BoxSort sort, Rating lowest, Rating highest)
    {
        // The fixed seed makes the draws the same on every run, so the tolerances below cannot
        // fail by chance now and then.
        var (data, random) = (Game.xmlParse, new RandomSource(7));
        var draws = Enumerable.Range(0, 3000)
            .SelectMany(_ => PieceBox.Of(sort).Open(PieceBox.RandomBox, 3, data, random)).ToList();

        AssertEven([0, 1, 2], draw => draw.Kind);
        AssertEven([1, 2, 3], draw => draw.Count);
        // The expected items are row indices, not ratings, so each item within the box's rating
        // range must be as likely as any other.
        AssertEven([.. data.equipmentInfo[0].Index().Where(row => row.Item.rating >= lowest && row.Item.rating <= highest)
            .Select(row => row.Index)], draw => draw.Item);

        void AssertEven(int[] outcomes, Func<PieceDraw, int> outcome)
        {
            var counts = draws.CountBy(outcome).ToDictionary();
            // Comparing the sorted keys catches an outcome that never came up as well as one that
            // should not exist.
            Assert.Equal(outcomes, counts.Keys.Order());
            // The ratio is 1 for a perfectly even draw. With three outcomes, each may take between
            // 31% and 35.7% of the draws.
            Assert.All(counts.Values, count => Assert.InRange((double)count * outcomes.Length / draws.Count, 0.93, 1.07));
        }
    }

    [Fact]
    public void Relics_are_drawn_at_their_odds()
    {
        const int Draws = 20_000;
        var random = new RandomSource(7);
        var counts = Enumerable.Range(0, Draws).CountBy(_ => GameManager.DrawnRelicRating(random.Range(0f, 100f))).ToDictionary();

        // Zip pairs the odds with the ratings in ascending enum order, so the list must follow
        // that order. The rarest rating is expected 0.01 * 20,000 = 200 times and passes between
        // 170 and 230.
        Assert.All(Enum.GetValues<Rating>().Zip([0.5, 0.3, 0.15, 0.04, 0.01]),
            odds => Assert.InRange(counts[odds.First] / odds.Second / Draws, 0.85, 1.15));
    }

    [Fact]
    public void Looking_at_the_same_stage_does_not_repeat_a_box_or_a_relic()
    {
        Record.dia = 10_000;
        player.Click(Command.World, "Theme0", "Chapter0");

        // Each helper starts by pressing Ok on the stage window and presses Back until it is there
        // again. The number of Back calls must match the windows opened, or the second call starts
        // from the wrong place.
        Assert.NotEqual(BoxAfterLook(), BoxAfterLook());
        Assert.NotEqual(RelicAfterLook(), RelicAfterLook());

        List<string> BoxAfterLook()
        {
            player.Click(Command.Ok).OpenStore(StoreTab.Boxes).ClickNth(Command.Buy, 1).Click(Command.Ok).WaitForCards();
            List<string> cards = [.. Cards.Select(card => card.Name)];
            player.Back().Back().Back().Back();
            return cards;
        }

        string RelicAfterLook()
        {
            player.Click(Command.Ok).OpenStore(StoreTab.Relics).Click(Command.Buy, Command.Ok).Back().Back().Back();
            // Serialising the newest relic compares its contents as text, not the identity of two
            // objects.
            return System.Text.Json.JsonSerializer.Serialize(Record.relicsInfo[^1]);
        }
    }

    [Theory]
    [InlineData(BoxSort.Normal, 1)]
    [InlineData(BoxSort.Luxury, 7)]
    public void The_free_box_comes_first_then_a_ticket_then_dia(BoxSort sort, int days)
    {
        // Both sorts get one ticket, so the sum returned by OpenAndRestart starts at 2 and shows
        // which openings used one.
        player.RestartWith((RecordKeys.NormalBox, "1"), (RecordKeys.LuxuryBox, "1"));
        Assert.Equal((Texts.free, false), (Shelf().RandomPrice.Amount.Text, player.CanClick(Command.Max)));
        // Still 2: the free opening leaves the tickets alone.
        Assert.Equal(2, OpenAndRestart());
        // The wait for the next free box has just begun: 23:59 for the normal box, 7 * 24 - 1 =
        // 167:59 for the luxury one.
        Assert.StartsWith($"{24 * days - 1}:59:", Shelf().timerText.Text);
        Assert.Equal(1, OpenAndRestart());
        // The sum alone would not show whose ticket was used, so the count of the opened sort is
        // checked too.
        Assert.Equal(0, sort == BoxSort.Normal ? Record.normalBox : Record.luxuryBox);

        Shelf();
        player.Click(Command.Buy);
        Assert.Equal(Texts.moneyLack, Question);

        // The shelf stays open while the clock moves on, so it must turn to free by itself,
        // without being reopened.
        world.Clock.Advance(TimeSpan.FromDays(days));
        player.Wait(2);
        Assert.Equal(Texts.free, Game.store.Boxes.RandomPrice.Amount.Text);

        BoxShelf Shelf() => player.OpenStore(StoreTab.Boxes).ClickNth(Command.Pieces, (int)sort).Game.store.Boxes;

        // The restart comes before the first card, and finds the pieces all the same.
        int OpenAndRestart()
        {
            int before = Pieces;
            player.Click(Command.Buy).Restart();
            // A box deals ten cards of one to three pieces each, hence 10 to 30. Pieces is read
            // from the record again after the restart, so this also proves that the draw was
            // saved.
            Assert.InRange(Pieces - before, 10, 30);
            return Record.normalBox + Record.luxuryBox;
        }
    }

    [Fact]
    public void Use_all_opens_ten_tickets_at_a_time_and_cards_are_reused_cleanly()
    {
        // The first Buy takes the free box, so all twelve tickets are left for the Max button.
        player.RestartWith((RecordKeys.NormalBox, "12")).OpenStore(StoreTab.Boxes).Click(Command.Buy).WaitForCards();

        player.Click(Command.Back, Command.Max);
        // Ten of the twelve tickets are opened at ten cards each, which leaves two for the next
        // press.
        Assert.Equal((100, 2), (Cards.Count(), Record.normalBox));
        // One Back closes the item that the card opened, the other closes the opening itself.
        player.Click(Cards.Last()).Back().Back().Click(Command.Max);
        Assert.Equal((20, 0), (Cards.Count(), Record.normalBox));
        Assert.Equal(12, Events("Buy equipment").Count(line => line.EndsWith("normal ticket")));

        // A deal of ten follows deals of 100 and 20, so a card that kept its place from a larger
        // layout would show up here.
        player.Back().ClickNth(Command.Pieces, 1).Click(Command.Buy).WaitForCards().Wait(0.1f);
        Assert.Equal(Enumerable.Range(0, 10).Select(BoxOpening.CardPlace), Cards.Select(card => card.Position));
    }

    [Fact]
    public void The_shelf_and_the_cards_of_a_draw_set_their_names_in_one_size_however_long_each_name_is()
    {
        player.Click(Command.Option, Command.Language, Command.Language + "Spanish", Command.Back)
            .RestartWith((RecordKeys.NormalBox, "12")).OpenStore(StoreTab.Boxes);
        // Single also fails on an empty sequence, so a shelf on which no label matches the names
        // does not pass unnoticed.
        Assert.Single(ShelfSizes(Game.languageInfo.normalBoxName));
        player.ClickNth(Command.Pieces, 1);
        Assert.Single(ShelfSizes(Game.languageInfo.luxuryBoxName));

        player.ClickNth(Command.Pieces, 0).Click(Command.Buy).WaitForCards();
        Assert.Single(NameSizes());

        player.Click(Command.Back, Command.Max);
        Assert.Single(NameSizes());

        IEnumerable<float> ShelfSizes(string[] names) => Game.store.Boxes.Cards.Tree().Select(node => node.Find<Label>())
            .OfType<Label>().Where(label => names.Contains(label.Text)).Select(label => label.FittedFontSize).Distinct();

        // The name is told from the card's other labels by its line break. A card with no such
        // label, or with two, makes Single throw.
        IEnumerable<float> NameSizes() => Cards.Select(card => card.Tree().Select(node => node.Find<Label>()).OfType<Label>()
            .Single(label => label.Text.Contains('\n')).FittedFontSize).Distinct();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_click_or_the_back_key_deals_the_rest_at_once(bool byClick)
    {
        // Stops in the middle of the deal, when the music is silent and eight cards are still to
        // come.
        player.OpenStore(StoreTab.Boxes).Click(Command.Buy).WaitUntil(() => Cards.Count() == 2, "the second card");
        Assert.False(player.Host.Audio.Music.IsPlaying);

        (byClick ? player.ClickAt(default) : player.Back()).Wait(0.4f);

        // The click or key must only finish the deal: all ten cards lie there, the opening stays
        // on screen and the music plays again.
        Assert.Equal((10, true, true), (Cards.Count(), Game.boxOpening.IsShown, player.Host.Audio.Music.IsPlaying));
    }

    [Fact]
    public void A_card_tells_of_its_item_even_for_a_colleague_who_has_not_joined()
    {
        // Exactly the price of one luxury box for a single colleague.
        Record.dia = 800;
        player.OpenStore(StoreTab.Boxes).ClickNth(Command.Pieces, 1).ClickNth(Command.Buy, 3).Click(Command.Ok).WaitForCards();
        new Command(Cards.First()).IsPair(Command.List, out _, out int index);
        var item = Game.xmlParse.equipmentInfo[2][index];

        player.Click(Cards.First());

        // A luxury box holds nothing below Uniq, so two piece targets are enough here: 80 for Uniq
        // and 160 above it.
        Assert.Contains($"{Record.equipmentPiecesInfo[2][index]} / {(item.rating == Rating.Uniq ? 80 : 160)}", player.Texts);
        Assert.Contains(Game.ChangeString((BigNumber)item.maxHp), player.Texts);
    }
}
