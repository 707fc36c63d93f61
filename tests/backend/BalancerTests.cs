using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using Stepstone.Services;

namespace Stepstone.Backend.Tests;

/// <summary>
/// Behind a load balancer that the operator names, each player's sign-ins and connections are counted by the address
/// that the balancer forwards; anybody else's forwarded header is not believed, so no one makes a share of their own by
/// sending one.
/// </summary>
public abstract class BalancerTests(bool named) : ServerFixture
{
    const int Connections = 5;

    protected override ServerLimits Limits => new() { SignInsPerMinute = 1, Connections = Connections, ConnectionsPerAddress = 2 };

    protected override IReadOnlyList<IPAddress> Proxies => named ? [IPAddress.Loopback] : [IPAddress.Parse("192.0.2.1")];

    [Fact]
    public async Task Sign_ins_are_counted_by_the_forwarded_address_only_from_a_named_balancer()
    {
        using var http = new HttpClient { BaseAddress = Server.Address };

        async Task<HttpStatusCode> SignIn(string from)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, Wire.SignIn)
            {
                Content = JsonContent.Create(new Credentials("ann@example.org", "a guess")),
            };
            request.Headers.Add("X-Forwarded-For", from);
            using var reply = await http.SendAsync(request);
            return reply.StatusCode;
        }

        Assert.NotEqual(HttpStatusCode.TooManyRequests, await SignIn("203.0.113.1"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await SignIn("203.0.113.1"));
        Assert.Equal(named, await SignIn("203.0.113.2") != HttpStatusCode.TooManyRequests);
    }

    /// <summary>
    /// Each player behind a named balancer has the connections of its own address, however many share the balancer's,
    /// and the server as many as it takes in all, making room as it would for players connected straight to it.
    /// </summary>
    [Fact]
    public async Task Connections_are_held_to_the_forwarded_addresss_share_only_from_a_named_balancer()
    {
        var held = new List<System.Net.WebSockets.WebSocket>();
        async Task<bool> Connect(string from)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            await socket.ConnectAsync(Server.Address.Host, Server.Address.Port);
            try
            {
                held.Add(await ShareTests.Shake(socket, Server, $"X-Forwarded-For: {from}\r\n"));
                return true;
            }
            catch (Exception error) when (error is IOException or SocketException or System.Net.WebSockets.WebSocketException)
            {
                socket.Dispose();
                return false;
            }
        }

        var admitted = new List<bool>();
        foreach (var from in new[] { "203.0.113.1", "203.0.113.1", "203.0.113.1", "203.0.113.2", "203.0.113.2", "203.0.113.3", "203.0.113.4" })
            admitted.Add(await Connect(from));

        // From a balancer that is not named every connection is the balancer's, which has two.
        Assert.Equal(named ? [true, true, false, true, true, true, true] : [true, true, false, false, false, false, false], admitted);
        // The last one made room by closing one of an address with two.
        await ShareTests.Until(() => Server.Connections == (named ? Connections : 2));
        held.ForEach(socket => socket.Dispose());
    }
}

public sealed class NamedBalancerTests() : BalancerTests(named: true);

public sealed class UnnamedBalancerTests() : BalancerTests(named: false);
