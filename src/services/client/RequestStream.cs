namespace Stepstone.Services;

/// <summary>The game thread's end of the connection: numbers requests, keeps their order and routes what comes back.</summary>
public sealed class RequestStream : IDisposable
{
    readonly Connection connection;
    readonly Queue<Exchange> held = [];
    readonly Dictionary<long, Exchange> open = [];
    readonly Dictionary<long, Action<Reply>> listeners = [];

    /// <summary>The requests that go in one message with the next, until they are answered.</summary>
    readonly HashSet<long> joined = [];

    /// <summary>The requests released for the message being made, which the connection copies as it takes them.</summary>
    readonly List<Request> releasing = [];
    readonly Action<string> log;
    long lastNumber;
    bool exclusive;
    int gathering;

    /// <param name="from">The address of this device that the line comes from, if not the one that the system chooses.</param>
    public RequestStream(Task<Uri> server, Inbox inbox, Action<string> log, System.Net.IPAddress? from = null)
    {
        this.log = log;
        connection = new Connection(server, reply => inbox.Post(() => Route(reply)), message => Sent?.Invoke(message), from);
    }

    /// <summary>Raised with a token that the server no longer knows.</summary>
    public event Action<string?>? TokenRefused;

    /// <summary>Raised with each request as it is issued, numbered, in the order that the server will apply them.</summary>
    public event Action<Request>? Issued;

    /// <summary>Raised with each message as it goes to the server, as the groups that it holds, on a network thread.</summary>
    public event Action<IReadOnlyList<Request[]>>? Sent;

    /// <summary>Whom requests issued from now on run as.</summary>
    public string? Token { get; set; }

    /// <summary>Whether the server has yet to answer something that was sent.</summary>
    public bool IsBusy => connection.IsBusy;

    /// <summary>Whether a change to what the server stores has yet to be answered.</summary>
    public bool IsWriting => connection.IsWriting || held.Any(exchange => Connection.Changes(exchange.Request));

    /// <summary>Whether the line to the server is open just now.</summary>
    public bool IsConnected => connection.IsUp;

    /// <param name="next">
    /// Gives the request's follow-up for a reply, or null when there is none.
    /// Later requests wait until the last step is answered.
    /// </param>
    public void Issue(Request request, Action<Reply>? answered = null, Func<Reply, Request?>? next = null)
    {
        if (gathering > 0 && next is not null)
            throw new InvalidOperationException("A request with follow-ups cannot share a message.");
        var numbered = request with { Number = ++lastNumber, Token = Token };
        Issued?.Invoke(numbered);
        held.Enqueue(new(numbered, answered, next));
        if (gathering == 0)
            Release();
    }

    /// <summary>
    /// Sends what <paramref name="issue"/> issues in one message. The server applies a message in one transaction, so
    /// its changes are stored all together or not at all.
    /// </summary>
    public void Together(Action issue)
    {
        long first = lastNumber + 1;
        gathering++;
        try
        {
            issue();
        }
        finally
        {
            gathering--;
            for (long number = first; number < lastNumber; number++)
                joined.Add(number);
            if (gathering == 0)
                Release();
        }
    }

    /// <summary>Whether the request goes in one message with the one issued after it.</summary>
    public bool IsJoinedToNext(long number) => joined.Contains(number);

    /// <summary>Issues a request that goes on giving events until the result is disposed.</summary>
    public IDisposable Attach(Request request, Action<Reply> onEvent)
    {
        Issue(request);
        long number = lastNumber;
        listeners[number] = onEvent;
        return new Attachment(() =>
        {
            if (listeners.Remove(number))
                Issue(new(Operation.Detach, Target: number));
        });
    }

    public void Drop() => connection.Drop();

    public void Dispose() => connection.Dispose();

    void Release()
    {
        while (gathering == 0 && !exclusive && held.TryDequeue(out var exchange))
        {
            exclusive = exchange.Next is not null;
            open[exchange.Request.Number] = exchange;
            releasing.Add(exchange.Request);
            if (joined.Contains(exchange.Request.Number))
                continue;
            connection.Send(releasing);
            releasing.Clear();
        }
    }

    void Route(Reply reply)
    {
        if (reply.Outcome == Outcome.Event)
        {
            listeners.GetValueOrDefault(reply.Number)?.Invoke(reply);
            return;
        }
        var (request, answered, next) = open[reply.Number];
        Request? step = null;
        try
        {
            step = next?.Invoke(reply);
        }
        finally
        {
            // A fault in the caller's code must not hold back the writes behind it.
            if (step is null)
                Close(request, wasExclusive: next is not null);
        }
        if (step is not null)
        {
            connection.Send(step with { Number = request.Number, Token = request.Token });
            return;
        }
        if (reply.Outcome == Outcome.Refused)
            log($"{request.Operation} {string.Join('/', request.Path ?? [])} was refused: {reply.Value}");
        else if (reply.Outcome == Outcome.SignedOut)
            TokenRefused?.Invoke(request.Token);
        answered?.Invoke(reply);
    }

    void Close(Request request, bool wasExclusive)
    {
        open.Remove(request.Number);
        joined.Remove(request.Number);
        exclusive &= !wasExclusive;
        Release();
    }

    sealed record Exchange(Request Request, Action<Reply>? Answered, Func<Reply, Request?>? Next);

    sealed class Attachment(Action detach) : IDisposable
    {
        public void Dispose() => detach();
    }
}
