/*
 * Photographs the way from the world map through a stage to its spoils, for an account at the
 * start, one far along and one that is beaten. Calls chain on one running player, so each shot
 * shows the state the clicks before it have led to, and a step moved or left out changes the ones
 * after it. Restarts and a second account mark where a new situation begins.
 */
namespace Stepstone.Playtest;

/// <summary>From the village through a stage to its reward: as a new player, and far along with a full party.</summary>
static class AdventureTour
{
    public static void Walk(Tour tour)
    {
        var player = tour.NewPlayer();
        tour.Shoot(player.Click(Command.World), "world");
        tour.Shoot(player.Click("Theme0"), "first-land");
        tour.Shoot(player.Click("Chapter0"), "first-stage");
        tour.Shoot(player.Click(Command.Ok), "first-window");
        tour.Shoot(player.Click("Monster0"), "enemy");
        tour.Shoot(player.Back().Click("Obstacles0"), "obstacle");
        tour.Shoot(player.Back().Click(Command.Deployment), "alone");
        tour.Shoot(player.Back().Click(Command.Start).Fight().Wait(1), "stars");
        tour.Shoot(player.Click(Command.Back).WaitForBoxes().Back().Wait(2), "first-spoils");
        player.Back().BackToVillage().GoToStage(1).Click(Command.Ok);
        tour.Shoot(player, "pair-window");
        tour.Shoot(player.Click(Command.Start).Fight().Click(Command.Back).WaitForBoxes().Wait(2), "pair-spoils");

        // A restart replaces playing through the stages between, so the shots below show an
        // advanced record.
        tour.Shoot(player.RestartAt(129, stars: 2, level: 700).Click(Command.World), "far-world");
        tour.Shoot(player.Click("Theme4"), "last-land");
        tour.Shoot(player.Click("Chapter12", "RewardBox0").Wait(1), "gate");
        tour.Shoot(player.Click(Command.Left, Command.Ok), "far-window");
        tour.Shoot(player.Click(Command.Deployment, "Skill0", "Skill2", "Skill1", "Skill3", "Deployment2"), "skills");
        tour.Shoot(player.Back().Click(Command.Start).Fight().Click(Command.Back).WaitForBoxes().Wait(2), "spoils");

        // From here on another account is used, and the advanced one is left behind.
        player = tour.NewPlayer("Finch").RestartAt(35, more: (RecordKeys.Stamina, "120"));
        tour.Shoot(player.GoToStage(34).Click(Command.Ok, Command.Auto), "automatic");
        // The battle is left to run by itself until the defeat shows, which can take long, hence
        // the raised patience.
        player.Click(Command.Start, Command.Back)
            .WaitUntil(() => player.Game.mapManager.stageFailureObject.IsLive, "the defeat", patience: 600);
        tour.Shoot(player.Settle(), "defeat");
        // The mode is set directly, so the deployment window opens as for a duel without one being
        // started.
        player.Back().Game.mode = BattleMode.Duel;
        tour.Shoot(player.Click(Command.Deployment, "Sort0"), "shape");
    }
}
