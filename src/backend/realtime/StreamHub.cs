using Microsoft.AspNetCore.SignalR;

namespace Stepstone.Backend;

/// <summary>Carries a client's requests to the writer's thread, and the answers back, each in order.</summary>
sealed class StreamHub(Backend backend) : Hub
{
    Session Session => (Session)Context.Items[nameof(Session)]!;

    public override Task OnConnectedAsync()
    {
        string? client = Context.GetHttpContext()?.Request.Query[Wire.ClientParameter];
        if (!DatabasePath.IsKey(client))
            throw new HubException($"The address needs a \"{Wire.ClientParameter}\".");
        Context.Items[nameof(Session)] = new Session(Secrets.Hash(client!), Context.Abort);
        _ = Deliver(Session, Clients.Caller);
        return Task.CompletedTask;
    }

    public async Task Send(Request?[]? requests)
    {
        var session = Session;
        await backend.Writer.Post(() => backend.Realtime.Handle(session, requests ?? []));
    }

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        var session = Session;
        await backend.Writer.Post(() => backend.Realtime.Close(session));
    }

    static async Task Deliver(Session session, IClientProxy caller)
    {
        await foreach (var replies in session.Outbox.ReadAllAsync())
            await caller.SendAsync(Wire.Receive, replies);
    }
}
