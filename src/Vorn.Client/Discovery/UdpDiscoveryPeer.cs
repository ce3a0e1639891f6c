using System.Collections.Concurrent;
using System.Net;
using Vorn.Protocol;
using Vorn.Protocol.Transport;

namespace Vorn.Client.Discovery;

/// <summary>
/// The discovery peer over the game's UDP transport, which carries only unconnected datagrams here.
/// Datagrams are taken off the network thread as they arrive and stamped with the clock then, so a
/// pong's round trip does not grow by however long the frame took; <see cref="Poll"/> hands them on.
/// </summary>
public sealed class UdpDiscoveryPeer : IDiscoveryPeer, ITransportListener
{
    /// <summary>Datagrams kept between two polls at most; a flood beyond it is dropped.</summary>
    public const int MaxQueued = 1024;

    private readonly ClientTransport transport;
    private readonly DiscoveryReceiver receive;
    private readonly Func<double> clock;
    private readonly ConcurrentQueue<(IPEndPoint Sender, byte[] Bytes, double ReceivedAt)> arrived = new();
    private readonly BitBuffer delivered = new(1500);

    public UdpDiscoveryPeer(DiscoveryReceiver receive, Func<double> clock)
    {
        this.receive = receive ?? throw new ArgumentNullException(nameof(receive));
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        transport = new ClientTransport(this, new ClientTransportSettings { BindAddress = IPAddress.Any, DeliverOnNetworkThread = true });
    }

    public void Start() => transport.Start();

    public void Send(IPEndPoint target, BitBuffer datagram) => transport.SendUnconnected(target, datagram);

    public int Poll()
    {
        int count = 0;
        while (arrived.TryDequeue(out var datagram))
        {
            delivered.SetContents(datagram.Bytes);
            receive(datagram.Sender, delivered, datagram.ReceivedAt);
            count++;
        }
        return count;
    }

    public void Dispose() => transport.Dispose();

    void ITransportListener.OnStatusChanged(INetConnection connection, ConnectionStatus status, string reason)
    {
    }

    void ITransportListener.OnData(INetConnection connection, BitBuffer message, DeliveryClass delivery, int channel)
    {
    }

    void ITransportListener.OnUnconnectedData(IPEndPoint sender, BitBuffer datagram)
    {
        if (arrived.Count < MaxQueued)
        {
            arrived.Enqueue((sender, datagram.ToArray(), clock()));
        }
    }

    void ITransportListener.OnTransportWarning(string text)
    {
    }
}

/// <summary>Makes <see cref="UdpDiscoveryPeer"/>s.</summary>
public sealed class UdpDiscoveryPeerFactory : IDiscoveryPeerFactory
{
    public IDiscoveryPeer Create(DiscoveryReceiver receive, Func<double> clock) => new UdpDiscoveryPeer(receive, clock);
}
