using System.Net;
using System.Net.Http.Json;
using Stepstone.Services;

namespace Stepstone.Backend.Tests;

/// <summary>
/// Behind a load balancer that the operator names, each player's sign-ins are counted by the address that the
/// balancer forwards; anybody else's forwarded header is not believed, so no one makes a share of their own by sending one.
/// </summary>
public abstract class BalancerTests(bool named) : ServerFixture
{
    protected override ServerLimits Limits => new() { SignInsPerMinute = 1 };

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
}

public sealed class NamedBalancerTests() : BalancerTests(named: true);

public sealed class UnnamedBalancerTests() : BalancerTests(named: false);
