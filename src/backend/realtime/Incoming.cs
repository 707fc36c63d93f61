using System.Runtime.CompilerServices;

namespace Stepstone.Backend;

/// <summary>
/// What the messages that have been read and wait to be handled hold in memory, across all connections. Every
/// connection may always have its small share; past it a message is taken only while the server's total has room, so
/// that many connections each holding a message cannot together fill the memory.
/// </summary>
sealed class Incoming(ServerLimits limits)
{
    /// <summary>What the log says of a connection cut for want of room, whatever it was holding.</summary>
    public const string NoRoom = "A message found no room to wait";

    readonly Room room = new(limits.InputShare, limits.IncomingBytes);

    /// <summary>What each connection holds, by the parser that reads its messages, which lives as long as it does.</summary>
    readonly ConditionalWeakTable<object, Room.Held> connections = [];

    /// <summary>What each message taken holds, until its handling ends.</summary>
    readonly ConditionalWeakTable<object, Taken> messages = [];

    /// <summary>Of all connections, past their shares.</summary>
    public long Bytes => room.Bytes;

    /// <summary>Whether a connection could take a message at all, before it is read: it has room in its share or the server has some.</summary>
    public bool MayRead(object connection) => room.HasRoom(connections.GetOrCreateValue(connection));

    /// <summary>Takes a message read, of so many bytes in memory, or refuses it, leaving the counts as they were.</summary>
    public bool Take(object connection, object message, long size)
    {
        var held = connections.GetOrCreateValue(connection);
        if (!room.Change(held, size))
            return false;
        messages.AddOrUpdate(message, new Taken(held, size));
        return true;
    }

    /// <summary>Gives back what a message held, once its handling is over; nothing for one never taken.</summary>
    public void Release(object message)
    {
        if (messages.TryGetValue(message, out var taken) && messages.Remove(message))
            room.Change(taken.Connection, -taken.Size);
    }

    /// <summary>
    /// What a message's requests hold in memory once read: each request's object, its strings as UTF-16 and its path's
    /// array, with what the runtime adds to each object.
    /// </summary>
    public static long BytesOf(Request?[] requests)
    {
        long bytes = ArrayOverhead + (long)Reference * requests.Length;
        string? token = null;
        foreach (var request in requests)
        {
            if (request is null)
                continue;
            bytes += RequestBytes + BytesOf(request.Value) + BytesOf(request.Expected);
            if (!ReferenceEquals(request.Token, token))
                bytes += BytesOf(token = request.Token);
            if (request.Path is { } path)
                bytes += ArrayOverhead + (long)Reference * path.Length + path.Sum(key => BytesOf(key));
        }
        return bytes;
    }

    /// <summary>
    /// Lets the requests of a message that run as one sign-in share its token, which each brings as a copy of its own:
    /// the game's messages run as one, and a long message of short requests is then about a quarter smaller.
    /// </summary>
    public static void ShareTokens(Request?[] requests)
    {
        string? token = null;
        for (int index = 0; index < requests.Length; index++)
        {
            if (requests[index] is not { Token: { } own } request)
                continue;
            if (own == token && !ReferenceEquals(own, token))
                requests[index] = request with { Token = token };
            else
                token = own;
        }
    }

    /// <summary>What a message's headers hold in memory once read: each name and value, and its entry.</summary>
    public static long BytesOf(IDictionary<string, string>? headers) =>
        headers?.Sum(header => HeaderBytes + BytesOf(header.Key) + BytesOf(header.Value)) ?? 0;

    static long BytesOf(string? text) => text is null ? 0 : StringOverhead + 2L * text.Length;

    const int Reference = 8;
    const int ArrayOverhead = 24;
    const int StringOverhead = 24;

    /// <summary>A request's own object: its header and fields.</summary>
    const int RequestBytes = 72;

    /// <summary>A header's entry in its dictionary, with the dictionary's share of it.</summary>
    const int HeaderBytes = 32;

    sealed record Taken(Room.Held Connection, long Size);
}
