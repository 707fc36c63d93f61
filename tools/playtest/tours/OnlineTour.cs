using System.Text.Json.Nodes;

namespace Stepstone.Playtest;

/// <summary>The profile, the rankings, the chat and the duel lobby.</summary>
static class OnlineTour
{
    public static void Walk(Tour tour)
    {
        var player = tour.NewPlayer().RestartAsDuellist(level: 30);
        tour.Shoot(player.Click(Command.Chat, Command.Chat), "silence");
        player.Back();
        var other = tour.NewPlayer("Maximiliane");
        other.Click(Command.Chat, Command.Chat)
            .Say("Who has a tip for the Sphinx? It flattens my whole party in two turns, every single time.");
        tour.Shoot(player, "village");
        tour.Shoot(player.Click(Command.Chat), "news");
        tour.Shoot(player.Click(Command.Chat).Say("Keep the healer behind a pillar!").Click(Command.Icon), "chat");
        player.Back();

        tour.Shoot(player.Click(Command.Profile), "profile");
        tour.Shoot(player.Click(Command.Profile), "icons");
        player.SetRanking(RankType.Score, tour.World.Get(TestWorld.Root / Nodes.Users).Children
            .Select(user => (user.Key, Score: user[Nodes.Info][Nodes.State][RankEntries.Score].Integer))
            .OrderByDescending(user => user.Score).Select(user => (user.Key, (JsonNode?)$"{user.Score}")));
        tour.Shoot(player.Back().Click(Command.Rank), "ranking");
        tour.Shoot(player.Click(Command.RewardList), "tiers");
        tour.Shoot(player.Back().Click(player.Game.rankings.rankingScrollRect.Content.Children[5]), "player");

        tour.Shoot(player.Back().Back().Back().Click(Command.Cartel), "arena");
        tour.Shoot(player.Click(Command.Revenge), "no-rematches");
        tour.Shoot(player.Back().Click(Command.Multi), "preparation");
        player.StartDuel().Back().Click(Command.Ok);
        other.Services.Push.Send(
            player.UserId, player.Game.languageInfo.attacked.Fill("Maximiliane"), player.Game.languageInfo.avenger);
        tour.Shoot(player.Click(Command.Revenge).Wait(3), "rematches");

        tour.Shoot(player.Click(player.Clickable.Last(name => name.Contains(Command.Revenge))), "revenge");

        tour.World.Clock.Advance(TimeSpan.FromDays(3));
        tour.Shoot(player.Restart().Click(Command.Profile, Command.Rank), "reward-day");
    }
}
