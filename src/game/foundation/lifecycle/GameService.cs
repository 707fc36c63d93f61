namespace Stepstone.Game;

/// <summary>The boot scene: it loads the main scene and holds it until the sign-in has settled.</summary>
public sealed class GameService : Behaviour
{
    public const string NoNetworkText = "The network is not connected...";

    const float PatienceSeconds = 15;
    const float FailedPollSeconds = 0.5f;
    const int FirstPercent = 20;

    readonly App app;
    readonly BootScreen screen;
    bool loginFailed;

    public GameService(App app, BootScreen screen)
    {
        (this.app, this.screen) = (app, screen);
        screen.bootObject.Attach(this);
    }

    ResourceInfo resourceInfo => app.serverLogin.resourceInfo;

    protected override void OnStart()
    {
        StartRoutine(nameof(LoadingState), LoadingState());
        StartRoutine(nameof(LoadScene), LoadScene());
    }

    protected override void OnFrame()
    {
        // Waiting for a server is no reason to keep a player who wants to leave.
        if (Host.Input.BackPressed)
            Host.Quit();
        if (resourceInfo.sceneLoad != BootGate.Settled)
            return;
        StopRoutine(nameof(LoadingState));
        resourceInfo.sceneLoad = BootGate.Open;
    }

    IEnumerator<Wait> LoadingState()
    {
        yield return Wait.Seconds(PatienceSeconds);
        (screen.gaugeText.Text, loginFailed) = (NoNetworkText, true);
        if (app.services.Options.Server is { IsCompletedSuccessfully: true, Result: var server })
            screen.ShowServer(app.xmlParse.languageInfo.noServer.Fill(server.GetLeftPart(UriPartial.Authority)));
    }

    IEnumerator<Wait> LoadScene()
    {
        var load = app.Load(SceneIndex.MainScene);
        while (!load.IsDone)
        {
            if (!loginFailed)
                screen.ShowProgress(FirstPercent + (int)MathF.Round(load.Progress * (100 - FirstPercent)));
            yield return loginFailed ? Wait.Seconds(FailedPollSeconds) : Wait.Frame;
            load.AllowActivation = load.Progress >= SceneLoad.HeldProgress && resourceInfo.sceneLoad == BootGate.Open;
        }
    }
}
