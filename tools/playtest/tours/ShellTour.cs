namespace Stepstone.Playtest;

/// <summary>From launch to the village, with the options and the covers.</summary>
static class ShellTour
{
    public static void Walk(Tour tour)
    {
        tour.World.StorePage = "https://example.org/stepstone";
        tour.World.StopServer();
        var player = tour.World.NewDevice(tour.Language);
        tour.Shoot(player, "boot");
        tour.Shoot(player.Wait(15), "boot-waiting");
        tour.World.StartServer();
        tour.Shoot(player.Settle(), "servers");
        tour.Shoot(player.Click(Nodes.AndroidRoot).Type("Password", "secret"), "sign-in");
        tour.Shoot(player.Type("Email", "nobody@example.org").Click(Command.SignIn), "sign-in-refused");
        tour.Shoot(player.Click(Command.GameServices), "privacy");
        tour.Shoot(player.ClickAt(player.Find(Command.Ok)), "loading");
        tour.Shoot(player.Click(Command.Ok), "name-empty");
        tour.Shoot(player.Type("Name", "Wren"), "name");
        tour.Shoot(player.Click(Command.Ok), "village");
        tour.Shoot(player.Click(Command.Cartel), "alert");
        tour.Shoot(player.Wait(3).Back(), "exit");
        tour.Shoot(player.Click(Command.Back, Command.Option), "options");
        tour.Shoot(player.Click(Command.Language), "languages");
        tour.Shoot(player.Click(Command.Back, Command.Review), "review");
        tour.Shoot(player.Click(Command.Of(Command.Type, 2)), "feedback");
        player.Click(Command.Back, Command.Back);

        var ad = player.Services.Ads.Create();
        ad.Load();
        ad.Show();
        tour.Shoot(player.Wait(2), "break");
        player.Click(Command.Back);

        // The device that is always full stands in for a full disk.
        string draft = player.Host.Settings.FilePath + ".new";
        File.CreateSymbolicLink(draft, "/dev/full");
        tour.Shoot(player.Click(Command.Option, Command.Bgm), "disk-full");
        File.Delete(draft);
        player.Click(Command.Bgm, Command.Back).Wait(3);

        tour.World.StopServer();
        tour.Shoot(player.WaitUntil(() => player.Game.covers.networkObject.Shown, "the cover"), "no-network");
        // The other reasons that the cover gives, as a server that answers its clock with its own problem makes it say.
        player.Game.covers.TellTrouble(ServerTrouble.ServerFault, "");
        tour.Shoot(player, "server-fault");
        player.Game.covers.TellTrouble(ServerTrouble.DiskFull, Path.Combine(player.Services.Options.AccountFolder, "server"));
        tour.Shoot(player, "disk-full-cover");
        tour.World.StartServer();
        tour.World.Set(DatabasePath.Top / Nodes.Version, "99");
        tour.Shoot(player.Wait(1).Settle(), "stop");
    }
}
