using System.Net;

namespace Vorn.Protocol.Transport;

/// <summary>
/// One connection to a remote peer. Everything above the transport sends through this
/// interface, so tests can replace it with a recording fake. Sends are safe from any thread.
/// </summary>
public interface INetConnection
{
    /// <summary>Identifier of this connection within its transport.</summary>
    int Id { get; }

    /// <summary>The remote peer's address and port.</summary>
    IPEndPoint RemoteEndPoint { get; }

    /// <summary>True from the connected status change until the connection closes.</summary>
    bool IsConnected { get; }

    /// <summary>Free slot for the owner's own data (the server keeps nothing here itself).</summary>
    object? Tag { get; set; }

    /// <summary>
    /// Sends the buffer's bytes as one message on <paramref name="channel"/> (0 to 31). A message
    /// too big for one datagram on a class that cannot fragment (the sequenced ones) goes reliable
    /// ordered on the same channel number instead, so it still arrives whole. An empty message
    /// may travel only on the sequenced classes (<see cref="ArgumentException"/> otherwise).
    /// </summary>
    void Send(BitBuffer message, DeliveryClass delivery, int channel);

    /// <summary>Closes the connection; the remote side's status change carries <paramref name="reason"/>.</summary>
    void Disconnect(string reason);
}
