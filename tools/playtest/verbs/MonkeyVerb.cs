using System.Collections.Concurrent;
using System.CommandLine;
using System.Diagnostics;

namespace Stepstone.Playtest;

/// <summary>Lets monkeys loose on accounts of their own, and names the seed of each that gets into trouble.</summary>
static class MonkeyVerb
{
    const int ActionsPerAccount = 2000;

    public static Verb Create()
    {
        var actions = new Option<int>("--actions") { Description = "How many in all.", DefaultValueFactory = _ => 200_000 };
        var seed = new Option<int>("--seed") { Description = "The first account's seed; each next one has one more." };
        var verbose = new Option<bool>("--clicks") { Description = "List how often each control was clicked." };
        var command = new Verb("monkey", "Play at random, and check that nothing sticks and nothing is lost.")
            { actions, seed, verbose };
        command.SetAction(given => Run(given.GetValue(actions), given.GetValue(seed), given.GetValue(verbose)));
        return command;
    }

    static int Run(int actions, int firstSeed, bool listsClicks)
    {
        var watch = Stopwatch.StartNew();
        var accounts = new ConcurrentQueue<(int Seed, int Actions)>(Enumerable.Range(0, actions).Chunk(ActionsPerAccount)
            .Select((share, account) => (firstSeed + account, share.Length)));
        var clicks = new ConcurrentDictionary<string, int>();
        int passed = 0;
        Task.WaitAll(Enumerable.Range(0, Environment.ProcessorCount)
            .Select(_ => Task.Factory.StartNew(Work, TaskCreationOptions.LongRunning)));

        if (listsClicks)
            Console.WriteLine(string.Join(", ", clicks.Select(entry => $"{entry.Key} x {entry.Value}").Order()));
        Console.WriteLine($"{passed} of {actions} actions on {clicks.Count} controls passed in {watch.Elapsed.TotalSeconds:0} s");
        return passed == actions ? 0 : 1;

        void Work()
        {
            while (accounts.TryDequeue(out var account))
            {
                try
                {
                    using var world = new TestWorld(account.Seed);
                    var monkey = new Monkey(world);
                    monkey.Run(account.Actions);
                    Interlocked.Add(ref passed, account.Actions);
                    foreach (var (control, count) in monkey.Clicks)
                        clicks.AddOrUpdate(control, count, (_, sum) => sum + count);
                }
                catch (Exception failure) when (failure is PlaytestException or InvalidDataException)
                {
                    Console.Error.WriteLine($"Failed: --actions {account.Actions} --seed {account.Seed}\n{failure.Message}\n");
                }
            }
        }
    }
}
