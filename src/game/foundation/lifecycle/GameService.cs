/*
 * Shows the boot screen while two routines run side by side: LoadScene loads the main scene, and
 * LoadingState reports server trouble if the wait drags on. OnFrame ties them to the sign-in
 * through resourceInfo.sceneLoad: on Settled it stops the reports and sets Open, which LoadScene
 * needs before it lets the scene activate. Once set, loginFailed stays set and ends the progress
 * display.
 */
namespace Stepstone.Game;

/// <summary>The boot scene: it loads the main scene and holds it until the sign-in has settled.</summary>
public sealed class GameService : Behaviour
{
    const float PatienceSeconds = 15;
    const float FailedPollSeconds = 0.5f;
    const float RetrySeconds = 3;
    /// <summary>
    /// The bar starts here and the load fills the rest: a progress of 0.5 shows 20 + 40 = 60.
    /// </summary>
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
        // Open fails this test too, so the hand-over below runs once per Settled.
        if (resourceInfo.sceneLoad != BootGate.Settled)
            return;
        StopRoutine(nameof(LoadingState));
        resourceInfo.sceneLoad = BootGate.Open;
    }

    /// <summary>After a long wait, tells why, as the server's clock shows it, and asks again every few seconds.</summary>
    IEnumerator<Wait> LoadingState()
    {
        yield return Wait.Seconds(PatienceSeconds);
        loginFailed = true;
        // No request of this routine has failed yet, so a timeout stands for the long wait.
        var (trouble, where) = ServerTroubles.Of(new TimeoutException(), app.services.Options);
        while (true)
        {
            Tell(trouble, where);
            bool answered = false;
            Exception? failure = null;
            app.services.Web.Get(Wire.DateCheck, _ => answered = true, error => (answered, failure) = (true, error));
            while (!answered)
                yield return Wait.Frame;
            (trouble, where) = ServerTroubles.Of(failure, app.services.Options);
            Tell(trouble, where);
            // Counted from the answer, not the request, so two checks never overlap.
            yield return Wait.RealSeconds(RetrySeconds);
        }
    }

    void Tell(ServerTrouble trouble, string where)
    {
        var texts = app.xmlParse.languageInfo;
        screen.gaugeText.Text = ServerTroubles.Told(trouble, where, texts).Heading;
        if (trouble == ServerTrouble.DiskFull)
            screen.ShowServer(texts.diskFull.Fill(where));
        else if (where.Length > 0)
            screen.ShowServer((trouble == ServerTrouble.NoHttps ? texts.noHttps : texts.noServer).Fill(where));
    }

    IEnumerator<Wait> LoadScene()
    {
        var load = app.Load(SceneIndex.MainScene);
        while (!load.IsDone)
        {
            if (!loginFailed)
                screen.ShowProgress(FirstPercent + (int)MathF.Round(load.Progress * (100 - FirstPercent)));
            yield return loginFailed ? Wait.Seconds(FailedPollSeconds) : Wait.Frame;
            // Loading and sign-in can finish in either order, so both are tested again on each
            // pass.
            load.AllowActivation = load.Progress >= SceneLoad.HeldProgress && resourceInfo.sceneLoad == BootGate.Open;
        }
    }
}
