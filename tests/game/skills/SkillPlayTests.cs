/*
 * Plays skills through a running battle, from arming and firing to the end of the turn, and checks
 * what the units, the score and the screen show afterwards. The player and Game come from
 * PlayerTest, and StartSparring sets up a fresh fight with the given kinds of colleague.
 * WaitForTurn has to follow an action before its effects are read, because they arrive over
 * several frames. Units start at UntouchedHp, so a difference from it is the sign of damage or
 * healing.
 */
using Stepstone.Playtest;

namespace Stepstone.Game.Tests;

// An action that ends twice is a logged fault, which fails any of these.
public sealed class SkillPlayTests : PlayerTest
{
    const int Stage = 3;
    /// <summary>
    /// Indices of colleague kinds, as StartSparring and colleagueInfo take them.
    /// </summary>
    const int Hero = 0, Healer = 1, Conjurer = 3, ShieldBearer = 4;
    const int UntouchedHp = 50_000;

    /// <summary>
    /// Both game speeds must give the same results, since an action's steps are timed.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Every_skill_spends_its_MP_has_its_effect_and_ends_its_action(int speed)
    {
        Game.gameSpeed = speed;
        for (int index = 0; index < UnitSkill.Count; index++)
        {
            // Turns one running index into a colleague and one of its skill slots. The partner is
            // the next kind, and the remainder wraps the last one round to 0.
            var (kind, slot) = Math.DivRem(index, ColleagueInfoData.Skills);
            var foes = player.StartSparring(Stage, kind, (kind + 1) % Battlefield.UnitSlots)
                .Surround(Game.monsterBattleList.Take(2));
            var (caster, skill) = (Game.Actor, Game.xmlParse.colleagueInfo[kind].skillInfo[slot]);

            player.ArmSkill(slot).FireSkill(foes[0].roadMoveVector).WaitForTurn();

            // The count is 1 in each round because sparring starts anew, and the MP is exact
            // because the caster begins with a full gauge.
            Assert.Equal((GameManager.BattleData.maxMp - skill.mp, 1), (caster.mp, Game.battleScore.missionSkillCount));
            Assert.Equal((true, skill.type == SkillEffectType.Sacrifice), Game.battleAction);
            // The expected effect follows from the type in the data. An area heal must lift the
            // caster above its starting hp without touching a foe, a sacrifice must hurt the whole
            // enemy list and remove the caster, and a wand need only stand, since it shoots on
            // later turns.
            Assert.True(skill.type switch
            {
                SkillEffectType.AllLines or SkillEffectType.Area => foes.TrueForAll(IsHurt),
                SkillEffectType.Sacrifice =>
                    Game.monsterBattleList.TrueForAll(IsHurt) && !Game.colleagueBattleList.Contains(caster),
                SkillEffectType.AreaHeal => caster.hp > UntouchedHp && !foes.Exists(IsHurt),
                SkillEffectType.Wand => Game.WandOf(Side.Colleague) is not null,
                SkillEffectType.Self => caster.Invisibility,
                _ => IsHurt(foes[0]),
            }, $"{skill.skillName} had no effect.");
        }
    }

    [Fact]
    public void A_wand_shoots_twice_and_is_gone()
    {
        var foe = player.StartSparring(Stage, Conjurer).Surround(Game.monsterBattleList.Take(1))[0];
        // Stunned for longer than the test lasts, the monsters cannot disturb it.
        Game.monsterBattleList.ForEach(monster => (monster.stun, monster.stunNumber) = (true, 9));
        player.ArmSkill(1).FireSkill(default).WaitForTurn();
        // Remembered while the wand still exists, to check later that the cell has been released.
        var cell = Game.WandOf(Side.Colleague)!.wandRoadVector;

        // LINQ pulls one element at a time, so each hp is read right after its own turn and not
        // after all three.
        var hp = Enumerable.Range(0, 3).Select(_ => player.Click(Command.Next).WaitForTurn()).Select(_ => foe.hp).ToList();

        Assert.True(hp[0] < UntouchedHp && hp[1] < hp[0] && hp[2] == hp[1]);
        Assert.Null(Game.WandOf(Side.Colleague));
        Assert.NotEqual(CellCode.Blocked, Game.map.mapLoad[cell]);
    }

    /// <summary>
    /// The effect is still on after one further turn, with one left to run, and gone after the
    /// next. Flag, counter and icons are compared together on both units, so that none of them
    /// outlives the others.
    /// </summary>
    [Fact]
    public void A_taunt_marks_both_units_for_two_of_its_victims_turns()
    {
        var foe = player.StartSparring(Stage, ShieldBearer).Surround(Game.monsterBattleList.Take(1))[0];
        var taunter = Game.Actor;
        taunter.record!.skillLv[0] = 50;

        player.ArmSkill(0).FireSkill(foe.roadMoveVector).WaitForTurn().Click(Command.Next).WaitForTurn();
        Assert.Equal((true, 1, 1, 1), (foe.aggro, taunter.aggroLength, Icons(foe), Icons(taunter)));

        player.Click(Command.Next).WaitForTurn();
        Assert.Equal((false, 0, 0, 0), (foe.aggro, taunter.aggroLength, Icons(foe), Icons(taunter)));

        // Counts just the shown icons, as hidden ones may stay among the children.
        static int Icons(GameManager.BattleData unit) => unit.battleInfo.buffSkillRow.Node.Children.Count(icon => icon.Shown);
    }

    /// <summary>
    /// The text is worked out for the skill's level, so the level is set before the button is held.
    /// </summary>
    [Fact]
    public void A_held_skill_describes_itself_until_the_next_touch()
    {
        player.StartSparring(Stage, Healer).Game.Actor.record!.skillLv[0] = 2;

        player.Hold(player.Find(Command.Of(Command.Skill, 0)), seconds: 1);
        Assert.True(player.Sees("Heals a colleague by 52.00K HP, or burns an enemy for 104 damage."));

        Assert.False(player.ClickAt(default).Sees("Heals a colleague"));
    }

    [Fact]
    public void Automatic_play_goes_round_the_reservations_up_to_the_first_gap()
    {
        var played = new List<int>();
        Game.SkillPlayed += played.Add;
        // Slot 1, slot 0, a gap, then slot 2. After 1 and 0 the gap sends play back to the start,
        // so the third skill is 1 and slot 2 is not reached.
        new[] { 1, 0, ColleagueInfoData.NoReservation, 2 }.CopyTo(Game.colleagueList[Hero].dataSave.skillReservation, 0);
        player.StartSparring(Stage, Hero).StartStage(Stage, auto: true)
            .WaitUntil(() => Game.battleScreen.Auto.Node.IsLive, "the fight");
        // Done once the fight is live. With a damage of 1 against 50,000 hp nobody should fall
        // before three skills have been played.
        foreach (var unit in Game.battlefield.Units)
            (unit.damage, unit.maxHp, unit.hp) = (1, UntouchedHp, UntouchedHp);

        player.WaitUntil(() => played.Count == 3, "three skills", patience: 600);

        Assert.Equal([1, 0, 1], played);
    }

    /// <summary>
    /// One click is enough, since autoBattle plays the following turns. Six turns are counted: five
    /// of the countdown and the one in which the party falls.
    /// </summary>
    [Fact]
    public void A_great_charge_fells_everybody_after_five_turns()
    {
        // Stages count from 0, so the product less one is the last stage.
        player.StartSparring(Game.xmlParse.maxChapter * Game.xmlParse.mapStage - 1, Hero, Healer);
        Game.monsterList.Find(slot => slot.battleData.boss)!.bossPhase = BossGrowth.MaxPhase(Difficulty.Normal, Game.theme);
        player.Record.autoBattle = true;

        player.Click(Command.Next).WaitUntil(() => Game.colleagueBattleList.Count == 0, "the party's fall", patience: 300);

        Assert.Equal(6, Game.battleScore.missionTurnCount);
    }

    [Fact]
    public void A_click_goes_to_the_unit_drawn_there_and_the_one_in_front_where_two_overlap()
    {
        const int Spacing = 3;
        player.StartSparring(Stage, Healer, Hero);
        // Crowds three monsters and a colleague round the healer, so that their pictures overlap.
        player.Surround(Game.monsterBattleList.Take(3).Append(Game.colleagueBattleList[1]));
        player.ArmSkill(0);
        var units = Game.battlefield.Units.ToList();
        // Maps the strike button of each unit back to the unit, so that a receiver found by
        // position can be compared with the picture there.
        var strikes = units.ToDictionary(unit => unit.battleInfo.characterUI.Node.Children
            .Select(part => part.Find<Button>()).OfType<Button>().First(), unit => unit);
        var boxes = units.ConvertAll(unit => unit.battleInfo.characterUI.Node.CanvasBox);
        // The smallest box that holds the pictures; it is scanned every 3 units, so an overlap
        // narrower than that can slip between two points.
        var least = boxes.Select(box => box.Min).Aggregate(Vector2.Min);
        var most = boxes.Select(box => box.Max).Aggregate(Vector2.Max);

        var (struck, elsewhere) = (0, new List<string>());
        for (float x = least.X; x < most.X; x += Spacing)
            for (float y = least.Y; y < most.Y; y += Spacing)
            {
                var point = new Vector2(x, y);
                var receiver = player.Host.Input.ReceiverAt<IClicked>(point);
                // Points where something other than a strike button would take the click do not
                // matter here.
                if (receiver is not Button button || !strikes.TryGetValue(button, out var unit))
                    continue;
                // The picture of whichever unit is drawn nearest the viewer at that point.
                var drawn = player.Host.Input.RayTest(point)
                    .Select(hit => units.Find(other => other.battleInfo.characterUI == hit))
                    .FirstOrDefault(other => other is not null);
                if (drawn == unit)
                    struck++;
                else
                    elsewhere.Add($"{point}: {NameOf(unit)} over {(drawn is null ? "nothing" : NameOf(drawn))}");
            }

        // Guards against a scan that met no button and would leave the list of errors empty.
        // Mismatches are gathered, not asserted at once, so that a failure shows them together.
        Assert.True(struck > 0);
        Assert.Empty(elsewhere);

        static string NameOf(GameManager.BattleData unit) => unit.battleInfo.characterUI.Node.Name;
    }

    static bool IsHurt(GameManager.BattleData unit) => unit.hp < UntouchedHp;
}
