using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;

namespace Stepstone.Backend;

/// <summary>
/// The JSON protocol, except that a call whose arguments do not fit is not dropped in silence: the hub
/// hears of it, so that its sender is answered rather than left to wait; and that a message is held only while the
/// server has room for it, else its connection is cut, to send it again later.
/// </summary>
sealed class CheckedProtocol(IHubProtocol inner, Lazy<Incoming> incoming) : IHubProtocol
{
    /// <summary>What ends each message of the JSON protocol.</summary>
    const byte Separator = 0x1e;

    /// <summary>
    /// Far longer than the numbers that a hub's client gives the calls that it waits on; the game's client waits on none.
    /// </summary>
    const int LongestInvocationId = 64;

    static readonly string LongInvocationId = $"A call's id has at most {LongestInvocationId} characters.";

    /// <summary>The reason may quote the message, which the sender chose.</summary>
    const int LongestReason = 200;

    public string Name => inner.Name;
    public int Version => inner.Version;
    public TransferFormat TransferFormat => inner.TransferFormat;

    public bool TryParseMessage(ref ReadOnlySequence<byte> input, IInvocationBinder binder, [NotNullWhen(true)] out HubMessage? message)
    {
        // The parser stands for its connection: there is one a connection, made before its first message.
        if (!incoming.Value.MayRead(binder))
            return Skipped(ref input, out message);
        if (!inner.TryParseMessage(ref input, binder, out message))
            return false;
        // The framework answers a call that has an id with a message that repeats it, which waits for its client to read it.
        if (message is HubInvocationMessage { InvocationId.Length: > LongestInvocationId })
            message = new InvocationMessage(nameof(StreamHub.Unreadable), [LongInvocationId]);
        else if (message is InvocationBindingFailureMessage { InvocationId: null } failure)
            message = new InvocationMessage(nameof(StreamHub.Unreadable), [Shortened(failure)]);
        // What a message becomes that the server cannot hold or read is the server's to say, not a client's to call.
        else if (message is InvocationMessage { Target: nameof(StreamHub.Crowded) or nameof(StreamHub.Unreadable) } own)
            message = new InvocationMessage(nameof(StreamHub.Unreadable), [$"{own.Target}: the server calls this, not a client."]);
        else if (message is InvocationMessage { Target: nameof(StreamHub.Send), Arguments: [Request?[] requests] } send)
        {
            Incoming.ShareTokens(requests);
            // The message's headers, which nothing reads, wait with its requests all the same.
            if (!incoming.Value.Take(binder, requests, Incoming.BytesOf(requests) + Incoming.BytesOf(send.Headers)))
                message = Crowded;
        }
        return true;
    }

    static readonly InvocationMessage Crowded = new(nameof(StreamHub.Crowded), []);

    /// <summary>Passes over a whole message without reading it, once it has come in.</summary>
    static bool Skipped(ref ReadOnlySequence<byte> input, [NotNullWhen(true)] out HubMessage? message)
    {
        message = null;
        if (input.PositionOf(Separator) is not { } end)
            return false;
        input = input.Slice(input.GetPosition(1, end));
        message = Crowded;
        return true;
    }

    static string Shortened(InvocationBindingFailureMessage failure) =>
        $"{failure.Target}: {failure.BindingFailure.SourceException.Message}" is var reason && reason.Length > LongestReason
            ? reason[..LongestReason]
            : reason;

    public void WriteMessage(HubMessage message, IBufferWriter<byte> output) => inner.WriteMessage(message, output);

    public ReadOnlyMemory<byte> GetMessageBytes(HubMessage message) => inner.GetMessageBytes(message);

    public bool IsVersionSupported(int version) => inner.IsVersionSupported(version);
}
