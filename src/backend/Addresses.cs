using System.Net;

namespace Stepstone.Backend;

/// <summary>Whose share a caller's connection counts against, by its network address.</summary>
static class Addresses
{
    /// <summary>
    /// The address that a caller's shares are kept by: an IPv4 address as it stands, one in IPv6's mapped form as
    /// IPv4, and any other IPv6 address by its first 64 bits, as one network is given at least that many addresses and
    /// each of them could otherwise take a share of its own. <see cref="IPAddress.None"/> when none is known.
    /// </summary>
    public static IPAddress ShareOf(IPAddress? address)
    {
        if (address is null)
            return IPAddress.None;
        if (address.IsIPv4MappedToIPv6)
            return address.MapToIPv4();
        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6)
            return address;
        Span<byte> bytes = stackalloc byte[16];
        address.TryWriteBytes(bytes, out _);
        bytes[8..].Clear();
        return new IPAddress(bytes);
    }
}
