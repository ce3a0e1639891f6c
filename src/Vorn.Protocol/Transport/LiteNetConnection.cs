using System.Net;
using LiteNetLib;

namespace Vorn.Protocol.Transport;

/// <summary>A connection over one LiteNetLib peer.</summary>
internal sealed class LiteNetConnection : INetConnection
{
    private readonly NetPeer _peer;
    private volatile string? _localReason;

    public LiteNetConnection(NetPeer peer)
    {
        _peer = peer;
        peer.Tag = this;
    }

    public int Id => _peer.Id;

    public IPEndPoint RemoteEndPoint => _peer;

    public bool IsConnected => _peer.ConnectionState == ConnectionState.Connected;

    public object? Tag { get; set; }

    /// <summary>The reason this side gave when it closed the connection itself.</summary>
    public string? LocalReason => _localReason;

    public void Send(BitBuffer message, DeliveryClass delivery, int channel)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (channel < 0 || channel >= TransportCore.ChannelCount)
        {
            throw new ArgumentOutOfRangeException(nameof(channel), channel, "Channel must be 0 to 31.");
        }

        DeliveryMethod method = DeliveryMapping.ToMethod(delivery);
        ReadOnlySpan<byte> bytes = message.AsSpan();

        // LiteNetLib never delivers an empty reliable ordered or unordered message, and one can
        // stall that channel for this sender; every game message has at least its type byte.
        if (bytes.IsEmpty && DeliveryMapping.Fragments(method))
        {
            throw new ArgumentException($"An empty message cannot travel {delivery}.", nameof(message));
        }

        // The sequenced classes never fragment; an oversized message (an AllPlayers of many
        // tanks) is sent reliable ordered instead so that the viewer still gets it whole.
        if (!DeliveryMapping.Fragments(method) && bytes.Length > _peer.GetMaxSinglePacketSize(method))
        {
            method = DeliveryMethod.ReliableOrdered;
        }

        _peer.Send(bytes, (byte)channel, method);
    }

    public void Disconnect(string reason)
    {
        _localReason = reason ?? string.Empty;
        _peer.Disconnect(ReasonText.Encode(_localReason));
    }

    public override string ToString() => _peer.ToString();
}
