using System.Text.Json.Nodes;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Stepstone.Backend;

public sealed record ServerOptions(string DataFolder)
{
    /// <summary>Addresses to listen on, joined by ";". By default a free port that only this machine can reach.</summary>
    public string Urls { get; init; } = "http://127.0.0.1:0";

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>The zone in which the game's days and weeks turn.</summary>
    public TimeZoneInfo GameDayZone { get; init; } = TimeZoneInfo.Local;

    /// <summary>What the server shares among its callers, and how.</summary>
    public ServerLimits Limits { get; init; } = new();

    /// <summary>
    /// An Npgsql connection string: the store is then in that PostgreSQL database, which any number of servers may
    /// share, and not in the data folder. A server that runs alone reads it from <see cref="PostgresSetting"/> in its settings too.
    /// </summary>
    public string? Postgres { get; init; }

    public const string PostgresSetting = "Postgres";

    /// <summary>
    /// The addresses of the load balancers in front of the server: a connection from one of them is taken to come from
    /// the address that it names in X-Forwarded-For, and no other connection's header is believed. Without them every
    /// player behind a balancer counts as the balancer. From <see cref="ProxiesSetting"/> too, joined by ",".
    /// </summary>
    public IReadOnlyList<System.Net.IPAddress> Proxies { get; init; } = [];

    public const string ProxiesSetting = "Proxies";

    /// <summary>What a server that runs alone is told on its command line, over its settings file and its environment.</summary>
    public IEnumerable<KeyValuePair<string, string?>> Settings { get; init; } = [];

    public string SeedFile { get; init; } = Path.Combine(AppContext.BaseDirectory, "data", "backend-seed.json");

    /// <summary>
    /// A server that runs alone logs to the console, ends on Ctrl+C and reads the web server's settings from the environment.
    /// </summary>
    public bool Alone { get; init; }

    /// <summary>Where an embedded server's log goes too, such as a test's; a server that runs alone logs to the console.</summary>
    public ILoggerProvider? Log { get; init; }

    internal static string KeyFile(string dataFolder) => Path.Combine(dataFolder, "operator.key");

    internal static string AddressFile(string dataFolder) => Path.Combine(dataFolder, "address");

    /// <summary>The address that a running server noted in its data folder, one that can be called.</summary>
    /// <exception cref="IOException">No server has noted one there.</exception>
    public static Uri NotedAddress(string dataFolder) => new UriBuilder(File.ReadAllText(AddressFile(dataFolder))) switch
    {
        // A server that listens on every address notes one that cannot be called.
        { Host: "0.0.0.0" or "[::]" } everywhere => new UriBuilder(everywhere.Uri) { Host = "localhost" }.Uri,
        var address => address.Uri,
    };
}

/// <summary>A running server, embedded or alone.</summary>
public sealed class Server : IAsyncDisposable
{
    /// <summary>A client that reconnects just as the server stops would otherwise keep it up for half a minute.</summary>
    static readonly TimeSpan ShutdownPatience = TimeSpan.FromSeconds(1);

    readonly WebApplication app;
    readonly Backend backend;

    /// <summary>Only for a server that runs alone: an embedded one shares its process's heap with the game, whose frames a pause would cost.</summary>
    readonly Compaction? compaction;

    Server(WebApplication app, ServerOptions options)
    {
        (this.app, backend) = (app, app.Services.GetRequiredService<Backend>());
        compaction = options.Alone ? new Compaction(options.Clock) : null;
    }

    public Uri Address => new(app.Urls.First());

    /// <summary>For the server's own tests.</summary>
    internal Backend Backend => backend;

    /// <exception cref="IOException">Another server holds the data folder, or the address is taken.</exception>
    public static async Task<Server> Start(ServerOptions options)
    {
        // The address comes first, so that a server that cannot listen has made nothing in a new data folder; a
        // connection that comes before the database is whole waits for it.
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var app = Build(options, ready.Task);
        try
        {
            await app.StartAsync();
            var server = new Server(app, options);
            await server.backend.Seed();
            ready.SetResult();
            await File.WriteAllTextAsync(Private.File(ServerOptions.AddressFile(options.DataFolder)), server.Address.ToString());
            return server;
        }
        catch (Exception error)
        {
            ready.TrySetException(error);
            await app.DisposeAsync();
            if (Listening.Explained(error) is { } told)
                throw told;
            throw;
        }
    }

    /// <summary>Reads any node, as the operator.</summary>
    public Task<Snapshot> Get(DatabasePath path) => backend.Read(path);

    /// <summary>Writes any node or, with null, removes it, as the operator.</summary>
    public Task Set(DatabasePath path, JsonNode? value) => backend.Write(Backend.Operators(path, value?.ToJsonString(Wire.Json)));

    /// <summary>What the messages read and not yet handled hold past every connection's share, in bytes.</summary>
    public long HeldIncoming => backend.Incoming.Bytes;

    /// <summary>What has come in on the connections and is not yet parsed, past every connection's share, in bytes.</summary>
    public long HeldUnparsed => backend.Unparsed.Bytes;

    /// <summary>Connections open now, from their first byte.</summary>
    public int Connections => backend.Door.Count;

    public Task WaitForShutdown() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        compaction?.Dispose();
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }

    static WebApplication Build(ServerOptions options, Task ready)
    {
        var builder = WebApplication.CreateEmptyBuilder(new());
        if (options.Alone)
        {
            builder.Configuration.AddJsonFile("appsettings.json", optional: true).AddEnvironmentVariables().AddInMemoryCollection(options.Settings);
            options = options with
            {
                Limits = options.Limits.Read(builder.Configuration),
                Postgres = options.Postgres ?? builder.Configuration[ServerOptions.PostgresSetting],
                Proxies = options.Proxies.Count > 0 ? options.Proxies : Balancers.Parse(builder.Configuration[ServerOptions.ProxiesSetting]),
            };
        }
        var limits = options.Limits;
        // What the sockets read ahead of a connection, and what the framework's buffer holds of what it has read: a
        // connection's share each, as what is not yet parsed is kept and counted apart (see Unparsed).
        int socketReadAhead = (int)Math.Min(limits.InputShare, Wire.MaxMessageBytes);
        // What the framework holds of what goes out, in each of its three buffers, before a send waits: one frame of
        // what the WebSocket sends. A send is counted while it is under way (see Session), and it ends once what is left
        // of it fits there; so a client that reads nothing leaves a few kilobytes uncounted in all, where buffers of a
        // connection's share each held up to three shares more, which the server's bounds never saw.
        const int framework = SmallFrames.MostPerFrame + SmallFrames.LongestHeader;
        // And what the system's buffer of each socket holds, which its connections take from the listener: a
        // connection's share of what it may have waiting. Left to itself the system lets a socket whose client reads
        // nothing hold megabytes, which nothing counts, and thousands of them press every other connection of the
        // machine for memory.
        int sendBehind = (int)Math.Min(limits.WaitingShare, Wire.MaxMessageBytes);
        builder.WebHost.UseKestrelCore().UseSockets(sockets =>
        {
            sockets.MaxReadBufferSize = socketReadAhead;
            sockets.MaxWriteBufferSize = framework;
            sockets.CreateBoundListenSocket = endpoint =>
            {
                var listener = SocketTransportOptions.CreateDefaultBoundListenSocket(endpoint);
                listener.SendBufferSize = sendBehind;
                return listener;
            };
            // Thousands of players may connect in the same second, as after the server's restart.
            sockets.Backlog = limits.Connections;
        }).UseUrls(options.Urls).ConfigureKestrel(kestrel =>
        {
            kestrel.Limits.MaxRequestBodySize = Wire.MaxMessageBytes;
            kestrel.Limits.MaxRequestBufferSize = Wire.MaxMessageBytes;
            kestrel.Limits.MaxResponseBufferSize = framework;
            // The connections are counted and bounded by the door, which the web server's own limits would stand before.
            kestrel.Limits.RequestHeadersTimeout = kestrel.Limits.KeepAliveTimeout = limits.Handshake;
            kestrel.ConfigureEndpointDefaults(endpoint =>
                endpoint.Use(next => async connection =>
                {
                    await ready;
                    await endpoint.ApplicationServices.GetRequiredService<Backend>().Door.Admit(connection, next);
                }));
        });
        if (options.Alone)
        {
            builder.WebHost.UseKestrelHttpsConfiguration()
                .ConfigureKestrel(kestrel => kestrel.Configure(builder.Configuration.GetSection("Kestrel")));
            // A start that fails is told by the program, in one line.
            builder.Logging.AddSimpleConsole().SetMinimumLevel(LogLevel.Warning)
                .AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);
        }
        else
        {
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        }
        Listening.Check(options.Urls, builder.Configuration);
        if (options.Log is { } log)
            builder.Logging.AddProvider(log).SetMinimumLevel(LogLevel.Warning);
        // While its log is on, the web server keeps a trace of each request's activity, and a scope of the log, for as long
        // as the request lasts: for a connection of the hub, all its life, a kilobyte of each of thousands. Faults of the
        // requests are logged by the server itself, and by the web server under its own name.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
        builder.Services
            .AddSingleton(services => new Backend(options, services.GetRequiredService<ILogger<Server>>()))
            .Configure<HostOptions>(host => host.ShutdownTimeout = ShutdownPatience)
            .AddRouting()
            .AddRateLimiter(limiter =>
            {
                AccountFunctions.Limit(limiter, limits.SignInsPerMinute);
            })
            .AddSignalR(hub =>
            {
                hub.HandshakeTimeout = limits.Handshake;
                hub.MaximumReceiveMessageSize = Wire.MaxMessageBytes;
                // The next message of a connection is not read before the last is handled.
                hub.MaximumParallelInvocationsPerClient = 1;
            });
        builder.Services.RemoveAll<IHubProtocol>().AddSingleton<IHubProtocol>(services => new CheckedProtocol(
            LongTexts.Protocol(),
            // The backend, with its files, is made once the server listens.
            new Lazy<Incoming>(() => services.GetRequiredService<Backend>().Incoming)));

        var app = builder.Build();
        Balancers.Use(app, options.Proxies);
        app.UseRateLimiter();
        app.Use((http, next) => RefuseAtTheDoor(app.Services.GetRequiredService<Backend>(), http, next));
        SmallFrames.Use(app);
        var hub = new HttpConnectionDispatcherOptions
        {
            Transports = HttpTransportType.WebSockets,
            // What the framework buffers of what comes in: it is taken from there as it comes, and kept and counted
            // until it is parsed.
            ApplicationMaxBufferSize = socketReadAhead,
            TransportMaxBufferSize = framework,
        };
        app.MapConnections(Wire.Hub, hub, connection => connection
            .Use((connection, next) => app.Services.GetRequiredService<Backend>().Unparsed.Count(connection, next))
            .UseHub<StreamHub>());
        AccountFunctions.Map(app);
        WebFunctions.Map(app);
        OperatorFunctions.Map(app);
        return app;
    }

    /// <summary>
    /// A connection must name its client's run, and must not ask for a negotiation; one that does is turned away before
    /// it costs anything. The backend is the application's: the request's own services would be made for it, and kept
    /// for as long as the connection lasts.
    /// </summary>
    static async Task RefuseAtTheDoor(Backend backend, HttpContext http, RequestDelegate next)
    {
        var door = backend.Door;
        // A named balancer's connection is counted by the player's address that its headers told, as read before this.
        if (!door.Named(http.Connection.Id, http.Connection.RemoteIpAddress))
        {
            backend.Faults.Refused(Door.Refusal);
            http.Abort();
            return;
        }
        // Past the request's headers, the hub's handshake has a timeout of its own.
        door.Finished(http.Connection.Id);
        if (http.Request.Path.StartsWithSegments($"/{Wire.Hub}")
            && !DatabasePath.IsKey(http.Request.Query[Wire.ClientParameter]))
        {
            backend.Faults.Refused("A connection named no client");
            http.Response.StatusCode = StatusCodes.Status400BadRequest;
            await http.Response.WriteAsync($"The address needs a \"{Wire.ClientParameter}\".");
            return;
        }
        // Only the transports that the server does not speak need a negotiation, and the framework keeps each one that it
        // answers for a while, outside the connection limits: the game's client connects without one.
        if (http.Request.Path.StartsWithSegments($"/{Wire.Hub}/negotiate"))
        {
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            await http.Response.WriteAsync("This server connects without a negotiation, by WebSockets only.");
            return;
        }
        await next(http);
    }

    /// <summary>Leaves Ctrl+C and the process's end to the program that hosts the server.</summary>
    sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
