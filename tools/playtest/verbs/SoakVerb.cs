using System.Collections.Concurrent;
using System.CommandLine;
using System.Diagnostics;

namespace Stepstone.Playtest;

/// <summary>Fights automatic battles of every kind without drawing them, and names the seed of each that goes wrong.</summary>
static class SoakVerb
{
    const int MostFailures = 10;

    public static Verb Create()
    {
        var battles = new Option<int>("--battles") { Description = "How many to fight.", DefaultValueFactory = _ => 1000 };
        var seed = new Option<int>("--seed") { Description = "The first battle's seed; each next one has one more." };
        var command = new Verb("soak", "Fight automatic battles and check that each runs to its end.") { battles, seed };
        command.SetAction(given => Soak(given.GetValue(battles), given.GetValue(seed)));
        return command;
    }

    static int Soak(int battles, int firstSeed)
    {
        var watch = Stopwatch.StartNew();
        var seeds = new ConcurrentQueue<int>(Enumerable.Range(firstSeed, battles));
        var results = new ConcurrentBag<(BattleMode Mode, SoakOutcome Outcome)>();
        var census = new SkillCensus();
        int failures = 0;
        Task.WaitAll(Enumerable.Range(0, Math.Min(battles, Environment.ProcessorCount))
            .Select(_ => Task.Factory.StartNew(Work, TaskCreationOptions.LongRunning)));

        foreach (var kind in results.GroupBy(result => result.Mode).OrderBy(kind => kind.Key))
        {
            var counts = kind.CountBy(result => result.Outcome).OrderBy(count => count.Key);
            Console.WriteLine($"{kind.Key}: {string.Join(", ", counts.Select(count => $"{count.Value} {count.Key}"))}");
        }
        Console.WriteLine(census);
        bool missesSkills = battles >= SkillCensus.BattlesForAll && !census.IsComplete;
        if (missesSkills)
            Console.Error.WriteLine("A skill was never played.");
        Console.WriteLine($"{results.Count} of {battles} battles passed in {watch.Elapsed.TotalSeconds:0} s");
        bool allEnded = results.All(result => result.Outcome != SoakOutcome.Undecided);
        return results.Count == battles && allEnded && !missesSkills ? 0 : 1;

        void Work()
        {
            // A failure leaves its game in any state, so the battles after it get a new one.
            while (!seeds.IsEmpty && failures < MostFailures)
            {
                using var world = new TestWorld();
                var player = world.NewPlayer();
                census.Watch(player.Game);
                // Out of focus, the game stops asking the server for the time.
                player.Host.SetFocus(false);
                while (seeds.TryDequeue(out int seed) && Passes(new(world, player, seed), seed))
                    continue;
            }
        }

        bool Passes(SoakBattle battle, int seed)
        {
            try
            {
                var outcome = battle.Run();
                results.Add((battle.Mode, outcome));
                if (outcome != SoakOutcome.Undecided)
                    return true;
                Interlocked.Increment(ref failures);
                Console.Error.WriteLine($"A {battle.Mode} battle did not end: --battles 1 --seed {seed}\n{battle.Standing}");
                return false;
            }
            catch (PlaytestException failure)
            {
                Interlocked.Increment(ref failures);
                Console.Error.WriteLine($"A {battle.Mode} battle failed: --battles 1 --seed {seed}\n{failure.Message}");
                return false;
            }
        }
    }
}
