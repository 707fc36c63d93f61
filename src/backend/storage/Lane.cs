namespace Stepstone.Backend;

/// <summary>
/// One of the writer's lanes: its jobs queued by whom they run for, each in order, and taken one of each in turn, so
/// that one player with many connections, each with a message waiting, does not make another player's message wait
/// for all of them.
/// </summary>
sealed class Lane(int length)
{
    /// <summary>Whom the jobs that run for nobody in particular, such as a connection's end, are queued for.</summary>
    static readonly object Nobody = new();

    readonly Lock gate = new();
    readonly SemaphoreSlim room = new(length, length);
    readonly Dictionary<object, Jobs> byPlayer = [];

    /// <summary>Those with jobs waiting, in turn.</summary>
    readonly Queue<Jobs> turns = [];

    int count;
    bool ended;

    /// <summary>How many jobs wait.</summary>
    public int Count
    {
        get
        {
            lock (gate)
                return count;
        }
    }

    /// <summary>Whether no job waits, and none will come.</summary>
    public bool IsOver
    {
        get
        {
            lock (gate)
                return ended && count == 0;
        }
    }

    /// <summary>Queues a job, waiting while the lane is full; then calls <paramref name="queued"/>.</summary>
    public async ValueTask Add(Job job, Action queued)
    {
        await room.WaitAsync();
        lock (gate)
        {
            if (ended)
                throw new ObjectDisposedException(nameof(Writer));
            object player = job.Player ?? Nobody;
            if (!byPlayer.TryGetValue(player, out var jobs))
                turns.Enqueue(byPlayer[player] = jobs = new(player));
            jobs.Queue.Enqueue(job);
            count++;
        }
        queued();
    }

    /// <summary>Takes the first job of whoever's turn it is, who then waits behind the others if more of theirs wait.</summary>
    public bool TryTake(out Job job)
    {
        lock (gate)
        {
            if (turns.TryDequeue(out var jobs))
            {
                job = jobs.Queue.Dequeue();
                if (jobs.Queue.Count > 0)
                    turns.Enqueue(jobs);
                else
                    byPlayer.Remove(jobs.Player);
                count--;
                room.Release();
                return true;
            }
        }
        job = null!;
        return false;
    }

    /// <summary>Whether a job waits of anybody but the one given.</summary>
    public bool HasJobsOfOthers(object? player)
    {
        lock (gate)
            return byPlayer.Count > 1 || (byPlayer.Count == 1 && !byPlayer.ContainsKey(player ?? Nobody));
    }

    /// <summary>Takes no more jobs; those queued are still taken.</summary>
    public void End()
    {
        lock (gate)
            ended = true;
    }

    sealed record Jobs(object Player)
    {
        public Queue<Job> Queue { get; } = [];
    }
}

/// <param name="Player">Whom the job runs for, who takes turns with the others; null for nobody in particular.</param>
sealed record Job(Action Action, TaskCompletionSource? Committed, Action? Failed, object? Player = null)
{
    bool failed;

    public void Fail(Exception fault)
    {
        if (failed)
            return;
        failed = true;
        Failed?.Invoke();
        Committed?.TrySetException(fault);
    }
}
