/*
 * Follows the rankings from the stored entries to the rows, tiers, place texts and rewards that a
 * player gets to see. Some tests let games write their own entries, and one puts entries into the
 * world directly to get a list with unusable ones in it. The list is read when Rank is opened, so
 * what is stored has to be arranged before the clicks. New players stand in the score ranking with
 * 1200 points.
 */
using System.Text.Json.Nodes;

namespace Stepstone.Game.Tests;

public sealed class RankingTests : WorldTest
{
    /// <summary>
    /// Tier 0 is the highest here and 7 the lowest. With 2650 points the places 1, 2 and 12 give
    /// tiers 0, 1 and 2, and no place gives 3; with 1000 points even the first place stays at 7.
    /// The last two rows cast bare numbers to the type and get 7 whatever the place.
    /// </summary>
    [Theory]
    [InlineData(RankType.Score, 2650, 1, 0, "1st")]
    [InlineData(RankType.Score, 2650, 2, 1, "2nd")]
    [InlineData(RankType.Score, 2650, 12, 2, "12th")]
    [InlineData(RankType.Score, 2650, null, 3, "???")]
    [InlineData(RankType.Score, 1000, 1, 7, "1st")]
    [InlineData(RankType.AttackNumber, 400, 3, 2, "3rd")]
    [InlineData(RankType.AttackNumber, 0, 1, 7, "1st")]
    [InlineData(RankType.TowerOfInfiniteMin, 10, 23, 6, "23rd")]
    [InlineData(RankType.TowerOfInfiniteMax, 62, 4, 2, "4th")]
    [InlineData(RankType.TowerOfInfiniteMin, 62, null, 3, "???")]
    [InlineData(Tiers.Guild, 30000, 1, 0, "1st")]
    [InlineData(Tiers.Guild, 90, 1, 7, "1st")]
    [InlineData((RankType)7, 9999, 1, 7, "1st")]
    [InlineData((RankType)(-2), 90, 1, 7, "1st")]
    public void The_top_tiers_need_a_place_as_well_as_a_value(RankType type, int value, int? place, int tier, string text) =>
        Assert.Equal((tier, text), (Tiers.RankTierReturn(place, value, type), Tiers.PlaceText(place)));

    [Fact]
    public void Twenty_players_who_write_at_once_are_each_listed_once_and_in_order()
    {
        var players = Enumerable.Range(0, 20).Select(index => world.NewPlayer($"Player {index}")).ToList();

        foreach (var (index, player) in players.Index())
        {
            // 7 and 20 share no factor, so the values run 1, 8, 15, 2 and so on through 1 to 20
            // without a tie, and the order of writing is not the order of the scores.
            player.Record.moveNumber = 1 + index * 7 % 20;
            player.Change(() => player.App.serverLogin.AddRanked(RankType.MoveNumber));
        }
        var rows = players[0].Wait(0.1f).Click("Profile", "Rank", "Type3").App.serverLogin.userRankingList;

        Assert.Equal(Enumerable.Range(1, 20).Reverse(), rows.Select(row => row.score));
        Assert.Equal(players.OrderByDescending(player => player.Record.moveNumber).Select(player => player.Record.userName),
            rows.Select(row => row.name));
    }

    [Fact]
    public void Unreadable_and_nameless_entries_are_passed_over_and_a_player_below_the_places_has_the_last_row()
    {
        var player = world.NewPlayer();
        // The ids are 28 hexadecimal digits long; 100 becomes 64 with zeros in front.
        string[] rivals = [.. Enumerable.Range(100, 33).Select(number => $"{number:x28}")];
        // The first rival is left out and so has no state at all. The others get a very long name
        // and an icon below zero, which must not cost them their row.
        foreach (string rival in rivals.Skip(1))
            world.Set(TestWorld.Root / Nodes.Users / rival / Nodes.Info / Nodes.State,
                new JsonObject { ["Name"] = new string('W', 5000), ["Icon"] = -3 });
        world.Set(TestWorld.Root / Nodes.Users / rivals[1] / Nodes.Info / Nodes.State / Nodes.Name,
            new JsonArray("not", "a", "name"));
        // The first entry has a path for its id and the second a score that is no number. The
        // third rival still gets a place through the later entry of 2000.
        player.SetRanking(RankType.Score,
            [("../Users", "9000"), (rivals[2], "a lot"), .. rivals.Select(rival => (rival, (JsonNode?)"2000"))]);
        world.Set(player.RankingPath(RankType.Score) / "stray", "key");

        var rows = player.Click("Profile", "Rank").App.serverLogin.userRankingList;

        // Of the 33 rivals two have no usable name, and 30 of the other 31 fill the places. The
        // player, with 1200 against 2000, follows in a row of its own without a rank.
        Assert.Equal([.. rivals.Skip(2).Take(30), player.UserId], rows.Select(row => row.id));
        Assert.Null(rows[^1].rank);
        // The rivals have a state but no whole record, so looking at one finds no player.
        Assert.Equal(player.Game.languageInfo.doesNotExist, player.Click("Icon").Alert);
    }

    /// <summary>The account goes whole, in one message: its record, its name, its bracket and the lists that hold it.</summary>
    [Fact]
    public void A_deleted_account_leaves_the_ranking_at_the_next_look()
    {
        var (wren, ash) = (world.NewPlayer(), world.NewPlayer("Ash"));
        var record = ash.RecordPath;
        var removals = new List<Request>();
        ash.Click("Profile", "Rank", "Back", "Withdrawal");
        ash.Services.Issued += request =>
        {
            if (request is { Operation: Operation.Write, Value: null })
                removals.Add(request);
        };
        // Kept from answering, so that the requests are still on their way, with how they go.
        world.StopServer();
        ash.ClickAt(ash.Find("Ok"));
        Assert.Equal(5, removals.Count);
        // Joined writes go as one message, and the last one closes it, so it alone is not checked
        // for the mark.
        Assert.All(removals.SkipLast(1), removal => Assert.True(ash.Services.IsJoinedToNext(removal)));
        world.StartServer();
        ash.Find(Nodes.AndroidRoot);

        Assert.False(world.Get(TestWorld.Root / Nodes.Name / "Ash").Exists);

        wren.Click("Profile", "Rank");

        Assert.False(world.Get(record).Exists);
        Assert.Equal([new(wren.UserId, 1200)], RankEntries.Read(world.Get(wren.RankingPath(RankType.Score))));
    }

    [Fact]
    public void Each_ranking_pays_once_and_only_on_Saturday()
    {
        var player = world.NewPlayer().RestartWith(("Info/State/Score", "2650"));
        Assert.StartsWith("Rewards in 2 d 11 h", player.Click("Profile", "Rank", "RewardReceive").Alert);

        // Saturday is 2 d 11 h away, so three days lead 13 hours into it.
        world.Clock.Advance(TimeSpan.FromDays(3));
        player.Restart().Click("Profile", "Rank", "RewardReceive", "Back", "RewardReceive", "Type1", "RewardReceive", "Back");

        // One payment from each of the two rankings that were opened. The first was claimed twice
        // in one visit and is claimed again after this restart, and none of that adds anything.
        Assert.Equal(4000 + 50, player.Restart().Click("Profile", "Rank", "RewardReceive").Record.dia);
    }

    [Fact]
    public void Only_an_owned_look_becomes_the_icon_and_it_outlasts_a_sign_out()
    {
        var player = world.NewPlayer().RestartWith(("Stage", "2")).Click("Profile", "Profile");
        var texts = player.Game.languageInfo;

        // The two refusals differ: one look lacks its character, the other only the avatar.
        Assert.Equal(texts.characterRequired, player.ClickNth("Icon", 2).Alert);
        Assert.Equal(texts.avatarRequired, player.ClickNth("Icon", 6).Alert);
        player.ClickNth("Icon", 1).Back().Click("SignOut", "Ok", Nodes.AndroidRoot, "GameServices", "Ok").Find("World");

        Assert.Equal((1, "Wren"), (player.Record.icon, player.Record.userName));
    }
}
