/*
 * Checks that Command finds a word only at the start of a node's name, and that the rest comes
 * back empty both for an exact match and for a miss.
 */
namespace Stepstone.Game.Tests;

public sealed class CommandTests
{
    [Theory]
    [InlineData("Store2", true, "2")]
    [InlineData("Store", true, "")]
    [InlineData("MyStore2", false, "")]
    [InlineData("LanguageStore", false, "")]
    public void A_word_is_read_only_at_the_start_of_a_name(string name, bool found, string rest)
    {
        var command = new Command(new Node(name));

        Assert.Equal(found, command.Has(Command.Store, out string after));
        Assert.Equal(rest, after);
        Assert.Equal(name == "Store2", command.HasNumber(Command.Store, out int tab) && tab == 2);
    }
}
