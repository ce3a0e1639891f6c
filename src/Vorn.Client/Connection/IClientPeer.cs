using Vorn.Protocol;

namespace Vorn.Client.Connection;

/// <summary>
/// The client's network peer: one connection to a game server. Events arrive through the
/// <see cref="IClientPeerListener"/> given at creation, on the thread that calls <see cref="Poll"/>
/// (the main loop).
/// </summary>
public interface IClientPeer
{
    /// <summary>Binds the local socket.</summary>
    void Start();

    /// <summary>Connects with the hail as the connect request's data.</summary>
    void Connect(string host, int port, BitBuffer hail);

    void Send(BitBuffer message, DeliveryClass delivery, int channel);

    /// <summary>Closes the connection; a disconnected status change follows.</summary>
    void Disconnect(string reason);

    /// <summary>Closes everything at once; no further events.</summary>
    void Shutdown(string reason);

    /// <summary>Delivers every waiting event; returns how many there were.</summary>
    int Poll();
}

/// <summary>What a client peer reports.</summary>
public interface IClientPeerListener
{
    /// <summary>The connection became connected or disconnected, with the reason text.</summary>
    void OnStatusChanged(bool connected, string reason);

    /// <summary>A message arrived; the buffer is reused after the call.</summary>
    void OnData(BitBuffer message);

    /// <summary>The network layer reported a problem.</summary>
    void OnWarning(string text);
}

/// <summary>Makes client peers (the real one over UDP, or a test double).</summary>
public interface IClientPeerFactory
{
    IClientPeer Create(NetGameConfiguration configuration, IClientPeerListener listener);
}
