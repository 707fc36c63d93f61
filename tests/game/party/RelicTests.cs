/*
 * Tests what happens to a player's relics: some tests give RelicChoice an array and compare the
 * indices it lists, others click through the relics screen of a player in a TestWorld. The
 * clicking tests first restart the player with relics written into the record, then click buttons
 * by name, and restart again before reading the record, so they judge what was saved and not what
 * was in memory. Relics are addressed by index, in the List buttons as in equipRelicsList, so
 * removing one shifts those behind it. Where strength is set to the index, effectAbility later
 * tells which relic is which.
 */
using static Stepstone.Playtest.Stored;

namespace Stepstone.Game.Tests;

public class RelicTests
{
    /// <summary>
    /// The relics are written in reverse of the expected order, so each neighbouring pair tests one
    /// key: new 6 beats equipped 5, equipped 5 beats Rare 4, Rare 4 beats Common 3, the morning
    /// relic 3 of strength 1 beats 2 of strength 20, 20 beats 10, and an unsealed Common beats a
    /// sealed Legend.
    /// </summary>
    [Fact]
    public void The_list_puts_new_then_equipped_then_unsealed_then_better_relics_first()
    {
        RelicsInfoData[] relics =
        [
            Relic(Rating.Legend, unsealed: false),
            Relic(Rating.Common, strength: 10),
            Relic(Rating.Common, strength: 20),
            Relic(Rating.Common, strength: 1, time: RelicsTime.Morning),
            Relic(Rating.Rare),
            Relic(Rating.Common, equipped: true),
            new("MAE", "Mp", Rating.Rare),
        ];

        Assert.Equal([6, 5, 4, 3, 2, 1, 0], new RelicChoice(RelicTab.List, relics).Listed());
    }

    /// <summary>
    /// Numbers are indices into the array below. The equipped relic 2 is offered on neither tab. Of
    /// the two Rare ones evolution takes the sealed 3 and synthesis the unsealed 4, and evolution
    /// takes no Legend. Once 0 is chosen, just 1 is left, because it alone shares the rating and is
    /// free; choosing 4 leaves nothing.
    /// </summary>
    [Theory]
    [InlineData(RelicTab.Evolution, new int[0], new[] { 0, 1, 3 })]
    [InlineData(RelicTab.Evolution, new[] { 0 }, new[] { 1 })]
    [InlineData(RelicTab.Synthesis, new int[0], new[] { 0, 1, 4, 6 })]
    [InlineData(RelicTab.Synthesis, new[] { 4 }, new int[0])]
    public void Materials_share_a_rating_and_are_sealed_for_evolution_and_unsealed_for_synthesis(
        RelicTab tab, int[] chosen, int[] offered)
    {
        var choice = new RelicChoice(tab,
        [
            Relic(Rating.UnCommon), Relic(Rating.UnCommon), Relic(Rating.UnCommon, equipped: true),
            Relic(Rating.Rare, unsealed: false), Relic(Rating.Rare), Relic(Rating.Legend, unsealed: false), Relic(Rating.Legend),
        ]);
        choice.Materials.AddRange(chosen);

        Assert.Equal(offered, choice.Listed().Order());
    }

    [Fact]
    public void A_relic_is_unsealed_replaces_the_equipped_one_and_is_released()
    {
        using var world = new TestWorld();
        var player = world.NewPlayer();
        // Measured before the relics exist, so that equality with it at the end proves the whole
        // bonus is gone again.
        var bare = Damage(player);
        player.RestartWith([.. Relics(
            Relic(Rating.Common, equipped: true), Relic(Rating.Legend, unsealed: false, strength: 100))]);

        player.OpenColleague().Click("Relics", "List1", "Ok", "Ok", "Ok", "Ok");
        Assert.True(Damage(player) >= bare * 2);
        player.Restart();
        Assert.Equal([1], player.Record.equipRelicsList);
        Assert.Equal([false, true], player.Record.relicsInfo.Select(relic => relic.equip));
        Assert.DoesNotContain("", player.Record.relicsInfo[1].socket);

        Assert.Equal(bare, Damage(player.OpenColleague().Click("Relics", "List1", "Ok", "Ok")));
        Assert.Equal(bare, Damage(player.Restart()));
    }

    /// <summary>
    /// Evolution consumes three relics and synthesis two. Index 3 is equipped and two of the
    /// materials lie before it, so it moves to index 1: from 0 to 4, removing 0, 4 and 2 leaves 1,
    /// 3 and the new relic. That is why equipRelicsList must become [1] in each row.
    /// </summary>
    [Theory]
    [InlineData("Evolution", Rating.Rare, new[] { 0, 4, 2 }, Rating.Uniq, false, 5)]
    [InlineData("Synthetic", Rating.UnCommon, new[] { 2, 0 }, Rating.UnCommon, true, 5)]
    // A combination writes the whole list again: so many relics are longer than one value and than one message.
    [InlineData("Evolution", Rating.Rare, new[] { 0, 4, 2 }, Rating.Uniq, false, 600)]
    public void Materials_become_one_relic_once_and_the_equipped_one_is_kept(
        string tab, Rating rating, int[] materials, Rating made, bool unsealed, int owned)
    {
        using var world = new TestWorld();
        var player = world.NewPlayer().RestartWith([.. Relics(
            [.. Enumerable.Range(0, owned)
                .Select(index => Relic(rating, unsealed || index == 3, equipped: index == 3, strength: index))])]);

        // The second click on a material finds it in its slot, and takes it out.
        player.OpenColleague().Click("Relics", tab, "List1", "Ok", "List1");
        foreach (int material in materials)
            player.Click($"List{material}", "Ok");
        // The extra touch goes straight to the game instead of through the player's Click, and
        // must not open another confirmation, or the same materials could be spent twice.
        player.Click("Ok", "Ok").Game.TouchButton(new Node("Ok"));
        Assert.False(player.Game.confirmation.alertObject.Shown);

        var relics = player.Click("Back").Restart().Record.relicsInfo;
        // The survivors keep their relative order and the made relic is appended last, so
        // SkipLast(1) leaves just the old strengths.
        Assert.Equal(Enumerable.Range(0, owned).Except(materials), relics.SkipLast(1).Select(relic => relic.effectAbility));
        Assert.Equal((made, unsealed, false), (relics[^1].rating, relics[^1].unsealing, relics[^1].newCheck));
        Assert.Equal([1], player.Record.equipRelicsList);
    }

    /// <summary>
    /// The list and the equipped index are saved separately. If the new list [1, 3, made] were kept
    /// with the old index 3, that index would point past its end. The test accepts the state before
    /// or after the combination, as long as the one equipped index leads to the relic of strength
    /// 3.
    /// </summary>
    [Fact]
    public void A_crash_between_the_saving_of_combined_relics_and_of_the_equipped_one_leaves_the_right_one_equipped()
    {
        using var world = new TestWorld();
        var player = world.NewPlayer().RestartWith([.. Relics([.. Enumerable.Range(0, 5)
            .Select(index => Relic(Rating.Rare, unsealed: index == 3, equipped: index == 3, strength: index))])]);
        var record = player.RecordPath;

        player.OpenColleague().Click("Relics", "Evolution", "List1", "Ok", "List1");
        foreach (int material in (int[])[0, 4, 2])
            player.Click($"List{material}", "Ok");
        player.Click("Ok").CrashAfterFirstWrite(combiner => combiner.Click("Ok")).Restart();

        var relics = player.Record.relicsInfo;
        int equipped = Assert.Single(player.Record.equipRelicsList);
        Assert.Equal((true, 3), (relics[equipped].equip, relics[equipped].effectAbility));
        // Read from the database and not from the player's memory, so the index must have been
        // stored correctly too.
        Assert.Equal([equipped],
            world.Get(DatabasePath.Parse($"{record}/{RecordKeys.EquipRelics}")).Elements.Select(relic => relic.Integer));
    }

    /// <summary>
    /// A share is the part of the writes that gets through before the crash, except 0.5, which
    /// stands for the exact moment at which the journal becomes valid. From there on the restart
    /// must finish the combination; before it, nothing may have changed.
    /// </summary>
    [Theory]
    // Too many relics for one message: a crash before the journal is whole, just after, amid the list and at the end.
    [InlineData(0.3, false)]
    [InlineData(0.5, true)]
    [InlineData(0.75, true)]
    [InlineData(1, true)]
    public void A_crash_amid_the_saving_of_a_long_combination_leaves_all_of_it_or_none(double share, bool combined)
    {
        const int Owned = 300;
        int[] materials = [0, 4, 2];
        using var world = new TestWorld();
        var player = world.NewPlayer().RestartWith([.. Relics([.. Enumerable.Range(0, Owned)
            .Select(index => Relic(Rating.Rare, unsealed: index == 3, equipped: index == 3, strength: index))])]);

        player.OpenColleague().Click("Relics", "Evolution", "List1", "Ok", "List1");
        foreach (int material in materials)
            player.Click($"List{material}", "Ok");
        // The journal takes about half of the writes, and its number the message after.
        player.Click("Ok").CrashAfterWrites(combiner => combiner.Click("Ok"), writes =>
        {
            // The result is a count of writes, hence the 1 for the length entry itself, plus those
            // that travel in the same message. If the length is write 40, and 40 and 41 are joined
            // to their next, then 40 + 1 + 2 = 43 writes pass, 0 to 42. Other shares are cut down
            // to a whole number.
            int journal = writes.FindIndex(write => write.Path![^1] == RecordKeys.JournalLength);
            return share == 0.5
                ? journal + 1 + writes.Skip(journal).TakeWhile(player.Services.IsJoinedToNext).Count()
                : (int)(share * writes.Count);
        });
        // Another player, who sees the relics before the owner is back, sees them as the owner will.
        string seenMeanwhile = SeenByOthers();
        // Without this check two failed reads would give the same text and pass the comparison
        // below.
        Assert.NotEqual("nobody to fight", seenMeanwhile);
        player.Restart();
        Assert.Equal(SeenByOthers(), seenMeanwhile);

        var strengths = player.Record.relicsInfo.Select(relic => relic.effectAbility).ToList();
        Assert.Equal(combined ? Enumerable.Range(0, Owned).Except(materials) : Enumerable.Range(0, Owned),
            combined ? strengths.SkipLast(1) : strengths);
        Assert.False(world.Get(player.RecordPath / RecordKeys.Journal).Exists);
        // The expected count is evaluated before the second restart, which must therefore not
        // apply the combination again.
        Assert.Equal(player.Record.relicsInfo.Count, player.Restart().Record.relicsInfo.Count);

        // Reads the stored node as an opponent's game would, without going through the owner's
        // session. Serialising makes the two lists comparable by content.
        string SeenByOthers() => OtherPlayer.Read(world.Get(player.RecordPath / Nodes.Info), player.App.xmlParse) is { } seen
            ? System.Text.Json.JsonSerializer.Serialize(new { seen.relicsInfo, seen.equipRelicsList })
            : "nobody to fight";
    }

    /// <summary>
    /// The loss happens while the question is open, between the clicks on Upgrade and Ok. With 499
    /// left at the answer nothing is bought and the limit stays 20; with 500 it becomes 30.
    /// </summary>
    [Theory]
    [InlineData(500, 0, 0, 30)]
    [InlineData(500, 1, 499, 20)]
    public void Ten_more_places_cost_500_dia_at_the_moment_of_the_answer(int dia, int lostMeanwhile, int left, int limit)
    {
        using var world = new TestWorld();
        var player = world.NewPlayer().RestartWith(("Dia", $"{dia}"));

        player.OpenColleague().Click("Relics", "Upgrade").Change(() => player.Game.ChangeDia(-lostMeanwhile));
        player.Click("Ok").Restart();

        Assert.Equal((left, limit), (player.Record.dia, player.Record.relicsLimit));
    }

    /// <summary>
    /// The clock starts at 17:59, and the relic's morning is over at 18:00.
    /// </summary>
    [Fact]
    public void When_a_morning_relic_ends_in_a_battle_no_colleague_is_left_above_its_maximum_hp()
    {
        using var world = new TestWorld(start: TestWorld.UsualStart.Date.AddHours(17).AddMinutes(59));
        var player = world.NewPlayer().WithParty(2)
            .RestartWith([.. Relics(Relic(Rating.Common, equipped: true, strength: 100, time: RelicsTime.Morning, effect: RelicsEffect.MaxHp))]);
        var game = player.Game;
        player.StartStage(0, auto: true).WaitUntil(() => game.colleagueBattleList.Count == 2, "the party");
        var units = game.colleagueBattleList.ToList();
        // Full health is what makes the case hard: a hurt unit could fit under the lowered maximum
        // without its hp being cut.
        units.ForEach(unit => unit.hp = unit.maxHp);
        // Copied now, since maxHp itself changes when the evening comes.
        var morningMaxHp = units.ConvertAll(unit => unit.maxHp);

        world.Clock.SetUtcNow(TestWorld.UsualStart.Date.AddHours(18));
        player.WaitUntil(() => !game.serverLogin.morning, "the evening");

        Assert.All(units.Zip(morningMaxHp), pair => Assert.True(pair.First.maxHp < pair.Second));
        Assert.All(units, unit => Assert.True(unit.hp <= unit.maxHp, $"{unit.hp} of {unit.maxHp}"));
    }

    static BigNumber Damage(Player player) => player.Game.colleagueList[0].battleData.damage;
}
