using System.Threading.Channels;

namespace Stepstone.Backend;

/// <summary>
/// The one thread that touches storage. It runs whatever is queued as one transaction, and
/// only once that is on disk does anybody hear of the results. A job that fails is undone alone.
/// </summary>
sealed class Writer : IDisposable
{
    const int QueueLength = 4096;
    const int JobsPerCommit = 1024;

    /// <summary>A message of more requests than this waits in the slow lane: the game's own are far shorter.</summary>
    public const int QuickRequests = 64;

    /// <summary>
    /// What the slow lane adds to one transaction, in requests, so that the players in the quick lane wait
    /// for no more than this however many large messages are queued.
    /// </summary>
    const int SlowRequestsPerCommit = 8192;

    readonly Channel<Job> queue = Channel.CreateBounded<Job>(new BoundedChannelOptions(QueueLength) { SingleReader = true });
    readonly Channel<Job> slow = Channel.CreateBounded<Job>(new BoundedChannelOptions(QueueLength) { SingleReader = true });
    readonly Sql sql;
    readonly Faults faults;
    readonly Thread thread;

    public Writer(Sql sql, Faults faults)
    {
        (this.sql, this.faults) = (sql, faults);
        thread = new Thread(Work) { Name = "Storage", IsBackground = true };
        thread.Start();
    }

    /// <summary>Raised on the writer's thread after each transaction, with whether it is on disk.</summary>
    public event Action<bool>? Finished;

    /// <summary>Queues a job, waiting while the queue is full.</summary>
    /// <param name="failed">Runs on the writer's thread if the job's changes are undone.</param>
    public ValueTask Post(Action job, Action? failed = null) => queue.Writer.WriteAsync(new(job, null, failed));

    /// <summary>Queues a job and waits until its transaction is over, on disk or undone.</summary>
    /// <param name="failed">As for <see cref="Post"/>.</param>
    /// <param name="requests">How many requests the job answers: many go in the slow lane.</param>
    public async Task Handle(Action job, Action failed, int requests)
    {
        var over = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await (requests > QuickRequests ? slow : queue).Writer.WriteAsync(new(job, over, failed) { Requests = requests });
        // Whoever was to hear of an undone job has heard already, by its failure.
        await over.Task.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
    }

    /// <summary>Runs a job and gives its result once that is on disk.</summary>
    public async Task<T> Run<T>(Func<T> job)
    {
        T result = default!;
        var committed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await queue.Writer.WriteAsync(new(() => result = job(), committed, null));
        await committed.Task;
        return result;
    }

    public void Dispose()
    {
        queue.Writer.TryComplete();
        slow.Writer.TryComplete();
        thread.Join();
    }

    void Work()
    {
        var jobs = new List<Job>();
        while (HasWork())
        {
            jobs.Clear();
            while (jobs.Count < JobsPerCommit && queue.Reader.TryRead(out var job))
                jobs.Add(job);
            for (int requests = 0; requests < SlowRequestsPerCommit && slow.Reader.TryRead(out var job); requests += job.Requests)
                jobs.Add(job);
            var failure = Commit(jobs);
            if (failure is not null)
                jobs.ForEach(job => job.Fail(failure));
            Finished?.Invoke(failure is null);
            jobs.ForEach(job => job.Committed?.TrySetResult());
        }
    }

    /// <summary>Waits until either lane has a job, and is false once both have ended.</summary>
    bool HasWork()
    {
        var (quick, large) = (queue.Reader.WaitToReadAsync().AsTask(), slow.Reader.WaitToReadAsync().AsTask());
        int first = Task.WaitAny(quick, large);
        return (first == 0 ? quick : large).Result || (first == 0 ? large : quick).Result;
    }

    Exception? Commit(List<Job> jobs)
    {
        try
        {
            sql.Execute("BEGIN");
            foreach (var job in jobs)
            {
                if (Alone(job.Action) is { } fault)
                {
                    faults.Report("A job failed and was undone", fault);
                    job.Fail(fault);
                }
            }
            sql.Execute("COMMIT");
            return null;
        }
        catch (Exception error)
        {
            faults.Report("A transaction was rolled back", error);
            RollBack();
            return error;
        }
    }

    /// <summary>Runs a job so that, if it throws, only it is undone, and returns what it threw.</summary>
    /// <remarks>When the transaction itself is lost, as on a full disk, the undoing throws instead.</remarks>
    Exception? Alone(Action job)
    {
        Exception? fault = null;
        sql.Execute("SAVEPOINT job");
        try
        {
            job();
        }
        catch (Exception error)
        {
            sql.Execute("ROLLBACK TO job");
            fault = error;
        }
        sql.Execute("RELEASE job");
        return fault;
    }

    void RollBack()
    {
        try
        {
            sql.Execute("ROLLBACK");
        }
        catch (Microsoft.Data.Sqlite.SqliteException)
        {
            // After a full disk SQLite has rolled back by itself.
        }
    }

    sealed record Job(Action Action, TaskCompletionSource? Committed, Action? Failed)
    {
        public int Requests { get; init; } = 1;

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
}
