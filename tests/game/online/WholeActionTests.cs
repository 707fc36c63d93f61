using System.Text.Json.Nodes;

namespace Stepstone.Game.Tests;

/// <summary>
/// Whatever ends the game amid the saving of an action, the restarted game has all that the action changed, or none of
/// it: what was paid with what was got, the level with its price, the clear with its reward.
/// </summary>
public sealed class WholeActionTests
{
    const int Mighty = 700;

    /// <summary>How to come to the moment before the action, and the action.</summary>
    /// <param name="Redone">Whether a start after a crash does again whatever of the action was lost, as a day's reset does.</param>
    sealed record Row(Func<TestWorld, Player> Ready, Action<Player> Act, bool Redone = false);

    const float PastTheBreak = RewardedAds.BreakSeconds + 1;

    /// <summary>Values that a day's reset and a week's take back.</summary>
    static readonly (string, JsonNode?)[] Used =
    [
        ("Stamina", "120"), ("TrialSpaceClear", "1"), ("QuestClear/2", "2"), ("QuestCount/2", "5"),
        ("AttackNumber", "40"), ("Info/State/Score", "1999"), ("RankReward/1", "1"), ("Date/attendance/1", 1),
    ];

    static readonly Dictionary<string, Row> Rows = new()
    {
        ["equipment enhancement"] = new(
            world => world.NewPlayer().RestartWith([("Money", "1000"), .. Stored.Scrolls(ScrollType.Equipment, 0, 7)])
                .OpenColleague().Click("Equip0", "Add0"),
            player => player.Click("Enhance")),
        ["skill enhancement"] = new(
            world => world.NewPlayer().RestartWith([("Money", "200000"), .. Stored.Scrolls(ScrollType.Skill, 0, 3)])
                .OpenColleague().Click("Skill0").Click("Full"),
            player => player.Click("Ok")),
        ["quest rewards"] = new(
            world => world.NewPlayer().RestartWith(("QuestClear", new JsonArray("1", "0", "1", "1", "1"))).Click("Quest"),
            player => player.Click("GetAll")),
        ["rank rewards"] = new(
            world =>
            {
                var player = world.NewPlayer().RestartWith(("Info/State/Score", "2650"));
                world.Clock.Advance(TimeSpan.FromDays(3));
                return player.Restart().Click("Profile", "Rank");
            },
            player => player.Click("RewardReceive")),
        ["a star box"] = new(
            world => world.NewPlayer().RestartAt(29, stars: 2).GoToStage(19),
            player => player.Click("RewardBox1")),
        ["a stage's clear with its first box"] = new(
            world => world.NewPlayer().RestartAt(2, level: Mighty).PlayStage(2),
            player => player.ClickAt(default)
                .WaitUntil(() => player.Game.clearBoxes.Closed.Count == ClearBoxes.Count - 1, "the first box")),
        ["opening every box ticket"] = new(
            world => world.NewPlayer().RestartWith((RecordKeys.NormalBox, "4")).OpenStore(StoreTab.Boxes)
                .Click(Command.Buy).WaitForCards().Click(Command.Back),
            player => player.Click(Command.Max).WaitForCards()),
        ["a relic's equipping"] = new(
            world => world.NewPlayer()
                .RestartWith([.. Stored.Relics(Stored.Relic(Rating.Common, equipped: true), Stored.Relic(Rating.Rare))])
                .OpenColleague().Click("Relics", "List1", "Ok"),
            player => player.Click("Ok")),
        ["more places for relics"] = new(
            world => world.NewPlayer().RestartWith((RecordKeys.Dia, "600")).OpenColleague().Click("Relics", "Upgrade"),
            player => player.Click("Ok")),
        // From the moment that the registry holds the new name.
        ["a name change"] = new(
            world =>
            {
                var player = world.NewPlayer().RestartWith((RecordKeys.Topaz, "20")).OpenStore(StoreTab.Items)
                    .Click(Command.Of(Command.Buy, Offers.NameChangeEntry)).Type("Name", "Lark");
                player.Host.Input.PressKey(Key.Enter);
                return player.WaitUntil(() => world.Get(TestWorld.Root / Nodes.Name / "Lark").Text == player.UserId, "the claim");
            },
            player => player.WaitUntil(() => player.Record.userName == "Lark", "the new name")),
        ["the gold break"] = new(
            world => world.NewPlayer().OpenStore(StoreTab.Gold),
            player => player.Click(Command.Of(Command.Buy, Offers.GoldAdEntry)).Wait(PastTheBreak)),
        ["the rest break"] = new(
            world => world.NewPlayer().RestartWith((RecordKeys.Stamina, "200")).Click(Command.Character, Command.Stamina),
            player => player.Click(Command.Ok).Wait(PastTheBreak)),
        ["the tower's fifth floor"] = new(
            world =>
            {
                var player = world.NewPlayer().RestartAsVeteran(statLevel: 600).Click(Command.World, "TowerOfInfinite", "Start");
                for (int floor = 1; floor < TowerFloor.GroupSize; floor++)
                    player.FightFloor().Click(Command.Ok);
                return player;
            },
            player => player.FightFloor()),
        ["the tower's payout after its break"] = new(
            world => world.NewPlayer().RestartAsVeteran(statLevel: 600)
                .Click(Command.World, "TowerOfInfinite", "Change", Command.Start).FightFloor()
                .Click(Command.Ok).WaitForTurn().Back().Click("Village", Command.Ok),
            player => player.Click(Command.Ok).Wait(PastTheBreak).Settle()),
        ["the inviter's reward"] = new(
            world => Invited(world, world.NewPlayer()).World.Players[0],
            player =>
            {
                player.World.Players[1].App.serverLogin.AddTargetReferralCode();
                player.Wait(1);
            }, Redone: true),
        ["the invited player's reward"] = new(
            world => Invited(world, world.NewPlayer()),
            player =>
            {
                player.App.serverLogin.AddTargetReferralCode();
                player.Wait(1);
            }),
        ["a trial's clear"] = new(
            world => world.NewPlayer().RestartAsVeteran(400).Click("TrialSpace", "Start"),
            player => player.Click("Start")
                .WaitUntil(() => player.Game.trialSpace.Choice.Node.IsLive, "the trial to end", patience: 900).Settle()),
        ["a duel's result"] = new(
            world => world.NewPlayer().RestartAsDuellist(level: 60).Click("Cartel", "Multi", Command.Auto).StartDuel(),
            EndDuel),
        ["revenge"] = new(
            world =>
            {
                world.Set(TestWorld.Root / Nodes.Cartel, null);
                var wren = world.NewPlayer().RestartAsDuellist(level: 60);
                var ash = world.NewPlayer("Ash").RestartAsDuellist();
                wren.Click("Cartel", "Multi").FightDuel();
                return ash.RestartAsDuellist(level: 100).Click("Cartel", "Revenge", "Revenge", Command.Auto).StartDuel();
            },
            EndDuel),
        ["attendance"] = new(
            world => world.NewPlayer().Click(Command.Attendance),
            player => player.Click(Command.Ok)),
        ["a day's reset"] = new(world => JustBefore(world.NewPlayer().RestartWith(Used), days: 1), IntoTheNextDay, Redone: true),
        ["a week's reset"] = new(world => JustBefore(world.NewPlayer().RestartWith(Used), days: 4), IntoTheNextDay, Redone: true),
    };

    /// <summary>
    /// Sleeps until half a minute before the midnight that many days on, and waits there for what waking saves, so that
    /// the game is awake and playing as the day turns.
    /// </summary>
    static Player JustBefore(Player player, int days)
    {
        var now = player.World.Clock.GetUtcNow();
        var eve = now.Date.AddDays(days) - TimeSpan.FromSeconds(30);
        return player.Sleep(eve - now).WaitUntil(
            () => player.Record.currentDay == Week.DayKey(eve.Date) && !player.App.serverLogin.IsHoldingWrites
                && !player.Services.IsWriting,
            "the eve's own reset");
    }

    static void IntoTheNextDay(Player player)
    {
        string today = player.Record.currentDay;
        player.WaitUntil(() => player.Record.currentDay != today, "the next day");
    }

    /// <summary>A second player, who came by the first one's invitation.</summary>
    static Player Invited(TestWorld world, Player inviter) =>
        world.NewPlayer("Ash").RestartWith((RecordKeys.ReferralCode, inviter.UserId));

    static void EndDuel(Player player) =>
        player.WaitUntil(() => player.Game.lobby.WaitingRoom.IsLive, "the end of the duel", patience: 1200);

    /// <summary>
    /// The whole record as the server keeps it, but for the inviter's id, which is new in each world; and the names and
    /// the brackets that hold the player.
    /// </summary>
    static string Everything(Player player)
    {
        var record = player.World.Get(player.RecordPath).ToJson()!.AsObject();
        record.Remove(RecordKeys.Id);
        record.Remove(RecordKeys.ReferralCode);
        string HeldBy(string node, Func<Snapshot, bool> holds) => string.Join(' ',
            player.World.Get(TestWorld.Root / node).Children.Where(holds).Select(entry => entry.Key));
        return $"{record.ToJsonString()} names: {HeldBy(Nodes.Name, name => name.Text == player.UserId)}"
            + $" brackets: {HeldBy(Nodes.Cartel, bracket => bracket[player.UserId].Exists)}";
    }

    public static TheoryData<string> Actions => [.. Rows.Keys];

    /// <summary>
    /// The server goes down only as the action issues its first write to the record, so that one which pays on a
    /// server's answer has it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Actions))]
    public void An_action_cut_short_by_a_crash_lands_whole_or_not_at_all(string action)
    {
        var row = Rows[action];
        string Stored(Func<Player, Player> play)
        {
            using var world = new TestWorld();
            return Everything(play(row.Ready(world)).Restart());
        }
        string before = Stored(player => player), whole = Stored(player =>
        {
            row.Act(player);
            return player;
        });
        Assert.NotEqual(before, whole);

        foreach (bool lands in (bool[])[false, true])
        {
            string after = Stored(player => player.CrashAfterFirstWrite(row.Act, lands, answered: true));
            Assert.Equal(lands || row.Redone ? whole : before, after);
        }
    }
}
