/*
 * Plays several games in one shared test world and checks that what one player does, be it a chat
 * line, a report, an invitation, a push or a friend request, reaches the others and is stored.
 * Each test makes its players from the world of the base class, clicks through their windows or
 * calls serverLogin directly, and waits a moment where another game has to hear of it. It then
 * reads the screens, the players' records or the database. Where two events must fall close
 * together there is no wait between them, and adding one would leave the test checking nothing.
 */
using System.Text.Json.Nodes;

namespace Stepstone.Game.Tests;

public sealed class SocialTests : WorldTest
{
    [Fact]
    public void Lines_of_the_same_second_all_arrive_once_but_one_player_must_wait_between_two()
    {
        Player[] players = [world.NewPlayer("Wren"), world.NewPlayer("Ash"), world.NewPlayer("Kim")];
        string[] lines = ["Hello there", "Привет, 世界 🎉", "안녕하세요"];
        foreach (var (player, line) in players.Zip(lines))
            player.Click("Chat", "Chat").Type("Line", line);

        // The lines are typed beforehand, so that only the clicks lie between the three sends.
        foreach (var player in players)
            player.Click("Send");
        Assert.Equal("Wait 1 s before you write again.", players[0].Say("Too soon").Wait(0.1f).Alert);

        players[1].Back().Click("Chat", "Chat").Wait(0.1f);
        // Equality with the whole array fails on a line that is missing, doubled or out of order,
        // also for Ash, who has left the chat and entered it again.
        Assert.All(players, player => Assert.Equal(lines, player.Texts.Where(lines.Contains)));
        Assert.False(players[1].Sees("Too soon"));
        // The refused line does not count towards the quest.
        Assert.Equal(1, players[0].Record.questCount[(int)DailyQuest.Chat]);
        Assert.True(players[0].Click("NoticeChat").Sees("Kim has arrived"));
    }

    [Fact]
    public void A_line_leads_to_its_senders_profile_and_the_chat_gives_way_to_the_village()
    {
        var (wren, ash) = (world.NewPlayer(), world.NewPlayer("Ash"));
        ash.Click("Chat", "Chat").Say("Rude words");

        wren.Click("Chat", "Chat", "Icon", "Report", "Profile");
        Assert.True(wren.Game.userInfo.userInfoObject.Shown);
        Assert.Equal("Rude words", world.Get(TestWorld.Root / Nodes.ReportList / $"{ash.UserId}(Ash)" / wren.UserId).Text);

        Assert.True(wren.Back().Game.chat.chatObject.Shown);
        Assert.False(wren.Click("Option").Game.chat.chatObject.Shown);
        Assert.True(wren.Game.options.optionWindowObject.Shown);
    }

    [Fact]
    public void Hostile_lines_neither_crash_nor_silence_the_chat()
    {
        var player = world.NewPlayer().Click("Chat", "Chat");
        string stranger = $"{77:x28}";
        // Each entry is broken in its own way: a path as the id, numbers out of range, oversized
        // text, an unreadable time, a wrong JSON type, or no object at all.
        world.Set(TestWorld.Root / Nodes.ChatType / Nodes.Chat, new JsonArray(
            Line(("Id", "../../Name"), ("Type", 99), ("Icon", -5), ("Key", "9999-12-31 23:59:59")),
            Line(("Id", stranger), ("Name", "a/b\n%" + new string('W', 900)), ("Icon", int.MaxValue),
                ("Contents", new string('x', 20_000))),
            Line(("Key", "never")),
            Line(("Type", "plain")),
            Line(("Name", new JsonArray(1, 2))),
            "not a line"));

        Assert.Equal(player.Game.languageInfo.doesNotExist,
            player.Wait(0.1f).ClickNth("Icon", 0).Click("Report", "Profile").Alert);
        player.ClickNth("Icon", 1).Click("Report").Say("Still here").Wait(0.1f);

        // Seven lines went in, six set above and one said, but three make a row.
        Assert.Equal(3, player.Game.chat.Talk.Content.Children.Count);
        // The report on the first sender, whose id is a path, leaves no entry, so the stranger's
        // stands alone. Its key keeps the name within one path level: the slash becomes %2F, the
        // percent sign %25 and the line break a space.
        Assert.StartsWith($"{stranger}(a%2Fb %25W", Assert.Single(world.Get(TestWorld.Root / Nodes.ReportList).Children).Key);

        static JsonObject Line(params (string Key, JsonNode Value)[] changes)
        {
            // A change replaces a default or adds a key, so a line without a change for Id has no
            // Id.
            var line = new JsonObject { ["Name"] = "Eve", ["Type"] = 0, ["Key"] = "2026-03-04 12:00:00" };
            Array.ForEach(changes, change => line[change.Key] = change.Value);
            return line;
        }
    }

    [Fact]
    public void An_invitation_pays_both_players_once_even_if_it_is_opened_before_the_record_has_come()
    {
        var (wren, ash) = (world.NewPlayer(), world.NewPlayer("Ash"));
        string link = wren.Click("ReferralCode").WaitUntil(() => wren.Text.Length > 0, "the link").Text.Split('\n')[0];
        wren.Services.Links.Open(link);
        wren.Services.Links.Open("#code=a/b");
        // The link's target comes back before the game's first frame, as it may on a busy machine.
        ash.Relaunch().Services.Links.Open(link);
        Assert.True(ash.Services.Flush(TimeSpan.FromSeconds(30)));
        Assert.Equal(wren.UserId, world.Get(ash.Settle().RecordPath / RecordKeys.ReferralCode).Text);
        // Neither Wren's own link nor the code with a slash in it was taken as an invitation.
        Assert.Equal("", wren.Record.referralCode);

        ash.RestartAt(stage: 9, level: 60).PlayStage(9).CollectReward();
        ash.App.serverLogin.AddTargetReferralCode();
        Assert.True(wren.Wait(0.1f).CanClick("Received"));

        // Single fails on two gifts as well as on none, and the restarts make the gift come from
        // what was saved.
        Assert.All([wren.Restart(), ash.Restart()], player =>
            Assert.Single(player.Record.giftReward, gift => gift is { name: "Invitation reward", key: "Dia", value: "1000" }));
    }

    [Fact]
    public void A_push_that_comes_while_the_banner_slides_out_stays()
    {
        var (wren, ash) = (world.NewPlayer(), world.NewPlayer("Ash"));
        ash.Services.Push.Send(wren.UserId, "First", "");
        wren.Wait(1).Click("Received");

        // Sent without a wait after the click, since a second's pause is enough for the first
        // banner to be gone.
        ash.Services.Push.Send(wren.UserId, "Second", "");

        Assert.True(wren.Wait(1).CanClick("Received"));
        Assert.False(wren.Click("Received").Wait(1).Sees("Second"));
    }

    [Fact]
    public void Two_requests_make_a_friendship_and_leave_nothing_behind()
    {
        var (wren, ash) = (world.NewPlayer(), world.NewPlayer("Ash"));

        wren.App.serverLogin.AddFriendRequest(ash.UserId);
        // Watching starts after Wren's request, so that request is not among the groups. A group
        // holds paths that were sent together, and exactly one group may have more than one.
        var sent = ash.WatchSent();
        ash.Wait(0.1f).App.serverLogin.AddFriendRequest(wren.UserId);
        ash.App.serverLogin.AddFriendList("nobody");
        ash.App.serverLogin.AddBlockFriendList("pest");

        Assert.Equal(ash.Game.languageInfo.doesNotExist, ash.Wait(0.1f).Alert);
        // The friendship lands whole: both halves, and neither request left behind.
        Assert.Equal(["List", "List", "Request", "Request"], sent.Single(group => group.Length > 1).Select(path => path.Split('/')[^2]));
        Assert.Equal([$"List/{ash.UserId}"], EntriesOf(wren));
        // Blocking enters an id that no player here has, while befriending such an id ends in the
        // alert and adds no entry.
        Assert.Equal(["Block/pest", $"List/{wren.UserId}"], EntriesOf(ash));

        IEnumerable<string> EntriesOf(Player player) => world.Get(TestWorld.Root / Nodes.Friend / player.UserId).Children
            .SelectMany(list => list.Children.Select(entry => $"{list.Key}/{entry.Key}"));
    }
}
