/*
 * Plays duels between test players in one world and checks both what the screens say and what is
 * stored. Brackets is the node that lists duellists under their score divided by 200, and rivals
 * are looked up there. A test that needs one certain rival therefore empties it first and lets
 * RestartAsDuellist list the players it makes. Those begin at 1200 points, in bracket 6, and a
 * duel between equals moves 25 points.
 */
using System.Text.Json.Nodes;

namespace Stepstone.Game.Tests;

public sealed class DuelTests : WorldTest
{
    static readonly DatabasePath Brackets = TestWorld.Root / Nodes.Cartel;

    [Fact]
    public void The_winner_gains_and_the_loser_is_told_and_takes_revenge()
    {
        world.Set(Brackets, null);
        var wren = world.NewPlayer("Wren").RestartAsDuellist(level: 60);
        // Wren is the only one listed, and nobody is a target for themselves.
        Assert.Equal(wren.Game.languageInfo.cartelNonTarget, wren.Click("Cartel", "Multi").Alert);
        var ash = world.NewPlayer("Ash").RestartAsDuellist();

        Assert.True(wren.Click("Multi").Back().Sees("Ash"));
        wren.FightDuel();
        // Equal scores move 25 points for the winner. Ash, who was attacked, keeps 1200, so the
        // 1175 further down comes from the rematch alone.
        Assert.Equal((1225, 1200), (wren.Restart().Record.score, ash.Record.score));
        Assert.True(ash.Sees("Wren has beaten your party!"));
        Assert.False(world.Get(TestWorld.Root / Nodes.Avenger / wren.UserId).Exists);

        // Going back from a rematch costs nothing; giving one up does.
        ash.Click("Received", "Cartel", "Revenge", "Revenge").Back();
        Assert.False(world.Get(ash.RecordPath / RecordKeys.Penalty).Exists);
        ash.Click("Revenge").StartDuel().Back().Click("Ok");
        Assert.True(ash.Sees("1175 pts"));
        // 1175 / 200 is 5 and 1225 / 200 is still 6. Comparing the whole lists also shows that Ash
        // has left bracket 6.
        Assert.Equal([ash.UserId], world.Get(Brackets / 5).Children.Select(member => member.Key));
        Assert.Equal([wren.UserId], world.Get(Brackets / 6).Children.Select(member => member.Key));
    }

    /// <summary>A start puts a player whom no bracket holds, or one that the score has left, where the score belongs.</summary>
    [Fact]
    public void A_start_lists_the_player_in_the_bracket_of_the_score_again()
    {
        var player = world.NewPlayer().RestartAsDuellist();
        Assert.True(world.Get(Brackets / 6 / player.UserId).Exists);

        world.Set(Brackets / 6 / player.UserId, null);
        player.Restart().Wait(1);
        Assert.True(world.Get(Brackets / 6 / player.UserId).Exists);

        player.RestartWith(("Info/State/Score", "1450")).Wait(1);
        // 1450 / 200 is 7. All brackets are searched, so an entry left behind in 6 fails here just
        // as a missing one in 7 does.
        Assert.Equal(["7"], world.Get(Brackets).Children.Where(bracket => bracket[player.UserId].Exists).Select(bracket => bracket.Key));
        Assert.Equal(7, world.Get(player.RecordPath / RecordKeys.Cartel).Integer);
    }

    [Fact]
    public void Quitting_a_duel_costs_its_loss_once_and_not_on_a_Saturday()
    {
        var player = world.NewPlayer().RestartAsDuellist();
        // Restarting in mid-duel gives it up. The next start charges 25 points and says so; the
        // start after that must find nothing more to charge.
        player.Click("Cartel", "Multi", "Start").Wait(2).Restart();
        Assert.Equal("Defeat 1175(-25)", player.Alert);
        Assert.Equal(1175, player.Restart().Wait(1).Record.score);

        player.Click("Cartel", "Multi").Quit();
        // Three days on it is Saturday. The start then neither charges the penalty nor drops it:
        // the score stays at 1175 and the 25 stays stored.
        world.Clock.Advance(TimeSpan.FromDays(3));
        Assert.Equal(1175, player.Restart().Wait(1).Record.score);
        Assert.Equal(25, world.Get(player.RecordPath / RecordKeys.Penalty).Integer);
        Assert.StartsWith("Duels rest on Saturday", player.Click("Cartel", "Multi").Alert);
    }

    [Fact]
    public void The_lobby_shows_a_new_name_at_the_next_visit()
    {
        // The visit before the purchase matters: it lets the lobby show the old name once, which
        // could then linger.
        var player = world.NewPlayer("Wren").RestartWith((RecordKeys.Topaz, "20")).RestartAsDuellist().Click("Cartel").Back();

        player.OpenStore(StoreTab.Items).Click(Command.Of(Command.Buy, Offers.NameChangeEntry));
        player.Type("Name", "Lark").Click(Command.Ok).Back().Click("Cartel");

        Assert.True(player.Game.lobby.cartelObject.Shown);
        Assert.Equal((true, false), (player.Sees("Lark"), player.Sees("Wren")));
    }

    [Fact]
    public void Every_sparring_partner_can_be_found_and_fought()
    {
        // Listed before the player is made, so that the new player is not among the partners.
        var partners = world.Get(TestWorld.Root / Nodes.Users).Children.ToList();
        var player = world.NewPlayer().RestartAsDuellist();

        // Assert.All passes on an empty list, so this has to be checked by itself.
        Assert.NotEmpty(partners);
        Assert.All(partners, partner =>
        {
            var record = OtherPlayer.Read(partner[Nodes.Info], player.Game.xmlParse)!;
            Assert.True(world.Get(Brackets / (record.score / 200) / partner.Key).Exists);
            Assert.Equal(partner.Key, world.Get(TestWorld.Root / Nodes.Name / record.userName).Text);
        });
        Assert.Equal(1175, player.Click("Cartel", "Multi").FightDuel().Record.score);
    }

    /// <summary>
    /// Each fault changes one node below the rival's Info, and a null value removes it. They cover
    /// missing nodes, wrong types, indexes and levels out of range, and numbers at the edge of an
    /// int. The rival is the only one to be found, so a record that is refused leaves the player in
    /// the waiting room.
    /// </summary>
    [Fact]
    public void A_record_that_cannot_be_used_is_a_player_who_does_not_exist()
    {
        (string Path, string? Value)[] faults =
        [
            ("State/Name", null), ("State/Score", null), ("State/Score", "\"many\""), ("State/Score", "-2147483648"),
            ("Battle", "7"), ("Battle/Deployment", null), ("Battle/Deployment/9", "1"), ("Battle/Deployment/3", "0"),
            ("Battle/DeploymentType", "3"), ("Battle/Colleague/1", null), ("Battle/Colleague/0/colleagueKind", "5"),
            ("Battle/Colleague/0/avatar", "3"), ("Battle/Colleague/0/statLv/0", "2147483647"),
            ("Battle/Colleague/0/equipmentLv/1", "-1"),
            ("Battle/Colleague/0/skillReservation/0", "3"), ("Battle/Colleague/0/skillReservation/2", "0"),
            ("Battle/Colleague/0/statExp/0", "\"x\""), ("Battle/Equipment/0", null),
            ("Battle/Equipment/0/4/equipmentLv", "2000000000"),
            ("Battle/EquipRelics/1", "4"), ("Relics/0/socket/1", null), ("Relics/0/rating", "9"),
            ("Relics/0/effectAbility", "1000000"),
        ];
        world.Set(Brackets, null);
        var rival = world.NewPlayer("Ash")
            .RestartWith([.. Stored.Relics(Stored.Relic(Rating.Rare, equipped: true, strength: 40))]).RestartAsDuellist();
        var info = rival.RecordPath / Nodes.Info;
        // The rival quits first, so that its running game writes nothing while the record is being
        // changed.
        rival.Quit();
        var sound = world.Get(info);
        var player = world.NewPlayer().RestartAsDuellist().Click("Cartel");

        foreach (var (path, value) in faults)
        {
            world.Set(DatabasePath.Parse($"{info}/{path}"), value is null ? null : JsonNode.Parse(value));
            Assert.True(player.Click("Multi").Game.lobby.WaitingRoom.Shown, $"{path} = {value}");
            world.Set(info, sound.ToJson());
            // The sound record and the entry in the bracket are both put back. Without the entry,
            // the later faults would pass merely for want of a rival.
            world.Set(Brackets / 6 / rival.UserId, "");
        }

        // A number that is tiny but valid is no fault. Finding the rival again also proves that
        // the misses above came from the faults and not from the search.
        world.Set(DatabasePath.Parse($"{info}/Battle/Colleague/0/statExp/0"), "1E-999999");
        Assert.True(player.Click("Multi").CanClick("Monster2"));
        Assert.Equal(40, player.App.serverLogin.targetBuffAbility.damage);
    }

    /// <summary>
    /// The rival owns one relic, marked as equipped, while the list names index 4 or has no entry
    /// in its first slot. The mark decides: the strength of 40 must reach the buff of the target.
    /// </summary>
    [Theory]
    [InlineData("4")]
    [InlineData(null)]
    public void A_rival_whose_list_of_equipped_relics_disagrees_with_their_marks_is_fought_with_the_marked_one(string? listed)
    {
        world.Set(Brackets, null);
        var rival = world.NewPlayer("Ash")
            .RestartWith([.. Stored.Relics(Stored.Relic(Rating.Rare, equipped: true, strength: 40))]).RestartAsDuellist();
        rival.Quit();
        world.Set(rival.RecordPath / Nodes.Info / "Battle" / "EquipRelics" / 0, listed is null ? null : JsonNode.Parse(listed));

        var player = world.NewPlayer().RestartAsDuellist().Click("Cartel", "Multi");

        Assert.True(player.CanClick("Monster2"));
        Assert.Equal(40, player.App.serverLogin.targetBuffAbility.damage);
    }

    /// <summary>
    /// The difference is the rival's score less one's own. At 399 a win or a loss still moves 25;
    /// at 400 beating the stronger pays 45 and losing costs 4, and -400 mirrors that. However wide
    /// the gap, a win pays at most 50 and a loss never turns into a gain.
    /// </summary>
    [Theory]
    [InlineData(399, -25, 0, 25)]
    [InlineData(400, -4, 20, 45)]
    [InlineData(-400, -45, -20, 4)]
    [InlineData(800, 0, 24, 49)]
    [InlineData(-800, -49, -24, 0)]
    [InlineData(100_000, 0, 25, 50)]
    public void The_rating_moves_in_steps(int difference, int loss, int draw, int win) =>
        Assert.Equal([loss, draw, win],
            Enum.GetValues<DuelResult>().Select(result => DuelRating.Change(1200, 1200 + difference, result)));
}
