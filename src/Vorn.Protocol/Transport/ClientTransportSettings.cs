using System.Net;

namespace Vorn.Protocol.Transport;

/// <summary>How a <see cref="ClientTransport"/> binds and how quickly it gives up on a silent server.</summary>
public sealed class ClientTransportSettings
{
    /// <summary>Local address: the IPv4 or the IPv6 any-address, by the server's address family.</summary>
    public IPAddress BindAddress { get; init; } = IPAddress.Any;

    public TimeSpan PingInterval { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Deliver events on the transport's own network thread the moment they arrive, instead of
    /// queueing them for <see cref="ClientTransport.Poll"/>; the listener must then be thread-safe.
    /// </summary>
    public bool DeliverOnNetworkThread { get; init; }

    /// <summary>Count the datagram bytes received (<see cref="ClientTransport.DatagramBytesReceived"/>), the library's framing included.</summary>
    public bool CountDatagramBytes { get; init; }

    /// <summary>Silence after which the connection closes with "Connection timed out".</summary>
    public TimeSpan DisconnectTimeout { get; init; } = TimeSpan.FromSeconds(4);
}
