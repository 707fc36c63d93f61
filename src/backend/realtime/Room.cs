namespace Stepstone.Backend;

/// <summary>
/// What connections hold of one kind, in bytes: each may always hold its share, whatever the others hold; past it, only
/// while all together hold no more than so much past their shares. So a full server holds at most every share and that.
/// </summary>
sealed class Room(long share, long most)
{
    long bytes;

    /// <summary>Of all connections, past their shares.</summary>
    public long Bytes => Interlocked.Read(ref bytes);

    /// <summary>Whether a connection could hold more at all: it has room in its share or the server has some.</summary>
    public bool HasRoom(Held held) => Interlocked.Read(ref held.Bytes) < share || Bytes < most;

    /// <summary>Changes what a connection holds by so many bytes; a growth that does not fit is refused, leaving the counts as they were.</summary>
    public bool Change(Held held, long by)
    {
        lock (held)
        {
            long beyond = Math.Max(0, held.Bytes + by - share) - Math.Max(0, held.Bytes - share);
            if (Interlocked.Add(ref bytes, beyond) > most && beyond > 0)
            {
                Interlocked.Add(ref bytes, -beyond);
                return false;
            }
            held.Bytes += by;
            return true;
        }
    }

    /// <summary>What one connection holds.</summary>
    public sealed class Held
    {
        public long Bytes;
    }
}
