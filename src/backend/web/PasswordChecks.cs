using System.Net;

namespace Stepstone.Backend;

/// <summary>
/// The passwords being checked at once, handed out by address: a check that finds every place taken waits for one, and
/// the next place goes to the waiting address that has asked for the fewest lately. So a sign-in from a quiet address
/// waits for about one check, however many addresses send wrong passwords each at its pace. A few wait for each place,
/// each for a bounded time; one that comes while they are all taken by addresses that have asked for more than its own
/// takes the place of the one that has asked for the most, which is refused, and otherwise it is refused itself. What an
/// address asks for is counted, not what it is given, so that one refused again and again is not taken for quiet.
/// </summary>
/// <remarks>Waits and counts go by the real time, as the door's do: a test's clock stands still.</remarks>
sealed class PasswordChecks(int places, TimeSpan patience)
{
    /// <summary>How many checks may wait for each place.</summary>
    const int WaitingPerPlace = 4;

    /// <summary>How long the checks that an address has asked for count against it.</summary>
    static readonly TimeSpan Lately = TimeSpan.FromMinutes(1);

    readonly Lock gate = new();
    readonly SortedSet<Waiter> waiting = new(Comparer<Waiter>.Create((one, other) =>
        (one.Asked, one.Order).CompareTo((other.Asked, other.Order))));

    /// <summary>The checks that each address has asked for since <see cref="since"/>.</summary>
    readonly Dictionary<IPAddress, int> asked = [];

    DateTimeOffset since = DateTimeOffset.MinValue;
    int free = places;
    readonly int mostWaiting = WaitingPerPlace * places;
    long order;

    /// <summary>Waits for a place for the address's check; false if it is refused.</summary>
    public async Task<bool> Enter(IPAddress address)
    {
        Waiter waiter;
        lock (gate)
        {
            Forget();
            int before = asked.GetValueOrDefault(address);
            asked[address] = before + 1;
            if (free > 0)
            {
                free--;
                return true;
            }
            waiter = new(address, before, order++);
            if (waiting.Count >= mostWaiting)
            {
                var last = waiting.Max!;
                if (last.Asked <= waiter.Asked)
                    return false;
                waiting.Remove(last);
                last.Place.TrySetResult(false);
            }
            waiting.Add(waiter);
        }
        if (await Task.WhenAny(waiter.Place.Task, Task.Delay(patience)) != waiter.Place.Task)
        {
            lock (gate)
            {
                if (waiting.Remove(waiter))
                    waiter.Place.TrySetResult(false);
            }
        }
        return await waiter.Place.Task;
    }

    /// <summary>A check is over: its place goes to the waiting address that has asked for the fewest.</summary>
    public void Leave()
    {
        lock (gate)
        {
            if (waiting.Min is not { } next)
            {
                free++;
                return;
            }
            waiting.Remove(next);
            next.Place.TrySetResult(true);
        }
    }

    /// <summary>Starts the counts afresh once they are older than <see cref="Lately"/>, so that they hold only the addresses of lately.</summary>
    void Forget()
    {
        var now = DateTimeOffset.UtcNow;
        if (now - since < Lately)
            return;
        asked.Clear();
        since = now;
    }

    sealed record Waiter(IPAddress Address, int Asked, long Order)
    {
        public TaskCompletionSource<bool> Place { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
