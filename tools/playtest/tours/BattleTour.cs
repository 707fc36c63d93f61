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
        tour.Shoot(player.Click(Command.Of(Command.ColleagueShow, 0)), "start-cells");
        tour.Shoot(player.Click(Command.RandomShow).WaitForTurn().Wait(1), "actions");
        tour.Shoot(player.Click(Command.Move), "move");
        tour.Shoot(player.Click(Command.Attack), "attack");
        tour.Shoot(player.Click(Command.Speed, Command.Option), "options");
        player.Click(Command.Back, Command.Next).WaitForTurn().Click(Command.Next).WaitForTurn().Click(Command.Next);
        tour.Shoot(player.Wait(0.4f), "monster-reach");

        for (int theme = 0; theme < game.xmlParse.themeList.Length; theme++)
        {
            game.BattleStopCoroutine();
            player.StartStage(game.xmlParse.ChapterReturn(theme) * game.xmlParse.mapStage - 1).Click(Command.RandomShow)
                .WaitForTurn();
            tour.Shoot(player.Wheel(Vector2.Zero, -7).Drag(Vector2.Zero, game.battleCamera.Position * 1.8f), $"boss-{theme}");
        }

        game.BattleStopCoroutine();
        player.StartPartyFight(BattleMode.Duel, [player.NewRecord(0), player.NewRecord(4)]).Find(Command.Of(Command.Coin, 0));
        tour.Shoot(player, "coin");
        tour.Shoot(player.Click(Command.Of(Command.Coin, 0)).WaitForTurn().Click(Command.Abstention), "give-up");

        player.Click(Command.Back);
        game.BattleStopCoroutine();
        player.StartStage(0, auto: true)
            .WaitUntil(() => game.monsterBattleList.Exists(unit => unit.hp < unit.maxHp), "a blow", patience: 120);
        tour.Shoot(player, "auto");
        tour.Shoot(player.Click(Command.Saving), "power-saving");
    }
}
