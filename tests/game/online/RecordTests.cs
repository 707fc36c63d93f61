/*
 * Checks that a record survives saving and loading, that gaps in it are filled at load, and that
 * damage and gold are worked out from it correctly. The round trip sets values in memory first,
 * then calls the save methods of serverLogin, and compares a dump of the record with one taken
 * after a restart. The other tests start from stored gaps or from a record built in memory, and
 * compare the result with a figure worked out by hand.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Stepstone.Game.Tests;

public sealed class RecordTests : WorldTest
{
    [Fact]
    public void A_full_record_comes_back_as_it_was_saved_but_for_the_fraction_of_its_gold()
    {
        var player = world.NewPlayer().RestartWith(("Stage", "35"), ("HardStage", "12"), ("Mode", "1")).Wait(2);
        var (record, save, game) = (player.Record, player.App.serverLogin, player.Game);
        player.Change(() =>
        {
            game.ChangeDia(5);
            game.ChangeTopaz(6);
            game.ChangeMoney(BigNumber.Parse("123456789012345.75"));
        });
        (record.normalBox, record.luxuryBox, record.stamina, record.relicsLimit, record.icon, record.deploymentType) =
            (1, 2, 3, 30, 4, 2);
        (record.score, record.attackNumber, record.towerOfInfiniteMax, record.towerOfInfiniteMin, record.trialSpaceClear) =
            (1650, 7, 15, -10, 1);
        (record.buyTime0, record.buyTime1, record.moneyTime) = (new(2026, 3, 5, 1, 2, 3), new(2026, 12, 1), new(2026, 3, 4));
        // The two indexes of a cell differ throughout, so a save that swaps them would store
        // another cell and the dumps would no longer match.
        record.ProgressIn(Difficulty.Hard).clearInfo[11][2] = record.ProgressIn(Difficulty.Hard).rewardInfo[1][0] = 1;
        record.equipmentLvInfo[2][7] = record.equipmentPiecesInfo[2][7] = record.skillScrollInfo[3][1] =
            record.trialSpaceSave[1][4] = 1;
        record.AddRelicsInfoData("MAE", "Gold", Rating.Common, game.random).unsealing = true;
        RelicSockets.Unseal(record.AddRelicsInfoData("Morning", "Mp", Rating.Legend, game.random), game.random);
        record.relicsInfo[1].equip = true;
        // That a relic is equipped is kept twice, as a mark on the relic and as its index in this
        // list, so both are set.
        record.equipRelicsList.Add(1);
        var archer = game.colleagueList[2];
        archer.StatExp(0, 1000);
        archer.dataSave.statExp[0] = 17;
        archer.AddSkillReservation(0);
        archer.dataSave.avatarList.Add(archer.avatar = 2);
        record.colleagueBestDamage[2] = BigNumber.Parse("12.5");

        // Setting a field stores nothing by itself; the methods below write what the record holds
        // when they are called, so all values have to be in place by now.
        player.Change(() =>
        {
            Array.ForEach<Action>(
            [
                save.AddNormalBox, save.AddLuxuryBox, save.AddStamina, save.AddRelicsLimit, save.AddIcon, save.AddDeploymentType,
                save.AddTrialSpaceClear,
                save.AddBuyTime0, save.AddBuyTime1, save.AddMoneyTime, save.AddRelicsInfo, save.AddEquipRelicsInfo,
            ], write => write());
            Array.ForEach(Enum.GetValues<RankType>(), type => save.AddRanked(type));
            save.AddClearInfo(Difficulty.Hard, 11);
            save.AddRewardInfo(Difficulty.Hard, 1);
            save.AddEquipmentLv(2, 7);
            save.AddEquipmentPieces(2, 7);
            save.AddScrollInfo(ScrollType.Skill, 3, 1);
            save.AddTrialSpaceSave(1, 4);
            save.AddColleagueInfo(2);
            save.AddColleagueBestDamage(2);
        });
        // Gold is stored without its fraction, so the 0.75 is taken off here too before the dumps
        // are compared.
        record.money = 123456789012345;
        // The bracket follows the score once the server has told who is in the new one.
        player.WaitUntil(() => record.cartel == 1650 / 200, "the bracket of the score");

        // Arguments are evaluated from left to right, so the first dump is taken before the
        // restart replaces the record.
        Assert.Equal(Dump(record), Dump(player.Restart().Record));
        Assert.Equal(17, player.Game.colleagueList[2].StatExp(0));
    }

    [Fact]
    public void An_old_or_gappy_record_is_made_whole_at_load()
    {
        var player = world.NewPlayer().RestartWith(
            ("Stage", 25), ("Reward", null), ("QuestClear", null), ("RankReward", JsonNode.Parse("""{"2":"1"}""")),
            (Nodes.InfinityTop, "3"),
            ("Info/Battle/Colleague/4/statExp/0", "1E0"));

        // Stage 25 needs 26 lists of clears, for 0 to 25. The reward that was stored as the text 1
        // under key 2 comes back as a number in its place.
        Assert.Equal((26, 3, 1),
            (player.Record.progress[0].clearInfo.Count, player.Record.progress[0].rewardInfo.Count, player.Record.rankReward[2]));
        // Colleague 4 was stored with an experience value and nothing else. It has to be gone from
        // the game and, as the next line checks, from the store too.
        Assert.Equal([0, 1, 2, 3], player.Restart().Game.colleagueList.Select(colleague => colleague.ColleagueKind()));
        Assert.Equal(4, world.Get(player.RecordPath / Nodes.Info / "Battle" / "Colleague").ChildCount);
        // The record has been loaded twice by now, and a gift that was added at both loads would
        // fail as a second match.
        Assert.Equal("6", Assert.Single(player.Record.giftReward, gift => gift.key == nameof(GiftKind.Dia)).value);
    }

    [Fact]
    public void A_record_cut_off_before_its_hero_took_a_slot_can_still_be_played()
    {
        var player = world.NewPlayer().RestartWith((RecordKeys.Deployment, null)).Click("World", "Theme0", "Chapter0", "Ok");

        Assert.Equal([0], player.Restart().Record.colleagueDeploymentKind);
    }

    [Fact]
    public void A_colleagues_figures_follow_its_gear_levels_relic_party_and_look()
    {
        var player = world.NewPlayer();
        var (game, hero) = (player.Game, player.Game.colleagueList[0]);
        var bare = hero.battleData.damage;
        // Without levels, relics or company, the damage is the plain sum of the first three pieces
        // of gear.
        Assert.Equal((BigNumber)game.xmlParse.equipmentInfo[0][..3].Sum(item => item.damage), bare);

        player.Record.equipmentLvInfo[0][0] = player.Record.equipmentLvInfo[0][1] = player.Record.equipmentLvInfo[0][2] = 3;
        player.Record.relicsInfo = [new("Morning", "Damage", Rating.Common) { effectAbility = 50 },
            new("Evening", "Damage", Rating.Common) { effectAbility = 9 }];
        player.Record.equipRelicsList = [0, 1];
        (hero.avatar, hero.dataSave.statLv[0]) = (2, 1);
        player.Change(() => game.BuyColleague(1));
        game.RelicsAbilityReset();

        // The factors stand in the order of the test's name: gear at level 3 gives 4, the stat
        // level 1.14, the relic of 50 percent 1.5, the second colleague 1.05 and the look 1.2. The
        // Evening relic of 9 adds nothing, though it is equipped as well.
        Assert.Equal(4 * 1.14 * 1.5 * 1.05 * 1.2, (double)(hero.battleData.damage / bare), 1e-5);
    }

    /// <summary>
    /// Stages add up over the difficulties: 150, 150 and 5 make 305 steps at factor 3. Hell counts
    /// for nothing while hard is at 0, so 150, 0 and 9 stay at 150. Five floors down are worth 50
    /// steps, which beats a normal stage of 30.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 0, 0, 1, 2)]
    [InlineData(150, 0, 9, 0, 1, 150)]
    [InlineData(150, 1, 0, 0, 2, 151)]
    [InlineData(150, 150, 5, 0, 3, 305)]
    [InlineData(30, 0, 0, -5, 1, 50)]
    public void Scaled_gold_follows_the_furthest_progress(int normal, int hard, int hell, int basement, int factor, int steps)
    {
        var record = new ResourceInfo { towerOfInfiniteMin = basement };
        (record.progress[0].stage, record.progress[1].stage, record.progress[2].stage) = (normal, hard, hell);
        // The 120 is 100 with the bonus of 20 percent. A ratio is compared because the amounts
        // grow huge. The base has to be the float 1.45f: its small distance from 1.45 grows with
        // the power beyond the tolerance.
        Assert.Equal(1, (double)ProgressGold.Of(100, record, goldBonus: 20) / (120 * factor * Math.Pow(1.45f, steps)), 1e-9);
    }

    /// <summary>
    /// Money and best damage are added as text, so that they are compared whatever the serializer
    /// makes of their type.
    /// </summary>
    static string Dump(ResourceInfo record) =>
        JsonSerializer.Serialize(record) + record.money + string.Join(' ', record.colleagueBestDamage);
}
