namespace Vorn.Protocol.Transport;

/// <summary>A server's listener: everything a client hears, plus connect requests to approve.</summary>
public interface IServerTransportListener : ITransportListener
{
    /// <summary>
    /// A peer asks to connect. Call <see cref="IConnectionRequest.Accept"/> or
    /// <see cref="IConnectionRequest.Reject"/> before returning; an undecided request is rejected.
    /// </summary>
    void OnConnectionRequest(IConnectionRequest request);

    /// <summary>
    /// A connection announced a message longer than the transport takes (up to
    /// <paramref name="announcedBytes"/>): it was refused before any part was kept and the
    /// connection is closing with <see cref="DisconnectReasons.MessageTooLarge"/>.
    /// </summary>
    void OnOversizedMessage(INetConnection connection, long announcedBytes)
    {
    }
}
