using System.Net;
using System.Net.Sockets;

namespace Stepstone.Backend.Tests;

/// <summary>
/// A line to the test cluster that a test cuts and mends, as the database's restart would for one server: while it is
/// down every connection through it is cut and none is taken, and the cluster goes on for every other test.
/// </summary>
sealed class Relay : IDisposable
{
    readonly IPEndPoint target;
    readonly Lock gate = new();
    readonly List<Socket> open = [];
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    bool down;

    public Relay(string connectionString)
    {
        var given = new Npgsql.NpgsqlConnectionStringBuilder(connectionString);
        target = new IPEndPoint(IPAddress.Parse(given.Host!), given.Port);
        listener.Start();
        ConnectionString = new Npgsql.NpgsqlConnectionStringBuilder(connectionString)
        {
            Host = "127.0.0.1",
            Port = ((IPEndPoint)listener.LocalEndpoint).Port,
        }.ToString();
        Start(Accept);
    }

    /// <summary>The connection string given, through the relay.</summary>
    public string ConnectionString { get; }

    /// <summary>Cuts every connection, and each new one as soon as it comes, as a database that is starting does.</summary>
    public void Down()
    {
        lock (gate)
        {
            down = true;
            open.ForEach(Cut);
            open.Clear();
        }
    }

    public void Up()
    {
        lock (gate)
            down = false;
    }

    /// <summary>Takes each connection on a thread of its own, and each way of each on one too, as blocking calls.</summary>
    void Accept()
    {
        try
        {
            while (true)
            {
                var near = listener.AcceptSocket();
                lock (gate)
                {
                    if (down)
                    {
                        Cut(near);
                        continue;
                    }
                }
                var far = new Socket(SocketType.Stream, ProtocolType.Tcp);
                far.Connect(target);
                lock (gate)
                    open.AddRange([near, far]);
                Start(() => Pump(near, far));
                Start(() => Pump(far, near));
            }
        }
        catch (Exception error) when (error is SocketException or ObjectDisposedException or InvalidOperationException)
        {
            // Disposed.
        }
    }

    static void Start(ThreadStart run) => new Thread(run) { IsBackground = true }.Start();

    static void Pump(Socket from, Socket to)
    {
        var buffer = new byte[1 << 14];
        try
        {
            for (int read; (read = from.Receive(buffer)) > 0;)
                to.Send(buffer.AsSpan(0, read));
        }
        catch (Exception error) when (error is SocketException or ObjectDisposedException)
        {
            // Cut.
        }
        Cut(from);
        Cut(to);
    }

    /// <summary>Closes the socket as a stopping server does, at once and whatever is still being read from it.</summary>
    static void Cut(Socket socket)
    {
        try
        {
            socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception error) when (error is SocketException or ObjectDisposedException)
        {
            // Cut already.
        }
        socket.Dispose();
    }

    public void Dispose()
    {
        Down();
        listener.Stop();
    }
}
