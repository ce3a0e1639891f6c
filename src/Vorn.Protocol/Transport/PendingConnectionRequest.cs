/*
 * Holds one connect request until it gets its single answer. TransportCore creates it, hands it to
 * the server's listener and then calls RejectIfUndecided, so a listener that returns or throws
 * without deciding still leaves the request rejected.
 */
using System.Net;
using LiteNetLib;

namespace Vorn.Protocol.Transport;

/// <summary>A LiteNetLib connection request handed to the server's listener for approval.</summary>
internal sealed class PendingConnectionRequest : IConnectionRequest
{
    private readonly ConnectionRequest request;
    private readonly TransportCore core;
    private bool decided;

    public PendingConnectionRequest(ConnectionRequest request, TransportCore core)
    {
        this.request = request;
        this.core = core;
        Hail = BitBuffer.FromBytes(request.Data.GetRemainingBytesSpan());
    }

    public IPEndPoint RemoteEndPoint => request.RemoteEndPoint;

    public BitBuffer Hail { get; }

    public INetConnection Accept()
    {
        EnsureUndecided();
        // Set before the library call, so that if that call throws, the later RejectIfUndecided
        // does not answer a second time.
        decided = true;
        // ConnectionOf ties the wrapper to the peer's Tag, so later events for this peer find the
        // same object.
        return core.ConnectionOf(request.Accept());
    }

    public void Reject()
    {
        EnsureUndecided();
        decided = true;
        request.Reject();
    }

    public void Reject(string reason)
    {
        EnsureUndecided();
        decided = true;
        byte[] data = ReasonText.Encode(reason ?? string.Empty);
        request.Reject(data, 0, data.Length);
    }

    public void RejectIfUndecided()
    {
        if (!decided)
        {
            decided = true;
            request.Reject();
        }
    }

    private void EnsureUndecided()
    {
        if (decided)
        {
            throw new InvalidOperationException("This connection request has already been answered.");
        }
    }
}
