/*
 * Takes whole games through sign-in, the claim that one device holds on an account, names, gates,
 * outages and damaged records. The claim is the device's id stored in the record, and most tests
 * with two devices turn on who holds it and when the record is read again. The helpers at the end
 * bring a device to a known point: AtForm fills in the email form, SignedUp goes on to register
 * and name the player, and Nameless stops where the name is asked for. The email is the same
 * throughout, so a second device comes in through AtForm and signs in.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Stepstone.Game.Tests;

public sealed class SignInTests : WorldTest
{
    const string Email = "wren@example.org";
    const string Password = "correct horse";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_player_is_back_in_the_village_after_a_restart_without_typing(bool byEmail)
    {
        var player = byEmail ? SignedUp() : world.NewPlayer("Wren");
        var record = player.RecordPath;

        player.Restart();

        Assert.Equal((record, "Wren", 1), (player.RecordPath, player.Record.userName, player.Game.colleagueList.Count));
        Assert.True(player.CanClick(Command.World));
        // A new player has 1200 points, and 1200 / 200 is bracket 6.
        Assert.True(world.Get(TestWorld.Root / Nodes.Cartel / 6 / player.App.serverLogin.userId).Exists);
    }

    [Fact]
    public void A_returning_player_whose_account_no_other_device_holds_plays_at_once()
    {
        var player = world.NewPlayer("Wren");

        // The short patience is the point: the village has to open without first waiting for an
        // answer from another device.
        player.Relaunch().WaitUntil(() => player.CanClick(Command.World), "the village", patience: 1.5f);

        // Nobody answered the claim, so the game goes on past the window.
        Assert.True(player.Wait(3).CanClick(Command.World));
    }

    [Fact]
    public void A_wrong_password_and_a_taken_address_say_so_clear_of_the_buttons()
    {
        // The account has to exist, and its device has to be gone, so that the password alone is
        // what stops the sign-in.
        SignedUp().Quit();
        var other = AtForm("wrong password").Click(Command.SignIn);
        Assert.Equal(other.Game.languageInfo.failedToLogin, other.Alert);
        Assert.Empty(other.CoveredControls());
        // Moves the message over the buttons on purpose. Only if the check reports a covered
        // button here do the empty results around it mean anything.
        other.Game.alertLine.alertInfoObject.Docked(Anchors.Bottom, y: Kit.Margin / 2);
        Assert.Contains(other.CoveredControls(), covered => covered.Contains(Command.SignUp));

        Assert.Equal("This email already exists.", other.Click(Command.SignUp).Alert);
        // The next message is clear of the buttons again, although the line has just been moved
        // onto them.
        Assert.Empty(other.CoveredControls());

        // The email is still in the form from before, so a corrected password and Enter are
        // enough.
        Assert.Equal("Wren", other.Type("Password", Password).Press(Key.Enter).Record.userName);
    }

    [Fact]
    public void A_second_device_is_turned_away_while_the_first_plays_even_minimised()
    {
        var first = SignedUp().Wait(4);
        // A window without focus still has to answer the second device's question, or the account
        // would look free.
        first.Host.SetFocus(false);

        var second = AtForm(Password).Click(Command.SignIn);

        Assert.Equal(second.Game.languageInfo.alreadySignIn, second.Alert);
        first.Host.SetFocus(true);
        Assert.True(first.Wait(5).CanClick(Command.World));
    }

    [Fact]
    public void A_device_that_slept_while_another_took_the_account_gives_way()
    {
        var sleeper = SignedUp().Wait(4);
        // A suspended device answers nothing, so the second one gets the account.
        sleeper.IsSuspended = true;
        var second = AtForm(Password).Click(Command.SignIn).Wait(4);

        sleeper.IsSuspended = false;

        // Once awake, the sleeper has to notice the other claim and go back to the choice of
        // sign-in.
        Assert.True(sleeper.Wait(2).Settle().CanClick(Nodes.AndroidRoot));
        Assert.True(second.CanClick(Command.World));
        // The id must still be the second device's: the sleeper may not take the claim back on its
        // way out.
        Assert.Equal(second.Services.Accounts.DeviceId, world.Get(second.RecordPath / RecordKeys.Id).Text);
    }

    public enum Away { Asleep, AsleepInBattle, Offline }

    /// <summary>
    /// The sleeper wakes with an old record in memory. Whatever it was doing, it has to read the
    /// stored one again before it writes, or it would undo the stage, gold and dia of the device
    /// that played in between.
    /// </summary>
    [Theory]
    [InlineData(Away.Asleep)]
    [InlineData(Away.AsleepInBattle)]
    [InlineData(Away.Offline)]
    public void A_device_that_comes_back_after_another_played_and_quit_keeps_all_that_the_other_did(Away away)
    {
        var sleeper = SignedUp().Wait(4).PlayStage(0).CollectReward();
        if (away == Away.AsleepInBattle)
            sleeper.StartStage(0, auto: true).WaitUntil(() => sleeper.Game.colleagueBattleList.Count > 0, "the party");
        if (away == Away.Offline)
        {
            world.StopServer();
            // The game hears of the stop as the network tells it, in real time, however fast its own frames run.
            for (long start = Stopwatch.GetTimestamp(); !sleeper.Wait(1).Game.covers.networkObject.Shown; Thread.Sleep(50))
                Assert.True(Stopwatch.GetElapsedTime(start) < TimeSpan.FromSeconds(30), "The game never told that the server had gone.");
        }
        // Suspended before the server returns, so that the sleeper cannot reconnect and hold the
        // account when the second device signs in.
        sleeper.IsSuspended = true;
        if (away == Away.Offline)
            world.StartServer();
        var second = AtForm(Password).Click(Command.SignIn).Wait(4).PlayStage(1).CollectReward();
        second.Change(() => second.Game.ChangeDia(40));
        var record = second.RecordPath;
        // The second device has to leave, or the sleeper would be turned away on waking. What is
        // stored is read only afterwards, as a quit may still write.
        second.Quit();
        var (stage, money, dia) = Progress();
        var left = Rest();

        sleeper.IsSuspended = false;
        sleeper.WaitUntil(() => !sleeper.Game.covers.networkObject.Shown, "the server").Wait(6).Settle().Change(() => sleeper.Game.ChangeDia(2));
        sleeper.Wait(3);

        // The 2 is added to what the second device left and not to the sleeper's old amount; stage
        // and gold are as the other left them.
        Assert.Equal((stage, money, $"{int.Parse(dia) + 2}"), Progress());
        Assert.Equal(left, Rest());
        Assert.Equal(stage, $"{sleeper.Record.stage}");
        Assert.True(sleeper.CanClick(Command.World));
        // With the other device gone, the claim goes back to the one that woke.
        Assert.Equal(sleeper.Services.Accounts.DeviceId, world.Get(record / RecordKeys.Id).Text);

        // All of the record but the claim and the dia, which the device that came back changes.
        string Rest()
        {
            var rest = world.Get(record).ToJson()!.AsObject();
            rest.Remove(RecordKeys.Id);
            rest.Remove(RecordKeys.Dia);
            return rest.ToJsonString();
        }

        (string, string, string) Progress() => (world.Get(record / RecordKeys.Stage(Difficulty.Normal)).Text ?? "",
            world.Get(record / RecordKeys.Money).Text ?? "", world.Get(record / RecordKeys.Dia).Text ?? "");
    }

    [Fact]
    public void A_device_that_quits_as_it_wakes_leaves_what_another_did_meanwhile()
    {
        var sleeper = SignedUp().Wait(4);
        sleeper.IsSuspended = true;
        var second = AtForm(Password).Click(Command.SignIn).Wait(4);
        second.Change(() => second.Game.ChangeDia(40));
        var record = second.RecordPath;
        second.Quit();
        string stored = Unclaimed();

        sleeper.IsSuspended = false;
        // Half a second after waking the record has not been read again, so this change is still
        // held back when the quit comes.
        sleeper.Wait(0.5f).Change(() => sleeper.Game.ChangeDia(2));
        sleeper.Quit();

        // The held 2 dia are given up, because another device has played since. Only the claim is
        // left out of the comparison.
        Assert.Equal(stored, Unclaimed());

        string Unclaimed()
        {
            var rest = world.Get(record).ToJson()!.AsObject();
            rest.Remove(RecordKeys.Id);
            return rest.ToJsonString();
        }
    }

    [Fact]
    public void A_name_goes_to_one_player_only_and_must_be_one_key()
    {
        Player[] rivals = [Nameless(), Nameless()];
        Array.ForEach(rivals, rival => rival.Type("Name", "Ann"));
        // Enter is pressed on both devices before either is waited for, so the two claims to the
        // name are under way together.
        Array.ForEach(rivals, rival => rival.Host.Input.PressKey(Key.Enter));
        rivals[0].Wait(5);

        // Exactly one record may have the name and exactly one may still be empty; two winners or
        // two losers fail here.
        var winner = Assert.Single(rivals, rival => rival.Record.userName == "Ann");
        var loser = Assert.Single(rivals, rival => rival.Record.userName == "");
        Assert.Equal(loser.Game.languageInfo.nameAlreadyExists, loser.Type("Name", "Ann").Click(Command.Ok).Alert);
        // A slash would split the name into two keys of a path, so it is refused. Spaces, brackets
        // and Korean letters fit in one key, as the end of the test shows.
        Assert.Equal(loser.Game.languageInfo.illegalName, loser.Type("Name", "Ann/x").Click(Command.Ok).Alert);
        // An empty name is ignored without a word.
        Assert.Null(loser.Wait(5).Type("Name", "  ").Click(Command.Ok).Wait(1).Alert);
        Assert.True(loser.Game.nameEntry.nameObject.Shown);
        Assert.Equal(winner.App.serverLogin.userId, world.Get(TestWorld.Root / Nodes.Name / "Ann").Text);
        Assert.Equal("한글 [1]", loser.Back().Type("Name", "한글 [1]").Click(Command.Ok).Restart().Record.userName);
    }

    /// <summary>A game killed while it held a name, before its record had it, lets it go at its next start.</summary>
    [Fact]
    public void A_name_held_by_a_killed_game_is_free_again_at_its_next_start()
    {
        var (first, registry) = (Nameless().Type("Name", "Ann"), TestWorld.Root / Nodes.Name / "Ann");
        first.Host.Input.PressKey(Key.Enter);
        // A name is claimed in the registry first and written to the record afterwards. The kill
        // comes between the two.
        first.WaitUntil(() => world.Get(registry).Text == first.App.serverLogin.userId, "the claim").Kill();
        // Without this check the test would prove nothing if the kill came too late.
        Assert.False(world.Get(first.RecordPath / Nodes.Info / Nodes.State / Nodes.Name).Exists);

        // The start finds a registered name that the record does not have, and has to release it.
        first.Restart().Wait(1);
        Assert.Equal("", first.Record.userName);
        Assert.False(world.Get(registry).Exists);
        var second = Nameless().Type("Name", "Ann").Click(Command.Ok);
        Assert.Equal("Ann", second.WaitUntil(() => second.Record.userName == "Ann", "the name").Record.userName);
    }

    /// <summary>
    /// A gate is a node that a running game watches: a newer version, a block on this user or a
    /// notice. ME stands for the player's id, which is known only once the player exists.
    /// </summary>
    [Theory]
    [InlineData("Version", "1.1", "update")]
    [InlineData("Android/UniqueIdentifier/ME", "cheating", "blocked")]
    [InlineData("Android/Inspection/English", "Back at noon", "Back at noon")]
    public void A_gate_stops_a_frozen_game_at_once_and_again_at_the_next_start(string path, string value, string message)
    {
        var player = world.NewPlayer();
        // With time at a standstill and the routines paused, the gate must still get through.
        player.Host.Time.Scale = 0;
        player.Host.Routines.PauseAll();

        world.Set(DatabasePath.Parse(path.Replace("ME", player.App.serverLogin.userId)), value);

        Assert.True(player.Wait(1).Sees(message));
        Assert.Empty(player.Clickable);
        // Set only now, so the first message has no button at all. After the restart the version
        // gate alone offers the way to the store.
        world.StorePage = "https://example.org/stepstone";
        Assert.True(player.Restart().Wait(6).Sees(message));
        Assert.Equal(path == "Version" ? ["Market"] : [], player.Clickable);
    }

    [Fact]
    public void A_later_version_that_is_not_newer_disturbs_nobody()
    {
        var player = world.NewPlayer();
        // The node changes, but to a version below the one that runs, so being told of a change
        // must not be enough to stop the game.
        world.Set(DatabasePath.Top / Nodes.Version, "0.9");
        Assert.True(player.Wait(1).CanClick(Command.World));
    }

    [Fact]
    public void Play_goes_on_with_nothing_lost_when_the_server_comes_back()
    {
        var player = world.NewPlayer();
        world.StopServer();
        // Changed while the server is gone but before the game has noticed, so the write has no
        // answer yet and must not get lost.
        player.Change(() => player.Game.ChangeDia(70));
        player.WaitUntil(() => player.Game.covers.networkObject.Shown, "the cover");
        Assert.Empty(player.Clickable);

        world.StartServer();

        // The clicks show that the cover is gone and the controls work. The restart reads the 70
        // back from the server and not from memory.
        Assert.Equal(70, player.Click(Command.Option, Command.Back).Restart().Record.dia);
    }

    [Fact]
    public void Without_a_server_the_boot_says_so_and_still_goes_on_when_it_comes()
    {
        world.StopServer();
        var player = world.NewDevice().Wait(1);
        // The boot stands still at 92 % while it waits for the server; the message comes only
        // later.
        Assert.True(player.Sees("92 %"));
        Assert.True(player.Wait(15.5f).Sees(player.App.xmlParse.languageInfo.noNetwork));
        Assert.True(player.Sees(player.App.xmlParse.languageInfo.noServer.Fill(world.Address.GetLeftPart(UriPartial.Authority))));

        world.StartServer();

        Assert.True(player.Settle().CanClick(Nodes.GlobalRoot));
    }

    [Fact]
    public void A_boot_on_https_to_a_plain_server_says_that_it_does_not_answer_in_https()
    {
        world.Scheme = Uri.UriSchemeHttps;
        var player = world.NewDevice().Wait(15);
        var texts = player.App.xmlParse.languageInfo;
        string told = texts.noHttps.Fill($"https://{world.Address.Authority}");
        // The refused handshake takes its own time, which the stepped clock does not wait for.
        for (int tries = 0; tries < 100 && !player.Sees(told); tries++)
            player.Wait(0.1f).Services.Flush(TimeSpan.FromMilliseconds(50));

        Assert.True(player.Sees(texts.noNetwork));
        Assert.True(player.Sees(told));
    }

    /// <summary>
    /// A refusal for want of space is the player's own full disk only when the server is embedded;
    /// from any other server it is a server fault. Missing https is recognised by the
    /// AuthenticationException inside the request's exception.
    /// </summary>
    public static TheoryData<Exception, bool, ServerTrouble> Troubles => new()
    {
        { new HttpRequestException("refused"), false, ServerTrouble.Unreachable },
        { new HttpRequestException("no tls", new System.Security.Authentication.AuthenticationException()), false, ServerTrouble.NoHttps },
        { new RefusedException(Wire.ServerDamaged), true, ServerTrouble.ServerFault },
        { new RefusedException(Wire.ServerFull), false, ServerTrouble.ServerFault },
        { new RefusedException(Wire.ServerFull), true, ServerTrouble.DiskFull },
        { new RefusedException("Internal Server Error"), false, ServerTrouble.ServerFault },
    };

    [Theory]
    [MemberData(nameof(Troubles))]
    public void The_clock_that_fails_tells_whose_problem_it_is_in_both_languages(Exception error, bool embedded, ServerTrouble told)
    {
        var options = new ServiceOptions(Task.FromResult(new Uri("https://example.org:5443/")), "")
        {
            EmbeddedFolder = embedded ? "/home/wren/server" : null,
        };
        var (trouble, where) = ServerTroubles.Of(error, options);
        Assert.Equal(told, trouble);
        // A full disk is told with the folder to clear, the other troubles with the address,
        // without the slash at its end.
        Assert.Equal(told == ServerTrouble.DiskFull ? "/home/wren/server" : "https://example.org:5443", where);
        foreach (string language in new[] { XmlParse.English, "Spanish" })
        {
            var texts = new XmlParse(TestWorld.Assets.GameData, new Settings(), language).languageInfo;
            var (heading, contents) = ServerTroubles.Told(trouble, where, texts);
            // A # left in the text would be a marker that nobody filled in.
            Assert.DoesNotContain("#", heading + contents);
            // Only the messages about a full disk and missing https name the place.
            Assert.Equal(told == ServerTrouble.DiskFull || told == ServerTrouble.NoHttps, contents.Contains(where, StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(16)]
    public void The_back_key_quits_a_boot_that_waits_for_a_server_with_nothing_to_save(float seconds)
    {
        world.StopServer();
        var player = world.NewDevice().Wait(seconds).Send(input => input.PressKey(Key.Escape)).Wait(0.1f);

        Assert.False(player.IsRunning);
        // With no write under way and none held back, the quit has nothing to wait for or to ask
        // about.
        Assert.False(player.Services.IsWriting || player.App.serverLogin.IsHoldingWrites);
    }

    /// <summary>
    /// The four records hold a text for a number, a stage below zero, no Info at all and a
    /// colleague of a kind out of range.
    /// </summary>
    [Theory]
    [InlineData("Dia", "\"plenty\"")]
    [InlineData("Stage", "\"-3\"")]
    [InlineData("Info", "null")]
    [InlineData("Info/Battle/Colleague/0/colleagueKind", "9")]
    public void A_record_that_cannot_be_read_ends_in_a_message_and_is_left_alone(string path, string json)
    {
        var player = world.NewPlayer();
        var record = player.RecordPath;
        // The game is closed before the record is damaged, so that it cannot write over the
        // damage.
        player.Quit();
        world.Set(DatabasePath.Parse($"{record}/{path}"), JsonNode.Parse(json));
        // Read after the damage is done: neither the start nor the quit that follow may repair,
        // complete or overwrite anything.
        var stored = world.Get(record);

        Assert.True(player.Restart().Wait(2).Sees(player.App.xmlParse.languageInfo.recordUnreadable));
        player.Quit();

        Assert.Equal($"{stored}", $"{world.Get(record)}");
    }

    Player AtForm(string password) => world.NewDevice().Click(Nodes.AndroidRoot).Type("Email", Email).Type("Password", password);

    /// <summary>
    /// Registers the address, which works once in a world, as a second try is told that the email
    /// exists.
    /// </summary>
    Player SignedUp() => AtForm(Password).Click(Command.SignUp).Type("Name", "Wren").Click(Command.Ok);

    /// <summary>
    /// Comes in through the game services and not by email, so a test can have several such players
    /// side by side.
    /// </summary>
    Player Nameless() => world.NewDevice().Click(Nodes.AndroidRoot, Command.GameServices, Command.Ok);
}
