using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace Stepstone.Backend;

/// <summary>
/// The one thread that touches storage. It runs whatever is queued as one transaction, and
/// only once that is on disk does anybody hear of the results.
/// </summary>
sealed class Writer : IDisposable
{
    const int QueueLength = 4096;
    const int JobsPerCommit = 1024;

    readonly Channel<Job> queue = Channel.CreateBounded<Job>(new BoundedChannelOptions(QueueLength) { SingleReader = true });
    readonly Sql sql;
    readonly ILogger log;
    readonly Thread thread;

    public Writer(Sql sql, ILogger log)
    {
        (this.sql, this.log) = (sql, log);
        thread = new Thread(Work) { Name = "Storage", IsBackground = true };
        thread.Start();
    }

    /// <summary>Raised on the writer's thread after each transaction, with whether it is on disk.</summary>
    public event Action<bool>? Finished;

    /// <summary>Queues a job, waiting while the queue is full.</summary>
    public ValueTask Post(Action job) => queue.Writer.WriteAsync(new(job, null));

    /// <summary>Runs a job and gives its result once that is on disk.</summary>
    public async Task<T> Run<T>(Func<T> job)
    {
        T result = default!;
        var committed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await queue.Writer.WriteAsync(new(() => result = job(), committed));
        await committed.Task;
        return result;
    }

    public void Dispose()
    {
        queue.Writer.TryComplete();
        thread.Join();
    }

    void Work()
    {
        var jobs = new List<Job>();
        while (queue.Reader.WaitToReadAsync().AsTask().Result)
        {
            jobs.Clear();
            while (jobs.Count < JobsPerCommit && queue.Reader.TryRead(out var job))
                jobs.Add(job);
            var failure = Commit(jobs);
            Finished?.Invoke(failure is null);
            foreach (var job in jobs)
                _ = failure is null ? job.Committed?.TrySetResult() : job.Committed?.TrySetException(failure);
        }
    }

    Exception? Commit(List<Job> jobs)
    {
        try
        {
            sql.Execute("BEGIN");
            jobs.ForEach(job => job.Action());
            sql.Execute("COMMIT");
            return null;
        }
        catch (Exception error)
        {
            log.LogError(error, "A transaction of {Count} jobs was rolled back", jobs.Count);
            RollBack();
            return error;
        }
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

    readonly record struct Job(Action Action, TaskCompletionSource? Committed);
}
