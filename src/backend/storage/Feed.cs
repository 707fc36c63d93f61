using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Npgsql;

namespace Stepstone.Backend;

/// <summary>
/// What each server on a shared database changes, told to the others by PostgreSQL's LISTEN and NOTIFY. A change is
/// told in the transaction that makes it, so the others hear it once it is committed, in the order of the commits,
/// and never when it was undone.
/// </summary>
sealed class Feed : IDisposable
{
    static readonly TimeSpan Retry = TimeSpan.FromSeconds(1), Patience = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// What the changes handed on and not yet heard may hold in memory at once, past the first: far more than the others
    /// tell while this server keeps up, and a small part of a full server's memory while it does not. The writer's queue
    /// alone bounds their number, and 4,096 changes of a value at its longest, told with what the node held before,
    /// hold about 500 MB; past this the feed reads no further until the writer has heard some.
    /// </summary>
    const long MostHeld = 8 << 20;

    readonly object heldGate = new();
    long held;

    readonly string connectionString;
    readonly PostgresStore store;
    readonly Faults faults;
    readonly CancellationTokenSource stop = new();
    readonly ManualResetEventSlim listening = new();
    Thread? thread;

    public Feed(string connectionString, PostgresStore store, Faults faults) =>
        (this.connectionString, this.store, this.faults) = (connectionString, store, faults);

    /// <summary>Listens to the others, until disposed.</summary>
    /// <param name="heard">
    /// Runs on the feed's own thread for each change made by another server, one after another in order, with what to
    /// call once the change is heard, or will never be: what it holds is counted until then.
    /// </param>
    /// <param name="missed">Runs there once the feed is back after it was cut, when changes may have gone unheard.</param>
    /// <exception cref="InvalidDataException">
    /// The database takes no connection for the feed, as when it has as many as it allows: a server that started without
    /// one would serve listeners that hear nothing of the others.
    /// </exception>
    public void Start(Action<Change, Action> heard, Action missed)
    {
        var first = PostgresDatabase.Connect(connectionString);
        thread = new Thread(() => Listen(first, heard, missed)) { Name = "Feed", IsBackground = true };
        thread.Start();
        // What is written once the server listens must reach the others' listeners, and theirs this one's.
        listening.Wait(TimeSpan.FromSeconds(10));
    }

    /// <summary>A change that one server made: a node written, a sign-in ended, or a message pushed.</summary>
    public sealed record Change(string[]? Path = null, string? Before = null, string? After = null,
        string? SignedOut = null, string? Topic = null, PushMessage? Message = null);

    /// <summary>On the writer's thread, in the transaction that writes the node.</summary>
    public void Wrote(DatabasePath path, Snapshot before, Snapshot after) =>
        Tell(new([.. path.Keys], before.Exists ? before.ToString() : null, after.Exists ? after.ToString() : null));

    /// <summary>On the writer's thread: the token's sign-in has ended, by the hash that the store keeps of it.</summary>
    public void SignedOut(string hash) => Tell(new(SignedOut: hash));

    public void Published(string topic, PushMessage message) => Tell(new(Topic: topic, Message: message));

    // A change as JSON has no line break of its own.
    void Tell(Change change) => store.Tell(JsonSerializer.Serialize(change, Wire.Json));

    void Listen(NpgsqlConnection? first, Action<Change, Action> heard, Action missed)
    {
        bool cut = false;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                using var connection = first ?? PostgresDatabase.Connect(connectionString);
                first = null;
                var arrived = new ConcurrentQueue<string>();
                connection.Notification += (_, notice) => arrived.Enqueue(notice.Payload);
                using (var listen = new NpgsqlCommand($"LISTEN \"{store.Channel}\"", connection))
                    listen.ExecuteNonQuery();
                listening.Set();
                if (cut)
                    missed();
                // Changes found gone: those who listen hear what their nodes hold once the feed has caught up, or once a
                // second while it catches up, not once for each.
                (bool gone, long told) = (false, Stopwatch.GetTimestamp());
                while (!stop.IsCancellationRequested)
                {
                    bool busy = connection.Wait(Patience);
                    while (arrived.TryDequeue(out string? payload))
                        gone |= !Deliver(connection, payload, heard);
                    if (gone && (!busy || Stopwatch.GetElapsedTime(told) >= Retry))
                    {
                        faults.Refused(LongChangeGone);
                        missed();
                        (gone, told) = (false, Stopwatch.GetTimestamp());
                    }
                }
            }
            catch (Exception error) when (!stop.IsCancellationRequested)
            {
                // What was told meanwhile is not heard here: once it is back, those who listen hear what their nodes hold.
                faults.Refused("The feed of the other servers' changes was cut", error.Message);
                cut = true;
                stop.Token.WaitHandle.WaitOne(Retry);
            }
        }
    }

    /// <summary>What the log says when a long change's row was gone before it was read.</summary>
    public const string LongChangeGone = "A long change of another server was gone before this one read it";

    /// <summary>Hands on what the notice tells; false if it was a long change whose row was gone.</summary>
    bool Deliver(NpgsqlConnection connection, string payload, Action<Change, Action> heard)
    {
        int space = payload.IndexOf(' ');
        if (space < 0 || payload.AsSpan(0, space).SequenceEqual(store.Server))
            return true;
        string body = payload[(space + 1)..];
        if (body.StartsWith('#'))
        {
            using var read = new NpgsqlCommand("SELECT body FROM feed WHERE id = $1", connection);
            read.Parameters.Add(new NpgsqlParameter { Value = long.Parse(body.AsSpan(1), CultureInfo.InvariantCulture) });
            // Its row is kept for a while only, and this server fell behind by more, as one stopped for a time: what it
            // told is lost here.
            if (read.ExecuteScalar() is not string kept)
                return false;
            body = kept;
        }
        foreach (string line in body.Split('\n'))
        {
            if (JsonSerializer.Deserialize<Change>(line, Wire.Json) is { } change)
                heard(change, Hold(ChangeOverhead + 2L * line.Length));
        }
        return true;
    }

    /// <summary>A change's object and its strings' headers, beside its text, which its strings hold as UTF-16.</summary>
    const int ChangeOverhead = 256;

    /// <summary>Counts what a change holds, once there is room for it, and gives what gives it back, once.</summary>
    Action Hold(long bytes)
    {
        lock (heldGate)
        {
            while (held > 0 && held + bytes > MostHeld && !stop.IsCancellationRequested)
                Monitor.Wait(heldGate, Patience);
            held += bytes;
        }
        int given = 0;
        return () =>
        {
            if (Interlocked.Exchange(ref given, 1) != 0)
                return;
            lock (heldGate)
            {
                held -= bytes;
                Monitor.PulseAll(heldGate);
            }
        };
    }

    public void Dispose()
    {
        stop.Cancel();
        thread?.Join();
        listening.Dispose();
        stop.Dispose();
    }
}
