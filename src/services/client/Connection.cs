using System.Threading.Channels;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Stepstone.Services;

/// <summary>
/// The line to the server. It keeps every request until it is answered, and whenever the line
/// comes back it attaches the listeners again and resends the rest in order.
/// </summary>
sealed class Connection : IDisposable
{
    static readonly TimeSpan FirstRetry = TimeSpan.FromMilliseconds(20);
    static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(1);

    readonly Lock gate = new();
    readonly Queue<Request> unanswered = [];
    readonly SortedDictionary<long, Request> standing = [];

    /// <summary>The unanswered requests that must go in one message with the next.</summary>
    readonly HashSet<long> joinedToNext = [];
    readonly CancellationTokenSource closing = new();
    readonly Action<Reply> received;
    readonly Action<IReadOnlyList<Request[]>>? sent;
    readonly System.Net.IPAddress? from;
    Channel<Request[]>? outgoing;
    (long Number, TaskCompletionSource? Answered) lastSent;
    bool isUp;

    /// <param name="received">Gets each answer once and every event, in the server's order, on a network thread.</param>
    /// <param name="sent">Gets each message as it goes, as the groups that it holds, on a network thread.</param>
    /// <param name="from">The address of this device that the line comes from, if not the one that the system chooses.</param>
    public Connection(Task<Uri> server, Action<Reply> received, Action<IReadOnlyList<Request[]>>? sent = null, System.Net.IPAddress? from = null)
    {
        (this.received, this.sent, this.from) = (received, sent, from);
        _ = Task.Run(() => KeepConnected(server));
    }

    public bool IsBusy
    {
        get
        {
            lock (gate)
                return unanswered.Count > 0;
        }
    }

    /// <summary>Whether a change to what the server stores waits for its answer.</summary>
    public bool IsWriting
    {
        get
        {
            lock (gate)
                return unanswered.Any(Changes);
        }
    }

    public static bool Changes(Request request) => request.Operation is Operation.Write or Operation.CompareAndSet;

    /// <summary>Whether the line is open just now.</summary>
    public bool IsUp
    {
        get
        {
            lock (gate)
                return isUp;
        }
    }

    /// <summary>Sends requests in one message, which the server applies in one transaction.</summary>
    /// <remarks>
    /// A group longer than any message goes in as few messages as it takes, in order: better applied in parts than
    /// cut by the server and sent again for ever.
    /// </remarks>
    public void Send(params IReadOnlyList<Request> group)
    {
        lock (gate)
        {
            foreach (var part in Parts(group))
            {
                for (int index = 0; index < part.Length - 1; index++)
                    joinedToNext.Add(part[index].Number);
                foreach (var request in part)
                    unanswered.Enqueue(request);
                outgoing?.Writer.TryWrite(part);
            }
        }
    }

    /// <summary>Cuts the line, as a network fault would.</summary>
    public void Drop()
    {
        lock (gate)
            outgoing?.Writer.TryComplete();
    }

    public void Dispose() => closing.Cancel();

    async Task KeepConnected(Task<Uri> server)
    {
        var address = new Uri(await server, $"{Wire.Hub}?{Wire.ClientParameter}={Secrets.New()}");
        for (var pause = FirstRetry; !closing.IsCancellationRequested;
            pause = pause * 2 < LongestRetry ? pause * 2 : LongestRetry)
        {
            try
            {
                await using var hub = new HubConnectionBuilder()
                    .WithUrl(address, HttpTransportType.WebSockets, options =>
                    {
                        options.SkipNegotiation = true;
                        if (from is not null)
                            options.WebSocketFactory = (context, cancel) => LocalAddress.Connect(context.Uri, from, cancel);
                    })
                    .AddJsonProtocol(options => options.PayloadSerializerOptions = Wire.Json).Build();
                await Talk(hub);
                pause = FirstRetry;
            }
            catch (Exception)
            {
                // Whatever broke the line, the cure is the same; the game's clock tells the player that it is down.
            }
            await Task.Delay(pause);
        }
    }

    async Task Talk(HubConnection hub)
    {
        var line = Channel.CreateUnbounded<Request[]>(new() { SingleReader = true });
        hub.On<Reply[]>(Wire.Receive, replies => Receive(line, replies));
        var closed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        hub.Closed += _ =>
        {
            line.Writer.TryComplete();
            closed.TrySetResult();
            return Task.CompletedTask;
        };
        await hub.StartAsync(closing.Token);
        lock (gate)
        {
            (outgoing, isUp) = (line, true);
            foreach (var request in standing.Values)
                line.Writer.TryWrite([request]);
            foreach (var group in Groups(unanswered))
                line.Writer.TryWrite(group);
        }
        try
        {
            while (await line.Reader.WaitToReadAsync(closing.Token))
            {
                // A message stays within what the server reads: a group that would not fit waits for the next message.
                var (batch, groups) = (new List<Request>(), new List<Request[]>());
                for (int bytes = 0; line.Reader.TryPeek(out var group); line.Reader.TryRead(out _))
                {
                    int size = BytesOf(group);
                    if (batch.Count > 0 && !Wire.Fits(batch.Count + group.Length, bytes + size))
                        break;
                    batch.AddRange(group);
                    groups.Add(group);
                    bytes += size;
                }
                // The server reads no message of a line before it has answered the last, so the next one waits here,
                // gathering what is issued meanwhile, rather than in pieces on the way.
                var answered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                lock (gate)
                    lastSent = (batch[^1].Number, answered);
                await hub.SendAsync(Wire.Send, batch, closing.Token);
                sent?.Invoke(groups);
                await Task.WhenAny(answered.Task, closed.Task, Task.Delay(Timeout.Infinite, closing.Token));
            }
        }
        finally
        {
            lock (gate)
                isUp = false;
        }
    }

    void Receive(Channel<Request[]> line, Reply[] replies)
    {
        lock (gate)
        {
            if (line != outgoing)
                return;
            foreach (var reply in replies)
            {
                if (reply.Outcome == Outcome.Event)
                    received(reply);
                else if (unanswered.TryPeek(out var request) && request.Number == reply.Number)
                    Answer(request, reply);
                if (reply.Outcome != Outcome.Event && reply.Number == lastSent.Number)
                    lastSent.Answered?.TrySetResult();
            }
        }
    }

    static int BytesOf(Request[] requests)
    {
        int bytes = 0;
        foreach (var request in requests)
            bytes += Wire.MostBytesOf(request);
        return bytes;
    }

    /// <summary>The group as it goes, in arrays of its own: whole if one message can hold it.</summary>
    /// <remarks>A lone request, as nearly every one is, goes as it is, without counting its bytes.</remarks>
    static IEnumerable<Request[]> Parts(IReadOnlyList<Request> group) => group is [var only] ? [[only]] : Split([.. group]);

    static IEnumerable<Request[]> Split(Request[] all)
    {
        for (int first = 0, next, bytes; first < all.Length; first = next)
        {
            (next, bytes) = (first + 1, Wire.MostBytesOf(all[first]));
            for (int size; next < all.Length && Wire.Fits(next + 1 - first, bytes + (size = Wire.MostBytesOf(all[next]))); next++)
                bytes += size;
            yield return first == 0 && next == all.Length ? all : all[first..next];
        }
    }

    /// <summary>The unanswered requests in the groups that they were sent in.</summary>
    IEnumerable<Request[]> Groups(IEnumerable<Request> requests)
    {
        var group = new List<Request>();
        foreach (var request in requests)
        {
            group.Add(request);
            if (joinedToNext.Contains(request.Number))
                continue;
            yield return [.. group];
            group.Clear();
        }
        if (group.Count > 0)
            yield return [.. group];
    }

    void Answer(Request request, Reply reply)
    {
        joinedToNext.Remove(request.Number);
        if (request.Operation is Operation.Listen or Operation.Subscribe && reply.Outcome == Outcome.Done)
            standing[request.Number] = request;
        else if (request.Operation == Operation.Detach)
            standing.Remove(request.Target);
        received(reply);
        unanswered.Dequeue();
    }
}
