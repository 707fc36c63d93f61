namespace Stepstone.Game.Tests;

public abstract class StoreTest : IDisposable
{
    protected readonly TestWorld world = new();
    protected readonly Player player;

    protected StoreTest() => player = world.NewPlayer();

    protected GameManager Game => player.Game;
    protected ResourceInfo Record => player.Record;
    protected XmlParse.LanguageInfo Texts => Game.languageInfo;
    protected int Pieces => Record.equipmentPiecesInfo.Sum(items => items.Sum());
    protected string? Question => Game.confirmation.alertObject.Shown ? Game.confirmation.alertNameText.Text : null;

    public void Dispose() => world.Dispose();

    protected static string Buy(int entry) => Command.Of(Command.Buy, entry);

    protected static string Scroll(int kind) => Command.Of(Command.List, kind);

    protected List<string> Events(string name) => [.. player.DebugLog.Where(line => line.StartsWith($"Event \"{name}\""))];
}
