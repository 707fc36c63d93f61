using System.Globalization;

namespace Stepstone.Game;

// What stands between the player and the game: the version, the choice of server, the ban list and maintenance.
public sealed partial class ServerLogin
{
    public const string ServerTypeSetting = "ServerType";

    /// <summary>While the server names exactly this version, everybody plays on the developers' root.</summary>
    const string EditorVersion = "1.98";
    const float ScenePollSeconds = 0.5f;

    string? serverVersion;
    bool versionAccepted;
    bool stopped;
    IDisposable? inspectionListener;

    /// <summary>The chosen server's top node.</summary>
    DatabasePath typeReference { get; set; } = DatabasePath.Top / Nodes.AndroidRoot;

    public void ServerReset(string type)
    {
        bool editor = serverVersion == EditorVersion;
        typeReference = DatabasePath.Top / (editor ? Nodes.EditorRoot : type);
        settings.SetString(ServerTypeSetting, editor ? Nodes.AndroidRoot : type);
    }

    /// <summary>Attaches what the server keeps for each language.</summary>
    public void LanguageSubscribe()
    {
        inspectionListener ??= database.Listen(typeReference / Nodes.Inspection / xmlParse.language, HandleInspection);
        MailSubscribe();
        services.Push.Subscribe(Push.TopicOf(xmlParse.language));
    }

    public void LanguageUnsubscribe(string language)
    {
        Detach(ref inspectionListener);
        Detach(ref giftListener);
        services.Push.Unsubscribe(Push.TopicOf(language));
    }

    static void Detach(ref IDisposable? listener)
    {
        listener?.Dispose();
        listener = null;
    }

    void HandleIdVersion(Snapshot version)
    {
        serverVersion = version.Text ?? serverVersion;
        if (!decimal.TryParse(version.Text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out decimal newest))
            return;
        if (newest > App.Version)
        {
            Stop(languageInfo.pleaseUpdate, StopScreenKind.UpdateRequired);
        }
        else if (!versionAccepted)
        {
            versionAccepted = true;
            Resume();
        }
    }

    /// <summary>Goes on with the user of the last run, or lets the sign-in screen come up.</summary>
    void Resume()
    {
        if (services.Accounts.CurrentUser is null)
        {
            SignReset();
            return;
        }
        string type = settings.GetString(ServerTypeSetting);
        ServerReset(Nodes.OfferedRoots.Contains(type) ? type : Nodes.AndroidRoot);
        UserIdLoad();
    }

    void HandleIdUniqueIdentifier(Snapshot ban)
    {
        if (ban.Exists)
            Stop(languageInfo.blocked, StopScreenKind.Closed);
    }

    void HandleInspection(Snapshot maintenance)
    {
        if (maintenance.Exists)
            Stop(maintenance.Text ?? $"{maintenance}", StopScreenKind.Closed);
    }

    void Stop(string text, StopScreenKind kind)
    {
        settings.SetString(SubScene.ContentsSetting, text);
        settings.SetInt(SubScene.TypeSetting, (int)kind);
        LoadScene(SceneIndex.StopScene);
        stopped = true;
    }

    void LoadScene(SceneIndex scene)
    {
        if (stopped)
            return;
        GM?.Loading();
        // Nothing more may reach a scene that is on its way out, or it would leave its cover.
        GM = null;
        StartRoutine(nameof(LoadScene), Activate(app.Load(scene)));
    }

    // In real time and off the scheduler, because a battle may be frozen just now.
    static IEnumerator<Wait> Activate(SceneLoad load)
    {
        while (load.Progress < SceneLoad.HeldProgress)
            yield return Wait.RealSeconds(ScenePollSeconds);
        load.AllowActivation = true;
    }
}
