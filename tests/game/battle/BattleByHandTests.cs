/*
 * Plays battles through clicks, drags and the wheel, as a person would, and checks what the screen
 * offers against the game's state. BeginStage places the party at random on stage 0 and waits for
 * the first turn; Offered clicks an action, if given, and returns the cells that then take
 * touches. After a click the game needs time to act, so the tests wait for the next choice or for
 * a condition before they click again. Stats of the first colleague are set before the battle
 * begins where a test needs her to survive or to kill in one blow.
 */
namespace Stepstone.Game.Tests;

public sealed class BattleByHandTests : PlayerTest
{
    BattleScreen Screen => Game.battleScreen;
    GameManager.BattleData Hero => Game.colleagueList[0].battleData;

    /// <summary>
    /// The battle is driven by a simple policy: strike a unit on an offered attack cell, else step
    /// towards the nearest monster while both the move and the attack remain, else end the turn.
    /// The cap of 60 turns makes a battle that never ends fail instead of looping forever.
    /// </summary>
    [Fact]
    public void A_stage_is_won_by_clicks_alone()
    {
        (Hero.damage, Hero.maxHp, Hero.combatPower) = (1_000_000_000, 1_000_000_000, 1_000_000_000);
        player.StartStage(0).Click(Command.Of(Command.ColleagueShow, 0));
        var start = Offered().First();
        player.Click(start).WaitForTurn();
        Assert.Equal(start, Hero.roadMoveVector);

        while (Game.battle)
        {
            Assert.InRange(Game.battleScore.missionTurnCount, 1, 60);
            // Offered clicks the attack button as a side effect, so the check that an attack
            // remains must come first. Obstacles can also be offered, hence the filter for cells
            // that hold a unit.
            if (Game.battleAction.Attack
                && Offered(Command.Attack).FindAll(cell => Game.battlefield.UnitAt(cell) is not null) is [var target, ..])
                player.Click(target);
            else if (Game.battleAction is (true, true) && Offered(Command.Move) is [_, ..] cells)
                player.Click(cells.MinBy(cell =>
                    Game.monsterBattleList.Min(monster => Game.map.Grid.Distance(cell, monster.roadMoveVector))));
            else
                player.Click(Command.Next);
            // The battle may end with the last blow, and then the action buttons do not return;
            // without the second condition this wait would fail after a win.
            player.WaitUntil(() => Screen.Actions.Node.Shown || !Game.battle, "the next choice");
        }

        Assert.Empty(Game.monsterBattleList);
        // Slot 0 must be credited with the whole roster, so a kill counted twice or missed shows
        // here.
        Assert.Equal(Game.roster.Entries.Sum(entry => entry.number), Game.battleScore.resultMonsterKillNumber[0]);
        Assert.True(player.Record.colleagueBestDamage[0] > 0);
    }

    [Fact]
    public void A_click_on_the_picture_of_an_enemy_in_reach_strikes_it()
    {
        (Hero.damage, Hero.maxHp, Hero.combatPower) = (1_000_000_000, 1_000_000_000, 1_000_000_000);
        BeginStage();
        var enemy = Game.monsterBattleList[0];
        var hp = enemy.hp;
        // With no attack chosen and the enemy not yet offered as a target, this click must cost
        // neither health nor an action.
        player.ClickAt(Body(enemy));
        Assert.Equal((hp, (true, true)), (enemy.hp, Game.battleAction));

        // Approaches this one enemy, not the nearest, until its cell is offered. The loop leaves
        // the attack chosen, which the click on the picture below relies on.
        while (!(Game.battleAction.Attack && Offered(Command.Attack).Contains(enemy.roadMoveVector)))
        {
            if (Game.battleAction is (true, true) && Offered(Command.Move) is [_, ..] cells)
                player.Click(cells.MinBy(cell => Game.map.Grid.Distance(cell, enemy.roadMoveVector)));
            else
                player.Click(Command.Next);
            player.WaitUntil(() => Screen.Actions.Node.Shown, "the next choice");
        }
        player.ClickAt(Body(enemy)).WaitUntil(() => enemy.hp < hp, "the blow");

        static Vector2 Body(GameManager.BattleData unit) => unit.battleInfo.characterUI.Node.ToCanvas(unit.battleInfo.characterUI.Node.Centre);
    }

    [Fact]
    public void Breaking_an_obstacle_pays_its_dia_and_leaves_the_move_on_offer()
    {
        BeginStage();
        // The obstacle goes on a cell that she could otherwise step to, so the same cell serves
        // first as the target and then as the move.
        var cell = Game.battlefield.MoveTrigger(Hero)[0];
        Game.map.mapLoad[cell] = "ob0-2-";
        int dia = player.Record.dia;

        player.Click(Command.Attack).Click(cell).WaitForTurn();

        // The 2 in the obstacle's code is paid out as two dia. The turn count is still 1, so the
        // blow alone has not ended the turn.
        Assert.Equal((CellCode.Free, dia + 2, 1), (Game.map.mapLoad[cell], player.Record.dia, Game.battleScore.missionTurnCount));
        player.Click(cell).WaitUntil(() => Game.battleKind == BattlePhase.Monsters, "the monsters");
        Assert.Equal((cell, 1), (Hero.roadMoveVector, Hero.mp));
    }

    [Fact]
    public void The_options_freeze_the_battle_and_it_resumes_at_the_chosen_speed()
    {
        // The turn is ended before the options open, so the battle is caught while it is under way
        // and not while it waits for a choice.
        BeginStage().Click(Command.Speed, Command.Of(Command.Speed, 1), Command.Next, Command.Option);
        var frozen = (Game.battleKind, Game.battleNumber, Game.battleCamera.Position);

        // Long enough for the phase, the number or the camera to change if the battle were still
        // running.
        player.Wait(5);

        Assert.Equal(frozen, (Game.battleKind, Game.battleNumber, Game.battleCamera.Position));
        Assert.True(player.Sees(Game.TitleOf(Game.missions[1])));
        player.Back().WaitForTurn();
        Assert.Equal((2, 2), (Game.battleScore.missionTurnCount, Hero.mp));
        // Choice 1 stands for threefold speed, and both the running clock and the stored setting
        // must carry it.
        Assert.Equal((3f, 3), (player.Host.Time.Scale, player.Host.Settings.GetInt(GameManager.GameSpeedSetting)));
    }

    [Fact]
    public void A_mission_to_defeat_at_least_so_many_in_one_turn_reads_the_real_count_over_its_goal()
    {
        BeginStage();
        // The goal is 1 and two kills follow, so the line must read "2 / 1": the count is not
        // capped at the goal.
        Game.missions[1] = new(Game.xmlParse.missionInfo.Single(row => row.mission == nameof(MissionKind.Kill)), 1);
        Game.missions[2] = new(Game.xmlParse.missionInfo.Single(row => row.mission == nameof(MissionKind.Point)), 0);
        Game.battleScore.CountKill();
        Game.battleScore.CountKill();

        Assert.Equal("2 / 1", Game.MissionLinesNow()[1].Progress);
        // The leader and the points are set apart as the options' mission line sets them.
        Assert.Contains($" : {Game.languageInfo.battlePoint} ", Game.MissionLinesNow()[2].Progress);
    }

    [Fact]
    public void A_number_over_a_unit_at_the_top_of_the_view_rises_within_the_screen()
    {
        var board = BeginStage().Wait(1).Host.BoardCamera;
        // The camera is moved down from the head by half the canvas height less 4, divided by the
        // magnification to turn canvas units into board units. On a canvas 720 high at
        // magnification 2 that is (360 - 4) / 2 = 178, which leaves the head 4 canvas units below
        // the top edge.
        var head = Hero.battleInfo.Head;
        // The head just under the top edge.
        board.Position = head with { Y = head.Y - (Host.CanvasSize.Y / 2 - 4) / board.Magnification };

        Screen.Effects.Float("999999", DamageTextColor.Red, head);
        // Late in its life the number has risen nearly as far as it will, yet it is still in the
        // tree to be found.
        player.Wait(DamagePool.Lifetime * 0.9f);

        var number = player.Host.Root.LiveTree().Select(node => node.Find<Label>()).Single(label => label?.Text == "999999")!;
        Assert.InRange(number.Node.CanvasBox.Max.Y, 0, Host.CanvasSize.Y / 2);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    public void A_theme_boss_on_its_turn_is_seen_whole_under_the_counters_at_any_zoom(int notches)
    {
        // The last land's dragon stands tallest.
        var data = Game.xmlParse;
        // She must live through the boss's turn, or the battle could end before the picture is
        // measured.
        Hero.maxHp = BigNumber.Pow(10, 30);
        // The wheel turns before the turn is ended, so the boss's turn begins at the zoom under
        // test; negative notches widen the view.
        player.StartStage(data.ChapterReturn(data.themeList.Length - 1) * data.mapStage - 1).Click(Command.RandomShow)
            .WaitForTurn().Wait(1).Wheel(Vector2.Zero, notches).Click(Command.Next);
        var boss = Game.monsterBattleList[^1];
        player.WaitUntil(() => Screen.UnitPanel.NameText.Text == boss.look.Name, "the boss").Wait(1);

        var picture = boss.battleInfo.characterUI.Node.CanvasBox;
        Assert.InRange(picture.Min.Y, -Host.CanvasSize.Y / 2, picture.Max.Y);
        Assert.InRange(picture.Max.Y, picture.Min.Y, Screen.Status.Counters.CanvasBox.Min.Y);
    }

    /// <summary>
    /// A value of -1 means the ordinary stage 0; other values pick the theme whose boss stage is
    /// loaded.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(4)]
    public void While_the_party_is_placed_every_enemy_is_seen_whole_and_a_chosen_colleague_sees_every_start_cell(int bossOf)
    {
        var data = Game.xmlParse;
        player.StartStage(bossOf < 0 ? 0 : data.ChapterReturn(bossOf) * data.mapStage - 1).Wait(0.5f);
        // A frame drawn before the boss's gauge has come into the counters.
        player.Host.Arrange();
        player.Settle().Wait(1).Host.Arrange();

        // Only the highest top edge needs checking against the counters, since the other pictures
        // end at or below it.
        float top = Game.monsterBattleList.Max(unit => unit.battleInfo.characterUI.Node.CanvasBox.Max.Y);
        Assert.InRange(top, -Host.CanvasSize.Y / 2, Screen.Status.Counters.CanvasBox.Min.Y);

        player.Click(Command.Of(Command.ColleagueShow, 0)).Wait(1);
        var board = Screen.Board;
        Assert.All(player.OfferedCells(), cell =>
            Assert.InRange(board.Node.ToCanvas(board.mapVector[cell]).Y, -Host.CanvasSize.Y / 2, Host.CanvasSize.Y / 2));
    }

    [Fact]
    public void Inspecting_a_unit_never_brings_back_a_move_that_was_used()
    {
        BeginStage();
        // Kept from before the inspection, to show that an unused move comes back with exactly the
        // same cells.
        var cells = Offered(Command.Move);
        Inspect();
        Assert.Equal(cells, Offered());

        // Something to strike after the step keeps the turn open.
        var step = Game.battlefield.MoveTrigger(Hero)[0];
        // Her position is read before the click, so the obstacle stands on the cell that she is
        // about to leave.
        Game.map.mapLoad[Hero.roadMoveVector] = "ob0-";
        player.Click(step).WaitForTurn();
        Inspect();

        Assert.Equal((false, true), Game.battleAction);
        Assert.Empty(Offered());

        // Opens the unit's view by a right click, checks that no cell takes touches meanwhile, and
        // closes it by clicking elsewhere.
        void Inspect()
        {
            player.RightClick(Screen.Board.Node.ToCanvas(Hero.battleInfo.Heart)).Wait(0.5f);
            Assert.Empty(Offered());
            player.ClickAt(new(0, 240));
        }
    }

    [Fact]
    public void A_zone_strikes_once_a_turn_however_often_the_colleague_is_asked()
    {
        player.StartSparring(0, Calling.Hero);
        var totem = Game.battlefield.MoveTrigger(Hero)[0];
        Game.map.mapLoad[totem] = "ob0-";
        // Stunned for longer than the test lasts, the monsters leave the zones as the cause of her
        // losses.
        Game.monsterBattleList.ForEach(monster => (monster.stun, monster.stunNumber) = (true, 9));
        Hero.obstaclesDebuffList.AddRange([ObstacleDebuff.HpLoss, ObstacleDebuff.MpLoss]);

        // Breaking the totem uses the attack and leaves the move, so she is asked a second time
        // within turn 2. A second strike of the zones would bring health and mp below the values
        // checked next.
        player.Click(Command.Next).WaitForTurn().Click(Command.Attack).Click(totem).WaitForTurn();

        Assert.Equal(((BigNumber)35_000, 5), (Hero.hp, Hero.mp));
        player.Click(totem).WaitUntil(() => Game.battleScore.missionTurnCount == 3, "the next turn");
        Assert.Empty(Hero.obstaclesDebuffList);
    }

    [Fact]
    public void The_first_colleague_falling_to_its_own_skill_begins_no_new_turn_and_leaves_no_move_on_offer()
    {
        // Skills are numbered through all kinds in turn, so the quotient is the kind and the
        // remainder its slot. With four skills to a kind, number 14 would give kind 3, slot 2.
        var (kind, slot) = Math.DivRem(UnitSkill.Sacrifice, ColleagueInfoData.Skills);

        player.StartSparring(0, kind, Calling.Hero).ArmSkill(slot).FireSkill(default).WaitForTurn();

        Assert.Equal([Hero], Game.colleagueBattleList);
        Assert.Equal(1, Game.battleScore.missionTurnCount);
        Assert.Empty(Offered());
    }

    [Fact]
    public void The_wheel_zooms_within_its_range_and_a_drag_past_the_edge_glides_back()
    {
        var camera = BeginStage().Wait(1).Game.battleCamera;
        Assert.Equal(BattleCamera.Usual, camera.battleScaleValue);

        Assert.Equal(BattleCamera.Closest, player.Wheel(Vector2.Zero, 50).Game.battleCamera.battleScaleValue);
        Assert.Equal(BattleCamera.Widest, player.Wheel(Vector2.Zero, -50).Game.battleCamera.battleScaleValue);
        // The first drag and the pause bring the view towards the edge; the second pulls it past.
        // The overshoot must be read at once, before the camera glides back to exactly the limit.
        player.Drag(new(400, 0), new(-600, 0)).Wait(1).Drag(new(400, 0), new(-600, 0));
        Assert.True(camera.Position.X > Screen.Board.CameraLimit.X);
        player.Wait(1);
        Assert.Equal(Screen.Board.CameraLimit.X, camera.Position.X);
    }

    [Fact]
    public void Power_saving_hides_an_automatic_battle_until_its_slider_is_pulled()
    {
        Hero.maxHp = 1_000_000_000;
        player.StartStage(8, auto: true).WaitUntil(() => Screen.Auto.Node.Shown, "the fight").Click(Command.Saving);
        player.Host.Arrange();
        var slider = Screen.Saving.savingSlider.Node;

        // Released halfway, the slider falls back to 0 and the screen stays locked at 20 frames.
        // Only the full pull from -200 to 200 further down unlocks it.
        player.Drag(slider.ToCanvas(new(-200, 0)), slider.ToCanvas(Vector2.Zero)).Wait(0.1f);
        Assert.Equal((20, 0f, false),
            (player.Host.Time.FrameRate, Screen.Saving.savingSlider.Value, player.CanClick(Command.Auto)));

        player.Drag(slider.ToCanvas(new(-200, 0)), slider.ToCanvas(new(200, 0))).Click(Command.Auto).WaitForTurn();
        Assert.Equal((50, false), (player.Host.Time.FrameRate, player.Record.autoBattle));
    }

    [Fact]
    public void A_duel_is_called_off_at_the_start_of_its_thirtieth_turn()
    {
        (Hero.maxHp, Game.gameSpeed) = (1_000_000_000, 3);
        player.StartPartyFight(BattleMode.Duel, [player.NewRecord(0)]).WaitUntil(() => Screen.Coin.Node.Shown, "the toss");
        player.Click(Command.Of(Command.Coin, 1));

        // Counts the turns that offered a choice. The loop's condition waits first and stops once
        // the battle is over, so 29 clicks on Next go with a turn count of 30: the last turn
        // begins but offers nothing.
        int turns = 0;
        for (; player.WaitUntil(() => Screen.Actions.Node.Shown || !Game.battle, "a turn").Game.battle; turns++)
            player.Click(Command.Next);

        Assert.Equal((29, 30), (turns, Game.battleScore.missionTurnCount));
    }

    Player BeginStage() => player.StartStage(0).Click(Command.RandomShow).WaitForTurn();

    /// <summary>The cells whose markers take touches, after clicking an action if one is given.</summary>
    List<RoadMoveVector> Offered(params string[] action) => player.Click(action).OfferedCells();
}
