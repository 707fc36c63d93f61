using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Stepstone.Backend;

/// <summary>
/// A WebSocket that sends what it is given in frames of a few kilobytes. The socket copies each frame whole, header and
/// all, into a buffer that it holds until the connection takes the frame: given a segment of the hub's buffer as it
/// comes (as long as the longest text that a message holds), a connection whose client reads nothing would hold a copy
/// of it, which nothing counts. In small frames it holds one of them at most, a fixed part of what a connection costs.
/// </summary>
sealed class SmallFrames(WebSocket socket) : WebSocket
{
    /// <summary>
    /// The most that one frame carries: with the longest header of a frame from the server, the socket's copy fits the
    /// pool's buffers of 4 KB.
    /// </summary>
    public const int MostPerFrame = (4 << 10) - LongestHeader;

    /// <summary>The longest header that a frame may have.</summary>
    public const int LongestHeader = 14;

    /// <summary>Makes every WebSocket that a request accepts after this send in small frames.</summary>
    public static void Use(IApplicationBuilder app)
    {
        // The framework's own handshake, which the hub's endpoint then finds in place and keeps.
        app.UseWebSockets();
        app.Use((http, next) =>
        {
            if (http.Features.Get<IHttpWebSocketFeature>() is { IsWebSocketRequest: true } feature)
                http.Features.Set<IHttpWebSocketFeature>(new Accepting(feature));
            return next(http);
        });
    }

    sealed class Accepting(IHttpWebSocketFeature feature) : IHttpWebSocketFeature
    {
        public bool IsWebSocketRequest => feature.IsWebSocketRequest;

        public async Task<WebSocket> AcceptAsync(WebSocketAcceptContext context) => new SmallFrames(await feature.AcceptAsync(context));
    }

    public override async ValueTask SendAsync(ReadOnlyMemory<byte> buffer, WebSocketMessageType messageType,
        WebSocketMessageFlags messageFlags, CancellationToken cancellationToken)
    {
        // Each frame but the last leaves the message open; the socket marks the ones after the first as its continuations.
        var open = messageFlags & ~WebSocketMessageFlags.EndOfMessage;
        for (; buffer.Length > MostPerFrame; buffer = buffer[MostPerFrame..])
            await socket.SendAsync(buffer[..MostPerFrame], messageType, open, cancellationToken).ConfigureAwait(false);
        await socket.SendAsync(buffer, messageType, messageFlags, cancellationToken).ConfigureAwait(false);
    }

    public override ValueTask SendAsync(ReadOnlyMemory<byte> buffer, WebSocketMessageType messageType, bool endOfMessage,
        CancellationToken cancellationToken) =>
        SendAsync(buffer, messageType, endOfMessage ? WebSocketMessageFlags.EndOfMessage : WebSocketMessageFlags.None, cancellationToken);

    public override Task SendAsync(ArraySegment<byte> buffer, WebSocketMessageType messageType, bool endOfMessage,
        CancellationToken cancellationToken) =>
        SendAsync(buffer.AsMemory(), messageType, endOfMessage, cancellationToken).AsTask();

    public override ValueTask<ValueWebSocketReceiveResult> ReceiveAsync(Memory<byte> buffer, CancellationToken cancellationToken) =>
        socket.ReceiveAsync(buffer, cancellationToken);

    public override Task<WebSocketReceiveResult> ReceiveAsync(ArraySegment<byte> buffer, CancellationToken cancellationToken) =>
        socket.ReceiveAsync(buffer, cancellationToken);

    public override WebSocketCloseStatus? CloseStatus => socket.CloseStatus;

    public override string? CloseStatusDescription => socket.CloseStatusDescription;

    public override WebSocketState State => socket.State;

    public override string? SubProtocol => socket.SubProtocol;

    public override void Abort() => socket.Abort();

    public override Task CloseAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) =>
        socket.CloseAsync(closeStatus, statusDescription, cancellationToken);

    public override Task CloseOutputAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) =>
        socket.CloseOutputAsync(closeStatus, statusDescription, cancellationToken);

    public override void Dispose() => socket.Dispose();
}
