using System.Buffers;
using System.IO.Pipelines;
using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Stepstone.Backend;

/// <summary>
/// Counts every connection by its address (an IPv6 network as one, see <see cref="Addresses.ShareOf"/>) from its first
/// byte, bare sockets and the sign-in's too, before the web server reads anything of it. A full server makes room for a
/// newcomer by closing what costs the players least: of the connections of the cheapest <see cref="Standing"/> that
/// any has, the longest-idle one of the address with the most of them, while that address has more of them than the
/// newcomer's would; otherwise the newcomer is refused. So connections that never signed in go before new accounts, and
/// those before players with a record, however many players share an address. A connection that has not finished its
/// handshake in time is closed.
/// A connection from a load balancer that the operator names carries some player whose address the balancer tells in
/// the request's headers: until they have been read it is held to the server's limit and its handshake's time alone,
/// counted with the others from that balancer that have not named theirs, and then by the address named, in that
/// address's share, as a connection straight from there would be. Nobody else's headers are believed.
/// </summary>
sealed class Door : IDisposable
{
    /// <summary>What the log says of each connection turned away, whichever limit turned it.</summary>
    public const string Refusal = "A connection was refused: the server or its address has as many as it takes";

    /// <summary>What the log says of a connection closed to make room, or for taking too long over its handshake.</summary>
    public const string Closed = "A connection was closed to make room or for its slow handshake";

    readonly ServerLimits limits;
    readonly Faults faults;
    readonly Lock gate = new();
    readonly HashSet<IPAddress> balancers;
    readonly Dictionary<Share, HashSet<Visit>> byAddress = [];
    readonly Dictionary<string, Visit> byId = [];
    readonly ITimer sweeping;
    int count;

    /// <param name="balancers">The load balancers that the operator names.</param>
    public Door(ServerLimits limits, Faults faults, IEnumerable<IPAddress>? balancers = null)
    {
        (this.limits, this.faults) = (limits, faults);
        this.balancers = [.. (balancers ?? []).Select(Exact)];
        // The handshakes are checked by the real time: a test's clock stands still.
        sweeping = TimeProvider.System.CreateTimer(_ => Sweep(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
    }

    static IPAddress Exact(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;

    /// <summary>Connections open now.</summary>
    public int Count
    {
        get
        {
            lock (gate)
                return count;
        }
    }

    /// <summary>Takes the connection in, or turns it away, as the web server accepts it.</summary>
    public async Task Admit(ConnectionContext connection, ConnectionDelegate next)
    {
        var remote = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        // Only the balancer's own address, as the forwarded headers are believed only from it, not its network's others.
        bool fromBalancer = remote is not null && balancers.Contains(Exact(remote));
        var visit = new Visit(connection, new(Addresses.ShareOf(remote), Unnamed: fromBalancer), TimeProvider.System.GetTimestamp());
        if (!Enter(visit, out var evicted))
        {
            faults.Refused(Refusal);
            return;
        }
        if (evicted is not null)
        {
            faults.Refused(Closed);
            evicted.Abort(new ConnectionAbortedException(Closed));
        }
        connection.Transport = new Watched(connection.Transport, visit);
        try
        {
            await next(connection);
        }
        finally
        {
            Leave(visit);
        }
    }

    /// <summary>What the connection, known by the web server's id, is to its player now: it is never taken for less.</summary>
    public void Noted(string? connectionId, Standing standing)
    {
        if (connectionId is null)
            return;
        lock (gate)
        {
            if (byId.TryGetValue(connectionId, out var visit) && visit.Standing < standing)
                visit.Standing = standing;
        }
    }

    /// <summary>
    /// The address that a request on the connection, known by the web server's id, comes from, once a named balancer's
    /// headers have been read: the connection counts in that address's share from now on, and false if that share is full.
    /// A connection of anybody else keeps its socket's address whatever its request says.
    /// </summary>
    public bool Named(string? connectionId, IPAddress? address)
    {
        var named = new Share(Addresses.ShareOf(address), Unnamed: false);
        lock (gate)
        {
            if (connectionId is null || !byId.TryGetValue(connectionId, out var visit) || !visit.FromBalancer || visit.Address == named)
                return true;
            // A balancer may carry one player's request after another's on the same connection.
            if (byAddress.GetValueOrDefault(named)?.Count >= limits.ConnectionsPerAddress)
                return false;
            Remove(visit);
            visit.Address = named;
            Add(visit);
            return true;
        }
    }

    /// <summary>The connection, known by the web server's id, has finished its handshake.</summary>
    public void Finished(string? connectionId)
    {
        if (connectionId is null)
            return;
        lock (gate)
        {
            if (byId.TryGetValue(connectionId, out var visit))
                visit.IsFinished = true;
        }
    }

    /// <summary>Counts the visit in, with the connection to close to make room for it, or turns it away.</summary>
    bool Enter(Visit visit, out ConnectionContext? evicted)
    {
        evicted = null;
        lock (gate)
        {
            // A balancer's connection is held to the share of the address that it names, once it names one.
            if (!visit.Address.Unnamed && byAddress.GetValueOrDefault(visit.Address)?.Count >= limits.ConnectionsPerAddress)
                return false;
            if (count >= limits.Connections)
            {
                if (Cheapest(visit.Address) is not { } idlest)
                    return false;
                Remove(idlest);
                evicted = idlest.Connection;
            }
            Add(visit);
            return true;
        }
    }

    void Add(Visit visit)
    {
        if (!byAddress.TryGetValue(visit.Address, out var own))
            byAddress[visit.Address] = own = [];
        own.Add(visit);
        byId[visit.Connection.ConnectionId] = visit;
        count++;
    }

    /// <summary>
    /// The connection to close for a newcomer from that address: the longest-idle of the cheapest standing that any
    /// connection has, from the address with the most of that standing, if that address has more of them than the
    /// newcomer's would; null if none may be closed.
    /// </summary>
    Visit? Cheapest(Share newcomers)
    {
        var cheapest = byId.Values.Min(visit => visit.Standing);
        var (address, most) = byAddress
            .Select(pair => (pair.Key, Count: pair.Value.Count(visit => visit.Standing == cheapest)))
            .MaxBy(pair => pair.Count);
        int own = byAddress.GetValueOrDefault(newcomers)?.Count(visit => visit.Standing == cheapest) ?? 0;
        return address.Address is not null && most > own + 1
            ? byAddress[address].Where(visit => visit.Standing == cheapest).MinBy(visit => visit.LastRead)
            : null;
    }

    void Leave(Visit visit)
    {
        lock (gate)
            Remove(visit);
    }

    /// <summary>Takes a visit out of the counts, once: when it ends, or sooner if it is closed to make room.</summary>
    void Remove(Visit visit)
    {
        if (!byAddress.TryGetValue(visit.Address, out var visits) || !visits.Remove(visit))
            return;
        if (visits.Count == 0)
            byAddress.Remove(visit.Address);
        byId.Remove(visit.Connection.ConnectionId);
        count--;
    }

    /// <summary>Closes each connection that has taken too long over its handshake.</summary>
    void Sweep()
    {
        long now = TimeProvider.System.GetTimestamp();
        List<Visit> late;
        lock (gate)
            late = [.. byId.Values.Where(visit => !visit.IsFinished && TimeProvider.System.GetElapsedTime(visit.Start, now) > limits.Handshake)];
        foreach (var visit in late)
        {
            faults.Refused(Closed);
            visit.Connection.Abort(new ConnectionAbortedException(Closed));
        }
    }

    public void Dispose() => sweeping.Dispose();

    /// <summary>An address's share, or that of the connections from a balancer that have not yet named whose they are.</summary>
    readonly record struct Share(IPAddress Address, bool Unnamed);

    /// <param name="start">When it came, as a timestamp of the system's clock.</param>
    sealed class Visit(ConnectionContext connection, Share address, long start)
    {
        public ConnectionContext Connection => connection;
        public Share Address = address;

        /// <summary>Whether it came from a named balancer, which names the address that it carries with each request.</summary>
        public bool FromBalancer { get; } = address.Unnamed;
        public long Start { get; } = start;

        /// <summary>When it last brought anything, as a timestamp.</summary>
        public long LastRead = start;

        public bool IsFinished;

        public Standing Standing;
    }

    /// <summary>The connection's transport, noting when its input last brought anything.</summary>
    sealed class Watched(IDuplexPipe inner, Visit visit) : IDuplexPipe
    {
        public PipeReader Input { get; } = new Reader(inner.Input, visit);
        public PipeWriter Output => inner.Output;

        /// <summary>
        /// Notes the time as what was read is let go, which the web server does after each read that brought anything: so
        /// a read itself passes straight through.
        /// </summary>
        sealed class Reader(PipeReader inner, Visit visit) : PipeReader
        {
            public override ValueTask<ReadResult> ReadAsync(CancellationToken cancellationToken = default) => inner.ReadAsync(cancellationToken);

            public override bool TryRead(out ReadResult result) => inner.TryRead(out result);

            public override void AdvanceTo(SequencePosition consumed)
            {
                Noted();
                inner.AdvanceTo(consumed);
            }

            public override void AdvanceTo(SequencePosition consumed, SequencePosition examined)
            {
                Noted();
                inner.AdvanceTo(consumed, examined);
            }

            void Noted() => Volatile.Write(ref visit.LastRead, TimeProvider.System.GetTimestamp());

            public override void CancelPendingRead() => inner.CancelPendingRead();

            public override void Complete(Exception? exception = null) => inner.Complete(exception);
        }
    }
}

/// <summary>What closing a connection costs its player, least first.</summary>
enum Standing
{
    /// <summary>It has signed in to no account.</summary>
    SignedOut,

    /// <summary>Its account has stored nothing yet: it costs nothing to make again.</summary>
    NewAccount,

    /// <summary>Its account has a record.</summary>
    Player,
}
