/*
 * Changes the language with a screen open beneath the options and compares that screen with the
 * same one opened afresh. Each row is a path of clicks from the village, walked once before the
 * change and once after it; a text found only on the second visit was left untranslated.
 */
namespace Stepstone.Game.Tests;

public sealed class LanguageChangeTests
{
    [Theory]
    [InlineData("World Theme2")]
    [InlineData("World Theme2 Chapter3")]
    [InlineData("World Theme2 Chapter3 Ok Deployment")]
    [InlineData("World TowerOfInfinite")]
    [InlineData("TrialSpace")]
    [InlineData("TrialSpace Mode1 Start")]
    [InlineData("Store0 Store3 List4")]
    [InlineData("Character Colleague1")]
    [InlineData("Cartel")]
    public void The_screen_beneath_the_options_reads_as_if_opened_in_the_new_language(string way)
    {
        using var world = new TestWorld();
        var player = world.NewPlayer().RestartAsVeteran(statLevel: 0);
        // A win of each kind opens Mode1, which one of the paths needs.
        Array.Fill(player.Record.trialSpaceSave[0], 1);

        player.Click(way.Split(' ')).Click(Command.Option, Command.Language, Command.Language + "Spanish");
        player.BackUntil(() => !player.Game.options.optionWindowObject.Shown, "the options to close");
        List<string> changed = [.. player.Wait(4).Texts];
        player.BackUntil(() => player.CanClick(Command.World), "the village");

        // Compares in one direction, so extra texts on the first screen do not fail the test.
        Assert.Empty(player.Click(way.Split(' ')).Wait(4).Texts.Except(changed));
    }
}
