using System.Diagnostics;

namespace Stepstone.Backend;

/// <summary>
/// The one thread that touches storage. It runs what is queued in transactions, each cut short once it has had its
/// turn or its share of work while others wait, and only once one is on disk does anybody hear of its results. A job
/// that fails is undone alone. In each lane the players take turns by start-time fair queuing (see <see cref="Lane"/>).
/// </summary>
sealed class Writer : IDisposable
{
    const int QueueLength = 4096;
    const int JobsPerCommit = 1024;

    /// <summary>
    /// A message's bytes in memory for each row of work that it is guessed to cost: a value of many small leaves costs
    /// about a row for each four bytes, and most messages cost less than they hold.
    /// </summary>
    const int BytesPerWork = 4;

    /// <summary>
    /// The lanes, by the most requests that a message in each may hold: a player's single write, the game's batches,
    /// and the longest messages. Each connection has one message in flight, so a lane holds at most one job of each.
    /// </summary>
    static readonly int[] LaneRequests = [4, 64, int.MaxValue];

    readonly Lane[] lanes;
    readonly ManualResetEventSlim queued = new();

    readonly IStore store;
    readonly Tree tree;
    readonly Faults faults;
    readonly ServerLimits limits;
    readonly Health health;
    readonly Thread thread;

    /// <summary>Whom the first job of the transaction being made runs for, and whether any other runs for anybody else.</summary>
    (object? Player, bool Others)? runFor;

    /// <summary>
    /// Half the writer's time that the last heavy jobs took, less what light jobs have had since: while light jobs wait, no
    /// heavy one runs before they have had as much. So light jobs that wait have a third of the writer's time at least, and
    /// the steps of a transaction, each of which waits for the last, are not overtaken by others' changes between every two.
    /// </summary>
    TimeSpan owed;

    /// <summary>Whether the transaction being made has taken its heavy job, and how long it ran.</summary>
    bool tookHeavy;

    TimeSpan heavyTime;

    /// <summary>
    /// The lane whose heavy jobs come first at the next transaction that may take one: the lanes take turns at them, so
    /// that a heavy message of a longer lane waits for one heavy job of each other lane at most, not for all that the
    /// players of a shorter one keep sending.
    /// </summary>
    int heavyLane;

    /// <summary>
    /// How long the writer waits for a light job while they are owed time and none waits: a player's next message comes
    /// about that soon after its answer, as one of a transaction's steps does.
    /// </summary>
    static readonly TimeSpan LightPause = TimeSpan.FromMilliseconds(5);

    /// <param name="limits">
    /// Their <see cref="ServerLimits.WriterTurn"/> is how long each lane may run in one transaction, beyond its first
    /// job, while others wait: a shorter lane's jobs, in its queue or in this transaction for its commit, or anybody's but
    /// the one player whom the transaction runs for. So a message of few requests waits for a bounded time however many
    /// connections send long ones, or as many of another player's; and a transaction is long enough that committing it
    /// costs little of the writer's time. Their <see cref="ServerLimits.WriterShare"/> is the work that a transaction
    /// takes on in each lane past its first job: a lane whose next player's last job cost more waits for the next.
    /// </param>
    /// <param name="tree">Whose documents each job stores as it ends, and which forgets them when it is undone.</param>
    /// <param name="health">Whether the disk refuses writes just now, while which each job runs in a transaction of its own.</param>
    public Writer(IStore store, Tree tree, Faults faults, ServerLimits limits, Health health)
    {
        (this.store, this.tree, this.faults, this.limits, this.health) = (store, tree, faults, limits, health);
        lanes = [.. LaneRequests.Select(_ => new Lane(QueueLength, limits.WriterShare))];
        thread = new Thread(Work) { Name = "Storage", IsBackground = true };
        thread.Start();
    }

    /// <summary>Raised on the writer's thread after each transaction, with whether it is on disk.</summary>
    public event Action<bool>? Finished;

    /// <summary>
    /// Raised on the writer's thread as each job begins: whoever keeps what a job did, besides the store and the tree,
    /// marks where it begins, to take it back if the job is undone (<see cref="JobUndone"/>).
    /// </summary>
    public event Action? JobBegun;

    /// <summary>Raised on the writer's thread as a job is undone alone, before whoever was to hear of it is told that it failed.</summary>
    public event Action? JobUndone;

    /// <summary>How many jobs wait in the lanes, not counting those of the transaction under way.</summary>
    public int Queued => lanes.Sum(lane => lane.Count);

    /// <summary>Queues a job, waiting while the queue is full.</summary>
    /// <param name="failed">Runs on the writer's thread if the job's changes are undone.</param>
    public async ValueTask Post(Action job, Action? failed = null) => await Queue(0, new(job, null, failed));

    /// <summary>
    /// Queues a job and waits until its transaction is over, on disk or undone; false, with nothing queued, if its player
    /// is an account that keeps as many jobs in the lane as <see cref="ServerLimits.WriterMessages"/> for
    /// <see cref="ServerLimits.WriterWait"/>.
    /// </summary>
    /// <param name="failed">As for <see cref="Post"/>.</param>
    /// <param name="requests">How many requests the job answers, which choose its lane.</param>
    /// <param name="player">Whom it runs for, who takes turns with the others in each lane.</param>
    /// <param name="isAccount">Whether the player is an account; an address, whose connections may be many players', has no such bound.</param>
    /// <param name="bytes">What its message holds in memory, which tells about what it may cost.</param>
    public async Task<bool> Handle(Action job, Action failed, int requests, object player, bool isAccount, long bytes)
    {
        var over = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!await Queue(Array.FindIndex(LaneRequests, most => requests <= most), new(job, over, failed, player, 1 + bytes / BytesPerWork),
            isAccount ? limits.WriterMessages : int.MaxValue, limits.WriterWait))
            return false;
        // Whoever was to hear of an undone job has heard already, by its failure.
        await over.Task.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        return true;
    }

    /// <summary>Runs a job for a caller and gives its result once that is on disk.</summary>
    /// <param name="caller">
    /// Whom it runs for, such as the address of a web request, who takes turns and shares the room with the others.
    /// </param>
    /// <exception cref="BusyException">The caller kept its part of the room for <see cref="ServerLimits.WriterWait"/>.</exception>
    public Task<T> Run<T>(Func<T> job, object caller) => Ran(job, caller);

    /// <summary>
    /// Runs one of the server's own jobs, for nobody in particular, such as its start or what its operator asks, which
    /// skips the shares of the room; as <see cref="Run"/> otherwise. No caller's request runs for nobody.
    /// </summary>
    public Task<T> RunOwn<T>(Func<T> job) => Ran(job, null);

    async Task<T> Ran<T>(Func<T> job, object? caller)
    {
        T result = default!;
        var committed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!await Queue(0, new(() => result = job(), committed, null, caller), wait: limits.WriterWait))
            throw new BusyException(Crowded);
        await committed.Task;
        return result;
    }

    const string Crowded = "The server has too much to write for this address at once. Try again in a moment.";

    public void Dispose()
    {
        foreach (var lane in lanes)
            lane.End();
        queued.Set();
        thread.Join();
    }

    ValueTask<bool> Queue(int lane, Job job, int mostOfPlayer = int.MaxValue, TimeSpan? wait = null) =>
        lanes[lane].Add(job, mostOfPlayer, wait ?? Timeout.InfiniteTimeSpan, queued.Set);

    void Work()
    {
        var jobs = new List<Job>();
        while (HasWork())
        {
            jobs.Clear();
            bool heavy = MayTakeHeavy();
            long start = Stopwatch.GetTimestamp();
            (heavyTime, owed) = (TimeSpan.Zero, heavy ? TimeSpan.Zero : owed);
            tookHeavy = false;
            var failure = Commit(jobs, heavy);
            owed = heavyTime > TimeSpan.Zero ? heavyTime / 2 : owed - Stopwatch.GetElapsedTime(start);
            runFor = null;
            if (failure is not null)
                jobs.ForEach(job => job.Fail(failure));
            Finished?.Invoke(failure is null);
            jobs.ForEach(job => job.Committed?.TrySetResult());
        }
    }

    /// <summary>Waits until any lane has a job, and is false once all have ended.</summary>
    bool HasWork()
    {
        while (true)
        {
            queued.Reset();
            if (lanes.Any(lane => lane.Count > 0))
                return true;
            if (lanes.All(lane => lane.IsOver))
                return false;
            queued.Wait();
        }
    }

    /// <summary>
    /// Whether the next transaction may take heavy jobs: not while light jobs are owed time and one waits, or comes
    /// within <see cref="LightPause"/>.
    /// </summary>
    bool MayTakeHeavy()
    {
        if (owed <= TimeSpan.Zero)
            return true;
        long start = Stopwatch.GetTimestamp();
        queued.Reset();
        bool light = lanes.Any(lane => lane.HasLight) || queued.Wait(LightPause) && lanes.Any(lane => lane.HasLight);
        owed -= Stopwatch.GetElapsedTime(start);
        return !light;
    }

    /// <summary>
    /// The jobs that the transaction runs, taken lane by lane as it runs them, with one heavy job at most, and none while
    /// light jobs are owed time: a light job waits for no more than one heavy job, however many players send them in
    /// however many lanes, and light jobs that wait have their part of the writer's time. The heavy job comes from the
    /// first lane, from the one whose turn it is, that has one waiting. While the disk refuses writes, one job alone: a
    /// full disk fails the whole transaction as it commits, and so the jobs that write nothing with it.
    /// </summary>
    IEnumerable<Job> Taken(List<Job> jobs, bool mayTakeHeavy)
    {
        long begun = store.Work;
        bool alone = health.RefusesWrites;
        // With none waiting as the transaction begins, whichever lane has one first.
        int heavyFrom = Enumerable.Range(heavyLane, lanes.Length).Select(lane => lane % lanes.Length)
            .FirstOrDefault(lane => lanes[lane].HasHeavy, -1);
        for (int lane = 0; lane < lanes.Length && !(alone && jobs.Count > 0); lane++)
        {
            long start = Stopwatch.GetTimestamp();
            // What the shorter lanes gave this transaction waits for its commit, and their connections send nothing more
            // meanwhile, so their queues may stay empty.
            bool shorterTaken = jobs.Count > 0;
            for (int taken = 0; taken < JobsPerCommit; taken++)
            {
                bool heavy = mayTakeHeavy && !tookHeavy && (heavyFrom < 0 || heavyFrom == lane);
                if (taken > 0 && (alone || IsOverdue(lane, start, shorterTaken) || store.Work - begun + lanes[lane].NextWork(heavy) > limits.WriterShare))
                    break;
                if (!lanes[lane].TryTake(heavy, out var job, out bool wasHeavy))
                    break;
                jobs.Add(job);
                Joined(job);
                long work = store.Work, began = Stopwatch.GetTimestamp();
                try
                {
                    yield return job;
                }
                finally
                {
                    lanes[lane].Done(job, store.Work - work);
                    if (wasHeavy)
                        (tookHeavy, heavyTime, heavyLane) = (true, Stopwatch.GetElapsedTime(began), (lane + 1) % lanes.Length);
                }
            }
        }
    }

    void Joined(Job job) => runFor = runFor is not { } one ? (job.Player, false) : (one.Player, one.Others || !Equals(one.Player, job.Player));

    /// <summary>
    /// Whether the lane has run long enough while others wait: a shorter lane's jobs, or those of anybody else than
    /// the one player that the transaction runs for, in a lane or in the transaction.
    /// </summary>
    bool IsOverdue(int lane, long start, bool shorterTaken) =>
        Stopwatch.GetElapsedTime(start) >= limits.WriterTurn && (shorterTaken || lanes.Take(lane).Any(shorter => shorter.Count > 0)
            || runFor is not (var player, false) || lanes.Any(other => other.HasJobsOfOthers(player)));

    Exception? Commit(List<Job> jobs, bool mayTakeHeavy)
    {
        bool begun = false;
        try
        {
            foreach (var job in Taken(jobs, mayTakeHeavy))
            {
                // Begun once a job is taken, so that a database out of reach fails that job, and the writer goes on to the next.
                if (!begun)
                {
                    store.Begin();
                    begun = true;
                }
                if (Alone(job.Action) is not { } fault)
                    continue;
                if (store.WasContended(fault))
                {
                    faults.Refused("A job gave way to another server's", fault.Message);
                    job.Fail(new BusyException(GaveWay));
                    continue;
                }
                if (store.WasSignedOut(fault))
                {
                    // Its client sends it again, and is answered as signed out.
                    faults.Refused(SignedOutElsewhere);
                    job.Fail(new UnauthorizedAccessException(SignedOutElsewhere));
                    continue;
                }
                faults.Report("A job failed and was undone", fault);
                job.Fail(fault);
            }
            if (begun)
                store.Commit();
            tree.Forget();
            return null;
        }
        catch (Exception error) when (store.WasContended(error))
        {
            // Its last step waited for another server's transaction, which waited for this one.
            faults.Refused("A transaction gave way to another server's", error.Message);
            return Undone(new BusyException(GaveWay));
        }
        catch (Exception error)
        {
            bool lost = store.WasLost(error);
            if (lost)
                faults.Refused("The database could not be reached", error.Message);
            else
                faults.Report("A transaction was rolled back", error);
            store.RollBack();
            tree.Forget();
            // While the database is away, as while it restarts, its callers are told to come back in a moment.
            return lost ? new BusyException(Unreachable) : error;
        }
    }

    Exception Undone(Exception failure)
    {
        store.RollBack();
        tree.Forget();
        return failure;
    }

    const string Unreachable = "The server cannot reach its database just now. Try again in a moment.";

    const string SignedOutElsewhere = "A job went by a sign-in that another server had ended, and was undone alone";

    const string GaveWay = "The server's database was busy with the same things for another server. Try again in a moment.";

    /// <summary>Runs a job so that, if it throws, only it is undone, and returns what it threw.</summary>
    /// <remarks>When the transaction itself is lost, as on a full disk, the undoing throws instead.</remarks>
    Exception? Alone(Action job)
    {
        Exception? fault = null;
        store.BeginJob();
        JobBegun?.Invoke();
        try
        {
            job();
            tree.Save();
            store.Send();
        }
        catch (Exception error)
        {
            // A lost database has taken the whole transaction with it, which is undone and told as such.
            if (store.WasLost(error))
                throw;
            fault = error;
            tree.Forget();
            JobUndone?.Invoke();
            try
            {
                store.UndoJob();
            }
            catch (Microsoft.Data.Sqlite.SqliteException) when (error is Microsoft.Data.Sqlite.SqliteException)
            {
                // A full disk ends the whole transaction, its savepoints too: the transaction is lost to what the job met.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(error);
            }
        }
        store.EndJob();
        return fault;
    }
}
