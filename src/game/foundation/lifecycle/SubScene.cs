namespace Stepstone.Game;

public enum StopScreenKind { UpdateRequired = 0, Closed = 1 }

/// <summary>
/// The stop screen: an update is required, the account is blocked, or the server is closed. It has no way back.
/// </summary>
public sealed class SubScene : Component
{
    public const string ContentsSetting = "SubSceneContents";
    public const string TypeSetting = "SubSceneType";

    public SubScene(App app, Kit kit)
    {
        var screen = new StopScreen(kit);
        screen.contentsText.Text = app.host.Settings.GetString(ContentsSetting);
        screen.marketObject.Shown = app.host.Settings.GetInt(TypeSetting) == (int)StopScreenKind.UpdateRequired
            && GameServices.WebPage(app.services.Options.StorePage) is not null;
        screen.stopObject.Attach(this);
        kit.Touched += _ => Market(app);
    }

    static void Market(App app) => app.services.OpenPage(app.services.Options.StorePage);
}
