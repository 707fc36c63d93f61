using System.Xml.Linq;

namespace Stepstone.Game;

/// <summary>The read-only contents of the data folder. Players in one process can share them.</summary>
public sealed class GameAssets(string folder)
{
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "data");

    public XElement GameData { get; } = XmlParse.XmlLoad(folder);
    public Pictures Pictures { get; } = new(Path.Combine(folder, "art"));
    public Sounds Sounds { get; } = new(Path.Combine(folder, "sound"));
}

public enum SceneIndex { BootScene = 0, MainScene = 1, StopScene = 2 }

/// <summary>One run of the game: what lives from launch to quit, across every change of scene.</summary>
public sealed class App
{
    /// <summary>Compared, as a decimal number, with the newest version that the server names.</summary>
    public const decimal Version = 1.0m;

    /// <summary>Starts the game on <paramref name="host"/>, at the boot scene.</summary>
    public App(Host host, GameServices services, GameAssets assets, RandomSource random, string systemLanguage)
    {
        (this.host, this.services, this.random) = (host, services, random);
        xmlParse = new XmlParse(assets.GameData, host.Settings, systemLanguage);
        resourceManager = new ResourceManager(assets.Pictures, assets.Sounds);
        serverLogin = new ServerLogin(this);
        // A routine's step pays out what it pays as one unit: after an animation, a tween or a timer.
        host.RunStepsInside(serverLogin.SaveTogether);
        host.FrameStarted += () => services.Pump(host.Time.RealDelta);
        host.Scenes.Persistent.With(serverLogin).Add(new AdBreak(NewKit(), services.Ads, xmlParse.languageInfo));
        host.Scenes.Replace(() => BuildScene(SceneIndex.BootScene));
    }

    public Host host { get; }
    public GameServices services { get; }
    public RandomSource random { get; }
    public XmlParse xmlParse { get; }
    public ResourceManager resourceManager { get; }
    public ServerLogin serverLogin { get; }

    /// <summary>Begins a held load.</summary>
    public SceneLoad Load(SceneIndex scene) => host.Scenes.Load(() => BuildScene(scene));

    Kit NewKit() => new(resourceManager, xmlParse.languageInfo);

    Node BuildScene(SceneIndex scene) => scene switch
    {
        SceneIndex.BootScene => new GameService(this, new BootScreen(NewKit())),
        SceneIndex.MainScene => new GameManager(this, NewKit()).BuildScene(),
        _ => new SubScene(this, NewKit()),
    };
}
