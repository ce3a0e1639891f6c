using System.Net;
using Vorn.Protocol;
using Vorn.Protocol.Transport;

namespace Vorn.Client.Discovery;

/// <summary>The discovery peer over the game's UDP transport, which carries only unconnected datagrams here.</summary>
public sealed class UdpDiscoveryPeer : IDiscoveryPeer, ITransportListener
{
    private readonly ClientTransport transport;
    private readonly Action<IPEndPoint, BitBuffer> receive;

    public UdpDiscoveryPeer(Action<IPEndPoint, BitBuffer> receive)
    {
        this.receive = receive ?? throw new ArgumentNullException(nameof(receive));
        transport = new ClientTransport(this, new ClientTransportSettings { BindAddress = IPAddress.Any });
    }

    public void Start() => transport.Start();

    public void Send(IPEndPoint target, BitBuffer datagram) => transport.SendUnconnected(target, datagram);

    public void Broadcast(int port, BitBuffer datagram) => transport.SendBroadcast(port, datagram);

    public int Poll() => transport.IsRunning ? transport.Poll() : 0;

    public void Dispose() => transport.Dispose();

    void ITransportListener.OnStatusChanged(INetConnection connection, ConnectionStatus status, string reason)
    {
    }

    void ITransportListener.OnData(INetConnection connection, BitBuffer message, DeliveryClass delivery, int channel)
    {
    }

    void ITransportListener.OnUnconnectedData(IPEndPoint sender, BitBuffer datagram) => receive(sender, datagram);

    void ITransportListener.OnTransportWarning(string text)
    {
    }
}

/// <summary>Makes <see cref="UdpDiscoveryPeer"/>s.</summary>
public sealed class UdpDiscoveryPeerFactory : IDiscoveryPeerFactory
{
    public IDiscoveryPeer Create(Action<IPEndPoint, BitBuffer> receive) => new UdpDiscoveryPeer(receive);
}
