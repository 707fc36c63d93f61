namespace Stepstone.Backend;

/// <summary>
/// How far each client's changes have been handled. It is written in the same transaction as
/// the changes, so a request that is resent after any crash is answered without being applied again.
/// </summary>
sealed class Receipts(IStore store, TimeProvider clock)
{
    static readonly TimeSpan Lifetime = TimeSpan.FromDays(30);
    /// <summary>
    /// Of a client's numbers, those that it may still send again: a client has one message in flight, of at most
    /// <see cref="Wire.MaxBatch"/> requests, and resends only that one's after a reconnection. Twice that, to spare.
    /// </summary>
    const long InFlight = 2 * Wire.MaxBatch;

    /// <summary>
    /// The runs of one player's game whose receipts are kept. Each run of the game names itself anew and only the
    /// last few can still be sending, so a player who names many cannot fill the disk with their refusals.
    /// </summary>
    const int RunsKept = 16;

    public long LastOf(string client) => store.LastNumber(client);

    /// <param name="isFirst">The player whose change is the client's first receipt, or null if it is not the first.</param>
    public void Record(string client, long number, string? isFirst)
    {
        store.Receipt(client, number, clock.GetUtcNow().ToUnixTimeSeconds(), isFirst);
        if (isFirst is null)
            return;
        store.KeepLastClients(isFirst, RunsKept);
    }

    /// <summary>
    /// Keeps a refusal that a later change passed. No client has this many requests in flight, so older ones are
    /// never sent again and go.
    /// </summary>
    public void RecordRefusal(string client, Reply reply)
    {
        store.Refusal(client, reply.Number, reply.Value ?? "");
        store.ForgetRefusalsBefore(client, reply.Number - InFlight);
    }

    public string? RefusalOf(string client, long number) =>
        store.RefusalOf(client, number);

    /// <summary>The answer that a handled request got.</summary>
    public Reply Replay(string client, long number) =>
        RefusalOf(client, number) is { } reason ? new(number, Outcome.Refused, reason) : new(number, Outcome.Done);

    /// <summary>A client that connects again sends first the oldest change it still waits for; none before it comes again.</summary>
    public void ForgetRefusalsBefore(string client, long number) =>
        store.ForgetRefusalsBefore(client, number);

    public void ForgetOld() => store.ForgetReceiptsBefore((clock.GetUtcNow() - Lifetime).ToUnixTimeSeconds());
}
