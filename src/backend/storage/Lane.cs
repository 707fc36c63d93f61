using System.Diagnostics;

namespace Stepstone.Backend;

/// <summary>
/// One of the writer's lanes: its jobs queued by whom they run for, each in order, and taken by how much work each has
/// had lately. Each has a tag: how far the lane's work had gone when its turn came, plus the work that its last job did,
/// in rows and bytes. The one whose next job would end first goes next, by its tag and that job's guessed cost (what its
/// message holds, or its player's last job did if that was more), and one who comes after a pause starts level with the lane.
/// This is start-time fair queuing: <see cref="now"/> is the lane's virtual time, the start tag of the job taken last,
/// and a player's tag is the start tag of its next job, which no pause leaves behind <see cref="now"/>.
/// So one player with many connections, or a few whose every write is as costly as a write may be, have their share of
/// the writer and no more while others wait, and another player's message waits for about one job of each.
/// A job is heavy when it, or its player's last, costs more than <paramref name="heavy"/>: those wait in turns of their
/// own, so that the writer may take the light ones alone while a heavy one would make them wait.
/// The lane's room is shared the same way: while others have jobs waiting, a player may queue no more than its part
/// of the room, the room by the players with jobs waiting, itself among them, and one job at least however many they
/// are; so however many connections one address or account has, a newcomer finds room. Jobs for nobody in particular, such as a connection's end, always do.
/// </summary>
sealed class Lane(int length, long heavy)
{
    /// <summary>Whom the jobs that run for nobody in particular, such as a connection's end, are queued for.</summary>
    static readonly object Nobody = new();

    /// <summary>Past this many kept who have no job waiting, those whose tags the lane has passed are forgotten.</summary>
    const int MostIdleKept = 4096;

    readonly Lock gate = new();
    readonly SemaphoreSlim room = new(length, length);
    readonly Dictionary<object, Jobs> byPlayer = [];

    /// <summary>Those with jobs waiting and none running, by where their next job would end and then in the order they came.</summary>
    readonly PriorityQueue<Jobs, (long End, long Order)> light = new(), heavier = new();

    /// <summary>How far the lane's work has gone, its virtual time: the start tag of the last job taken.</summary>
    long now;

    long order;
    int count, forgetPast = MostIdleKept;

    /// <summary>How many players, nobody in particular aside, have jobs queued or ask to queue one.</summary>
    int active;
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

    /// <summary>
    /// Queues a job, waiting while the lane is full; then calls <paramref name="queued"/>. While the lane is full, or holds
    /// <paramref name="mostOfPlayer"/> jobs of its player already, waiting or running, or its player's part of the room,
    /// the job waits for one of them to end, and after <paramref name="wait"/> it is false, with nothing queued. Only the
    /// server's own jobs, for nobody in particular, wait with no end (<see cref="Timeout.InfiniteTimeSpan"/>).
    /// </summary>
    public async ValueTask<bool> Add(Job job, int mostOfPlayer, TimeSpan wait, Action queued)
    {
        // One that waits for room counts among those who share it, before it has any.
        Ask(job, 1);
        try
        {
            for (long since = Stopwatch.GetTimestamp(); ; await Task.Delay(Recheck))
            {
                if (!await room.WaitAsync(Left(since, wait)))
                    return false;
                if (TryQueue(job, mostOfPlayer))
                {
                    queued();
                    return true;
                }
                room.Release();
                if (Left(since, wait) == TimeSpan.Zero)
                    return false;
            }
        }
        finally
        {
            Ask(job, -1);
        }
    }

    /// <summary>What is left of a wait begun at <paramref name="since"/>: none once it is over, and no end to an endless one.</summary>
    static TimeSpan Left(long since, TimeSpan wait) =>
        wait == Timeout.InfiniteTimeSpan ? wait : TimeSpan.FromTicks(Math.Max(0, (wait - Stopwatch.GetElapsedTime(since)).Ticks));

    void Ask(Job job, int by)
    {
        lock (gate)
        {
            var jobs = JobsOf(job);
            bool was = IsActive(jobs);
            jobs.Asking += by;
            Moved(jobs, was);
        }
    }

    Jobs JobsOf(Job job)
    {
        object player = job.Player ?? Nobody;
        if (!byPlayer.TryGetValue(player, out var jobs))
            byPlayer[player] = jobs = new(player) { Tag = now };
        return jobs;
    }

    static bool IsActive(Jobs jobs) => jobs.Queue.Count > 0 || jobs.Asking > 0;

    /// <summary>Counts the player in or out of those who share the room, as it now has jobs queued or asks to, or not.</summary>
    void Moved(Jobs jobs, bool wasActive)
    {
        if (jobs.Player != Nobody && IsActive(jobs) != wasActive)
            active += wasActive ? -1 : 1;
    }

    /// <summary>How often a job that its player's others keep out looks again.</summary>
    static readonly TimeSpan Recheck = TimeSpan.FromMilliseconds(100);

    bool TryQueue(Job job, int mostOfPlayer)
    {
        lock (gate)
        {
            if (ended)
                throw new ObjectDisposedException(nameof(Writer));
            var jobs = JobsOf(job);
            if (jobs.Queue.Count + (jobs.IsRunning ? 1 : 0) >= mostOfPlayer
                || jobs.Player != Nobody && jobs.Queue.Count >= Math.Max(1, length / Math.Max(1, active)))
                return false;
            bool was = IsActive(jobs);
            jobs.Queue.Enqueue(job);
            Moved(jobs, was);
            count++;
            if (jobs.Queue.Count == 1 && !jobs.IsRunning)
                Wait(jobs);
            return true;
        }
    }

    /// <summary>Whether a light job waits.</summary>
    public bool HasLight
    {
        get
        {
            lock (gate)
                return light.Count > 0;
        }
    }

    /// <summary>
    /// Takes the first job of whoever has had least lately, or with <paramref name="heavy"/> false of whoever has had least
    /// of those whose job is light; <see cref="Done"/> tells the lane what it cost.
    /// </summary>
    public bool TryTake(bool heavy, out Job job, out bool wasHeavy)
    {
        lock (gate)
        {
            if (Next(heavy) is { } turns && turns.TryDequeue(out var jobs, out var turn))
            {
                wasHeavy = turns == heavier;
                bool was = IsActive(jobs);
                job = jobs.Queue.Dequeue();
                Moved(jobs, was);
                now = Math.Max(now, turn.End - Guess(jobs, job));
                jobs.IsRunning = true;
                count--;
                room.Release();
                return true;
            }
        }
        (job, wasHeavy) = (null!, false);
        return false;
    }

    /// <summary>A job taken is over, and did so much work: its player's next waits behind those who have had less.</summary>
    public void Done(Job job, long work)
    {
        lock (gate)
        {
            var jobs = byPlayer[job.Player ?? Nobody];
            jobs.IsRunning = false;
            jobs.Tag = Math.Max(jobs.Tag, now) + Math.Max(1, work);
            jobs.LastWork = work;
            if (jobs.Queue.Count > 0)
                Wait(jobs);
            else if (byPlayer.Count - Waiting > forgetPast)
                Forget();
        }
    }

    /// <summary>
    /// What the last job of the player whose turn is next cost, as a guess at what the next will: 0 if none waits. With
    /// <paramref name="heavy"/> false, of the next whose job is light.
    /// </summary>
    public long NextWork(bool heavy)
    {
        lock (gate)
            return Next(heavy) is { } turns && turns.TryPeek(out var next, out _) ? next.LastWork : 0;
    }

    /// <summary>Whether a job waits of anybody but the one given.</summary>
    public bool HasJobsOfOthers(object? player)
    {
        // Each waits in the turns once at most.
        lock (gate)
            return Waiting > 1 || (Next(heavy: true) is { } turns && turns.TryPeek(out var first, out _) && !Equals(first.Player, player ?? Nobody));
    }

    /// <summary>Takes no more jobs; those queued are still taken.</summary>
    public void End()
    {
        lock (gate)
            ended = true;
    }

    void Wait(Jobs jobs)
    {
        long cost = Guess(jobs, jobs.Queue.Peek());
        (cost > heavy ? heavier : light).Enqueue(jobs, (Math.Max(jobs.Tag, now) + cost, order++));
    }

    /// <summary>
    /// What the player's next job is guessed to cost: what its message holds, or what its last job did if that was more,
    /// so that small messages that read large nodes do not pass others as if they cost little. Its player's last work does
    /// not change while the job waits.
    /// </summary>
    static long Guess(Jobs jobs, Job job) => Math.Max(job.Cost, jobs.LastWork);

    /// <summary>Those with jobs waiting and none running.</summary>
    int Waiting => light.Count + heavier.Count;

    /// <summary>The turns whose first is next: the light ones', and with <paramref name="heavy"/> the heavy ones' if theirs comes first; null if none waits.</summary>
    PriorityQueue<Jobs, (long End, long Order)>? Next(bool heavy)
    {
        if (!heavy || !heavier.TryPeek(out _, out var heavyFirst))
            return light.Count > 0 ? light : null;
        return light.TryPeek(out _, out var lightFirst) && lightFirst.CompareTo(heavyFirst) < 0 ? light : heavier;
    }

    /// <summary>Forgets those with no job who have had no more than the lane has gone: they would start level with it.</summary>
    void Forget()
    {
        foreach (var (player, jobs) in byPlayer.Where(pair => pair.Value is { Queue.Count: 0, IsRunning: false, Asking: 0 } idle && idle.Tag <= now).ToList())
            byPlayer.Remove(player);
        // Those still kept are still ahead of the lane: they are looked at again once as many more are kept.
        forgetPast = Math.Max(MostIdleKept, 2 * (byPlayer.Count - Waiting));
    }

    sealed record Jobs(object Player)
    {
        public Queue<Job> Queue { get; } = [];
        public long Tag { get; set; }
        public bool IsRunning { get; set; }

        /// <summary>How many of its jobs wait for room in the lane.</summary>
        public int Asking { get; set; }

        /// <summary>What the player's last job cost, as a guess at what the next will.</summary>
        public long LastWork { get; set; }
    }
}

/// <param name="Player">Whom the job runs for, who takes turns with the others; null for nobody in particular.</param>
/// <param name="Cost">A guess at its work before it runs, as its message's size tells.</param>
sealed record Job(Action Action, TaskCompletionSource? Committed, Action? Failed, object? Player = null, long Cost = 1)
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
