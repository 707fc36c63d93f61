using System.Net;
using Microsoft.AspNetCore.SignalR;

namespace Stepstone.Backend;

/// <summary>Carries a client's requests to the writer's thread, and the answers back, each in order.</summary>
sealed class StreamHub(Backend backend) : Hub
{
    // Kept among the connection's features: its items would be a table of their own, of a kilobyte.
    Session Session => Context.Features.Get<Session>()!;

    public override Task OnConnectedAsync()
    {
        // The address was checked before the connection was taken.
        string client = $"{Context.GetHttpContext()?.Request.Query[Wire.ClientParameter]}";
        string? connection = Context.GetHttpContext()?.Connection.Id;
        Context.Features.Set(new Session(Secrets.Hash(client), Context.Abort, backend.Waiting,
            standing => backend.Door.Noted(connection, standing)));
        var caller = Clients.Caller;
        _ = Session.Deliver(replies => caller.SendAsync(Wire.Receive, replies));
        return Task.CompletedTask;
    }

    /// <summary>
    /// Returns once the requests are handled, so that the connection's next message is not read before: a connection has
    /// one message in flight, and a client that sends faster than it is served waits.
    /// </summary>
    public async Task Send(Request?[]? requests)
    {
        try
        {
            await Handle(requests ?? []);
        }
        finally
        {
            backend.Incoming.Release(requests ?? []);
        }
    }

    async Task Handle(Request?[] requests)
    {
        if (requests.Length > Wire.MaxBatch)
        {
            await Unreadable($"A message has at most {Wire.MaxBatch} requests.");
            return;
        }
        var session = Session;
        if (Refused(requests) is { } refused)
        {
            session.Answer(refused);
            return;
        }
        object player = PlayerOf(requests);
        // An account with as many messages waiting as it may is sending more than it can be answered in good time.
        if (!await backend.Writer.Handle(() => backend.Realtime.Handle(session, requests), () => backend.Realtime.Fail(session),
            requests.Length, player, isAccount: player is string, Incoming.BytesOf(requests)))
            Crowded();
    }

    /// <summary>
    /// Whom a message runs for on the writer, as its share is counted: the user whom the token of its first signed-in
    /// request is, as the server knows without reading, once it is known to have stored something; for an account that
    /// has stored nothing yet, which costs nothing to make, for a token that the server does not know, made up or not yet
    /// looked up, and for all signed-out messages, the connection's address.
    /// </summary>
    object PlayerOf(Request?[] requests)
    {
        foreach (var request in requests)
        {
            if (request?.Token is { } token)
                return backend.Accounts.KnownUserOf(token) is { } user && backend.Usage.IsKnownToHaveStored(user) ? user : Address;
        }
        return Address;
    }

    IPAddress Address => Addresses.ShareOf(Context.GetHttpContext()?.Connection.RemoteIpAddress);

    /// <summary>What a message becomes that the server has no room to hold: its connection is cut, and its client sends it again.</summary>
    public void Crowded()
    {
        backend.Faults.Refused(Incoming.NoRoom);
        Context.Abort();
    }

    /// <summary>
    /// The refusals of a message of signed-out requests that each refuses by what it says alone, found without the
    /// writer; null if any needs the writer.
    /// </summary>
    static Reply[]? Refused(Request?[] requests)
    {
        var refused = new Reply[requests.Length];
        for (int index = 0; index < requests.Length; index++)
        {
            if (requests[index] is not { Token: null } request
                || Realtime.Hopeless(request, user: null, signedOut: false) is not { } hopeless)
                return null;
            refused[index] = hopeless;
        }
        return requests.Length > 0 ? refused : null;
    }

    /// <summary>What a message that could not be read becomes: its sender hears why, and is cut off to start again.</summary>
    /// <summary>What the log says of a message that the server could not read, whatever was wrong with it.</summary>
    public const string NotUnderstood = "A message was not understood";

    public async Task Unreadable(string reason)
    {
        backend.Faults.Refused(NotUnderstood, reason);
        await Clients.Caller.SendAsync(Wire.Receive, new[] { new Reply(0, Outcome.Refused, $"The message was not understood: {reason}") });
        Context.Abort();
    }

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        // The framework cuts a message that it cannot parse, or that passes the longest that the server takes, with no
        // line of its own where the server's log would show it.
        if (exception is InvalidDataException)
            backend.Faults.Refused(NotUnderstood, exception.Message);
        var session = Session;
        await backend.Writer.Post(() => backend.Realtime.Close(session));
    }
}
