using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Stepstone.Playtest;

/// <summary>
/// Connections that each send the start of something as long as the server takes, and never its end: a message in one
/// frame or in many small ones, a frame whose header announces far more than ever comes, or a handshake. Opened many at
/// once, more than the server has room for, so that it must cut some; each round counts them, and lets all go. And
/// negotiations, for transports that the server does not speak, of connections never opened.
/// </summary>
sealed class Unfinished(Uri server)
{
    readonly HttpClient http = new() { BaseAddress = server, Timeout = ServerProcess.Patience };

    enum Form { OneFrame, SmallFrames, LongHeader, Handshake }

    static readonly byte[] Handshake = Encoding.UTF8.GetBytes("{\"protocol\":\"json\",\"version\":1}\u001e");

    static readonly byte[] MessageStart = Encoding.UTF8.GetBytes(
        $"{{\"type\":1,\"target\":\"{Wire.Send}\",\"arguments\":[[{{\"value\":\"{new string('u', Wire.MaxMessageBytes - 200)}");

    static readonly byte[] HandshakeStart = Encoding.UTF8.GetBytes(
        $"{{\"protocol\":\"json\",\"version\":1,\"x\":\"{new string('h', Wire.MaxMessageBytes - 200)}");

    /// <summary>What a client must mask its frames with; any will do.</summary>
    static readonly byte[] Mask = [0x5a, 0x17, 0xc3, 0x2e];

    long cut, kept, refused;

    /// <summary>How many connections the server cut, how many it kept, and how many it refused or reset as they opened, over all rounds.</summary>
    public string Figures => $"unfinished at once: {cut} connections cut, {kept} kept, {refused} refused or reset as they opened";

    /// <summary>Opens so many at once, each holding something unfinished, sees which the server cuts, and closes the rest.</summary>
    public async Task Round(int count)
    {
        var sockets = (await Task.WhenAll(Enumerable.Range(0, count).Select(index => Opened((Form)(index % 4))))).OfType<Socket>().ToList();
        await Task.Delay(TimeSpan.FromSeconds(1));
        bool[] ended = await Task.WhenAll(sockets.Select(Ended));
        foreach (var socket in sockets)
            socket.Dispose();
        Interlocked.Add(ref cut, ended.Count(end => end));
        Interlocked.Add(ref kept, ended.Count(end => !end));
    }

    /// <summary>So many negotiations, a few at a time, each of which must be turned away.</summary>
    public async Task Negotiations(int count) => await Parallel.ForAsync(0, count, new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (_, _) =>
    {
        HttpResponseMessage reply;
        try
        {
            reply = await http.PostAsync($"{Wire.Hub}/negotiate?negotiateVersion=1&{Wire.ClientParameter}={Secrets.New()}", null);
        }
        catch (HttpRequestException)
        {
            // Refused or reset as it opened, as a full server may.
            Interlocked.Increment(ref refused);
            return;
        }
        using var answered = reply;
        if (reply.StatusCode != HttpStatusCode.NotFound)
            throw new PlaytestException($"A negotiation was answered {reply.StatusCode}.");
    });

    /// <summary>As <see cref="Open"/>, or null for a connection that the server refused or reset as it opened, as a full one may.</summary>
    async Task<Socket?> Opened(Form form)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await Open(socket, form);
            return socket;
        }
        catch (SocketException)
        {
            socket.Dispose();
            Interlocked.Increment(ref refused);
            return null;
        }
    }

    /// <summary>A raw connection, its upgrade answered, and the start of a form sent.</summary>
    async Task Open(Socket socket, Form form)
    {
        await socket.ConnectAsync(IPAddress.Parse(server.Host), server.Port);
        await socket.SendAsync(Encoding.ASCII.GetBytes($"GET /{Wire.Hub}?{Wire.ClientParameter}={Secrets.New()} HTTP/1.1\r\n"
            + $"Host: {server.Authority}\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n"
            + "Sec-WebSocket-Key: c3RlcHN0b25lc3RlcHN0bw==\r\nSec-WebSocket-Version: 13\r\n\r\n"));
        var seen = new StringBuilder();
        var one = new byte[1];
        while (!seen.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            // Closed unanswered, as a full server closes the connections that it turns away: one refused as it opened.
            seen.Append(await socket.ReceiveAsync(one) > 0 ? (char)one[0] : throw new SocketException((int)SocketError.ConnectionRefused));
        }
        if (form != Form.Handshake)
            await socket.SendAsync(Frame(Handshake, last: true, first: true));
        switch (form)
        {
            case Form.OneFrame:
                await socket.SendAsync(Frame(MessageStart, last: false, first: true));
                break;
            case Form.SmallFrames:
                await socket.SendAsync(MessageStart.Chunk(1 << 10).SelectMany((part, index) => Frame(part, last: false, first: index == 0)).ToArray());
                break;
            case Form.LongHeader:
                await socket.SendAsync(Frame(MessageStart, last: false, first: true, announced: 1L << 40));
                break;
            case Form.Handshake:
                await socket.SendAsync(Frame(HandshakeStart, last: false, first: true));
                break;
        }
    }

    /// <summary>A client's frame of text, or its continuation; its header may announce more than it holds.</summary>
    static byte[] Frame(byte[] payload, bool last, bool first, long? announced = null)
    {
        long length = announced ?? payload.Length;
        var frame = new List<byte> { (byte)((last ? 0x80 : 0) | (first ? 1 : 0)) };
        if (length < 126)
            frame.Add((byte)(0x80 | length));
        else if (length <= ushort.MaxValue)
            frame.AddRange([0x80 | 126, (byte)(length >> 8), (byte)length]);
        else
            frame.AddRange([0x80 | 127, .. Enumerable.Range(0, 8).Select(index => (byte)(length >> (56 - 8 * index)))]);
        frame.AddRange(Mask);
        frame.AddRange(payload.Select((value, index) => (byte)(value ^ Mask[index % Mask.Length])));
        return [.. frame];
    }

    /// <summary>Whether the server ended the connection (closed it, or sent its closing frame) within a second or two.</summary>
    static async Task<bool> Ended(Socket socket)
    {
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        var header = new byte[2];
        try
        {
            while (true)
            {
                if (!await Fill(socket, header, patience.Token))
                    return true;
                if ((header[0] & 0x0f) == 8)
                    return true;
                long length = header[1] & 0x7f;
                if (length >= 126)
                {
                    var longer = new byte[length == 126 ? 2 : 8];
                    if (!await Fill(socket, longer, patience.Token))
                        return true;
                    length = longer.Aggregate(0L, (sum, value) => sum << 8 | value);
                }
                if (!await Fill(socket, new byte[length], patience.Token))
                    return true;
            }
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        catch (SocketException)
        {
            return true;
        }
    }

    /// <summary>Reads so many bytes; false if the connection ended first.</summary>
    static async Task<bool> Fill(Socket socket, byte[] buffer, CancellationToken patience)
    {
        for (int got = 0; got < buffer.Length;)
        {
            int read = await socket.ReceiveAsync(buffer.AsMemory(got), SocketFlags.None, patience);
            if (read == 0)
                return false;
            got += read;
        }
        return true;
    }
}
