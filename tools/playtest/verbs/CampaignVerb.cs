using System.CommandLine;

namespace Stepstone.Playtest;

/// <summary>Measures the game's balance: how many battles a plain player needs for each chapter.</summary>
static class CampaignVerb
{
    static int AllStages => Enum.GetValues<Difficulty>().Length * WorldRules.StagesPerDifficulty;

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
        // A fight and its boxes follow the time of day, so the seed must move that too.
        using var world = new TestWorld(seed, TestWorld.UsualStart.AddMinutes(seed));
        var player = world.NewPlayer();
        player.Host.Settings.SetInt(GameManager.GameSpeedSetting, GameManager.TopGameSpeed);
        // Out of focus, the game stops asking the server for the time.
        player.Restart().Host.SetFocus(false);
        // The last boss of a difficulty counts once the next difficulty's first stage has fallen too.
        int goal = Math.Min(stages % WorldRules.StagesPerDifficulty == 0 ? stages + 1 : stages, AllStages);
        var campaign = new Campaign(player);
        try
        {
            foreach (var effort in campaign.Play(goal))
                Console.WriteLine($"{effort}, day {campaign.Day}");
        }
        catch (PlaytestException failure)
        {
            Console.Error.WriteLine(failure.Message);
        }
        Console.WriteLine($"{campaign.Cleared} of {goal} stages cleared, {campaign.Battles} battles in the finished chapters");
        return campaign.Cleared == goal ? 0 : 1;
    }
}
