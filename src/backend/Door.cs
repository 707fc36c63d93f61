using System.Buffers;
using System.Collections.Concurrent;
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
/// Every connection passes the door, thousands a second when it is full, on the threads that serve the players: so its
/// counts are kept by standing, of all and of each address, and in orders, and a full door's choice walks no list of
/// connections; what a request tells it on the way (its handshake's end, its player's standing) takes its lock only
/// when that changes its counts.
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
    readonly Dictionary<Share, Visits> byAddress = [];

    /// <summary>Changed under the gate, and looked up without it, as each request of a connection may.</summary>
    readonly ConcurrentDictionary<string, Visit> byId = [];

    /// <summary>How many connections have each standing, of all.</summary>
    readonly int[] byStanding = new int[Standings];

    /// <summary>
    /// For each standing, the addresses that have connections of it, the one with the most of them last: a full door's
    /// choice walks no connection of others.
    /// </summary>
    readonly SortedSet<Visits>[] busiest = [.. Enumerable.Range(0, Standings).Select(standing => new SortedSet<Visits>(
        Comparer<Visits>.Create((one, other) => one.ByStanding[standing] != other.ByStanding[standing]
            ? one.ByStanding[standing].CompareTo(other.ByStanding[standing])
            : one.Order.CompareTo(other.Order))))];

    readonly ITimer sweeping;
    int count;

    /// <summary>The last of the numbers that order what is otherwise alike, each an address's or a connection's.</summary>
    long orders;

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
    public int Count => Volatile.Read(ref count);

    /// <summary>Takes the connection in, or turns it away, as the web server accepts it.</summary>
    public async Task Admit(ConnectionContext connection, ConnectionDelegate next)
    {
        var remote = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        // Only the balancer's own address, as the forwarded headers are believed only from it, not its network's others.
        bool fromBalancer = remote is not null && balancers.Contains(Exact(remote));
        var visit = new Visit(connection, new(Addresses.ShareOf(remote), Unnamed: fromBalancer), TimeProvider.System.GetTimestamp(),
            Interlocked.Increment(ref orders));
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
        if (connectionId is null || !byId.TryGetValue(connectionId, out var visit) || visit.Standing >= standing)
            return;
        lock (gate)
        {
            if (!visit.IsCounted || visit.Standing >= standing)
                return;
            Counted(visit, -1);
            visit.Standing = standing;
            Counted(visit, 1);
        }
    }

    /// <summary>
    /// The address that a request on the connection, known by the web server's id, comes from, once a named balancer's
    /// headers have been read: the connection counts in that address's share from now on, and false if that share is full.
    /// A connection of anybody else keeps its socket's address whatever its request says.
    /// </summary>
    public bool Named(string? connectionId, IPAddress? address)
    {
        if (connectionId is null || !byId.TryGetValue(connectionId, out var visit) || !visit.FromBalancer)
            return true;
        var named = new Share(Addresses.ShareOf(address), Unnamed: false);
        lock (gate)
        {
            if (!visit.IsCounted || visit.Address == named)
                return true;
            // A balancer may carry one player's request after another's on the same connection.
            if (byAddress.GetValueOrDefault(named)?.Count >= limits.ConnectionsPerAddress)
                return false;
            Part(visit);
            visit.Address = named;
            Join(visit);
            return true;
        }
    }

    /// <summary>The connection, known by the web server's id, has finished its handshake.</summary>
    public void Finished(string? connectionId)
    {
        if (connectionId is not null && byId.TryGetValue(connectionId, out var visit))
            Volatile.Write(ref visit.IsFinished, true);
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
        Join(visit);
        visit.IsCounted = true;
        byId[visit.Connection.ConnectionId] = visit;
        Volatile.Write(ref count, count + 1);
    }

    /// <summary>Counts a visit in its address's share.</summary>
    void Join(Visit visit)
    {
        if (!byAddress.TryGetValue(visit.Address, out var own))
            byAddress[visit.Address] = own = new(Interlocked.Increment(ref orders));
        own.Count++;
        Counted(visit, 1);
    }

    /// <summary>Counts a visit out of its address's share.</summary>
    void Part(Visit visit)
    {
        Counted(visit, -1);
        if (--byAddress[visit.Address].Count == 0)
            byAddress.Remove(visit.Address);
    }

    /// <summary>Counts a visit in or out of its standing's, of all and of its address, and of the order of each.</summary>
    void Counted(Visit visit, int by)
    {
        int standing = (int)visit.Standing;
        var own = byAddress[visit.Address];
        // The orders are of the counts that change, so what changes is taken out of them first.
        busiest[standing].Remove(own);
        own.ByStanding[standing] += by;
        byStanding[standing] += by;
        if (by > 0)
            own.Idlest(standing).Add(visit);
        else
            own.Idlest(standing).Remove(visit);
        if (own.ByStanding[standing] > 0)
            busiest[standing].Add(own);
    }

    /// <summary>
    /// The connection to close for a newcomer from that address: the longest-idle of the cheapest standing that any
    /// connection has, from the address with the most of that standing, if that address has more of them than the
    /// newcomer's would; null if none may be closed.
    /// </summary>
    Visit? Cheapest(Share newcomers)
    {
        if (Array.FindIndex(byStanding, visits => visits > 0) is not (>= 0 and var cheapest))
            return null;
        var most = busiest[cheapest].Max!;
        int own = byAddress.GetValueOrDefault(newcomers)?.ByStanding[cheapest] ?? 0;
        return most.ByStanding[cheapest] > own + 1 ? Idlest(most.Idlest(cheapest)) : null;
    }

    /// <summary>
    /// The longest-idle of connections ordered by when they were last seen to read: each read since moves its connection
    /// to its place, once, as the first in the order is looked at. So the first that has not read since is the one.
    /// </summary>
    static Visit Idlest(SortedSet<Visit> visits)
    {
        for (int moved = 0; ; moved++)
        {
            var first = visits.Min!;
            long read = Volatile.Read(ref first.LastRead);
            // Each that reads as it is looked at could be moved again: past a move of each, the first will do.
            if (read <= first.Seen || moved >= visits.Count)
                return first;
            visits.Remove(first);
            first.Seen = read;
            visits.Add(first);
        }
    }

    void Leave(Visit visit)
    {
        lock (gate)
            Remove(visit);
    }

    /// <summary>Takes a visit out of the counts, once: when it ends, or sooner if it is closed to make room.</summary>
    void Remove(Visit visit)
    {
        if (!visit.IsCounted)
            return;
        Part(visit);
        visit.IsCounted = false;
        byId.TryRemove(visit.Connection.ConnectionId, out _);
        Volatile.Write(ref count, count - 1);
    }

    /// <summary>Closes each connection that has taken too long over its handshake.</summary>
    void Sweep()
    {
        long now = TimeProvider.System.GetTimestamp();
        // The table may change as it is walked: a connection that comes meanwhile is young, and one that leaves is closed twice.
        foreach (var visit in byId.Values.Where(visit => !Volatile.Read(ref visit.IsFinished)
            && TimeProvider.System.GetElapsedTime(visit.Start, now) > limits.Handshake))
        {
            faults.Refused(Closed);
            visit.Connection.Abort(new ConnectionAbortedException(Closed));
        }
    }

    public void Dispose() => sweeping.Dispose();

    static readonly int Standings = Enum.GetValues<Standing>().Length;

    /// <summary>An address's share, or that of the connections from a balancer that have not yet named whose they are.</summary>
    readonly record struct Share(IPAddress Address, bool Unnamed);

    /// <summary>The connections of an address's share: how many have each standing, and those of each, the idlest first.</summary>
    /// <param name="order">What orders it among addresses with as many.</param>
    sealed class Visits(long order)
    {
        public long Order => order;
        public int Count;
        public int[] ByStanding { get; } = new int[Standings];
        readonly SortedSet<Visit>?[] idlest = new SortedSet<Visit>?[Standings];

        /// <summary>Those of a standing, the one last seen to read longest ago first; made as the first comes, as most addresses have one standing.</summary>
        public SortedSet<Visit> Idlest(int standing) => idlest[standing] ??= new(BySeen);
    }

    static readonly IComparer<Visit> BySeen = Comparer<Visit>.Create((one, other) =>
        one.Seen != other.Seen ? one.Seen.CompareTo(other.Seen) : one.Order.CompareTo(other.Order));

    /// <param name="start">When it came, as a timestamp of the system's clock.</param>
    /// <param name="order">What orders it among connections seen last at the same time.</param>
    sealed class Visit(ConnectionContext connection, Share address, long start, long order)
    {
        public ConnectionContext Connection => connection;
        public Share Address = address;

        /// <summary>Whether it came from a named balancer, which names the address that it carries with each request.</summary>
        public bool FromBalancer { get; } = address.Unnamed;
        public long Start { get; } = start;
        public long Order { get; } = order;

        /// <summary>When it last brought anything, as a timestamp.</summary>
        public long LastRead = start;

        /// <summary>
        /// When it was last seen to have read, under the gate, which orders it among its address's: never after
        /// <see cref="LastRead"/>.
        /// </summary>
        public long Seen = start;

        public bool IsFinished;

        /// <summary>Whether it is in the counts: from its entry until it leaves or is closed to make room.</summary>
        public bool IsCounted;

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
