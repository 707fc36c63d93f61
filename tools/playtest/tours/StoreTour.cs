namespace Stepstone.Playtest;

/// <summary>Every tab of the store, and what opens over them.</summary>
static class StoreTour
{
    public static void Walk(Tour tour)
    {
        var player = tour.NewPlayer().RestartWith([(RecordKeys.Stage(Difficulty.Normal), "11"), (RecordKeys.Dia, "9000"),
            (RecordKeys.Topaz, "140"), (RecordKeys.NormalBox, "25"),
            .. Stored.Scrolls(ScrollType.Equipment, column: 2, 120, 8, 0, 37)]);
        tour.Shoot(player.OpenStore(StoreTab.Dia), "dia");
        tour.Shoot(player.Click(Buy(Offers.InvitationEntry)), "invitation");
        tour.Shoot(player.Click(Command.Back, Command.Of(StoreTab.Gold)), "gold");
        tour.Shoot(player.Click(Buy(1)), "question");
        player.Click(Command.Back).Change(() => player.Game.ChangeDia(-8900));
        tour.Shoot(player.Wait(1.1f), "gold-short");
        tour.Shoot(player.Click(Buy(1)), "short-question");
        player.Click(Command.Back).Change(() => player.Game.ChangeDia(8900));

        tour.Shoot(player.Click(Command.Back, Command.Of(StoreTab.Boxes)), "boxes");
        tour.Shoot(player.Click(Command.Buy).Wait(1.6f), "rattling");
        tour.Shoot(player.Wait(2), "dealing");
        tour.Shoot(player.WaitForCards(), "cards");
        tour.Shoot(player.Click(player.Clickable.First(name => name.Contains(Command.List))), "piece");
        tour.Shoot(player.Click(Command.Back, Command.Back), "tickets");
        tour.Shoot(player.Click(Command.Max), "many-boxes");
        tour.Shoot(player.Click(Command.Back).ClickNth(Command.Pieces, 1), "luxury-boxes");
        tour.Shoot(player.Click(Command.Buy).WaitForCards(), "luxury-cards");

        tour.Shoot(player.Click(Command.Back, Command.Of(StoreTab.Scrolls)), "scrolls");
        tour.Shoot(player.Click(Command.Of(Command.List, 10), Command.Of(Command.List, 11)).SlideExchangeTo(0.6f), "exchange");
        tour.Shoot(player.Click(Command.Of(StoreTab.Avatars), Buy(0), Command.Ok, Buy(6), Command.Ok, Buy(6)).Wait(4), "looks");
        tour.Shoot(player.Click(Command.Of(StoreTab.Items)), "items");
        tour.Shoot(player.Click(Buy(Offers.NameChangeEntry)), "new-name");
        tour.Shoot(player.Click(Command.Back, Command.Of(StoreTab.Relics)), "relics");
        tour.Shoot(player.Click(Command.Buy, Command.Ok), "relic-drawn");
    }

    static string Buy(int entry) => Command.Of(Command.Buy, entry);
}
