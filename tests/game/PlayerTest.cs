namespace Stepstone.Game.Tests;

/// <summary>Gives each test a server of its own.</summary>
public abstract class WorldTest : IDisposable
{
    protected readonly TestWorld world = new();

    public void Dispose() => world.Dispose();
}

/// <summary>Gives each test a new player in the village.</summary>
public abstract class PlayerTest : WorldTest
{
    protected readonly Player player;

    protected PlayerTest() => player = world.NewPlayer();

    protected GameManager Game => player.Game;
    protected ResourceInfo Record => player.Record;
    protected XmlParse.LanguageInfo Texts => Game.languageInfo;
}
