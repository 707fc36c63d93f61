using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;

namespace Stepstone.Backend;

/// <summary>
/// The JSON protocol, except that a call whose arguments do not fit is not dropped in silence: the hub
/// hears of it, so that its sender is answered rather than left to wait.
/// </summary>
sealed class CheckedProtocol(IHubProtocol inner) : IHubProtocol
{
    /// <summary>The reason may quote the message, which the sender chose.</summary>
    const int LongestReason = 200;

    public string Name => inner.Name;
    public int Version => inner.Version;
    public TransferFormat TransferFormat => inner.TransferFormat;

    public bool TryParseMessage(ref ReadOnlySequence<byte> input, IInvocationBinder binder, [NotNullWhen(true)] out HubMessage? message)
    {
        if (!inner.TryParseMessage(ref input, binder, out message))
            return false;
        if (message is InvocationBindingFailureMessage { InvocationId: null } failure)
            message = new InvocationMessage(nameof(StreamHub.Unreadable), [Shortened(failure)]);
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
