using System.CommandLine;
using System.Diagnostics;
using System.Text.Json.Nodes;
using SkiaSharp;

namespace Stepstone.Playtest;

/// <summary>What a frame costs on the heaviest screens, drawn without OpenGL, and whether memory grows with play.</summary>
static class BenchVerb
{
    const int WarmFrames = 300;
    const int Frames = 600;
    const int LastBossStage = 149;
    const int LongList = 200;

    /// <summary>About what the last boss takes, so that the fight lasts.</summary>
    const int MatchedLevel = 450;

    public static Verb Create()
    {
        var battles = new Option<int>("--battles")
        {
            Description = "How many to fight for the memory figure.",
            DefaultValueFactory = _ => 200,
        };
        var command = new Verb("bench", "Measure frames in the village, the busiest battle and the longest list.") { battles };
        command.SetAction(given =>
        {
            using var world = new TestWorld();
            var player = world.NewPlayer().RestartAt(LastBossStage, level: MatchedLevel, more: (RecordKeys.GiftReward, Gifts()));
            Measure("village", player, () => { });
            var list = player.Click(Command.Gift).Host.Root.Tree()
                .First(node => node.IsLive && node.Find<ScrollView>() is not null).Get<ScrollView>();
            Measure("longest list", player, () => list.OnWheel(-0.2f));
            player.Back();
            Measure("busiest battle", player, () => KeepFighting(player));
            Console.WriteLine(Growth(player, given.GetValue(battles)));
        });
        return command;
    }

    static JsonArray Gifts() => [.. Enumerable.Range(1, LongList).Select(number =>
        new JsonObject
        {
            ["name"] = $"Gift {number}",
            ["contents"] = "For the road.",
            ["key"] = nameof(GiftKind.Dia),
            ["value"] = "1",
        })];

    static void KeepFighting(Player player)
    {
        if (player.Game is { battle: false, gameState: GameState.Play })
            player.StartStage(LastBossStage, auto: true)
                .WaitUntil(() => player.Game is { battle: true, gameState: GameState.Play }, "the battle");
        player.Host.Time.Scale = GameManager.TopGameSpeed;
    }

    static void Measure(string screen, Player player, Action beforeFrame)
    {
        var (width, height) = ((int)Host.CanvasSize.X, (int)Host.CanvasSize.Y);
        using var surface = SKSurface.Create(new SKImageInfo(width, height));
        using var renderer = new Renderer(player.Host);
        var canvas = surface.Canvas;
        var samples = Enumerable.Range(0, WarmFrames + Frames).Select(_ =>
        {
            beforeFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread(), start = Stopwatch.GetTimestamp();
            player.Host.Step(TestWorld.FrameSeconds);
            double logic = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            renderer.Draw(canvas, width, height);
            return (Logic: logic, Whole: Stopwatch.GetElapsedTime(start).TotalMilliseconds,
                Bytes: (double)GC.GetAllocatedBytesForCurrentThread() - bytes);
        }).ToList()[WarmFrames..];
        Console.WriteLine($"{screen}: logic {Figures.Median(samples.Select(frame => frame.Logic)):0.000} ms, "
            + $"frame {Figures.Median(samples.Select(frame => frame.Whole)):0.0} ms, "
            + $"{Figures.Median(samples.Select(frame => frame.Bytes)):0} bytes (medians); "
            + $"99 in 100 within {Figures.Percentile(samples.Select(frame => frame.Whole), 99):0.0} ms");
    }

    /// <summary>
    /// Lets automatic play repeat an easy stage, and compares the heap after the first tenth with the heap at the end.
    /// </summary>
    static string Growth(Player player, int battles)
    {
        const int EasyStage = 35;
        player.Restart().GoToStage(EasyStage).Click(Command.Ok, Command.Auto, Command.Start, Command.Back);
        double early = 0;
        for (int battle = 1; battle <= battles; battle++)
        {
            player.WaitUntil(() => player.Game.battle, "a battle")
                .WaitUntil(() => !player.Game.battle, "its end", patience: 1800);
            early = battle <= battles / 10 ? Heap() : early;
        }
        return $"heap {early:0.0} MB after {battles / 10} automatic battles, {Heap():0.0} MB after {battles}";

        static double Heap() => GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024);
    }
}
