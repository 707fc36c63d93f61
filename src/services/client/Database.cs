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

    /// <summary>Whether these writes, issued together, go in one message, which the server applies in one transaction.</summary>
    public bool FitOneMessage(IReadOnlyList<(DatabasePath Path, JsonNode? Value)> writes) => Wire.Fits(writes.Count,
        writes.Sum(write => Wire.MostBytesOf(new(Operation.Write, [.. write.Path.Keys], Encode(write.Value)) { Token = stream.Token })));

    /// <summary>
    /// Makes the writes that <paramref name="write"/> issues land together or not at all, as long as one message holds
    /// them (<see cref="FitOneMessage"/>); a longer group goes in parts, in order.
    /// </summary>
    public void Together(Action write) => stream.Together(write);

    /// <summary>Gives the node's value now and after every change, until the result is disposed.</summary>
    public IDisposable Listen(DatabasePath path, Action<Snapshot> changed)
    {
        (bool Seen, JsonNode? Value) last = default;
        return stream.Attach(new(Operation.Listen, [.. path.Keys]), change =>
        {
            var value = change.Below is { Length: > 0 } below
                ? With(last.Value?.DeepClone(), below, change.Value is null ? null : JsonNode.Parse(change.Value))
                : change.Value is null ? null : JsonNode.Parse(change.Value);
            // After a reconnection the server starts again with the current value, which may be no news.
            if (last.Seen && Snapshot.Same(last.Value, value))
                return;
            last = (true, value);
            changed(new(path.Keys.LastOrDefault(""), value?.DeepClone()));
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

    /// <summary>
    /// The node with the one below it replaced, as the server stores it: a plain value gives way to children,
    /// and a node whose last child goes is gone too.
    /// </summary>
    static JsonNode? With(JsonNode? node, ReadOnlySpan<string> below, JsonNode? value)
    {
        if (below.IsEmpty)
            return value;
        var children = node as JsonObject ?? [];
        var child = children[below[0]];
        children.Remove(below[0]);
        if (With(child, below[1..], value) is { } replaced)
            children[below[0]] = replaced;
        return children.Count == 0 ? null : children;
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
