using System.CommandLine;
using System.Text.Json.Nodes;

namespace Stepstone.Playtest;

/// <summary>
/// Makes a far-advanced account through the game's own rules and writers, plays what such a player does, and prints
/// the largest message, group, value, list and record that its client sends, against the bounds that the server keeps.
/// </summary>
static class AdvancedVerb
{
    const int HighLevel = 999;
    const int TowerTop = 3000;
    const int TowerDepth = -1000;

    public static Verb Create()
    {
        var relics = new Option<int>("--relics") { Description = "Relics owned.", DefaultValueFactory = _ => 250 };
        var gifts = new Option<int>("--gifts") { Description = "Gifts waiting in the inbox.", DefaultValueFactory = _ => 200 };
        var command = new Verb("advanced", "Make a far-advanced account, play it, and measure what its client sends.")
        {
            relics, gifts,
        };
        command.Hidden = true;
        command.SetAction(given => Measure(given.GetValue(relics), given.GetValue(gifts)));
        return command;
    }

    static int Measure(int relics, int gifts)
    {
        using var world = new TestWorld();
        var messages = new Messages();
        var rival = world.NewPlayer("Rook");
        rival.Click("Chat", "Chat");
        foreach (int line in Enumerable.Range(0, Nodes.FeedLines))
            rival.Say($"{line} {new string('r', Feed.LongestLine - 2)}").Wait(2);

        var player = world.NewDevice();
        messages.Watch(player);
        messages.Begin("a new account's upload");
        player.Click(Nodes.AndroidRoot, Command.GameServices, Command.Ok).Type("Name", "Wren").Click(Command.Ok);
        player.WaitUntil(() => player.Record.currentDay.Length > 0, "the first day");

        // Every ranking is full of others, so that an entry rewrites a whole list.
        foreach (var type in Enum.GetValues<RankType>())
            player.SetRanking(type, Enumerable.Range(1, Nodes.RankingPlaces - 1).Select(other => ($"{other:x28}", (JsonNode?)(other * 1000))));
        messages.Begin("the far-advanced account, saved by the game's writers");
        Advance(player, relics);
        player.Quit();

        foreach (int gift in Enumerable.Range(0, gifts))
            world.Set(TestWorld.Root / Nodes.Gift / XmlParse.English / $"Gift{gift:D4}", new JsonObject
            {
                ["name"] = $"Thanks for playing, day {gift}",
                ["contents"] = new string('g', 120),
                ["key"] = nameof(GiftKind.Dia),
                ["value"] = "50",
            });
        player.Relaunch();
        messages.Watch(player);
        messages.Begin("a start, with the broadcast gifts taken in");
        try
        {
            player.Settle().Wait(2).Settle();
            Play(player, rival, messages);
        }
        catch (PlaytestException)
        {
            foreach (string line in player.DebugLog.TakeLast(5))
                Console.Error.WriteLine(line);
            throw;
        }
        messages.Print();

        var record = world.Get(player.RecordPath);
        var (message, group, value) = (messages.Message, messages.Group, messages.Value);
        Console.WriteLine($"Largest message: {message.Bytes:N0} bytes, {message.Requests} requests ({message.Step}); "
            + $"the bound is {Wire.MaxMessageBytes:N0} bytes and {Wire.MaxBatch} requests");
        Console.WriteLine($"Largest group sent whole in one message: {group.Bytes:N0} bytes ({group.Path})");
        Console.WriteLine($"Largest value: {value.Length:N0} characters ({value.Path}); the bound is {Wire.MaxValueLength:N0}");
        Console.WriteLine($"The record: {Length(record.ToJson()):N0} characters, of which the relics {Length(At(record, RecordKeys.Relics)):N0} "
            + $"({player.Record.relicsInfo.Count}), the gift inbox {Length(At(record, RecordKeys.GiftReward)):N0} "
            + $"({player.Record.giftReward.Count}), the longest relic {Longest(At(record, RecordKeys.Relics)):N0}, "
            + $"the longest colleague {Longest(At(record, RecordKeys.Colleague)):N0}; the server charges it {world.Charged(player.RecordPath.Keys[^1]):N0} bytes");
        return value.Length <= Wire.MaxValueLength && message.Bytes <= Wire.MaxMessageBytes ? 0 : 1;
    }

    /// <summary>Every stage of every difficulty with every star and box, the tower deep, every colleague strong.</summary>
    static void Advance(Player player, int relics) => player.Change(() => Strengthen(player, relics)).Settle();

    static void Strengthen(Player player, int relics)
    {
        var (game, record, login) = (player.Game, player.Record, player.App.serverLogin);
        foreach (var difficulty in Enum.GetValues<Difficulty>())
        {
            var progress = record.ProgressIn(difficulty);
            progress.stage = WorldRules.StagesPerDifficulty;
            progress.clearInfo = [.. Enumerable.Range(0, WorldRules.StagesPerDifficulty).Select(_ => Marks())];
            progress.rewardInfo = [.. Enumerable.Range(0, WorldRules.StagesPerDifficulty / game.xmlParse.mapStage).Select(_ => Marks())];
            login.AddStage(difficulty);
            foreach (int stage in Enumerable.Range(0, progress.clearInfo.Count))
                login.AddClearInfo(difficulty, stage);
            foreach (int chapter in Enumerable.Range(0, progress.rewardInfo.Count))
                login.AddRewardInfo(difficulty, chapter);
        }
        record.mode = Difficulty.Hell;
        login.AddMode();
        (record.towerOfInfiniteMax, record.towerOfInfiniteMin) = (TowerTop, TowerDepth);
        (record.attackNumber, record.skillNumber, record.moveNumber, record.monsterKillNumber) = (99_999, 99_999, 99_999, 99_999);
        foreach (var type in Enum.GetValues<RankType>())
            login.AddRanked(type, reset: true);

        game.ChangeMoney(BigNumber.Parse("987654321098765432109876543210987654321"));
        game.ChangeDia(2_000_000_000 - record.dia);
        game.ChangeTopaz(2_000_000_000 - record.topaz);
        foreach (int kind in Enumerable.Range(0, game.xmlParse.colleagueInfo.Length).Where(kind => record.colleagueInfo.All(owned => owned.colleagueKind != kind)))
            game.BuyColleague(kind);
        foreach (var (index, colleague) in record.colleagueInfo.Index())
        {
            Array.Fill(colleague.statLv, HighLevel);
            Array.Fill(colleague.skillLv, HighLevel);
            Array.Fill(colleague.equipmentLv, HighLevel);
            colleague.avatarList.AddRange(Enumerable.Range(1, Offers.Avatars.Count).Except(colleague.avatarList));
            colleague.avatar = colleague.avatarList[^1];
            Array.Fill(colleague.statExp, BigNumber.Parse("123456789012345678901234567890123456"));
            login.AddColleagueInfo(index);
            record.colleagueBestDamage[index] = BigNumber.Parse("98765432109876543210987654321098765");
            login.AddColleagueBestDamage(index);
        }
        foreach (var (kind, items) in record.equipmentLvInfo.Index())
        {
            foreach (int item in Enumerable.Range(0, items.Length))
            {
                (items[item], record.equipmentPiecesInfo[kind][item]) = (HighLevel, HighLevel);
                login.AddEquipmentLv(kind, item);
                login.AddEquipmentPieces(kind, item);
            }
        }

        // Relics as the store makes them, of the highest rating: the longest that there are.
        var random = new RandomSource(relics);
        record.relicsLimit = relics + RelicsSpare;
        login.AddRelicsLimit();
        foreach (int index in Enumerable.Range(0, relics))
        {
            var row = random.Pick(game.xmlParse.relicsInfo);
            RelicSockets.Unseal(record.AddRelicsInfoData(row.type, row.effect, Rating.Legend, random), random);
            login.AddRelicsInfo(index);
        }
    }

    const int RelicsSpare = 10;

    /// <summary>What a far-advanced player does from day to day, each step measured on its own.</summary>
    static void Play(Player player, Player rival, Messages messages)
    {
        messages.Begin("a relic synthesis");
        player.OpenColleague().Click("Relics", "Synthetic", "List1", "Ok", "List1");
        foreach (int material in (int[])[0, 2])
            player.Click($"List{material}", "Ok");
        player.Click("Ok", "Ok").Game.TouchButton(new Node("Ok"));
        ToVillage(player.Wait(1));
        Console.WriteLine($"The relics, rewritten, went {messages.Together}.");

        messages.Begin("a relic bought");
        ToVillage(player.OpenStore(StoreTab.Relics).Click(Command.Buy, Command.Ok));

        messages.Begin("one gift claimed from the full inbox");
        player.Click("Gift").Click(player.Game.gifts.giftListTransform.Children[0].Tree().First(node => node.Name == "Gift"));
        ToVillage(player);
        Console.WriteLine($"The inbox and the gift's pay went {messages.Together}.");

        messages.Begin("a chat line in a full feed");
        player.Click("Chat", "Chat").Say(new string('w', Feed.LongestLine)).Wait(2);
        ToVillage(player);

        messages.Begin("a friend asked");
        player.App.serverLogin.AddFriendRequest(rival.UserId);
        player.Wait(1).Settle();

        messages.Begin("a stage of the last difficulty won");
        player.GoToStage(WorldRules.StagesPerDifficulty - 1).Click(Command.Ok).SwitchAutomatic(on: false).Click(Command.Start)
            .Fight().CollectReward().BackToVillage();

        messages.Begin("a duel");
        player.Click("Cartel", "Multi").FightDuel();

        messages.Begin("a start after all that");
        player.Relaunch();
        messages.Watch(player);
        player.Settle().Wait(2).Settle();
    }

    static void ToVillage(Player player)
    {
        for (int step = 0; !player.CanClick(Command.Character); step++)
            (step < 5 ? player : throw new PlaytestException("No way back to the village.")).Back();
    }

    static int[] Marks() => [.. Enumerable.Repeat(1, Progress.Marks)];

    static int Length(JsonNode? node) => node?.ToJsonString(Wire.Json).Length ?? 0;

    static JsonNode? At(Snapshot record, string path) => path.Split('/').Aggregate(record, (node, key) => node[key]).ToJson();

    /// <summary>The longest element of a list, as the server keeps it.</summary>
    static int Longest(JsonNode? list) => list is JsonObject elements ? elements.Max(element => Length(element.Value)) : 0;
}
