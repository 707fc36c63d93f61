namespace Stepstone.Playtest;

/// <summary>The hero windows: of a new player, and of one with a full party and much to spend.</summary>
static class PartyTour
{
    public static void Walk(Tour tour)
    {
        var player = tour.NewPlayer();
        tour.Shoot(player.Click(Command.Character), "alone");
        tour.Shoot(player.Click("Colleague0", Command.Relics), "no-relics");

        player.RestartWith(
        [
            ("Stage", "31"), ("Money", "9E60"), ("Stamina", "120"),
            Stored.HeroLevel("statLv/0", 700), Stored.HeroLevel("statLv/1", 690), Stored.HeroLevel("statLv/2", 12),
            Stored.HeroLevel("equipmentLv/0", 127), Stored.HeroLevel("skillLv/1", 4),
            Stored.Pieces(0, 0, 1200), Stored.Pieces(0, 4, 25), Stored.Pieces(0, 8, 12),
            .. Stored.Scrolls(ScrollType.Equipment, 0, 1230, 14, 3, 1),
            .. Stored.Scrolls(ScrollType.Skill, 1, 3, 2),
            .. Stored.Relics([.. Enumerable.Range(0, 19).Select(index => Stored.Relic(
                (Rating)(index % 5), unsealed: index % 5 != 2, equipped: index == 4, time: (RelicsTime)(index % 3)))]),
        ]);
        tour.Shoot(player.Click(Command.Character), "hall");
        tour.Shoot(player.Click("Colleague0"), "page");
        tour.Shoot(player.Click(Command.PageUp).Wait(1), "last-page");
        tour.Shoot(player.Click(Command.PageDown).Wait(1).Click("Stat0"), "stat");
        tour.Shoot(player.Back().Click("List0"), "pieces");
        tour.Shoot(player.Back().Click("Equip0", "Max1", "Add0"), "slot");
        tour.Shoot(player.ClickAt(player.Find(Command.Enhance)), "enhancing");
        tour.Shoot(player.Click(Command.Full), "perfect");
        tour.Shoot(player.Back().Back().Click("Skill1"), "skill");
        tour.Shoot(player.Back().Click(Command.Relics, "List4"), "relics");
        tour.Shoot(player.Click(Command.Evolution, "List2", Command.Ok, "List7"), "materials");
        player.Click(Command.Ok, "List12", Command.Ok, Command.Ok);
        tour.Shoot(player.ClickAt(player.Find(Command.Ok)).Wait(1), "evolving");
        tour.Shoot(player.Settle().Wait(1), "evolved");
    }
}
