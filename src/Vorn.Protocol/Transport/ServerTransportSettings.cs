using System.Net;

namespace Vorn.Protocol.Transport;

/// <summary>How a <see cref="ServerTransport"/> listens.</summary>
public sealed class ServerTransportSettings
{
    /// <summary>IPv4 address to bind; the loopback address lets only local clients in.</summary>
    public IPAddress BindAddress { get; init; } = IPAddress.Loopback;

    /// <summary>UDP port; 0 lets the operating system choose (see <see cref="ServerTransport.Port"/>).</summary>
    public int Port { get; init; }

    /// <summary>Connections beyond this many are rejected before the listener is asked.</summary>
    public int MaxConnections { get; init; } = 500;

    /// <summary>Silence after which a connection is dropped; null keeps connections open forever.</summary>
    public TimeSpan? DisconnectTimeout { get; init; }

    /// <summary>
    /// Period of the library's send and resend pass. What a command answers between two ticks (a shot's
    /// notice, a name) waits for it; the tick's own sends go out at the pump's next poll (<see cref="ServerTransport.Flush"/>).
    /// </summary>
    public TimeSpan UpdateInterval { get; init; } = TimeSpan.FromMilliseconds(5);

    /// <summary>Interval of the keep-alive pings.</summary>
    public TimeSpan PingInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Largest message a connection may send; one that announces more is refused from its first
    /// fragment, before any part is kept, and the connection is closed. Null takes the library's limit
    /// (65 535 fragments, about 90 MB a message).
    /// </summary>
    public int? MaxMessageBytes { get; init; }

    /// <summary>Also hear datagrams broadcast to the local network (clients looking for LAN servers).</summary>
    public bool ReceiveBroadcasts { get; init; }
}
