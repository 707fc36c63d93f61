namespace Stepstone.Game;

/// <summary>The finished work that waits for <see cref="GameManager.ServerLoad"/>.</summary>
public enum HandoverKind
{
    None,

    /// <summary>Comes after an alert that says what went wrong.</summary>
    Failed,
    SignIn,
    AddName,
    AddNameChange,
    Ranking,

    /// <summary>The player's own place, for the duel lobby.</summary>
    Cartel,
    Revenge,

    /// <summary>An opponent.</summary>
    Multi,

    /// <summary>Another player's profile.</summary>
    UserInfo,
}

/// <summary>
/// The game's side of the backend, for the whole run, one file a topic. It owns the player's record, takes every
/// reply, and hands the results to the main scene one a frame.
/// </summary>
public sealed partial class ServerLogin(App app) : Behaviour
{
    GameManager? GM;
    string? alertString;
    HandoverKind serverKind;

    /// <summary>Whether the main scene must be loaded again, because the player that it shows has signed out.</summary>
    bool sceneLoad;

    /// <summary>The server's clock minus the device's.</summary>
    TimeSpan timeSpan;

    public ResourceInfo resourceInfo { get; } = new();

    /// <summary>The bonuses of the player's equipped relics.</summary>
    public BuffAbility buffAbility { get; set; } = new();

    /// <summary>Whether it is day on this device.</summary>
    public bool morning { get; set; }

    /// <summary>The weekday on the server; null until its clock has answered.</summary>
    public DayOfWeek? currentDay { get; set; }

    /// <summary>The time that the game's days, weeks and timers run on.</summary>
    public DateTime ServerNow => DeviceNow + timeSpan;

    DateTime DeviceNow => services.Options.Clock.GetUtcNow().DateTime;
    GameServices services => app.services;
    Database database => app.services.Database;
    Settings settings => app.host.Settings;
    XmlParse xmlParse => app.xmlParse;
    XmlParse.LanguageInfo languageInfo => app.xmlParse.languageInfo;

    /// <summary>In order of urgency. Each does its work and returns true, or returns false when it has none.</summary>
    Func<bool>[] handOffs =>
        field ??= [HandOverAlert, HandOverLoad, ReloadScene, HandOverAttendance, ChargePenalty, HandOverLines];

    /// <summary>Registers the main scene's controller, or null when it goes.</summary>
    public void AddServer(GameManager? gameManager) => (GM, currentDay) = (gameManager, null);

    public void SetServerTime(DateTime dateTime) => timeSpan = dateTime - DeviceNow;

    protected override void OnStart()
    {
        services.Accounts.SignInEnded += () => SignOut(SignOutKind.Only);
        services.Links.Received += OnLinkReceived;
        services.Push.Subscribe(Push.EveryoneTopic);
        database.Listen(DatabasePath.Top / Nodes.Version, HandleIdVersion);
        ReadNameSave();
    }

    protected override void OnFrame()
    {
        // What a hand-off does with the server's answer is one unit.
        SaveTogether(() => Array.Exists(handOffs, handOff => handOff()));
        ClaimAfterSleep();
        RunSignTimer();
        ReadBackUnfocused();
        RunNameTimer();
    }

    /// <summary>Ends the main scene's wait with an alert.</summary>
    void Fail(string alert) => (alertString, serverKind) = (alert, HandoverKind.Failed);

    bool HandOverAlert()
    {
        if (alertString is not { } alert)
            return false;
        alertString = null;
        GM?.AlertInfo(alert);
        return true;
    }

    bool HandOverLoad()
    {
        if (serverKind is var kind && kind == HandoverKind.None)
            return false;
        serverKind = HandoverKind.None;
        TakeName(kind);
        GM?.ServerLoad(kind);
        return true;
    }

    bool ReloadScene()
    {
        if (!sceneLoad)
            return false;
        sceneLoad = false;
        LoadScene(SceneIndex.MainScene);
        return true;
    }
}
