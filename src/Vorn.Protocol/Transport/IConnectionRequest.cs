using System.Net;

namespace Vorn.Protocol.Transport;

/// <summary>
/// A remote peer asking to connect. <see cref="Hail"/> holds the raw bytes its connect request
/// carried; the server reads the hail from it and then accepts or rejects.
/// </summary>
public interface IConnectionRequest
{
    IPEndPoint RemoteEndPoint { get; }

    /// <summary>The request's data bytes, ready to read from bit 0; valid during the callback.</summary>
    BitBuffer Hail { get; }

    INetConnection Accept();

    void Reject();

    /// <summary>Turns the request down telling the client why (a full server says so rather than staying silent).</summary>
    void Reject(string reason) => Reject();
}
