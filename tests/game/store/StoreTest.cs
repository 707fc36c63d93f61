/*
 * Gives the store tests shared readings of the record, the confirmation and the event log, and the
 * names of numbered store controls.
 */
namespace Stepstone.Game.Tests;

public abstract class StoreTest : PlayerTest
{
    protected int Pieces => Record.equipmentPiecesInfo.Sum(items => items.Sum());
    /// <summary>
    /// Null while no confirmation is shown, so a refusal by alert can be told from a question.
    /// </summary>
    protected string? Question => Game.confirmation.alertObject.Shown ? Game.confirmation.alertNameText.Text : null;

    protected static string Buy(int entry) => Command.Of(Command.Buy, entry);

    protected static string Scroll(int kind) => Command.Of(Command.List, kind);

    protected List<string> Events(string name) => [.. player.DebugLog.Where(line => line.StartsWith($"Event \"{name}\""))];
}
