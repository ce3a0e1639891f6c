using System.Net;

namespace Vorn.Protocol.Transport;

/// <summary>
/// Receives what a transport reads, on the thread that calls its Poll. Buffers handed to a
/// callback are reused afterwards: copy them (<see cref="BitBuffer.Clone"/>) to keep them.
/// </summary>
public interface ITransportListener
{
    /// <summary>A connection became connected or closed, with the reason text of the change.</summary>
    void OnStatusChanged(INetConnection connection, ConnectionStatus status, string reason);

    /// <summary>A connected message arrived.</summary>
    void OnData(INetConnection connection, BitBuffer message, DeliveryClass delivery, int channel);

    /// <summary>An unconnected datagram arrived from <paramref name="sender"/>.</summary>
    void OnUnconnectedData(IPEndPoint sender, BitBuffer datagram);

    /// <summary>The network layer reported a problem (a socket error); the transport keeps running.</summary>
    void OnTransportWarning(string text);
}
