using System.Threading.Channels;

namespace Stepstone.Backend;

/// <summary>One connection. All but its outbox and what waits in it belongs to the writer's thread.</summary>
/// <param name="client">Names the client's run, which may see several connections.</param>
/// <param name="all">What all connections have waiting.</param>
/// <param name="noted">Tells the door what the connection is to its player, as it signs in.</param>
sealed class Session(string client, Action abort, Waiting all, Action<Standing>? noted = null)
{
    /// <summary>A client that lets this many sends pile up is cut off rather than left to fill the memory.</summary>
    const int OutboxLength = 512;

    /// <summary>Batches of replies, each with what it is charged.</summary>
    readonly Channel<(Reply[] Replies, long Bytes)> outbox =
        Channel.CreateBounded<(Reply[], long)>(new BoundedChannelOptions(OutboxLength) { SingleReader = true });

    /// <summary>Beyond this, a client's refusals that no later change has passed yet are forgotten, oldest first.</summary>
    const int MostUnpassedRefusals = 64;

    readonly Queue<Reply> unpassed = [];

    /// <summary>What the connection has waiting to be sent, in the server's room for it.</summary>
    readonly Room.Held waiting = new();

    public string Client => client;

    /// <summary>What ends each listener and subscription, by its request's number, and the token that it was made with.</summary>
    public Dictionary<long, (Request Request, Action Detach)> Attachments { get; } = [];

    /// <summary>
    /// Whether the connection's listeners and subscriptions may take on this one too, in what they may hold
    /// (<see cref="ServerLimits.ListeningShare"/>): a path of many keys holds a branch for each of them, however little
    /// it is told.
    /// </summary>
    public bool MayAttach(Request request) =>
        Attachments.Values.Sum(attached => ListeningBytesOf(attached.Request)) + ListeningBytesOf(request) <= all.Limits.ListeningShare;

    /// <summary>What a listener or a subscription holds for its path: a branch for each key, as if none were shared.</summary>
    public static long ListeningBytesOf(Request request) => (request.Path ?? []).Sum(key => BranchBytes + 2L * key.Length);

    /// <summary>
    /// A branch of the tree of listeners, with its path, its dictionary of children and its set of listeners: about
    /// this much, as 96,000 listeners sixteen keys deep held besides as many one key below a record.
    /// </summary>
    const int BranchBytes = 576;

    /// <summary>What the door was last told that the connection is to its player.</summary>
    Standing told;

    /// <summary>Tells the door what the connection is to its player now, if that is more than it was told: it never becomes less.</summary>
    public void Noted(Standing standing)
    {
        if (standing <= told)
            return;
        told = standing;
        noted?.Invoke(standing);
    }

    /// <summary>The tokens of signed-in users that this connection goes by: its last request's, and its listeners'.</summary>
    public HashSet<string> Tokens { get; } = [];

    /// <summary>The last token looked up, with its user.</summary>
    public (string? Token, string? User) SignIn { get; set; }

    /// <summary>Once a request is lost to a failed transaction, none behind it may run: the client resends them all.</summary>
    public bool IsBroken { get; private set; }

    /// <summary>Whether this connection has yet to send anything: its first requests are the oldest that its client still waits for.</summary>
    public bool IsNew { get; set; } = true;

    public long WaitingBytes => Interlocked.Read(ref waiting.Bytes);

    /// <summary>Replies that wait for their transaction to reach the disk, and what they are charged.</summary>
    List<Reply> Uncommitted { get; } = [];

    long uncommittedBytes;

    /// <summary>The last job that added replies, and how many of them, and of their bytes, there were before it did.</summary>
    (long Job, int Count, long Bytes) mark;

    /// <summary>
    /// In memory, as UTF-16, with the keys of an event's place below its node: of a text that so many listeners hold
    /// between them, each its part.
    /// </summary>
    public static long BytesOf(Reply reply, int sharedBy = 1) =>
        ReplyOverhead + 2L * (reply.Value?.Length ?? 0) / sharedBy + (reply.Below?.Sum(key => KeyOverhead + 2L * key.Length) ?? 0);

    /// <summary>What a key of an event's place costs besides its letters.</summary>
    const int KeyOverhead = 32;

    /// <summary>What a reply costs besides its value: its number, outcome and framing.</summary>
    const int ReplyOverhead = 64;

    /// <summary>
    /// Refusals take room too, though they are let past the bound for answers: a message of so many bad requests that
    /// even their refusals fill it twice over cuts its own line.
    /// </summary>
    public bool IsFlooded => WaitingBytes > 2 * all.Limits.WaitingPerConnection;

    /// <summary>
    /// Whether an answer or event of this size would still fit: in the connection's bound and in the server's room, where
    /// each connection has its small share whatever the others have. So a player who reads what is sent goes on being
    /// answered while others ask for more than all may have.
    /// </summary>
    public bool HasRoomFor(long bytes) => WaitingBytes + bytes <= all.Limits.WaitingPerConnection && all.Room.Fits(waiting, bytes);

    /// <summary>Whether the server's bound, rather than the connection's, stands in the way.</summary>
    public bool IsCrowded => all.Room.Bytes > all.Limits.WaitingBytes - all.Limits.WaitingPerConnection;

    /// <summary>Why a request is refused that would have more answers waiting than the connection may, or the server.</summary>
    public string TooManyAnswers => IsCrowded ? Waiting.ServerCrowded : all.ClientCrowded;

    /// <summary>
    /// A refused change. While no later change of the client is done, it is answered again by being asked again;
    /// only once one is must its answer be kept, to be given when it is sent again.
    /// </summary>
    public void Refused(Reply reply)
    {
        if (unpassed.Count == MostUnpassedRefusals)
            unpassed.Dequeue();
        unpassed.Enqueue(reply);
    }

    public bool HasUnpassedRefusals => unpassed.Count > 0;

    public IEnumerable<Reply> RefusalsBefore(long number)
    {
        while (unpassed.TryPeek(out var reply) && reply.Number < number)
            yield return unpassed.Dequeue();
    }

    /// <summary>A reply that waits for its transaction, charged so many bytes, added by the job of that number.</summary>
    /// <returns>Whether it is the first that the job adds.</returns>
    public bool Add(Reply reply, long bytes, long job)
    {
        bool first = mark.Job != job;
        if (first)
            mark = (job, Uncommitted.Count, uncommittedBytes);
        Count(bytes);
        uncommittedBytes += bytes;
        Uncommitted.Add(reply);
        return first;
    }

    /// <summary>Takes back the replies that the job added, which was undone, and gives back what they were charged.</summary>
    public void TakeBack(long job)
    {
        if (mark.Job != job)
            return;
        Count(mark.Bytes - uncommittedBytes);
        Uncommitted.RemoveRange(mark.Count, Uncommitted.Count - mark.Count);
        uncommittedBytes = mark.Bytes;
    }

    /// <summary>Replies that wait for no transaction, as of requests refused before the writer: sent in order with the rest.</summary>
    public void Answer(Reply[] replies)
    {
        long bytes = replies.Sum(reply => BytesOf(reply));
        Count(bytes);
        if (IsFlooded || !outbox.Writer.TryWrite((replies, bytes)))
        {
            Count(-bytes);
            abort();
        }
    }

    public void Finish(bool committed)
    {
        if (!committed || !outbox.Writer.TryWrite(([.. Uncommitted], uncommittedBytes)))
            Forget();
        Clear();
    }

    /// <summary>Drops what the connection was to hear, and cuts it, so that its client reconnects and resends.</summary>
    public void Forget()
    {
        Count(-uncommittedBytes);
        Clear();
        Break();
    }

    /// <summary>Lets go of the replies that waited, and so of all that a job added before, the one under way's too.</summary>
    void Clear()
    {
        Uncommitted.Clear();
        uncommittedBytes = 0;
        mark = (mark.Job, 0, 0);
    }

    public void Break()
    {
        if (!IsBroken)
            abort();
        IsBroken = true;
    }

    public void Close()
    {
        IsBroken = true;
        outbox.Writer.TryComplete();
    }

    /// <summary>
    /// Sends every batch of replies in order, on the connection's own task, in sends of at most <see cref="SendBytes"/>
    /// as the hub writes them (a reply longer than that goes alone). The framework writes a send whole into its buffer as
    /// it begins, and holds it until the client has read it: so while a send is under way the connection is charged all
    /// of it as sent, besides what its batch was charged while it waited, in which listeners told one text share it. A
    /// send that the client leaves unread for <see cref="ServerLimits.UnreadFor"/> closes the connection, and nothing
    /// more is sent on it.
    /// </summary>
    public async Task Deliver(Func<Reply[], Task> send)
    {
        bool ended = false;
        while (await outbox.Reader.WaitToReadAsync())
        {
            while (outbox.Reader.TryRead(out var batch))
            {
                var replies = batch.Replies;
                long bytes = batch.Bytes;
                batch = default;
                try
                {
                    long next = replies.Length > 0 ? Wire.MostBytesOfReply(replies[0]) + 1 : 0;
                    for (int start = 0, end; start < replies.Length && !ended; start = end)
                    {
                        end = EndOfSend(replies, start, ref next, out long sent);
                        ended = !await Sent(send, replies, start, end, sent);
                    }
                }
                catch (Exception error)
                {
                    all.Failed(error);
                    ended = true;
                    abort();
                }
                finally
                {
                    Count(-bytes);
                }
            }
        }
    }

    /// <summary>
    /// Where the send that begins at <paramref name="start"/> ends, and the most that it takes as the hub writes it. Each
    /// reply is measured once: <paramref name="next"/> is what the first takes, and then what the first of the next send does.
    /// </summary>
    int EndOfSend(Reply[] replies, int start, ref long next, out long bytes)
    {
        int end = start;
        bytes = MessageFraming;
        do
        {
            bytes += next;
            next = ++end < replies.Length ? Wire.MostBytesOfReply(replies[end]) + 1 : 0;
        }
        while (end < replies.Length && bytes + next <= SendBytes);
        return end;
    }

    /// <summary>
    /// Sends some of a batch's replies, charged what they take as sent until the send ends; false if the client left
    /// them unread for too long, and the connection was closed.
    /// </summary>
    async Task<bool> Sent(Func<Reply[], Task> send, Reply[] replies, int start, int end, long bytes)
    {
        Count(bytes);
        try
        {
            var sending = Begin(send, replies, start, end);
            // Timed on a timer that ends with the send, as most sends end long before the client could be late; whether
            // the time ran out is told by the send itself, which may have ended just as it did.
            await sending.WaitAsync(all.Limits.UnreadFor, all.Clock).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            bool read = sending.IsCompleted;
            if (!read)
            {
                all.Unread();
                abort();
            }
            await sending;
            return read;
        }
        finally
        {
            Count(-bytes);
        }
    }

    /// <summary>
    /// The most that one send carries as the hub writes it: half a connection's share, so that a listener that reads
    /// what it is sent has the other half for what waits behind it, where a burst of many events sent at once would be
    /// charged its whole length and take the room that all connections share.
    /// </summary>
    public long SendBytes => all.Limits.WaitingShare / 2;

    /// <summary>What the hub's message of a send takes besides its replies: its type, its target and punctuation.</summary>
    const int MessageFraming = 64;

    /// <summary>
    /// Begins to send some of a batch's replies, and lets go of them: the framework's copy is then the only one held, so
    /// that a client that reads nothing holds them once.
    /// </summary>
    static Task Begin(Func<Reply[], Task> send, Reply[] replies, int start, int end)
    {
        var some = replies[start..end];
        Array.Clear(replies, start, end - start);
        return send(some);
    }

    void Count(long bytes) => all.Room.Add(waiting, bytes);
}

/// <summary>What all connections have waiting to be sent, in bytes: each its share, and past that all together so much.</summary>
sealed class Waiting(ServerLimits limits, Faults faults, TimeProvider? clock = null)
{
    /// <summary>What the log says of a connection closed for leaving what it was sent unread.</summary>
    public const string Unreading = "A connection that read nothing of what it was sent in time was closed";

    public void Unread() => faults.Refused(Unreading);

    /// <summary>A send that failed: its connection is closed.</summary>
    public void Failed(Exception error) => faults.Report("A send to a client failed", error);

    // One text each, not one a refusal, since a flood of refusals waits in memory until it is sent.
    public const string ServerCrowded = "The server has too many answers waiting for its clients; ask again in a moment.";

    public string ClientCrowded { get; } =
        $"A client may have at most {limits.WaitingPerConnection >> 20} MB of answers waiting; ask for less at once.";

    public ServerLimits Limits => limits;

    /// <summary>What a send's time to be read is measured by: the sockets' own time, whatever the server's clock says.</summary>
    public TimeProvider Clock { get; } = clock ?? TimeProvider.System;

    public Room Room { get; } = new(limits.WaitingShare, limits.WaitingBytes);
}
