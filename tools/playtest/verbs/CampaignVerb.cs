using System.CommandLine;

namespace Stepstone.Playtest;

/// <summary>Measures the game's balance: how many battles a plain player needs for each chapter.</summary>
static class CampaignVerb
{
    const int FastestSpeed = 3;

    public static Verb Create()
    {
        var stages = new Option<int>("--stages") { Description = "How many to clear.", DefaultValueFactory = _ => 30 };
        var seed = new Option<int>("--seed") { Description = "Decides every draw." };
        var command = new Verb("campaign", "Play a new account forward by clicks, and count the battles.") { stages, seed };
        command.SetAction(given => Play(given.GetValue(stages), given.GetValue(seed)));
        return command;
    }

    static int Play(int stages, int seed)
    {
        using var world = new TestWorld(seed);
        var player = world.NewPlayer();
        player.Host.Settings.SetInt(GameManager.GameSpeedSetting, FastestSpeed);
        // Out of focus, the game stops asking the server for the time.
        player.Restart().Host.SetFocus(false);
        stages = Math.Min(stages, WorldRules.StagesPerDifficulty);
        int battles = 0;
        try
        {
            foreach (var effort in new Campaign(player).Play(stages))
            {
                battles += effort.Battles;
                string byStage = string.Join(' ', effort.ByStage);
                Console.WriteLine($"Chapter {effort.Chapter}: {effort.Battles} battles, {effort.Defeats} lost ({byStage})");
            }
        }
        catch (PlaytestException failure)
        {
            Console.Error.WriteLine(failure.Message);
        }
        Console.WriteLine($"{player.Record.stage} of {stages} stages cleared, {battles} battles in the finished chapters");
        return player.Record.stage == stages ? 0 : 1;
    }
}
