using System.Net;
using Vorn.Protocol;
using Vorn.Protocol.Transport;

namespace Vorn.Client.Connection;

/// <summary>The client peer over the game's reliable-UDP transport: pings every 3 s, times out after 4 s.</summary>
public sealed class UdpClientPeer : IClientPeer, ITransportListener
{
    private readonly ClientTransport transport;
    private readonly IClientPeerListener listener;
    /// <summary>
    /// Null until `Connect` returns and again after `Shutdown`; `Send` and `Disconnect` do nothing
    /// then.
    /// </summary>
    private INetConnection? connection;

    public UdpClientPeer(NetGameConfiguration configuration, IClientPeerListener listener)
    {
        this.listener = listener ?? throw new ArgumentNullException(nameof(listener));
        transport = new ClientTransport(this, new ClientTransportSettings
        {
            BindAddress = configuration.NetIPAddress,
            PingInterval = TimeSpan.FromSeconds(3),
            DisconnectTimeout = TimeSpan.FromSeconds(4),
        });
    }

    public void Start() => transport.Start();

    public void Connect(string host, int port, BitBuffer hail)
    {
        // The client resolves names itself before it connects; the peer takes an address.
        connection = transport.Connect(new IPEndPoint(IPAddress.Parse(host), port), hail);
    }

    public void Send(BitBuffer message, DeliveryClass delivery, int channel)
    {
        if (connection is { IsConnected: true })
        {
            connection.Send(message, delivery, channel);
            // A steer or a shot goes out at once: waiting for the library's 15 ms update would add to the player's lag.
            transport.Flush();
        }
    }

    public void Disconnect(string reason) => connection?.Disconnect(reason);

    public void Shutdown(string reason)
    {
        transport.Shutdown(reason);
        connection = null;
    }

    /// <summary>
    /// Returns 0 while the transport is not running, without polling it.
    /// </summary>
    public int Poll() => transport.IsRunning ? transport.Poll() : 0;

    /// <summary>
    /// Any status but `Connected` reaches the listener as false, so only `reason` can tell those
    /// apart.
    /// </summary>
    void ITransportListener.OnStatusChanged(INetConnection conn, ConnectionStatus status, string reason) =>
        listener.OnStatusChanged(status == ConnectionStatus.Connected, reason);

    void ITransportListener.OnData(INetConnection conn, BitBuffer message, DeliveryClass delivery, int channel) =>
        listener.OnData(message);

    void ITransportListener.OnUnconnectedData(IPEndPoint sender, BitBuffer datagram)
    {
        // The game connection takes no unconnected datagrams.
    }

    void ITransportListener.OnTransportWarning(string text) => listener.OnWarning(text);
}

/// <summary>Makes <see cref="UdpClientPeer"/>s.</summary>
public sealed class UdpClientPeerFactory : IClientPeerFactory
{
    public IClientPeer Create(NetGameConfiguration configuration, IClientPeerListener listener) =>
        new UdpClientPeer(configuration, listener);
}
