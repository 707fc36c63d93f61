using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.HttpOverrides;

namespace Stepstone.Backend;

/// <summary>
/// The load balancers that the operator names: only a connection from one of them may say, in X-Forwarded-For, whose
/// connection it carries. The address so found is the player's for every share that is kept by address past the door,
/// which counts the connections by the balancer's own.
/// </summary>
static class Balancers
{
    /// <exception cref="InvalidDataException">An address that cannot be read.</exception>
    public static IReadOnlyList<IPAddress> Parse(string? joined) =>
        [.. (joined ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(text =>
            IPAddress.TryParse(text, out var address) ? address
                : throw new InvalidDataException($"The proxy \"{text}\" is not a network address, such as 10.0.0.5 or ::1."))];

    public static void Use(WebApplication app, IReadOnlyList<IPAddress> proxies)
    {
        if (proxies.Count == 0)
            return;
        var options = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
        // The framework believes the loopback by default; only those named are believed.
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (var proxy in proxies)
            options.KnownProxies.Add(proxy);
        app.UseForwardedHeaders(options);
    }
}
