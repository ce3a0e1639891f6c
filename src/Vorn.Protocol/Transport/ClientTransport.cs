using System.Net;
using System.Net.Sockets;

namespace Vorn.Protocol.Transport;

/// <summary>
/// The game client's side of the network: one connection to a game server, opened with a hail,
/// plus unconnected datagrams (discovery pings). Events are delivered on the thread that calls
/// <see cref="Poll"/>, which for the game is the main loop.
/// </summary>
public sealed class ClientTransport : IDisposable
{
    private readonly TransportCore core;
    private readonly ClientTransportSettings settings;

    public ClientTransport(ITransportListener listener, ClientTransportSettings settings)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(settings);
        this.settings = settings;
        core = new TransportCore(listener, maxConnections: 0);
        core.Manager.UnsyncedEvents = settings.DeliverOnNetworkThread;
        core.Manager.PingInterval = (int)settings.PingInterval.TotalMilliseconds;
        core.Manager.DisconnectTimeout = (int)Math.Min(settings.DisconnectTimeout.TotalMilliseconds, int.MaxValue);
        core.Manager.EnableStatistics = settings.CountDatagramBytes;
    }

    /// <summary>Bytes of every datagram received, headers, acknowledgements and probes included; 0 unless counted.</summary>
    public long DatagramBytesReceived => core.Manager.Statistics.BytesReceived;

    /// <summary>The connection opened by the last <see cref="Connect"/>, if any.</summary>
    public INetConnection? Connection { get; private set; }

    public bool IsRunning => core.Manager.IsRunning;

    /// <summary>The local port bound by <see cref="Start"/>.</summary>
    public int LocalPort => core.Manager.LocalPort;

    /// <summary>Binds a local port chosen by the operating system.</summary>
    public void Start()
    {
        bool v6 = settings.BindAddress.AddressFamily == AddressFamily.InterNetworkV6;
        core.Manager.IPv6Enabled = v6;
        bool started = v6
            ? core.Manager.Start(IPAddress.Any, settings.BindAddress, 0)
            : core.Manager.Start(settings.BindAddress, IPAddress.IPv6Any, 0);
        if (!started)
        {
            throw new SocketException((int)SocketError.AddressNotAvailable);
        }
    }

    /// <summary>
    /// Connects to a server; the connect request carries <paramref name="hail"/>'s bytes and
    /// nothing else. The status change to connected (or disconnected, when refused) follows.
    /// </summary>
    public INetConnection Connect(IPEndPoint server, BitBuffer hail)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentNullException.ThrowIfNull(hail);
        var peer = core.Manager.Connect(server, hail.AsSpan())
            ?? throw new InvalidOperationException($"Cannot connect to {server}: the transport is not started.");
        Connection = core.ConnectionOf(peer);
        return Connection;
    }

    /// <summary>
    /// Handles every waiting event; returns how many there were. An exception from a listener
    /// callback does not stop the other events; it is rethrown after them (several as an AggregateException).
    /// </summary>
    public int Poll() => core.Poll();

    public void SendUnconnected(IPEndPoint target, BitBuffer datagram) => core.SendUnconnected(target, datagram);

    /// <summary>Puts what the connection queued on the wire now, not at the library's next update (every 15 ms); any thread.</summary>
    public void Flush() => core.Flush();

    /// <summary>Closes the connection with <paramref name="reason"/> and releases the socket.</summary>
    public void Shutdown(string reason)
    {
        core.Shutdown(reason);
        Connection = null;
    }

    public void Dispose() => Shutdown(string.Empty);
}
