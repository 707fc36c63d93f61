using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;

namespace Stepstone.Backend;

/// <summary>Where the server is to listen, checked before the web server tries, so that what is wrong is told in one line.</summary>
static class Listening
{
    /// <summary>The setting that names the certificate, as the README gives it.</summary>
    const string CertificateSetting = "Kestrel:Certificates:Default:Path";

    /// <exception cref="FormatException">An address cannot be listened on, or https has no certificate.</exception>
    public static void Check(string urls, IConfiguration settings)
    {
        foreach (string url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!Parses(url, out var address) || address.Port is < 0 or > ushort.MaxValue)
                throw new FormatException($"--urls {url} is not an address to listen on. Give one such as http://0.0.0.0:5080, with a port from 0 to 65535.");
            if (address.Scheme == Uri.UriSchemeHttps && string.IsNullOrEmpty(settings[CertificateSetting]) && !settings.GetSection("Kestrel:Endpoints").Exists())
                throw new FormatException(
                    $"--urls {url} needs a certificate. Name its file in the environment as {CertificateSetting.Replace(":", "__", StringComparison.Ordinal)}, as the README shows, or listen on http.");
        }
    }

    /// <summary>A failure to start told in one line, or null if it is not one of the web server's.</summary>
    public static Exception? Explained(Exception error) => error is IOException { InnerException: AddressInUseException }
        ? new IOException($"{error.Message} Stop whatever listens there, or give another --urls.", error)
        : null;

    static bool Parses(string url, out BindingAddress address)
    {
        try
        {
            address = BindingAddress.Parse(url);
            return true;
        }
        catch (FormatException)
        {
            address = null!;
            return false;
        }
    }
}
