/*
 * Checks the windows in which colleagues' equipment, skills and items are raised, along with the
 * paging, the Back button and the store that opens over them. Each test restarts a new player with
 * a chosen stored record, goes through the windows by clicks, and compares levels, scrolls, pieces
 * and gold, often after another restart so that the saved values count. The expected numbers
 * follow from one rule: a sure raise from level n takes n scrolls, and fewer scrolls give a
 * proportional chance. A change to the prices or to that rule therefore shows up in several tests
 * at once.
 */
namespace Stepstone.Game.Tests;

public sealed class HeroWindowTests : WorldTest
{
    [Fact]
    public void A_slot_is_raised_for_its_price_and_stays_raised()
    {
        var player = world.NewPlayer().RestartWith([("Money", "1000"), .. Stored.Scrolls(ScrollType.Equipment, 0, 7)]);
        var before = Hero(player).battleData.damage;

        // Level 1 takes one scroll, so the second Add0 puts in nothing more; otherwise the count
        // of scrolls at the end would not come out.
        player.OpenColleague().Click("Equip0", "Add0", "Add0", "Enhance");
        Assert.Equal(player.Game.languageInfo.successToEnhance, player.Alert);
        Assert.True(Hero(player).battleData.damage > before);
        // Back declines the first question at no cost. The second Full then goes from level 2 to 4
        // with 2 + 3 scrolls, which leaves 1 of the 7.
        player.Click("Full").Back().Click("Full", "Ok");
        var raised = Hero(player).battleData.damage;

        player.Restart();
        Assert.Equal((4, 1, raised),
            (Hero(player).EquipmentLv(0), player.Record.Scrolls(ScrollType.Equipment, 0), Hero(player).battleData.damage));
        // The price for each scroll grows by 1.3 a level: 50, 65, 84.5. Times 1, 2 and 3 scrolls
        // that is 433.5, so 566.5 is left and both sides are cut to 566.
        Assert.Equal((int)(1000 - 50 - 2 * 65 - 3 * 84.5), (int)player.Record.money);
    }

    /// <summary>
    /// Seven scrolls raise the slot from level 1 to 4, which is the level that the Spanish line
    /// names.
    /// </summary>
    [Theory]
    [InlineData("English", "Wren has raised their hero's ", "Hero's Royal Box")]
    [InlineData("Spanish", " de su héroe al nivel 4!", "Cofre real del héroe")]
    public void The_news_and_the_store_call_the_hero_by_no_second_name(string language, string news, string box)
    {
        var player = world.NewPlayer("Wren").RestartWith([("Money", "1000"), .. Stored.Scrolls(ScrollType.Equipment, 0, 7)])
            .Click(Command.Option, Command.Language, Command.Language + language, Command.Back);

        // The herald's line names the player, and the hero by words that fit it.
        Assert.True(player.OpenColleague().Click("Equip0", "Full", "Ok").Wait(3).Sees(news));

        player.OpenStore(StoreTab.Boxes).ClickNth(Command.Pieces, 1);
        Assert.True(player.Sees(box));
    }

    [Fact]
    public void The_slider_chooses_how_far_a_skill_is_raised()
    {
        var player = world.NewPlayer().RestartWith([("Money", "200000"), .. Stored.Scrolls(ScrollType.Skill, 0, 3)]);

        player.OpenColleague().Click("Skill0");
        // Three scrolls cover 1 + 2, hence two levels at the slider's full setting.
        Assert.True(player.Sees("Lv +2"));
        player.ClickAt(player.Find("PerfectSlider")).Click("Full", "Ok").Restart();

        // After the click on the slider one level is bought: it takes one scroll of the three and
        // 5000 gold.
        Assert.Equal((2, 2, 195000),
            (Hero(player).SkillLv(0), player.Record.Scrolls(ScrollType.Skill, 0), (int)player.Record.money));
    }

    [Fact]
    public void The_window_reads_a_half_chance_to_the_even_place_and_the_slider_goes_by_whole_levels_passed()
    {
        // The scrolls suffice for exactly three levels, from 32 to 35, and the gold is far more
        // than they cost, so the scrolls alone set the limit.
        var player = world.NewPlayer().RestartWith(
            [("Money", "1E100"), Stored.HeroLevel("equipmentLv/0", 32), .. Stored.Scrolls(ScrollType.Equipment, 0, 32 + 33 + 34)]);
        var window = player.Game.windowManager.LevelUp;

        player.OpenColleague().Click("Equip0", "Add0");
        // One scroll of 32 is 3.125%, which rounds to the even 3.12; rounding halves up would give
        // 3.13.
        Assert.Equal($"{player.Game.languageInfo.enhanceProbability}\n3.12%", window.lvUpProbabilityText.Text);
        Assert.EndsWith("Lv +3", window.lvUpMaxLvText.Text);

        player.ClickAt(player.Find("PerfectSlider"));
        // Halfway along three levels is 1.5, and the level that is only partly reached does not
        // count.
        Assert.EndsWith("Lv +1", window.lvUpMaxLvText.Text);
    }

    [Fact]
    public void A_failed_attempt_costs_its_scroll_and_gives_nothing()
    {
        // One scroll of the 9000 needed is a chance of about 0.01%, so failure is all but certain.
        // At a growth of 1.3 a level the price is near 1E1027, beyond a double's range, and the
        // gold has to exceed it.
        var player = world.NewPlayer().RestartWith(
            [("Money", "1E1100"), Stored.HeroLevel("equipmentLv/1", 9000), .. Stored.Scrolls(ScrollType.Equipment, 1, 2)]);

        player.OpenColleague().Click("Equip1", "Add0", "Enhance");

        Assert.Equal(player.Game.languageInfo.failedToEnhance, player.Alert);
        Assert.Equal((9000, 1), (Hero(player.Restart()).EquipmentLv(1), player.Record.Scrolls(ScrollType.Equipment, 1)));
    }

    [Fact]
    public void Too_little_gold_takes_nothing_even_when_it_went_while_the_question_was_open()
    {
        var player = world.NewPlayer().RestartWith([("Money", "50"), .. Stored.Scrolls(ScrollType.Equipment, 0, 1)]);

        // The 50 gold is exactly the price, so the question opens. The one coin taken while it is
        // open makes the check at Ok fail, which shows that the price is compared again there.
        player.OpenColleague().Click("Equip0", "Full").Change(() => player.Game.ChangeMoney(-1));
        player.Click("Ok");
        Assert.Equal(AlertKind.NotEnoughGold, player.Game.alertKind);
        // The same lack has to be caught on the way through single scrolls, which asks no question
        // first.
        player.Back().Click("Add0", "Enhance");
        Assert.Equal(AlertKind.NotEnoughGold, player.Game.alertKind);
        Assert.Equal(player.Game.languageInfo.moneyLack, player.Game.confirmation.alertNameText.Text);

        Assert.Equal((1, 1, 49),
            (Hero(player).EquipmentLv(0), player.Record.Scrolls(ScrollType.Equipment, 0), (int)player.Record.money));
    }

    [Fact]
    public void Scrolls_go_in_while_the_button_is_held_and_fives_make_the_next_tier()
    {
        var player = world.NewPlayer()
            .RestartWith([Stored.HeroLevel("equipmentLv/2", 6), .. Stored.Scrolls(ScrollType.Equipment, 2, 14, 2, 0, 9)]);
        var putIn = player.Game.windowManager.LevelUp.Tiers[0].lvUpScrollUseNumberText;

        // Holding stops at the 6 scrolls that level 6 takes, though 14 are in hand.
        player.OpenColleague().Click("Equip2").Hold(player.Find("Add0"), seconds: 2);
        Assert.Equal("6", putIn.Text);
        Assert.Equal("5", player.Click("Remove0").Game.windowManager.LevelUp.Tiers[0].lvUpScrollUseNumberText.Text);

        // Fourteen scrolls make two of the next tier and leave 4. That tier then has 2 + 2 = 4,
        // one too few for its own upgrade. The last tier has none above it, so its button is
        // touched directly and must do nothing.
        player.Click("Upgrade0", "Ok", "Upgrade1", "Ok").Game.TouchButton(new Node("Upgrade3"));
        Assert.False(player.Game.confirmation.alertObject.Shown);
        // Upgrading also takes out the scrolls that had been put in.
        Assert.Equal("0", putIn.Text);
        Assert.Equal([4, 4, 0, 9], player.Restart().Record.equipmentScrollInfo.Select(tier => tier[2]));
    }

    [Fact]
    public void An_item_opened_while_the_pages_turn_stays_that_colleagues()
    {
        // Both colleagues have the same pieces, so the result tells whose were spent.
        var player = world.NewPlayer().RestartWith(("Stage", "2"), Stored.Pieces(0, 0, 20), Stored.Pieces(1, 0, 20));

        // List0 is clicked with no wait after PageDown, while the first colleague's page is still
        // moving; the wait comes before Enhance, so that the turn is over by then.
        player.OpenColleague().Click("PageDown", "List0").Wait(1).Click("Enhance", "Ok");

        Assert.Equal((0, 20), (player.Record.equipmentPiecesInfo[0][0], player.Record.equipmentPiecesInfo[1][0]));
    }

    [Fact]
    public void Pieces_activate_an_item_and_one_too_few_do_nothing()
    {
        const int UnCommonWeapon = 3;
        var player = world.NewPlayer().RestartWith(Stored.Pieces(0, UnCommonWeapon, 20 + 29));
        var before = Hero(player).battleData.damage;

        // The first Enhance spends 20 pieces; the second finds 29 and ends in the alert without
        // taking them.
        player.OpenColleague().Click("List3", "Enhance", "Ok", "Enhance");

        Assert.Equal(player.Game.languageInfo.piecesLack, player.Alert);
        Assert.True(Hero(player).battleData.damage > before);
        Assert.Equal("List3", player.Game.windowManager.Equipment.Pages[0].Slots[0].Items[0].Node.Name);
        player.Restart();
        Assert.Equal((1, 29),
            (player.Record.equipmentLvInfo[0][UnCommonWeapon], player.Record.equipmentPiecesInfo[0][UnCommonWeapon]));
    }

    [Fact]
    public void The_pages_come_round_by_wheel_and_by_drag_and_commands_go_to_the_one_shown()
    {
        // Gold and scrolls allow a single raise, so only one colleague can gain a level.
        var player =
            world.NewPlayer().RestartWith([("Stage", "11"), ("Money", "50"), .. Stored.Scrolls(ScrollType.Equipment, 0, 1)]);

        // A step on from the last of the three colleagues comes round to the first.
        player.OpenColleague(2).Wheel(default, -1).Wait(0.5f);
        Assert.Equal(0, player.Game.colleagueInfoKind);
        player.Drag(new(0, 200), new(0, -200)).Wait(0.5f).Wheel(default, 1).Wait(0.1f).ClickAt(new(-480, 0)).Wait(0.5f);
        Assert.Equal(1, player.Game.colleagueInfoKind);
        // The second page rests exactly one page height along, not between two pages.
        Assert.Equal(ColleaguePager.PageHeight, player.Game.windowManager.Equipment.Pager.colleagueScrollRect.Offset);

        player.Click("Equip0", "Full", "Ok");
        // A command that went to a page other than the one shown would move the 2 to another
        // place.
        Assert.Equal([1, 2, 1], player.Game.colleagueList.Select(colleague => colleague.EquipmentLv(0)));
    }

    [Fact]
    public void Back_closes_one_layer_at_a_time()
    {
        var player = world.NewPlayer().OpenColleague();

        // Each click opens one more layer, so the row with two names needs two Backs. Equip0 must
        // stay out of reach until the last of them.
        foreach (string[] layers in (string[][])[["Stat1"], ["List0"], ["Skill0"], ["Relics", "Evolution"]])
        {
            player.Click(layers);
            foreach (string _ in layers)
            {
                Assert.False(player.CanClick("Equip0"));
                player.Back();
            }
            Assert.True(player.CanClick("Equip0"));
        }
        Assert.True(player.Back().CanClick("Colleague0"));
        Assert.True(player.Back().CanClick("World"));
    }

    [Fact]
    public void The_store_opens_over_the_stack_and_closes_back_into_it()
    {
        var player =
            world.NewPlayer().RestartWith([.. Stored.Scrolls(ScrollType.Equipment, 1, 1)]).OpenColleague().Click("Equip1");

        Assert.True(player.Click("Buy2").Sees("Grand Armour Scroll"));
        Assert.False(player.CanClick("Add0"));
        // A layer still covers the window after Ok; the first Back in the loop below removes it
        // and each further Back uncovers the next window down.
        Assert.False(player.Back().Click("Add0", "Enhance", "Ok").CanClick("Add0"));
        foreach (string control in (string[])["Add0", "Equip0", "Colleague0", "World"])
            Assert.True(player.Back().CanClick(control), control);
    }

    [Fact]
    public void Reopening_the_hall_does_not_multiply_the_rest()
    {
        var player = world.NewPlayer().RestartWith(("Stamina", "10"));

        player.Click("Character", "Back", "Character", "Back", "Character").Wait(33);

        // One point goes in the 33 seconds. If each of the three openings had left its own
        // countdown running, more would be gone.
        Assert.Equal(9, player.Record.stamina);
    }

    /// <summary>
    /// Looked up anew at each call, so that it reads the current game after a restart.
    /// </summary>
    static GameManager.ColleagueData Hero(Player player) => player.Game.colleagueList[0];
}
