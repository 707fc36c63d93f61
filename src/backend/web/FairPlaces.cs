using System.Net;

namespace Stepstone.Backend;

/// <summary>
/// Places of a shared budget handed out by address: one that finds none free waits for one, and the next place goes to
/// the waiting address that has asked for the fewest lately. So a caller from a quiet address waits for about one place,
/// however many addresses ask each at its pace. A few wait at most, each for a bounded time; one that comes while they
/// are all taken by addresses that have asked for more than its own takes the place of the one that has asked for the
/// most, which is refused, and otherwise it is refused itself. What an address asks for is counted, not what it is
/// given, so that one refused again and again is not taken for quiet; and it is counted over the last window and the
/// one before, so that the busy are not taken for quiet either just after a window begins.
/// </summary>
/// <remarks>Waits and counts go by the real time, as the door's do: a test's clock stands still.</remarks>
/// <param name="lately">How long each window of the counts lasts: a minute, but for a test.</param>
abstract class FairPlaces(int mostWaiting, TimeSpan patience, TimeSpan? lately = null)
{
    /// <summary>How long the places that an address has asked for count against it: this window and the one before.</summary>
    readonly TimeSpan window = lately ?? TimeSpan.FromMinutes(1);

    /// <summary>Held while the places and those waiting for them change.</summary>
    protected Lock Gate { get; } = new();

    readonly SortedSet<Waiter> waiting = new(Comparer<Waiter>.Create((one, other) =>
        (one.Asked, one.Order).CompareTo((other.Asked, other.Order))));

    /// <summary>The places that each address has asked for since <see cref="since"/>, and in the window before.</summary>
    Dictionary<IPAddress, int> asked = [], before = [];

    DateTimeOffset since = DateTimeOffset.MinValue;
    long order;

    /// <summary>Under <see cref="Gate"/>: takes a free place, if there is one.</summary>
    protected abstract bool TryTakeFree();

    /// <summary>Under <see cref="Gate"/>: a caller has begun to wait, so a place must come to it in time.</summary>
    protected virtual void Waits() { }

    /// <summary>Under <see cref="Gate"/>: whether anybody waits for a place.</summary>
    protected bool AnyWaits => waiting.Count > 0;

    /// <summary>Waits for a place for the address; false if it is refused.</summary>
    public async Task<bool> Enter(IPAddress address)
    {
        Waiter waiter;
        lock (Gate)
        {
            Forget();
            int lately = asked.GetValueOrDefault(address);
            asked[address] = lately + 1;
            if (waiting.Count == 0 && TryTakeFree())
                return true;
            waiter = new(lately + before.GetValueOrDefault(address), order++);
            if (waiting.Count >= mostWaiting)
            {
                var last = waiting.Max!;
                if (last.Asked <= waiter.Asked)
                    return false;
                waiting.Remove(last);
                last.Place.TrySetResult(false);
            }
            waiting.Add(waiter);
            Waits();
        }
        if (await Task.WhenAny(waiter.Place.Task, Task.Delay(patience)) != waiter.Place.Task)
        {
            lock (Gate)
            {
                if (waiting.Remove(waiter))
                    waiter.Place.TrySetResult(false);
            }
        }
        return await waiter.Place.Task;
    }

    /// <summary>Under <see cref="Gate"/>: hands a place to the waiting address that has asked for the fewest; false if none waits.</summary>
    protected bool HandOver()
    {
        if (waiting.Min is not { } next)
            return false;
        waiting.Remove(next);
        next.Place.TrySetResult(true);
        return true;
    }

    /// <summary>Begins a new window of the counts once the last is over, keeping the last, so that they hold only the addresses of lately.</summary>
    void Forget()
    {
        var now = DateTimeOffset.UtcNow;
        if (now - since < window)
            return;
        (before, asked) = (now - since < 2 * window ? asked : [], before);
        asked.Clear();
        since = now;
    }

    sealed record Waiter(int Asked, long Order)
    {
        public TaskCompletionSource<bool> Place { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
