namespace Stepstone.Game.Tests;

/// <summary>Writes held after a return, until the record has been read again, and what a quit does with them.</summary>
public sealed class QuitTests : PlayerTest
{
    /// <summary>
    /// Game seconds. While the server is away nothing waits for its answers, so frames run far ahead of the real time
    /// that a refused call or a new line takes on a busy machine.
    /// </summary>
    const float LinePatience = 900;

    public enum Return { WokenThenQuitAtOnce, WokenThenQuitLater, ServerBack, ServerBackUnfocused }

    [Theory]
    [InlineData(Return.WokenThenQuitAtOnce)]
    [InlineData(Return.WokenThenQuitLater)]
    [InlineData(Return.ServerBack)]
    [InlineData(Return.ServerBackUnfocused)]
    public void A_quit_soon_after_a_return_keeps_what_was_done_since(Return away)
    {
        int dia = Record.dia + 40;
        if (away is Return.WokenThenQuitAtOnce or Return.WokenThenQuitLater)
        {
            world.Clock.Advance(TimeSpan.FromDays(1));
            player.Wait(0.5f).Game.ChangeDia(40);
            player.Wait(away == Return.WokenThenQuitLater ? 1.5f : 0);
        }
        else
        {
            GoOffline();
            Game.ChangeDia(40);
            bool focused = away != Return.ServerBackUnfocused;
            if (!focused)
                player.Host.SetFocus(false);
            ComeOnline(focused);
        }
        var record = player.RecordPath;

        player.Quit();

        Assert.Equal($"{dia}", world.Get(record / RecordKeys.Dia).Text);
        Assert.Equal(dia, player.Restart().Record.dia);
    }

    [Fact]
    public void A_window_without_focus_sends_what_it_did_offline_once_the_server_is_back()
    {
        GoOffline();
        player.Host.SetFocus(false);
        Game.ChangeDia(5);

        ComeOnline(focused: false).Wait(5);

        Assert.Equal($"{Record.dia}", world.Get(player.RecordPath / RecordKeys.Dia).Text);
        Assert.False(player.App.serverLogin.IsHoldingWrites);
    }

    [Fact]
    public void A_quit_while_the_server_is_away_knows_that_a_change_was_not_saved()
    {
        GoOffline();
        Game.ChangeDia(40);

        player.Host.Quit();

        Assert.True(player.Services.IsWriting || player.App.serverLogin.IsHoldingWrites);
    }

    void GoOffline()
    {
        world.StopServer();
        player.WaitUntil(() => Game.covers.networkObject.Shown, "the cover", LinePatience);
    }

    /// <summary>A window without focus checks no clock, so only its line to the server sees the server back.</summary>
    Player ComeOnline(bool focused)
    {
        world.StartServer();
        return focused
            ? player.WaitUntil(() => !Game.covers.networkObject.Shown, "the server", LinePatience)
            : player.WaitUntil(() => player.Services.IsConnected, "the line", LinePatience);
    }
}
