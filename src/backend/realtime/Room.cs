namespace Stepstone.Backend;

/// <summary>
/// What connections hold of one kind, in bytes: each may always hold its share, whatever the others hold; past it, only
/// while all together hold no more than so much past their shares. So a full server holds at most every share and that.
/// Connections that can be cut to make room, known by their addresses, share what is past the shares fairly: one that
/// needs room takes it from one that has held more than its share for longer than <paramref name="holdFor"/>, or else
/// from the address that holds the most past the shares, while that is more than its own address would.
/// </summary>
/// <remarks>
/// Three rules keep the counts whole without one lock for all:
/// <list type="number">
/// <item>The room's gate is taken before a connection's own lock, never the other way round.</item>
/// <item>What a connection that can be cut holds past its share changes only under the gate, so that the choice of whom
/// to cut, made under the gate alone, reads counts that nobody changes meanwhile. A change within the share takes the
/// connection's own lock alone.</item>
/// <item><see cref="Add"/>, which takes no gate, is only for connections that cannot be cut.</item>
/// </list>
/// Each is checked at each call, the first two where they are kept.
/// </remarks>
sealed class Room(long share, long most, TimeSpan holdFor = default)
{
    long bytes;

    /// <summary>Those past their shares that may be cut, by their addresses.</summary>
    readonly Dictionary<object, Group> beyond = [];

    /// <summary>The same addresses, the one that holds the most past the shares last: the choice of whom to cut walks none.</summary>
    readonly SortedSet<Group> byPast = new(Comparer<Group>.Create((one, other) =>
        one.Past != other.Past ? one.Past.CompareTo(other.Past) : one.Order.CompareTo(other.Order)));

    /// <summary>Those past their shares that may be cut, in the order that they went past them.</summary>
    readonly LinkedList<Held> bySince = [];

    /// <summary>The last of the numbers that order what holds as much as another, each an address's or a connection's.</summary>
    long orders;

    readonly Lock gate = new();

    /// <summary>Of all connections, past their shares.</summary>
    public long Bytes => Interlocked.Read(ref bytes);

    /// <summary>Whether a connection could hold more at all: it has room in its share or the server has some.</summary>
    public bool HasRoom(Held held) => Interlocked.Read(ref held.Bytes) < share || Bytes < most;

    /// <summary>Changes what a connection holds by so many bytes; a growth that does not fit is refused, leaving the counts as they were.</summary>
    public bool Change(Held held, long by)
    {
        if (held.Address is null)
        {
            lock (held)
                return Apply(held, by);
        }
        // A change within the connection's share touches no total and no other connection: most of them, as most
        // messages are far shorter than a share.
        lock (held)
        {
            if (!held.IsCut && held.Bytes <= share && held.Bytes + by <= share)
            {
                held.Bytes += by;
                return true;
            }
        }
        // The others are changed one at a time, as a growth may cut others.
        List<Held>? cut = null;
        bool changed;
        if (Monitor.IsEntered(held))
            throw new InvalidOperationException("The gate is taken before a connection's own lock.");
        lock (gate)
        {
            lock (held)
                changed = Apply(held, by) || (by > 0 && !held.IsCut && MakeRoom(held, by, ref cut));
        }
        cut?.ForEach(victim => victim.Cut?.Invoke());
        return changed;
    }

    /// <summary>
    /// Whether a connection that cannot be cut could grow so much, as <see cref="Change"/> would find: the connection's
    /// own bound, if it has one, is for its caller to keep.
    /// </summary>
    public bool Fits(Held held, long by) => Past(held, by) is var past && (past <= 0 || Bytes + past <= most);

    /// <summary>Changes what a connection that cannot be cut holds, whether it fits or not: for what is kept once it is made.</summary>
    public void Add(Held held, long by)
    {
        if (held.Address is not null)
            throw new InvalidOperationException("A connection that can be cut changes past its share only under the room's gate.");
        lock (held)
            Apply(held, by, always: true);
    }

    /// <summary>How much more a change would put past the shares.</summary>
    long Past(Held held, long by) => Math.Max(0, held.Bytes + by - share) - Math.Max(0, held.Bytes - share);

    bool Apply(Held held, long by, bool always = false)
    {
        if (held.IsCut && by > 0)
            return false;
        long past = Past(held, by);
        // The total is shared by every connection: a change within a share leaves it alone.
        if (past != 0 && Interlocked.Add(ref bytes, past) > most && past > 0 && !always)
        {
            Interlocked.Add(ref bytes, -past);
            return false;
        }
        if (held.Address is not null && past != 0)
            Moved(held, by, past);
        else
            held.Bytes += by;
        return true;
    }

    /// <summary>
    /// Changes what a connection that can be cut holds, when that changes what it holds past its share, and keeps the
    /// orders of whom to cut: as an address's part past the shares, and as the connection's part of its address's.
    /// </summary>
    void Moved(Held held, long by, long past)
    {
        if (!gate.IsHeldByCurrentThread)
            throw new InvalidOperationException("What a connection that can be cut holds past its share changes only under the gate.");
        var address = held.Address!;
        // Each order is of what is being changed, so what changes is taken out of it first.
        var group = beyond.GetValueOrDefault(address);
        if (group is not null)
        {
            byPast.Remove(group);
            if (held.IsPast)
                group.Held.Remove(held);
        }
        held.Bytes += by;
        bool isPast = held.Bytes > share;
        if (isPast && !held.IsPast)
        {
            held.PastSince = TimeProvider.System.GetTimestamp();
            held.Since = bySince.AddLast(held);
        }
        else if (!isPast && held.IsPast)
        {
            bySince.Remove(held.Since!);
            held.Since = null;
        }
        held.IsPast = isPast;
        if (isPast)
        {
            group ??= beyond[address] = new(address, ++orders);
            if (held.Order == 0)
                held.Order = ++orders;
            group.Held.Add(held);
        }
        if (group is null)
            return;
        group.Past += past;
        if (group.Held.Count == 0)
            beyond.Remove(address);
        else
            byPast.Add(group);
    }

    /// <summary>Cuts others, as fairness allows, until the growth fits; false if it cannot.</summary>
    bool MakeRoom(Held needy, long by, ref List<Held>? cut)
    {
        while (Victim(needy, by) is { } victim)
        {
            Cut(victim);
            (cut ??= []).Add(victim);
            if (Apply(needy, by))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Whom to cut for a connection's growth: the one that has held more than its share longest, once that is too long,
    /// or else the one that holds most of the address that holds the most, if that is more than the growing one's would.
    /// </summary>
    Held? Victim(Held needy, long by)
    {
        long now = TimeProvider.System.GetTimestamp();
        // The first to have gone past its share, but for the growing one itself.
        for (var first = bySince.First; first is not null; first = first.Next)
        {
            if (first.Value == needy)
                continue;
            if (TimeProvider.System.GetElapsedTime(first.Value.PastSince, now) > holdFor)
                return first.Value;
            break;
        }
        long own = (beyond.GetValueOrDefault(needy.Address!)?.Past ?? 0) + Past(needy, by);
        return byPast.Max is { } most && !Equals(most.Address, needy.Address) && most.Past > own ? most.Held.Max : null;
    }

    /// <summary>Gives back at once what the connection holds past its share; it may hold no more.</summary>
    void Cut(Held victim)
    {
        lock (victim)
        {
            victim.IsCut = true;
            long past = Math.Max(0, victim.Bytes - share);
            Interlocked.Add(ref bytes, -past);
            if (past > 0)
                Moved(victim, -past, -past);
        }
    }

    static readonly IComparer<Held> ByBytes = Comparer<Held>.Create((one, other) =>
        one.Bytes != other.Bytes ? one.Bytes.CompareTo(other.Bytes) : one.Order.CompareTo(other.Order));

    /// <summary>What the connections of one address that can be cut hold past their shares.</summary>
    sealed class Group(object address, long order)
    {
        public object Address => address;
        public long Order => order;

        /// <summary>Past their shares, in all.</summary>
        public long Past;

        /// <summary>Those past their shares, the one that holds the most last.</summary>
        public SortedSet<Held> Held { get; } = new(ByBytes);
    }

    /// <summary>What one connection holds.</summary>
    /// <param name="address">Whose connection it is, for one that can be cut to make room; null for one that cannot.</param>
    /// <param name="cut">Ends the connection, once the room has taken back what it held past its share.</param>
    public sealed class Held(object? address, Action? cut)
    {
        /// <summary>One that cannot be cut, as a table of them makes.</summary>
        public Held()
            : this(null, null)
        {
        }

        public long Bytes;

        public object? Address => address;
        public Action? Cut => cut;

        /// <summary>Whether it was cut to make room: it may hold no more.</summary>
        public bool IsCut;

        public bool IsPast;

        /// <summary>Since when it has held more than its share, as a timestamp of the system's clock.</summary>
        public long PastSince;

        /// <summary>Where it stands among those past their shares, while it is.</summary>
        public LinkedListNode<Held>? Since;

        /// <summary>What orders it among its address's that hold as much, once it has been past its share.</summary>
        public long Order;
    }
}
