using System.Threading.Channels;

namespace Stepstone.Backend;

/// <summary>One connection. All but its outbox belongs to the writer's thread.</summary>
/// <param name="client">Names the client's run, which may see several connections.</param>
sealed class Session(string client, Action abort)
{
    /// <summary>A client that lets this many sends pile up is cut off rather than left to fill the memory.</summary>
    const int OutboxLength = 512;

    readonly Channel<Reply[]> outbox =
        Channel.CreateBounded<Reply[]>(new BoundedChannelOptions(OutboxLength) { SingleReader = true });

    public string Client => client;
    public ChannelReader<Reply[]> Outbox => outbox.Reader;

    /// <summary>Replies that wait for their transaction to reach the disk.</summary>
    public List<Reply> Uncommitted { get; } = [];

    /// <summary>What ends each listener and subscription, by its request's number.</summary>
    public Dictionary<long, Action> Attachments { get; } = [];

    /// <summary>The last token looked up, with its user.</summary>
    public (string? Token, string? User) SignIn { get; set; }

    /// <summary>Once a request is lost to a failed transaction, none behind it may run: the client resends them all.</summary>
    public bool IsBroken { get; private set; }

    public void Finish(bool committed)
    {
        if (!committed || !outbox.Writer.TryWrite([.. Uncommitted]))
            Break();
        Uncommitted.Clear();
    }

    public void Break()
    {
        if (!IsBroken)
            abort();
        IsBroken = true;
    }

    public void Close()
    {
        IsBroken = true;
        outbox.Writer.TryComplete();
    }
}
