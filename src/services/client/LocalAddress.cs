using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;

namespace Stepstone.Services;

/// <summary>Lines to the server from a given address of this device, for a device of several, or from the one that the system chooses.</summary>
public static class LocalAddress
{
    /// <summary>What makes the HTTP calls' connections, from <paramref name="from"/> if it is given.</summary>
    public static SocketsHttpHandler Handler(IPAddress? from) => new()
    {
        AllowAutoRedirect = false,
        ConnectCallback = from is null ? null : async (context, cancelled) =>
        {
            var tcp = new Socket(SocketType.Stream, ProtocolType.Tcp);
            try
            {
                tcp.Bind(new IPEndPoint(from, 0));
                await tcp.ConnectAsync(context.DnsEndPoint, cancelled);
                return new NetworkStream(tcp, ownsSocket: true);
            }
            catch
            {
                tcp.Dispose();
                throw;
            }
        },
    };

    /// <summary>A web socket to the address, from the given address of this device.</summary>
    public static async ValueTask<WebSocket> Connect(Uri address, IPAddress from, CancellationToken cancel)
    {
        var socket = new ClientWebSocket();
        using var bound = Handler(from);
        await socket.ConnectAsync(address, new HttpMessageInvoker(bound, disposeHandler: false), cancel);
        return socket;
    }
}
