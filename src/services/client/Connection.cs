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
    const int MaxBatch = 256;
    static readonly TimeSpan FirstRetry = TimeSpan.FromMilliseconds(20);
    static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(1);

    readonly Lock gate = new();
    readonly Queue<Request> unanswered = [];
    readonly SortedDictionary<long, Request> standing = [];

    /// <summary>The unanswered requests that must go in one message with the next.</summary>
    readonly HashSet<long> joinedToNext = [];
    readonly CancellationTokenSource closing = new();
    readonly Action<Reply> received;
    Channel<Request>? outgoing;
    bool isUp;

    /// <param name="received">Gets each answer once and every event, in the server's order, on a network thread.</param>
    public Connection(Task<Uri> server, Action<Reply> received)
    {
        this.received = received;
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

    /// <param name="joinedToNext">Whether the request goes in one message with the next one sent.</param>
    public void Send(Request request, bool joinedToNext = false)
    {
        lock (gate)
        {
            if (joinedToNext)
                this.joinedToNext.Add(request.Number);
            unanswered.Enqueue(request);
            outgoing?.Writer.TryWrite(request);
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
                    .WithUrl(address, HttpTransportType.WebSockets, options => options.SkipNegotiation = true)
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
        var line = Channel.CreateUnbounded<Request>(new() { SingleReader = true });
        hub.On<Reply[]>(Wire.Receive, replies => Receive(line, replies));
        hub.Closed += _ => Task.FromResult(line.Writer.TryComplete());
        await hub.StartAsync(closing.Token);
        lock (gate)
        {
            (outgoing, isUp) = (line, true);
            foreach (var request in standing.Values.Concat(unanswered))
                line.Writer.TryWrite(request);
        }
        try
        {
            while (await line.Reader.WaitToReadAsync(closing.Token))
            {
                var batch = new List<Request>();
                for (int length = 0;
                    batch.Count < MaxBatch && length < Wire.MaxValueLength && line.Reader.TryRead(out var request);)
                {
                    batch.Add(request);
                    length += (request.Value?.Length ?? 0) + (request.Expected?.Length ?? 0);
                }
                // The rest of a message that the server must apply whole is on its way from the game's thread.
                while (IsJoinedToNext(batch[^1]) && await line.Reader.WaitToReadAsync(closing.Token)
                    && line.Reader.TryRead(out var joined))
                    batch.Add(joined);
                await hub.SendAsync(Wire.Send, batch, closing.Token);
            }
        }
        finally
        {
            lock (gate)
                isUp = false;
        }
    }

    void Receive(Channel<Request> line, Reply[] replies)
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
            }
        }
    }

    bool IsJoinedToNext(Request request)
    {
        lock (gate)
            return joinedToNext.Contains(request.Number);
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
