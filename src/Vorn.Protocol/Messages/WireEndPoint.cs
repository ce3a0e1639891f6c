using System.Net;
using System.Net.Sockets;

namespace Vorn.Protocol.Messages;

/// <summary>
/// An IP endpoint in the form the master-server exchange carries it: one length byte, the
/// address bytes (4 for IPv4, 16 for IPv6), then the port in 16 bits.
/// </summary>
public static class WireEndPoint
{
    public static void Write(BitBuffer buffer, IPEndPoint endPoint)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentNullException.ThrowIfNull(endPoint);
        byte[] address = endPoint.Address.GetAddressBytes();
        buffer.WriteByte((byte)address.Length);
        buffer.WriteBytes(address);
        buffer.WriteUInt((uint)endPoint.Port, 16);
    }

    /// <summary>Reads one endpoint; an address that is neither 4 nor 16 bytes long is refused.</summary>
    public static IPEndPoint Read(BitBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int length = buffer.ReadByte();
        if (length != 4 && length != 16)
        {
            throw new MessageFormatException($"An endpoint address of {length} bytes is neither IPv4 nor IPv6.");
        }
        Span<byte> address = stackalloc byte[length];
        for (int i = 0; i < length; i++)
        {
            address[i] = buffer.ReadByte();
        }
        int port = (int)buffer.ReadUInt(16);
        return new IPEndPoint(new IPAddress(address), port);
    }

    /// <summary>Bits one endpoint takes at least (an IPv4 one).</summary>
    public const int MinimumBits = 8 + 4 * 8 + 16;

    /// <summary>True for 0.0.0.0 and ::, which a game server sends when it leaves its public address to the master.</summary>
    public static bool IsUnspecified(IPEndPoint endPoint) =>
        endPoint.Address.Equals(IPAddress.Any) || endPoint.Address.Equals(IPAddress.IPv6Any)
        || (endPoint.Address.AddressFamily == AddressFamily.InterNetworkV6 && endPoint.Address.IsIPv4MappedToIPv6
            && endPoint.Address.MapToIPv4().Equals(IPAddress.Any));
}
