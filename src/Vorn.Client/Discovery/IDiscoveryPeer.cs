using System.Net;
using Vorn.Protocol;

namespace Vorn.Client.Discovery;

/// <summary>
/// The network peer discovery talks through: unconnected datagrams only. Datagrams arrive in the
/// receiver given at creation, on the thread that calls <see cref="Poll"/> (the main loop).
/// </summary>
public interface IDiscoveryPeer : IDisposable
{
    /// <summary>Binds a local port of the system's choosing.</summary>
    void Start();

    /// <summary>Sends one datagram; may be called from any thread.</summary>
    void Send(IPEndPoint target, BitBuffer datagram);

    /// <summary>Sends one datagram to every host of the local network on <paramref name="port"/>.</summary>
    void Broadcast(int port, BitBuffer datagram);

    /// <summary>Delivers every waiting datagram; returns how many there were.</summary>
    int Poll();
}

/// <summary>Makes discovery peers (the real one over UDP, or a test double).</summary>
public interface IDiscoveryPeerFactory
{
    /// <param name="receive">Called with the sender and the datagram, whose buffer is reused afterwards.</param>
    IDiscoveryPeer Create(Action<IPEndPoint, BitBuffer> receive);
}
