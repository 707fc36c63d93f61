/*
 * Plays the tower through its buttons and checks the floor picker, the pay and the stored record.
 * Each test builds its own TestWorld, enters through AtTheTower with the records it needs, and
 * then clicks and waits on one Player. Floors go in groups of five on one number line: towerNumber
 * 5 offers floors 6 to 10, while the basement begins at -10, so that B6 to B10 is -15. AssertPaid
 * closes the tests about pay by comparing the record with the reward window.
 */
namespace Stepstone.Game.Tests;

public class TowerTests
{
    const int Unbeatable = 600;

    [Fact]
    public void The_picker_skips_the_shaft_and_stops_at_both_records()
    {
        using var world = new TestWorld();
        var player = AtTheTower(world, top: 10, depth: 5);
        var storey = new Vector2(0, InfinityTopScrollSnap.snapDistance);
        var frame = player.Find("Floors");

        Assert.False(player.CanClick("Auto"));
        // Each gesture starts where the last one ended, so the order matters. A drag of two
        // storeys may not pass the record of 10, and one storey back gives 5, a group already
        // cleared and therefore open to Auto.
        Assert.Equal(10, player.Drag(frame, frame - 2 * storey).Wait(1).Record.towerNumber);
        Assert.Equal(5, player.Drag(frame, frame + storey).Wait(1).Record.towerNumber);
        Assert.True(player.Sees("6 ~ 10") && player.CanClick("Auto"));
        // Down leads from 5 to 0, and one notch more lands on -10, because -5 is the shaft. The
        // next drag crosses it from below: 1.3 storeys from -10 must end at 0.
        Assert.Equal(-10, player.Click("Down").Wheel(frame, -1).Wait(1).Record.towerNumber);
        Assert.Equal(0, player.Drag(frame, frame - 1.3f * storey).Wait(1).Record.towerNumber);
        Assert.Equal(-15, player.Click("Change").Wheel(frame, -1).Record.towerNumber);
        Assert.True(player.Click("Info").Sees("B10"));
        Assert.True(player.Click("4-0").Sees(player.Game.xmlParse.goldInfo[0].name));
        Assert.Equal(10, player.Back().Back().Click("Change").Record.towerNumber);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void Five_floors_by_hand_move_the_record_and_pay_what_is_shown(bool basement, int factor)
    {
        using var world = new TestWorld();
        var player = AtTheTower(world);
        player.Click(basement ? ["Change", "Start"] : ["Start"]).FightFloor();
        // Start has already led to floor 1, so Ok is needed only from floor 2 on.
        for (int floor = 2; floor <= TowerFloor.GroupSize; floor++)
            player.Click("Ok").FightFloor();
        var gathered = player.Game.towerRun.Total(basement);
        // A planted kill count, read back after the restart to show that the payout also stores
        // the kills.
        player.Game.battleScore.resultMonsterKillNumber[1] = 7;

        player.Click("Back", factor == 2 ? "Ok" : "Back");

        AssertPaid(player, gathered * factor);
        Assert.Equal(basement ? -15 : 5, player.Record.towerNumber);
        var record = player.Restart().Record;
        Assert.Equal(basement ? (0, -5) : (5, 0), (record.towerOfInfiniteMax, record.towerOfInfiniteMin));
        Assert.Equal(1, record.questClear[(int)DailyQuest.TowerFloors]);
        Assert.Single(record.giftReward, gift => gift.key == "NormalBox");
        Assert.Equal(7, record.monsterKillNumber);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_run_that_is_left_or_lost_pays_half_of_each_floor_in_whole_scrolls(bool left)
    {
        using var world = new TestWorld();
        var player = AtTheTower(world).Click("Start").FightFloor().Click("Ok").FightFloor();
        // Two floors worth 3 each tell the ways of rounding apart: halved one by one they pay 1 +
        // 1 = 2, whereas half of the sum would be 3.
        var rewards = player.Game.towerRun.Rewards;
        (rewards[0], rewards[1]) = (rewards[0] with { Amount = 3 }, rewards[1] with { Amount = 3 });

        if (left)
        {
            player.Click("Ok").WaitForTurn().Back().Click("Village");
            Assert.Equal("x 2", player.Game.confirmation.price.Amount.Text);
            player.Click("Ok");
        }
        else
        {
            // The party must be weakened before Ok opens the third floor, or it would win that one
            // too.
            player.Game.colleagueBattleList.ForEach(unit => (unit.hp, unit.shield, unit.damage) = (1, 0, 1));
            player.Click("Ok").FightFloor();
        }

        AssertPaid(player.Click("Back"), 2);
        Assert.Equal((0, 0), (player.Record.towerNumber, player.Record.towerOfInfiniteMax));
        Assert.True(player.Back().CanClick(left ? "World" : "Start"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_automatic_run_repeats_its_five_floors_and_tires_the_party(bool basement)
    {
        using var world = new TestWorld();
        var player = AtTheTower(world, top: 5, depth: 5).Click(basement ? ["Change", "Up"] : ["Down"])
            .Click("Auto", "Start", "Back");
        var window = player.Game.towerReward.towerOfInfiniteRewardObject;

        // The window has to be seen closing in between; otherwise the last wait would be met at
        // once by the first pass.
        player.WaitUntil(() => window.Shown, "the first pass", patience: 3000)
            .WaitUntil(() => !window.Shown, "the second to begin");
        player.WaitUntil(() => window.Shown, "the second pass", patience: 3000);
        Assert.True(player.Sees(basement ? "B5" : "5F"));
        player.Back().Wait(5).Click("Ok").Wait(5);

        Assert.True(player.Sees("294/300") && player.CanClick("Start"));
        var record = player.Restart().Record;
        Assert.Equal(
            (5, -5, 6, 0), (record.towerOfInfiniteMax, record.towerOfInfiniteMin, record.stamina, record.monsterKillNumber));
    }

    static Player AtTheTower(TestWorld world, int top = 0, int depth = 0) => world.NewPlayer()
        .RestartAsVeteran(Unbeatable, ("TowerOfInfiniteMax", $"{top}"), ("TowerOfInfiniteMin", $"{-depth}"))
            .Click("World", "TowerOfInfinite");

    /// <summary>
    /// Adds money and scrolls together, so it holds whichever kind a floor paid, but only for a
    /// player who owned neither before the run.
    /// </summary>
    static void AssertPaid(Player player, BigNumber amount)
    {
        var record = player.Record;
        int scrolls = record.equipmentScrollInfo.Concat(record.skillScrollInfo).Sum(grade => grade.Sum());
        Assert.Equal(amount, record.money + scrolls);
        Assert.Equal($"x {player.Game.ChangeString(amount)}", player.Game.towerReward.Total.Amount.Text);
    }
}
