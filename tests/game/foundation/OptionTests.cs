/*
 * Checks the options: that changes apply at once and are stored, that Back peels off one layer at
 * a time, and that a full disk is reported without losing the change. The tests click through the
 * options as a Player and use Restart or the stored files and records to see what was kept.
 */
namespace Stepstone.Game.Tests;

public sealed class OptionTests
{
    [Fact]
    public void Language_and_volumes_take_effect_at_once_and_survive_a_restart()
    {
        using var world = new TestWorld();
        var player = world.NewPlayer().Click(Command.Option, Command.Language, Command.Language + "Spanish");
        Assert.True(player.Sees("Aventura"));
        player.ClickAt(player.Find("BgmSlider") + new Vector2(60, 0));
        // Read before the music is muted, to compare with the level that returns after the
        // restart.
        float level = player.Host.Audio.Music.Volume;

        player.Click(Command.Bgm).Restart();

        Assert.True(player.Sees("Aventura"));
        Assert.Equal(0, player.Host.Audio.Music.Volume);
        Assert.InRange(level, 0.6f, 0.9f);
        // Muting must not overwrite the slider's level, so a second press brings the same volume
        // back.
        Assert.Equal(level, player.Click(Command.Option, Command.Bgm).Host.Audio.Music.Volume);
    }

    [Fact]
    public void Back_closes_one_layer_at_a_time_and_then_asks_before_quitting()
    {
        using var world = new TestWorld();
        var player = world.NewPlayer().Click(Command.Option, Command.Review, Command.Of(Command.Type, 2))
            .Type("Feedback", "Too hard").Press(Key.Enter);
        Assert.StartsWith("v1:SET:DFCT:Too hard:", Assert.Single(world.Get(TestWorld.Root / Nodes.SendReview).Children).Text);

        Assert.True(player.Click(Command.Language).Back().CanClick(Command.Bgm));
        Assert.True(player.Back().CanClick(Command.World));
        // The first Back raises the question about quitting and the second only closes it, so the
        // game still runs.
        Assert.True(player.Back().Back().IsRunning);
        // Taken while the game is running, as the record is looked up after it has quit.
        var record = player.RecordPath;

        Assert.False(player.Back().Click(Command.Ok).Wait(0.1f).IsRunning);
        Assert.Equal("", world.Get(record / RecordKeys.Id).Text);
    }

    [Theory]
    [InlineData(XmlParse.English, "The disk is full, so the game cannot save in ")]
    [InlineData("Spanish", "El disco está lleno y el juego no puede guardar en ")]
    public void Settings_on_a_full_disk_say_so_and_where_and_are_saved_once_there_is_room(string language, string told)
    {
        using var world = new TestWorld();
        var player = world.NewPlayer(language: language);
        string file = player.Host.Settings.FilePath!;
        // The device that is always full stands in for a full disk.
        File.CreateSymbolicLink(file + ".new", "/dev/full");

        // This change triggers a save through the ".new" file, which now leads to the full device.
        player.Click(Command.Option, Command.Bgm);

        Assert.StartsWith(told + Path.GetDirectoryName(file) + ".", player.Alert);
        File.Delete(file + ".new");
        // No option is clicked again: once the link is gone, the pending mute has to be saved
        // during the short wait.
        Assert.Equal(0, player.Wait(0.1f).Restart().Host.Audio.Music.Volume);
    }
}
