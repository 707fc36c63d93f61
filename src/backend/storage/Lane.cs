using System.Diagnostics;

namespace Stepstone.Backend;

/// <summary>
/// One of the writer's lanes: its jobs queued by whom they run for, each in order, and taken by how much work each has
/// had lately, in turns of two levels. The players with a record, accounts that have stored something, take turns among
/// themselves, with the server's own jobs for nobody in particular as one more; all the rest, by address (signed-out
/// messages, tokens the server does not know, accounts that have stored nothing yet, a web call's caller), take turns
/// among themselves; and the two groups take turns with each other the same way, each as one player. So a player's job
/// waits for about one job of each other player with a record and as much work of the addresses', however many
/// addresses ask, and an address's for about one job of each busy address and as much of the players'.
/// At each level, each has a tag: how far the work had gone when its turn came, plus the work that its last job did, in
/// rows and bytes. The one whose next job would end first goes next, by its tag and that job's guessed cost (what its
/// message holds, or its player's last job did if that was more), and one who comes after a pause starts level with the others.
/// This is start-time fair queuing: a group's <see cref="Group.Now"/>, and the lane's <see cref="now"/> between the
/// groups, is the virtual time, the start tag of the job taken last, and a tag is the start tag of its next job, which
/// no pause leaves behind it.
/// So one player with many connections, or a few whose every write is as costly as a write may be, have their share of
/// the writer and no more while others wait.
/// A job is heavy when it, or its player's last, costs more than <paramref name="heavy"/>: those wait in turns of their
/// own, so that the writer may take the light ones alone while a heavy one would make them wait.
/// The lane's room is shared the same way: while the other group has a player who asks, a group may queue no more than
/// half the room; and while others of its group have jobs waiting, a player may queue no more than its part of the
/// group's room, that room by the group's players with jobs waiting, itself among them, and one job at least however many
/// they are; so however many connections one address or account has, or however many addresses, a newcomer finds room.
/// Those whom their group's part keeps out wait for it in the order of the turns, so a newcomer waits for room behind
/// those who have had less than it, and those who have had as much in the order they came.
/// Jobs for nobody in particular, such as a connection's end, always do.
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

    /// <summary>The players with a record, with the server's own jobs; and all the rest, by address.</summary>
    readonly Group[] groups = [new(), new()];

    /// <summary>How far the lane's work has gone between the two groups, its virtual time: the start tag of the last job taken.</summary>
    long now;

    long order;
    int count, forgetPast = MostIdleKept;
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
        Waiter? place = null;
        Task? over = null;
        try
        {
            for (long since = Stopwatch.GetTimestamp(); ;)
            {
                if (!await room.WaitAsync(Left(since, wait)))
                    return false;
                if (TryQueue(job, mostOfPlayer, ref place) is not { } turn)
                {
                    queued();
                    return true;
                }
                room.Release();
                if (Left(since, wait) is var left && left == TimeSpan.Zero)
                    return false;
                await Task.WhenAny(turn, over ??= Task.Delay(left));
            }
        }
        finally
        {
            lock (gate)
                Leave(ref place);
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
        {
            var group = groups[player is string || player == Nobody ? 0 : 1];
            byPlayer[player] = jobs = new(player, group) { Tag = group.Now };
        }
        return jobs;
    }

    static bool IsActive(Jobs jobs) => jobs.Queue.Count > 0 || jobs.Asking > 0;

    /// <summary>Counts the player in or out of those who share the room, as it now has jobs queued or asks to, or not.</summary>
    void Moved(Jobs jobs, bool wasActive)
    {
        if (jobs.Player == Nobody || IsActive(jobs) == wasActive)
            return;
        jobs.Group.Active += wasActive ? -1 : 1;
        // One fewer who share the room: the parts of the others grow.
        if (wasActive)
        {
            foreach (var group in groups)
                Wake(group);
        }
    }

    /// <summary>The part of the room that the player's group may hold: half while the other group has a player who asks, or all of it.</summary>
    int PartOf(Group group) => groups[group == groups[0] ? 1 : 0].Active > 0 ? Math.Max(1, length / 2) : length;

    /// <summary>Whether the player's group holds its part of the room.</summary>
    bool IsGroupFull(Jobs jobs) => jobs.Group.Queued >= PartOf(jobs.Group);

    /// <summary>Whether the player holds its part of its group's, one job at least, while others of its group ask.</summary>
    bool IsPlayerFull(Jobs jobs) => jobs.Queue.Count >= Math.Max(1, PartOf(jobs.Group) / Math.Max(1, jobs.Group.Active));

    /// <summary>How often a job that its player's others keep out looks again.</summary>
    static readonly TimeSpan Recheck = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// Queues the job, and is null, if it fits; otherwise what to wait for before it looks again. One that its group's
    /// part of the room keeps out waits for room among the group's waiters in the order of the lane's turns: by where its
    /// job would end, as its player's tag and the job's guessed cost tell when it first waits, and then first come first
    /// in. It keeps its <paramref name="place"/> however often it looks, and none whose turn comes later passes it; so a
    /// newcomer waits for room behind those who have had less than it, not behind every busy address. One that its own
    /// player's others keep out looks again a little later.
    /// </summary>
    Task? TryQueue(Job job, int mostOfPlayer, ref Waiter? place)
    {
        lock (gate)
        {
            if (ended)
                throw new ObjectDisposedException(nameof(Writer));
            var jobs = JobsOf(job);
            var group = jobs.Group;
            if (jobs.Player != Nobody && (group.Waiters.Count > 0 && group.Waiters.Min != place || IsGroupFull(jobs)))
            {
                if (place is null)
                    group.Waiters.Add(place = new(Math.Max(jobs.Tag, group.Now) + Guess(jobs, job), order++, group));
                if (place.Turn.Task.IsCompleted)
                    place.Turn = new(TaskCreationOptions.RunContinuationsAsynchronously);
                // Room that it may not take, as another's turn comes first: that one looks, however late it came.
                if (!IsGroupFull(jobs))
                    Wake(group);
                return place.Turn.Task;
            }
            // Past its group's waiters: the next of them may look, if the group has room for it too.
            Leave(ref place);
            if (jobs.Queue.Count + (jobs.IsRunning ? 1 : 0) >= mostOfPlayer || jobs.Player != Nobody && IsPlayerFull(jobs))
                return Task.Delay(Recheck);
            bool was = IsActive(jobs);
            jobs.Queue.Enqueue(job);
            Moved(jobs, was);
            Counted(jobs, 1);
            if (jobs.Queue.Count == 1 && !jobs.IsRunning)
                Wait(jobs);
            return null;
        }
    }

    /// <summary>Takes a waiter out of its group's waiters, if it is among them; if it was first, the next looks.</summary>
    static void Leave(ref Waiter? place)
    {
        if (place is null)
            return;
        var waiters = place.Group.Waiters;
        bool wasFirst = waiters.Min == place;
        waiters.Remove(place);
        place = null;
        if (wasFirst)
            waiters.Min?.Turn.TrySetResult();
    }

    /// <summary>Lets the first waiter of the group look again, as one of its jobs has left the room or its part has grown.</summary>
    static void Wake(Group group) => group.Waiters.Min?.Turn.TrySetResult();

    /// <summary>Whether a light job waits.</summary>
    public bool HasLight
    {
        get
        {
            lock (gate)
                return groups[0].Light.Count + groups[1].Light.Count > 0;
        }
    }

    /// <summary>Whether a heavy job waits.</summary>
    public bool HasHeavy
    {
        get
        {
            lock (gate)
                return groups[0].Heavier.Count + groups[1].Heavier.Count > 0;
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
            if (Next(heavy) is (var group, var turns) && turns.TryDequeue(out var jobs, out var turn))
            {
                wasHeavy = turns == group.Heavier;
                bool was = IsActive(jobs);
                job = jobs.Queue.Dequeue();
                Moved(jobs, was);
                group.Now = Math.Max(group.Now, turn.End - Guess(jobs, job));
                now = Math.Max(now, group.Tag);
                jobs.IsRunning = true;
                Counted(jobs, -1);
                if (!IsGroupFull(jobs))
                    Wake(group);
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
            jobs.Tag = Math.Max(jobs.Tag, jobs.Group.Now) + Math.Max(1, work);
            jobs.Group.Tag = Math.Max(jobs.Group.Tag, now) + Math.Max(1, work);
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
            return Next(heavy) is (_, var turns) && turns.TryPeek(out var next, out _) ? next.LastWork : 0;
    }

    /// <summary>Whether a job waits of anybody but the one given.</summary>
    public bool HasJobsOfOthers(object? player)
    {
        // Each waits in the turns once at most.
        lock (gate)
            return Waiting > 1 || (Next(heavy: true) is (_, var turns) && turns.TryPeek(out var first, out _) && !Equals(first.Player, player ?? Nobody));
    }

    /// <summary>Takes no more jobs; those queued are still taken.</summary>
    public void End()
    {
        lock (gate)
            ended = true;
    }

    /// <summary>Counts a job in or out of those waiting, and of its group's, which share its room: nobody in particular's aside.</summary>
    void Counted(Jobs jobs, int by)
    {
        count += by;
        if (jobs.Player != Nobody)
            jobs.Group.Queued += by;
    }

    void Wait(Jobs jobs)
    {
        long cost = Guess(jobs, jobs.Queue.Peek());
        var group = jobs.Group;
        // A group that comes after a pause starts level with the lane; while it waits, its place stays where it was.
        if (group.Waiting == 0)
            group.Tag = Math.Max(group.Tag, now);
        (cost > heavy ? group.Heavier : group.Light).Enqueue(jobs, (Math.Max(jobs.Tag, group.Now) + cost, order++));
    }

    /// <summary>
    /// What the player's next job is guessed to cost: what its message holds, or what its last job did if that was more,
    /// so that small messages that read large nodes do not pass others as if they cost little. Its player's last work does
    /// not change while the job waits.
    /// </summary>
    static long Guess(Jobs jobs, Job job) => Math.Max(job.Cost, jobs.LastWork);

    /// <summary>Those with jobs waiting and none running.</summary>
    int Waiting => groups[0].Waiting + groups[1].Waiting;

    /// <summary>
    /// The group whose first is next and its turns whose first that is, as <see cref="Group.Next"/> chooses; between the
    /// groups, the one whose first job would end first, by the group's tag; null if none waits.
    /// </summary>
    (Group Group, PriorityQueue<Jobs, (long End, long Order)> Turns)? Next(bool heavy)
    {
        (Group, PriorityQueue<Jobs, (long End, long Order)>)? next = null;
        (long End, long Order) first = default;
        foreach (var group in groups)
        {
            if (group.Next(heavy) is not { } turns || !turns.TryPeek(out var jobs, out var turn))
                continue;
            var end = (group.Tag + Guess(jobs, jobs.Queue.Peek()), turn.Order);
            if (next is null || end.CompareTo(first) < 0)
                (next, first) = ((group, turns), end);
        }
        return next;
    }

    /// <summary>Forgets those with no job who have had no more than the lane has gone: they would start level with it.</summary>
    void Forget()
    {
        foreach (var (player, jobs) in byPlayer.Where(pair => pair.Value is { Queue.Count: 0, IsRunning: false, Asking: 0 } idle && idle.Tag <= idle.Group.Now).ToList())
            byPlayer.Remove(player);
        // Those still kept are still ahead of the lane: they are looked at again once as many more are kept.
        forgetPast = Math.Max(MostIdleKept, 2 * (byPlayer.Count - Waiting));
    }

    /// <summary>
    /// Players who take turns among themselves: those with jobs waiting and none running, by where their next job would
    /// end and then in the order they came; and the group's own turn beside the other's.
    /// </summary>
    sealed class Group
    {
        public PriorityQueue<Jobs, (long End, long Order)> Light { get; } = new();
        public PriorityQueue<Jobs, (long End, long Order)> Heavier { get; } = new();

        /// <summary>How far the group's work has gone, its virtual time: the start tag of its last job taken.</summary>
        public long Now { get; set; }

        /// <summary>The start tag of the group's next job among the lane's groups.</summary>
        public long Tag { get; set; }

        /// <summary>How many of its players, nobody in particular aside, have jobs queued or ask to queue one.</summary>
        public int Active { get; set; }

        /// <summary>How many jobs of its players wait, nobody in particular's aside.</summary>
        public int Queued { get; set; }

        /// <summary>Those with jobs waiting and none running.</summary>
        public int Waiting => Light.Count + Heavier.Count;

        /// <summary>Jobs that its part of the room keeps out, in the order of their turns: the first is told when it may look again.</summary>
        public SortedSet<Waiter> Waiters { get; } = new(Comparer<Waiter>.Create((one, other) => (one.End, one.Order).CompareTo((other.End, other.Order))));

        /// <summary>The turns whose first is next: the light ones', and with <paramref name="heavy"/> the heavy ones' if theirs comes first; null if none waits.</summary>
        public PriorityQueue<Jobs, (long End, long Order)>? Next(bool heavy)
        {
            if (!heavy || !Heavier.TryPeek(out _, out var heavyFirst))
                return Light.Count > 0 ? Light : null;
            return Light.TryPeek(out _, out var lightFirst) && lightFirst.CompareTo(heavyFirst) < 0 ? Light : Heavier;
        }
    }

    /// <summary>A job that waits for room in its group's part: where it would end among the group's turns, and when it came.</summary>
    sealed class Waiter(long end, long order, Group group)
    {
        public long End => end;
        public long Order => order;
        public Group Group => group;
        public TaskCompletionSource Turn { get; set; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    sealed record Jobs(object Player, Group Group)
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
