using System.Text.Json.Nodes;

namespace Stepstone.Playtest;

/// <summary>The screens that show a name or a number, with the widest names, the largest numbers and the longest lists.</summary>
static class ExtremesTour
{
    const string WidestName = "WWWWWWWWWWWW";
    const string RivalName = "MMMMMMMMMMMM";
    const string NineDigits = "999999999";
    const string Gold = "9.99E300";
    const int Level = 1200;
    const int Hoard = 99_999;
    const int LongList = 100;
    const int LastStage = 149;

    /// <summary>Its enemies are about as strong as the purse is full.</summary>
    const int TopFloor = 200;

    public static void Walk(Tour tour)
    {
        var (player, rival) = (Tycoon(tour, WidestName), Tycoon(tour, RivalName));
        rival.Click(Command.Chat, Command.Chat).Say(string.Join(' ', Enumerable.Repeat(RivalName, 8)));
        Village(tour, player);
        Heroes(tour, player);
        Store(tour, player);
        Arena(tour, player, rival);
        Adventure(tour, player.Restart().Wait(3));
    }

    static Player Tycoon(Tour tour, string name)
    {
        var player = tour.NewPlayer(name).RestartAsVeteran(Level);
        foreach (var (index, colleague) in player.Record.colleagueInfo.Index())
        {
            Array.Fill(colleague.equipmentLv, Level);
            Array.Fill(colleague.skillLv, Level);
            colleague.avatarList.Add(colleague.avatar = Offers.Avatars.Count);
            player.Change(() => player.App.serverLogin.AddColleagueInfo(index));
        }
        string[] counters =
        [
            RecordKeys.Dia, RecordKeys.Topaz,
            .. new[] { RankType.AttackNumber, RankType.SkillNumber, RankType.MoveNumber }.Select(RecordKeys.Ranked),
        ];
        return player.RestartAt(LastStage, level: Level, more:
        [
            (RecordKeys.Money, Gold), (RecordKeys.NormalBox, $"{Hoard}"), (RecordKeys.RelicsLimit, $"{2 * LongList}"),
            (RecordKeys.Ranked(RankType.Score), $"{Hoard}"), (RecordKeys.Ranked(RankType.TowerOfInfiniteMax), $"{TopFloor}"),
            (RecordKeys.ReferralNumber, $"{LongList}"),
            (RecordKeys.GiftReward, new JsonArray([.. Enumerable.Range(0, LongList).Select(Gift)])),
            .. counters.Select(key => (key, (JsonNode?)NineDigits)),
            .. Enumerable.Range(0, 15).Select(item => Stored.Pieces(kind: 0, item, Hoard)),
            .. Enum.GetValues<ScrollType>().SelectMany(type => Stored.Scrolls(type, column: 0, Hoard, Hoard, Hoard, Hoard)),
            .. Stored.Relics([.. Enumerable.Range(0, LongList).Select(index =>
                Stored.Relic(Rating.Legend, equipped: index == 0, time: (RelicsTime)(index % 3)))]),
        ]);

        static JsonNode Gift(int index) => new JsonObject
        {
            ["name"] = WidestName,
            ["contents"] = WidestName,
            ["key"] = index % 2 == 0 ? nameof(GiftKind.Dia) : nameof(GiftKind.Money),
            ["value"] = index % 2 == 0 ? NineDigits : Gold,
        };
    }

    static void Village(Tour tour, Player player)
    {
        tour.Shoot(player, "village");
        tour.Shoot(player.Click(Command.Gift), "gifts");
        tour.Shoot(player.Back().Click(Command.Attendance), "attendance");
        tour.Shoot(player.Back().Click(Command.Chat, Command.Chat, Command.Icon), "chat");
        tour.Shoot(player.Restart().Click(Command.TrialSpace, Command.Start), "trial");
        player.Back().Back();
    }

    static void Heroes(Tour tour, Player player)
    {
        tour.Shoot(player.Click(Command.Character), "hall");
        tour.Shoot(player.Click("Colleague0"), "page");
        tour.Shoot(player.Click("Stat2"), "stat");
        tour.Shoot(player.Back().Click("List4"), "pieces");
        tour.Shoot(player.Back().Click("Equip0", "Max0"), "slot");
        tour.Shoot(player.ClickAt(player.Find(Command.Enhance)).WaitUntil(() => Success(player).IsLive, "success"), "enhanced");
        tour.Shoot(player.Back().Click("Skill0", "Max0"), "skill");
        tour.Shoot(player.Back().Click(Command.Relics, "List1"), "relics");
        tour.Shoot(player.Click(Command.Synthetic, "List1", Command.Ok, "List2", Command.Ok), "fusion");
        player.Restart();
    }

    static Node Success(Player player) => player.Game.windowManager.LevelUp.SuccessEffect;

    static void Store(Tour tour, Player player)
    {
        tour.Shoot(player.OpenStore(StoreTab.Gold), "gold");
        tour.Shoot(player.Click(Command.Of(StoreTab.Boxes), Command.Buy).WaitForCards().Back(), "boxes");
        tour.Shoot(player.Click(Command.Of(StoreTab.Scrolls), "List1", "List0").SlideExchangeTo(1), "exchange");
        tour.Shoot(player.Click(Command.Of(StoreTab.Avatars)), "looks");
        player.Restart();
    }

    static void Arena(Tour tour, Player player, Player rival)
    {
        var entries = Enumerable.Repeat(rival.UserId, LongList - 1).Append(player.UserId).ToList();
        player.SetRanking(RankType.Score, entries.Select(id => (id, (JsonNode?)$"{Hoard}")));
        player.SetRanking(RankType.AttackNumber, entries.Select(id => (id, (JsonNode?)NineDigits)));
        tour.Shoot(player.Click(Command.Profile), "profile");
        tour.Shoot(player.Click(Command.Rank), "ranking");
        tour.Shoot(player.Click(player.Game.rankings.rankingScrollRect.Content.Children[^2]), "player");
        tour.Shoot(player.Back().Click(Command.Of(Command.Type, (int)RankType.AttackNumber)), "attacks");
        tour.Shoot(player.Click(Command.Of(Command.Type, (int)RankType.MonsterKillNumber)), "short-ranking");
        tour.Shoot(player.Restart().Click(Command.Cartel), "arena");
        tour.Shoot(player.Click(Command.Multi), "preparation");
        var texts = player.Game.languageInfo;
        player.Click(Command.Start).ClickAt(player.Find(Command.Of(Command.Coin, 0)))
            .WaitUntil(() => player.Sees(texts.first) || player.Sees(texts.after), "the coin");
        tour.Shoot(player, "toss");
        tour.Shoot(player.WaitForTurn().Wait(1), "duel");
    }

    static void Adventure(Tour tour, Player player)
    {
        tour.Shoot(player.Click(Command.World, Command.TowerOfInfinite), "tower");
        tour.Shoot(player.Click(Command.Info), "floors");
        tour.Shoot(player.Back().Click(Command.Home).GoToStage(LastStage).Click(Command.Ok), "last-stage");
        tour.Shoot(player.Click("Colleague0"), "colleague");
        tour.Shoot(player.Back().Click(Command.Start, Command.RandomShow).WaitForTurn().Wait(1), "battle");
        tour.Shoot(player.Fight().Wait(1), "stars");
        tour.Shoot(player.Click(Command.Back).WaitForBoxes().Wait(2), "spoils");
    }
}
