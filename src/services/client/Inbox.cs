using System.Collections.Concurrent;

namespace Stepstone.Services;

/// <summary>Carries replies from any thread to the game's, where they run at the start of a frame.</summary>
public sealed class Inbox
{
    readonly ConcurrentQueue<Action> arrived = [];
    readonly List<(double Due, Action Action)> delayed = [];
    double elapsed;
    int awaited;

    /// <summary>Whether a reply is on its way or waits to be delivered.</summary>
    public bool IsBusy => Volatile.Read(ref awaited) > 0 || HasArrivals;

    public bool HasArrivals => !arrived.IsEmpty;

    public void Post(Action action) => arrived.Enqueue(action);

    /// <summary>Runs <paramref name="action"/> after that many seconds of frames. For the game's thread.</summary>
    public void After(double seconds, Action action) => delayed.Add((elapsed + seconds, action));

    /// <summary>Delivers a task's result or its failure.</summary>
    public void Await<T>(Task<T> task, Action<T> succeeded, Action<Exception> failed)
    {
        Interlocked.Increment(ref awaited);
        task.ContinueWith(_ =>
        {
            Post(task.IsCompletedSuccessfully
                ? () => succeeded(task.Result)
                : () => failed(task.Exception?.InnerException ?? new TimeoutException("The server did not answer.")));
            Interlocked.Decrement(ref awaited);
        }, TaskScheduler.Default);
    }

    public void Deliver(float seconds)
    {
        elapsed += seconds;
        for (int i = 0; i < delayed.Count; i++)
        {
            if (delayed[i].Due > elapsed)
                continue;
            Post(delayed[i].Action);
            delayed.RemoveAt(i--);
        }
        for (int count = arrived.Count; count > 0 && arrived.TryDequeue(out var action); count--)
            action();
    }
}
