namespace Stepstone.Game.Tests;

public sealed class ConfirmationTests
{
    [Theory]
    [InlineData("World")]
    [InlineData("World Theme0 Chapter0 Ok")]
    public void Closing_a_question_of_the_store_does_nothing_to_the_map_beneath(string way)
    {
        using var world = new TestWorld();
        var player = world.NewPlayer().Click(way.Split(' '));
        player.Click(Command.Of(StoreTab.Gold), Command.Of(Command.Buy, 1));
        Assert.True(player.Sees(player.Game.languageInfo.moneyLack));

        player.Back().Wait(2);

        Assert.False(player.Game.battleScreen.battleObject.Shown);
        Assert.True(player.CanClick(Command.Of(Command.Buy, 1)));
    }
}
