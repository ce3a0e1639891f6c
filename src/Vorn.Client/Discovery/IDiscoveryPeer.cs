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

    /// <summary>Delivers every waiting datagram; returns how many there were.</summary>
    int Poll();
}

/// <summary>Hears one datagram: its sender, its bytes (the buffer is reused afterwards) and the clock when it arrived.</summary>
public delegate void DiscoveryReceiver(IPEndPoint sender, BitBuffer datagram, double receivedAt);

/// <summary>Makes discovery peers (the real one over UDP, or a test double).</summary>
public interface IDiscoveryPeerFactory
{
    /// <param name="receive">Called from <see cref="IDiscoveryPeer.Poll"/> for each datagram.</param>
    /// <param name="clock">The clock that stamps arrivals, the same one the pings carry.</param>
    IDiscoveryPeer Create(DiscoveryReceiver receive, Func<double> clock);
}
