using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;

namespace Vorn.Protocol.Transport;

/// <summary>
/// The game server's side of the network: listens for connect requests (approved by the
/// listener from the hail), connected messages on 32 channels and unconnected datagrams.
/// Events are delivered on the thread that calls <see cref="Poll"/> or <see cref="PumpOnce"/>; that
/// thread also hands the connections' sends to the network (any thread may send: a send only queues).
/// </summary>
public sealed class ServerTransport : IDisposable
{
    /// <summary>Library packets kept for reuse for each connection the server takes.</summary>
    public const int PooledPacketsPerConnection = 16;

    private readonly TransportCore core;
    private readonly ServerTransportSettings settings;

    public ServerTransport(IServerTransportListener listener, ServerTransportSettings settings)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.BindAddress.AddressFamily != AddressFamily.InterNetwork)
        {
            throw new ArgumentException($"Bind address {settings.BindAddress} is not an IPv4 address.", nameof(settings));
        }

        this.settings = settings;
        core = new TransportCore(listener, settings.MaxConnections, settings.MaxMessageBytes, queueSends: true);
        core.Manager.IPv6Enabled = false;

        // A tick hands over a few messages for every connection at once; a pool smaller than that
        // burst throws the returning packets away and the next tick allocates them again.
        core.Manager.PacketPoolSize = Math.Max(core.Manager.PacketPoolSize, PooledPacketsPerConnection * settings.MaxConnections);
        core.Manager.BroadcastReceiveEnabled = settings.ReceiveBroadcasts;
        core.Manager.PingInterval = (int)settings.PingInterval.TotalMilliseconds;
        core.Manager.UpdateTime = Math.Max(1, (int)settings.UpdateInterval.TotalMilliseconds);
        core.Manager.DisconnectTimeout = settings.DisconnectTimeout is { } timeout
            ? (int)Math.Min(timeout.TotalMilliseconds, int.MaxValue)
            : int.MaxValue;
    }

    /// <summary>The server peer's unique identifier: a random non-zero number drawn when it starts; 0 before.</summary>
    public long UniqueId { get; private set; }

    /// <summary>The port listened on once started; -1 before.</summary>
    public int Port => core.Manager.IsRunning ? core.Manager.LocalPort : -1;

    public bool IsRunning => core.Manager.IsRunning;

    /// <summary>What this server has sent to its connections so far.</summary>
    public SendTotals Sent => core.Sent;

    /// <summary>Connections currently connected.</summary>
    public int ConnectedCount => core.Manager.ConnectedPeersCount;

    /// <summary>Binds and starts listening; throws <see cref="SocketException"/> when the port is taken.</summary>
    public void Start()
    {
        if (!core.Manager.Start(settings.BindAddress, IPAddress.IPv6Any, settings.Port))
        {
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        }

        UniqueId = DrawUniqueId();
    }

    /// <summary>
    /// Handles every waiting event; returns how many there were. An exception from a listener
    /// callback does not stop the other events; it is rethrown after them (several as an AggregateException).
    /// </summary>
    public int Poll() => core.Poll();

    /// <summary>One pass of the message pump: poll, and wait about a millisecond only if nothing arrived.</summary>
    public int PumpOnce() => core.PumpOnce();

    public void SendUnconnected(IPEndPoint target, BitBuffer datagram) => core.SendUnconnected(target, datagram);

    /// <summary>
    /// Puts what the connections queued on the wire at the next poll, instead of at the library's
    /// next update after it (<see cref="ServerTransportSettings.UpdateInterval"/>): a 10-a-second
    /// broadcast left on the library's grid reaches players unevenly.
    /// Any thread; it only leaves a note for the pump, which hands the sends over and wakes the library.
    /// </summary>
    public void Flush() => core.Flush();

    /// <summary>Disconnects every connection with <paramref name="reason"/> and stops listening.</summary>
    public void Shutdown(string reason) => core.Shutdown(reason);

    public void Dispose() => core.Shutdown(string.Empty);

    private static long DrawUniqueId()
    {
        long id;
        do
        {
            id = BitConverter.ToInt64(RandomNumberGenerator.GetBytes(sizeof(long)));
        }
        while (id == 0);

        return id;
    }
}
