/*
 * Plays battles in automatic mode and checks the state they reach: positions after an earthquake,
 * the fall of a boss, the party on a later tower floor, and a soak over many seeds. The
 * constructor gives a new player a party of two with huge health, and the tests build on that
 * party. A test starts a battle through the player, lets game time pass in WaitUntil until a
 * condition holds, then reads the game's state. Routines belong to the one shared game, so a test
 * that sets up a second battle by hand stops the running ones first.
 */
namespace Stepstone.Game.Tests;

public sealed class AutomaticBattleTests : WorldTest
{
    const float Patience = 600;

    /// <summary>
    /// Serves both as health that outlasts a long fight and as damage that ends one quickly.
    /// </summary>
    static readonly BigNumber Vast = BigNumber.Pow(10, 60);

    readonly Player player;

    public AutomaticBattleTests()
    {
        player = world.NewPlayer().WithParty(2);
        Game.gameSpeed = 3;
        Game.colleagueList.ForEach(colleague => colleague.battleData.maxHp = Vast);
    }

    GameManager Game => player.Game;

    [Fact]
    public void A_quake_carries_units_obstacles_and_zones_to_their_new_heights()
    {
        // The search starts the candidate stages in turn, because the map can be read only once
        // its stage is loaded.
        int stage = Enumerable.Range(0, 150)
            .First(stage => player.StartStage(stage, auto: true).Game.map is { earthquake: true } map
            && map.obstaclesKindList.Exists(kind => CellCode.DebuffOf(kind) is not null));
        // Stages started by the search have left routines behind; stopped here, they cannot act on
        // the battle started next.
        Game.routines.StopAll();
        player.StartStage(stage, auto: true).WaitUntil(() => Game.battleScore.missionTurnCount == 1, "the fight");
        Game.monsterBattleList.ForEach(monster => monster.hp = monster.maxHp = Vast);
        var (board, before) = (Game.battleScreen.Board, Heights());

        player.WaitUntil(() => !before.SequenceEqual(Heights()), "a quake", Patience);
        player.WaitUntil(() => Game.battleKind == BattlePhase.Colleagues, "the next turn");

        // Read after the quake, so a shown node still standing at its old height matches none of
        // these places.
        var places = Game.map.Grid.Cells.Select(cell => board.mapVector[cell]).ToList();
        Assert.Contains(board.mapPanelTransform, row => row.Zones.Children.Count > 0);
        Assert.All(board.mapPanelTransform.SelectMany(row => row.Carried).Where(node => node.Shown),
            node => Assert.Contains(node.Position, places));

        List<int> Heights() => [.. Game.map.Grid.Cells.Select(cell => Game.map.mapHeight[cell])];
    }

    [Fact]
    public void The_middle_boss_comes_onto_an_empty_board_and_its_fall_wins_the_battle()
    {
        Game.colleagueList.ForEach(colleague => colleague.battleData.damage = Vast);
        // Stage indexes count from zero, so the last stage of a chapter is chapter times mapStage,
        // less one.
        player.StartStage((Game.xmlParse.ChapterReturn(0) + 1) * Game.xmlParse.mapStage - 1, auto: true);

        player.WaitUntil(() => Game.monsterBattleList.Exists(monster => monster.boss), "the boss", Patience);

        Assert.Single(Game.monsterBattleList);
        Assert.Equal("x 1", Game.battleScreen.Status.battleMonsterNumberText.Text);
        Assert.True(player.WaitUntil(() => !Game.battle, "the end", Patience).Game.battleClear);
    }

    [Fact]
    public void Every_fifth_floor_of_the_tower_brings_the_fallen_back_and_offers_no_stale_move()
    {
        Game.colleagueList[0].battleData.damage = Vast;
        player.Record.towerNumber = 4;
        player.StartBattle(BattleMode.Tower, auto: true).WaitUntil(() => Game.battleScore.missionTurnCount == 1, "the fight");
        // One colleague gone and the other at half health make the restoration checked below
        // visible.
        Game.colleagueBattleList.RemoveAt(1);
        Game.colleagueBattleList[0].hp /= 2;
        player.WaitUntil(() => !Game.battle, "the floor", Patience).Game.routines.StopAll();

        (player.Record.towerNumber, player.Record.autoBattle) = (5, false);
        Game.routines.Run(Game.TowerOfInfiniteNext());
        player.WaitForTurn();

        Assert.Equal([1f, 1f], Game.colleagueBattleList.Select(unit => unit.HpShare));
        Assert.Equal((1, (true, true)), (Game.battleScore.missionTurnCount, Game.battleAction));
        Assert.DoesNotContain(player.Clickable, name => name.Contains(Command.CellJoint));
    }

    [Fact]
    public void Looking_at_a_roster_does_not_make_the_next_draw_repeat()
    {
        // If looking at a roster reseeded the shared random source, both draws would come out
        // equal; the wide range makes a chance match very unlikely.
        Assert.NotEqual(DrawAfter(() => Game.MonsterListReset(combat: true)),
            DrawAfter(() => Game.MonsterListReset(combat: true)));
        Assert.NotEqual(DrawAfter(() => Game.TowerRoster(new(3))), DrawAfter(() => Game.TowerRoster(new(3))));

        int DrawAfter(Action look)
        {
            look();
            return Game.random.Range(0, int.MaxValue);
        }
    }

    [Fact]
    public void Automatic_battles_of_every_kind_run_to_their_end()
    {
        player.Host.SetFocus(false);
        // The battles share one player, so they run one after another in seed order.
        var battles = Enumerable.Range(0, 24).Select(seed => new SoakBattle(world, player, seed)).ToList();

        Assert.Contains(SoakOutcome.Won, battles.ConvertAll(battle => battle.Run()));
        Assert.Equal(Enum.GetValues<BattleMode>(), battles.Select(battle => battle.Mode).Distinct().Order());
    }
}
