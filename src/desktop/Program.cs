using System.Globalization;
using System.Runtime;
using System.Runtime.InteropServices;
using Stepstone.Backend;
using Stepstone.Game;
using Stepstone.Services;

namespace Stepstone.Desktop;

static class Program
{
    /// <summary>How long a quit waits for the last writes to reach the server.</summary>
    static readonly TimeSpan QuitPatience = TimeSpan.FromSeconds(5);

    static int Main(string[] args) => Launch.Command(Run).Parse(args).Invoke(new() { ProcessTerminationTimeout = null });

    static int Run(Launch launch)
    {
        try
        {
            NativeHeap.KeepSmall();
            using var profile = new Profile(launch.Profile);
            // The runtime notes what a start compiles, and does that ahead on a spare core the next time.
            ProfileOptimization.SetProfileRoot(profile.Folder);
            ProfileOptimization.StartProfile("startup.cache");
            var embedded = launch.Server is null ? Task.Run(() => Server.Start(new(profile.ServerFolder))) : null;
            try
            {
                return Play(launch, profile, embedded is null ? Task.FromResult(launch.Server!) : AddressOf(embedded));
            }
            finally
            {
                embedded?.GetAwaiter().GetResult().DisposeAsync().AsTask().Wait();
            }
        }
        catch (Exception error)
        {
            return Ending.Exit(error, Console.Error);
        }
    }

    static async Task<Uri> AddressOf(Task<Server> server) => (await server).Address;

    static int Play(Launch launch, Profile profile, Task<Uri> server)
    {
        var loading = Task.Run(() => new GameAssets(GameAssets.ShippedFolder));
        var shell = new Shell(launch.Verbose);
        using var window = new Window(launch.Size, launch.Software, shell.Log);
        using var audio = SdlAudio.Open();
        using var services = new GameServices(
            new(server, profile.AccountFolder(launch.Server))
            {
                EmbeddedFolder = launch.Server is null ? profile.ServerFolder : null,
                StorePage = launch.StorePage,
                CommunityPage = launch.CommunityPage,
            },
            shell);
        var host = new Host(new Settings(profile.SettingsFile), shell, audio);
        host.Faults.Reported += fault => Console.Error.WriteLine(fault);

        var assets = loading.GetAwaiter().GetResult();
        string language = XmlParse.LanguageOf(CultureInfo.CurrentUICulture, assets.GameData);
        var app = new App(host, services, assets, new RandomSource(Random.Shared.NextInt64()), language);
        window.ControlsAsked += () => shell.Log("Controls\t" + string.Join('\t', host.Input.Controls()
            .Select(control => FormattableString.Invariant(
                $"{(int)control.Point.X} {(int)control.Point.Y} {control.Node.Name}"))));
        window.ScreenSwitched += full => shell.Log($"Screen {(full ? "full" : "windowed")}");
        if (launch.Link is { } link)
            services.Links.Open(link);

        // Ctrl+C and a shutdown end the game as its own exit does, with the last changes saved.
        bool signalled = false;
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, signal => signalled = signal.Cancel = true);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal => signalled = signal.Cancel = true);
        window.Run(host, app.resourceManager.Icon(Icon.Window), interrupted: () => signalled || server.IsFaulted);
        shell.Log($"Frames: {window.Frames}");

        // With the line down there is nobody to wait for, so the game does not keep the player waiting either.
        // A boot that never reached the server has changed nothing, so it has nothing to warn of.
        if (server.IsCompletedSuccessfully && services.IsBusy && !(services.IsConnected && services.Flush(QuitPatience))
            && (services.IsWriting || app.serverLogin.IsHoldingWrites))
            Console.Error.WriteLine("The server could not be reached, so the last changes were not saved.");
        return host.Faults.Entries.Count == 0 ? 0 : 1;
    }
}
