using System.Threading.Channels;

namespace Stepstone.Backend;

/// <summary>One connection. All but its outbox and what waits in it belongs to the writer's thread.</summary>
/// <param name="client">Names the client's run, which may see several connections.</param>
sealed class Session(string client, Action abort)
{
    /// <summary>A client that lets this many sends pile up is cut off rather than left to fill the memory.</summary>
    const int OutboxLength = 512;

    /// <summary>Of answers and events not yet sent, in memory. Far above the largest record that the game writes.</summary>
    public const long MostWaitingBytes = 4 << 20;

    readonly Channel<Reply[]> outbox =
        Channel.CreateBounded<Reply[]>(new BoundedChannelOptions(OutboxLength) { SingleReader = true });

    /// <summary>Beyond this, a client's refusals that no later change has passed yet are forgotten, oldest first.</summary>
    const int MostUnpassedRefusals = 64;

    readonly Queue<Reply> unpassed = [];
    long waitingBytes;

    public string Client => client;

    /// <summary>What ends each listener and subscription, by its request's number, and the token that it was made with.</summary>
    public Dictionary<long, (Request Request, Action Detach)> Attachments { get; } = [];

    /// <summary>The last token looked up, with its user.</summary>
    public (string? Token, string? User) SignIn { get; set; }

    /// <summary>Once a request is lost to a failed transaction, none behind it may run: the client resends them all.</summary>
    public bool IsBroken { get; private set; }

    /// <summary>Whether this connection has yet to send anything: its first requests are the oldest that its client still waits for.</summary>
    public bool IsNew { get; set; } = true;

    public long WaitingBytes => Interlocked.Read(ref waitingBytes);

    /// <summary>Replies that wait for their transaction to reach the disk.</summary>
    List<Reply> Uncommitted { get; } = [];

    public static long BytesOf(Reply reply) => ReplyOverhead + 2L * (reply.Value?.Length ?? 0);

    /// <summary>What a reply costs besides its value: its number, outcome and framing.</summary>
    const int ReplyOverhead = 64;

    /// <summary>
    /// Refusals take room too, though they are let past the bound for answers: a message of so many bad requests that
    /// even their refusals fill it twice over cuts its own line.
    /// </summary>
    public bool IsFlooded => WaitingBytes > 2 * MostWaitingBytes;

    /// <summary>Whether a reply of this size would still fit.</summary>
    public bool HasRoomFor(long bytes) => WaitingBytes + bytes <= MostWaitingBytes;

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

    public void Add(Reply reply)
    {
        Interlocked.Add(ref waitingBytes, BytesOf(reply));
        Uncommitted.Add(reply);
    }

    public void Finish(bool committed)
    {
        if (!committed || !outbox.Writer.TryWrite([.. Uncommitted]))
            Forget();
        Uncommitted.Clear();
    }

    /// <summary>Drops what the connection was to hear, and cuts it, so that its client reconnects and resends.</summary>
    public void Forget()
    {
        foreach (var reply in Uncommitted)
            Interlocked.Add(ref waitingBytes, -BytesOf(reply));
        Uncommitted.Clear();
        Break();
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

    /// <summary>Sends every batch of replies in order, on the connection's own task.</summary>
    public async Task Deliver(Func<Reply[], Task> send)
    {
        await foreach (var replies in outbox.Reader.ReadAllAsync())
        {
            await send(replies);
            Interlocked.Add(ref waitingBytes, -replies.Sum(BytesOf));
        }
    }
}
