using System.Text.Json.Nodes;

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
            player.Wait(0.5f).Change(() => player.Game.ChangeDia(40));
            player.Wait(away == Return.WokenThenQuitLater ? 1.5f : 0);
        }
        else
        {
            GoOffline();
            player.Change(() => Game.ChangeDia(40));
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
        player.Change(() => Game.ChangeDia(5));

        ComeOnline(focused: false).Wait(5);

        Assert.Equal($"{Record.dia}", world.Get(player.RecordPath / RecordKeys.Dia).Text);
        Assert.False(player.App.serverLogin.IsHoldingWrites);
    }

    [Fact]
    public void A_quit_while_the_server_is_away_knows_that_a_change_was_not_saved()
    {
        GoOffline();
        player.Change(() => Game.ChangeDia(40));

        player.Host.Quit();

        Assert.True(player.Services.IsWriting || player.App.serverLogin.IsHoldingWrites);
    }

    [Fact]
    public void A_gift_claim_made_while_writes_are_held_is_sent_whole_in_one_message_once_they_are_released()
    {
        player.RestartWith(("GiftReward", new JsonArray(GiftTests.Gift("Dia", "30"), GiftTests.Gift("Topaz", "5"))))
            .Click("Gift");
        var record = player.RecordPath;
        var writes = new List<Request>();
        var joined = new HashSet<Request>();
        player.Services.Issued += request =>
        {
            // A request is marked as joined to the next once its message is whole, and unmarked once answered: the
            // held writes are sent on one frame, so each is seen marked, if it is, when a later one goes.
            joined.UnionWith(writes.Where(player.Services.IsJoinedToNext));
            // The device's claim on the record is no write of the game's.
            if (request.Operation == Operation.Write && request.Path!.Take(record.Keys.Count).SequenceEqual(record.Keys)
                && request.Path![^1] != RecordKeys.Id)
                writes.Add(request);
        };
        world.Clock.Advance(TimeSpan.FromDays(1));
        player.Wait(0.5f).Change(() => player.Game.ChangeDia(1));
        player.Click("GetAll").Change(() => player.Game.ChangeTopaz(1));
        Assert.True(player.App.serverLogin.IsHoldingWrites);

        player.WaitUntil(() => !player.App.serverLogin.IsHoldingWrites, "the held writes", LinePatience);

        // The writes made before and after the claim go alone; the inbox and both credits go in one message.
        Assert.Equal([(RecordKeys.Dia, false), (RecordKeys.GiftReward, true), (RecordKeys.Dia, true), (RecordKeys.Topaz, false),
            (RecordKeys.Topaz, false)], writes.Take(5).Select(write => (write.Path![^1], joined.Contains(write))));
        int dia = Record.dia;
        Assert.Equal((dia, 0), (player.Restart().Record.dia, player.Record.giftReward.Count));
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
