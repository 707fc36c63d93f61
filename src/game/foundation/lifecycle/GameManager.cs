namespace Stepstone.Game;

public enum GameState { Play = 0, Ready = 1 }

/// <summary>
/// The main scene's controller. It is spread over one file a topic, and each file declares the fields that its topic owns.
/// </summary>
public sealed partial class GameManager(App app, Kit kit) : Behaviour
{
    const string FirstRunSetting = "Setting";

    GameState GS;

    /// <summary>Input and commands act only in Play. While the server's time is awaited, a change is only noted.</summary>
    public GameState gameState
    {
        get => GS;
        set
        {
            if (networkCheck == NetworkCheck.None)
                GS = value;
            else
                networkState = value == GameState.Ready;
        }
    }

    public ServerLogin serverLogin => app.serverLogin;
    public ResourceInfo resourceInfo => serverLogin.resourceInfo;
    public XmlParse xmlParse => app.xmlParse;
    public XmlParse.LanguageInfo languageInfo => xmlParse.languageInfo;
    public ResourceManager resourceManager => app.resourceManager;
    public RandomSource random => app.random;
    public Scheduler routines => app.host.Routines;

    GameServices services => app.services;
    Settings settings => app.host.Settings;
    FrameTime time => app.host.Time;
    MusicSource bgmSource => app.host.Audio.Music;

    /// <summary>A quantity as every screen shows it: "999", "1.23K".</summary>
    public string ChangeString(BigNumber number) =>
        NumberText.Short(number, resourceManager.arrayString, resourceManager.arrayString_);

    /// <summary>Hands the scene over before it is replaced.</summary>
    public void Loading() => AwaitServer();

    protected override void OnCreate()
    {
        serverLogin.AddServer(this);
        kit.Touched += TouchButton;
        battleScreen.Actions.SkillHeld += SkillLongTouch;
        services.Reminders.Due += ShowReminder;
        services.Shared += ShowCopied;
        settings.Unsaved += ShowUnsaved;
        services.Push.Received += NotificationReceived;
        BindFeeds();
        store.Exchange.scrollSlider.Changed += ScrollSlider;
        BindHeroWindows();
        ShowMainView();
    }

    protected override void OnStart()
    {
        if (resourceInfo.state)
        {
            routines.Run(SignIn());
        }
        else
        {
            resourceInfo.ResourceReset(xmlParse, settings);
            StartClocks();
        }
        LoadOptions(firstRun: settings.GetInt(FirstRunSetting) == 0);
        settings.SetInt(FirstRunSetting, 1);
        LanguageReset();
        bgmSource.Play(resourceManager.vilageBgmClip);
    }

    protected override void OnDestroy()
    {
        routines.StopAll();
        serverLogin.AddServer(null);
        services.Reminders.Due -= ShowReminder;
        services.Shared -= ShowCopied;
        settings.Unsaved -= ShowUnsaved;
        services.Push.Received -= NotificationReceived;
    }

    /// <summary>Refuses input behind the loading cover until <see cref="ServerLoad"/> hands the server's answer over.</summary>
    void AwaitServer()
    {
        gameState = GameState.Ready;
        covers.loadingObject.Show();
    }

    void AskServer(Action request)
    {
        AwaitServer();
        request();
    }

    void PlaySound(Sound sound) => app.host.Audio.Play(sound);

    void PlaySound(Cue cue) => PlaySound(resourceManager.effectClip[(int)cue]);

    void Analytics(string name, params (string, object)[] parameters) =>
        services.Telemetry.Event(name, [("user", serverLogin.userId), .. parameters]);
}
