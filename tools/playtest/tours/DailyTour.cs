/*
 * Photographs what a returning player meets from day to day: notice, attendance, quests, trials,
 * tower and gifts. The account starts with stored progress, so the windows have something to show.
 * Each shot builds on the windows opened or shut before it, and the clock is moved on once for a
 * later day's reward.
 */
using System.Text.Json.Nodes;

namespace Stepstone.Playtest;

/// <summary>The notice, attendance, quests and gifts, then the trial space and the tower.</summary>
static class DailyTour
{
    public static void Walk(Tour tour)
    {
        // The quest counts and ranks are written into the record in advance, which spares the tour
        // the battles that would earn them.
        var player = tour.NewPlayer().RestartAsVeteran(statLevel: 300,
            (RecordKeys.Ranked(RankType.TowerOfInfiniteMax), "5"),
            ($"{RecordKeys.TrialSpaceSave}/0", new JsonArray("1", "1", "1", "1", "1")),
            ($"{RecordKeys.QuestCount}/2", "3"), ($"{RecordKeys.QuestCount}/4", "1"), ($"{RecordKeys.QuestClear}/4", "2"))
                .Wait(1);
        tour.Shoot(player.Click(Command.Notice), "notice");
        tour.Shoot(player.Back(), "weekly");
        tour.Shoot(player.Back().Click(Command.Ok), "attendance");
        tour.Shoot(player.Wait(3).Back().Click(Command.Quest), "quests");

        tour.Shoot(player.Back().Click(Command.TrialSpace), "trials");
        tour.Shoot(player.Click(Command.Start), "trial-sides");
        // Three days pass at once on the world's clock instead of in three visits.
        tour.Shoot(player.Back().Back().Sleep(TimeSpan.FromDays(3)).Click(Command.Notice).Back(), "reward-day");

        tour.Shoot(player.Back().Back().Click(Command.World, Command.TowerOfInfinite), "tower");
        tour.Shoot(player.Click(Command.Info), "floors");
        tour.Shoot(player.Back().Click(nameof(Icon.Down), Command.Auto).Wait(4), "tower-auto");
        tour.Shoot(player.Click(Command.Change), "basement");
        // Change was pressed for the basement shot, so it is pressed again to leave it before the
        // start.
        player.Click(Command.Change, Command.Start).FightFloor();
        // With the floor fought above, this makes one more than a group, so the shot that follows
        // lies past the group's end.
        for (int floor = 0; floor < TowerFloor.GroupSize; floor++)
            player.Click(Command.Ok).FightFloor();
        tour.Shoot(player, "next-floor");
        tour.Shoot(player.Click(Command.Back, Command.Back), "payout");

        tour.Shoot(player.Back().Click(Command.Home, Command.Gift), "gifts");
        // Taking all empties the list, so the gifts had to be photographed first.
        tour.Shoot(player.Click(Command.GetAll), "no-gifts");
    }
}
