/*
 * Photographs battles: placing and turns by hand, the boss of each theme, the coin toss of a duel,
 * and an automatic fight with power saving. One player and its game serve throughout, and stages
 * are started directly, without the way through the village. Many shots catch something that
 * passes, so they hang on short waits or on a condition that tells when it is there.
 */
namespace Stepstone.Playtest;

/// <summary>A stage fought by hand, a boss of each land, a duel's toss and power saving.</summary>
static class BattleTour
{
    const int StageWithTotems = 5;

    public static void Walk(Tour tour)
    {
        var player = tour.NewPlayer().WithParty(3);
        var game = player.Game;
        Array.Fill(game.colleagueList[0].dataSave.statLv, 12);
        tour.Shoot(player.StartStage(StageWithTotems).Wait(1), "title");
        tour.Shoot(player.Settle(), "deployment");
        tour.Shoot(player.StartStage(0).Settle(), "first-stage-placing");
        // The stage is started afresh, because the shot above went to another one.
        player.StartStage(StageWithTotems).Settle();
        tour.Shoot(player.Click(Command.Of(Command.ColleagueShow, 0)), "start-cells");
        tour.Shoot(player.Click(Command.RandomShow).WaitForTurn().Wait(1), "actions");
        tour.Shoot(player.Click(Command.Move), "move");
        tour.Shoot(player.Click(Command.Attack), "attack");
        tour.Shoot(player.Click(Command.Speed, Command.Option), "options");
        // Turns are passed until a monster's comes up, and the short wait then catches its reach
        // while it is shown.
        player.Click(Command.Back, Command.Next).WaitForTurn().Click(Command.Next).WaitForTurn().Click(Command.Next);
        tour.Shoot(player.Wait(0.4f), "monster-reach");

        // The alert is raised directly, so the shot does not depend on an earthquake happening in
        // this battle.
        game.battleScreen.News.BattleInfo(game.languageInfo.earthquakeAlert, earthquake: true);
        tour.Shoot(player.Wait(0.5f), "quake");

        // One colleague with a maximum of 10 to the 30th HP can outlast the bosses' blows, so each
        // fight lasts until its shots are taken.
        player.WithParty(1).Game.colleagueList[0].battleData.maxHp = BigNumber.Pow(10, 30);
        for (int theme = 0; theme < game.xmlParse.themeList.Length; theme++)
        {
            // Stages are numbered from zero: if ChapterReturn gave 3 and a chapter had 10 stages,
            // this would be stage 29, the last of the third chapter.
            tour.Shoot(player.StartStage(game.xmlParse.ChapterReturn(theme) * game.xmlParse.mapStage - 1).Settle(),
                $"boss-{theme}-placing");
            tour.Shoot(player.Click(Command.Of(Command.ColleagueShow, 0)).Wait(0.5f), $"boss-{theme}-start-cells");
            player.Click(Command.RandomShow).WaitForTurn();
            // The boss is taken from the end of the list, and again for each theme, since every
            // stage has its own units.
            var boss = game.monsterBattleList[^1];
            // The camera comes to the boss at the fight's own zoom, and again at the widest.
            player.Wait(1).Click(Command.Next);
            // Other units may act before the boss, so the shot waits until the panel names it, and
            // a little longer for the camera.
            tour.Shoot(player.WaitUntil(() => game.battleScreen.UnitPanel.NameText.Text == boss.look.Name, "the boss").Wait(0.6f),
                $"boss-{theme}-close");
            // The zoom is changed on the player's turn, before the boss is let act a second time.
            player.WaitForTurn().Wheel(Vector2.Zero, -7).Click(Command.Next);
            tour.Shoot(player.WaitUntil(() => game.battleScreen.UnitPanel.NameText.Text == boss.look.Name, "the boss").Wait(0.6f),
                $"boss-{theme}");
        }

        player.StartPartyFight(BattleMode.Duel, [player.NewRecord(0), player.NewRecord(4)]).Find(Command.Of(Command.Coin, 0));
        tour.Shoot(player, "coin");
        tour.Shoot(player.Click(Command.Of(Command.Coin, 0)).WaitForTurn().Click(Command.Abstention), "give-up");

        player.Click(Command.Back);
        // Waits until some monster has lost HP, so that the shot shows a fight under way and not
        // its opening.
        player.StartStage(0, auto: true)
            .WaitUntil(() => game.monsterBattleList.Exists(unit => unit.hp < unit.maxHp), "a blow", patience: 120);
        tour.Shoot(player, "auto");
        tour.Shoot(player.Click(Command.Saving), "power-saving");
    }
}
