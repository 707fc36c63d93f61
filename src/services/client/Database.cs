using System.Text.Json.Nodes;

namespace Stepstone.Services;

/// <summary>
/// The realtime database. Operations apply and answer in the order issued, as the user who was
/// signed in then, and wait out a lost connection. Every callback runs on the game's thread.
/// </summary>
public sealed class Database(RequestStream stream, Inbox inbox)
{
    const double RetrySeconds = 1;

    /// <summary>Reads a node once. A failed read is repeated until it succeeds or is cancelled.</summary>
    public void Read(DatabasePath path, Action<Snapshot> loaded, CancellationToken cancel = default)
    {
        if (cancel.IsCancellationRequested)
            return;
        stream.Issue(new(Operation.Read, [.. path.Keys]), reply =>
        {
            if (reply.Outcome != Outcome.Done)
                inbox.After(RetrySeconds, () => Read(path, loaded, cancel));
            else if (!cancel.IsCancellationRequested)
                loaded(SnapshotOf(path, reply.Value));
        });
    }

    /// <summary>Replaces the whole subtree. Null, an empty list and an empty map store nothing.</summary>
    /// <param name="done">Gets null once the write is on the server's disk, or the reason why it was refused.</param>
    public void Write(DatabasePath path, JsonNode? value, Action<string?>? done = null) =>
        stream.Issue(new(Operation.Write, [.. path.Keys], Encode(value)), done is null ? null : reply => done(Refusal(reply)));

    public void Remove(DatabasePath path, Action<string?>? done = null) => Write(path, null, done);

    /// <summary>Gives the node's value now and after every change, until the result is disposed.</summary>
    public IDisposable Listen(DatabasePath path, Action<Snapshot> changed)
    {
        (bool Seen, string? Value) last = default;
        return stream.Attach(new(Operation.Listen, [.. path.Keys]), value =>
        {
            // After a reconnection the server starts again with the current value, which may be no news.
            if (last == (true, value))
                return;
            last = (true, value);
            changed(SnapshotOf(path, value));
        });
    }

    /// <summary>
    /// Replaces a node by what <paramref name="update"/> makes of it, running that again whenever another client was faster.
    /// </summary>
    /// <param name="done">As for <see cref="Write"/>.</param>
    public void Transact(DatabasePath path, Func<Snapshot, JsonNode?> update, Action<string?>? done = null)
    {
        bool updated = false;
        stream.Issue(new(Operation.Read, [.. path.Keys]), reply => done?.Invoke(Refusal(reply)), reply =>
        {
            if (reply.Outcome != (updated ? Outcome.Conflict : Outcome.Done))
                return null;
            updated = true;
            return new(Operation.CompareAndSet, [.. path.Keys], Encode(update(SnapshotOf(path, reply.Value))), reply.Value);
        });
    }

    static Snapshot SnapshotOf(DatabasePath path, string? json) => Snapshot.Parse(path.Keys.LastOrDefault(""), json);

    static string? Refusal(Reply reply) => reply.Outcome == Outcome.Done ? null : reply.Value ?? $"{reply.Outcome}";

    // The server would cut the line on a message that is far too large, and the request would be resent for ever.
    static string? Encode(JsonNode? value) => value?.ToJsonString(Wire.Json) switch
    {
        { Length: > Wire.MaxValueLength } =>
            throw new InvalidDataException($"A value has at most {Wire.MaxValueLength} characters."),
        var json => json,
    };
}
