using System.Net;
using LiteNetLib;

namespace Vorn.Protocol.Transport;

/// <summary>A LiteNetLib connection request handed to the server's listener for approval.</summary>
internal sealed class PendingConnectionRequest : IConnectionRequest
{
    private readonly ConnectionRequest _request;
    private bool _decided;

    public PendingConnectionRequest(ConnectionRequest request)
    {
        _request = request;
        Hail = BitBuffer.FromBytes(request.Data.GetRemainingBytesSpan());
    }

    public IPEndPoint RemoteEndPoint => _request.RemoteEndPoint;

    public BitBuffer Hail { get; }

    public INetConnection Accept()
    {
        EnsureUndecided();
        _decided = true;
        return TransportCore.ConnectionOf(_request.Accept());
    }

    public void Reject()
    {
        EnsureUndecided();
        _decided = true;
        _request.Reject();
    }

    public void RejectIfUndecided()
    {
        if (!_decided)
        {
            _decided = true;
            _request.Reject();
        }
    }

    private void EnsureUndecided()
    {
        if (_decided)
        {
            throw new InvalidOperationException("This connection request has already been answered.");
        }
    }
}
