using System.Diagnostics;
using System.Net;
using LiteNetLib;

namespace Vorn.Protocol.Transport;

/// <summary>A connection over one LiteNetLib peer.</summary>
internal sealed class LiteNetConnection : INetConnection
{
    private readonly NetPeer peer;
    private readonly SendTotals sent;
    private volatile string? localReason;

    public LiteNetConnection(NetPeer peer, SendTotals sent)
    {
        this.peer = peer;
        this.sent = sent;
        peer.Tag = this;
    }

    public int Id => peer.Id;

    public IPEndPoint RemoteEndPoint => peer;

    public bool IsConnected => peer.ConnectionState == ConnectionState.Connected;

    public object? Tag { get; set; }

    /// <summary>The reason this side gave when it closed the connection itself.</summary>
    public string? LocalReason => localReason;

    public void Send(BitBuffer message, DeliveryClass delivery, int channel)
    {
        long start = Stopwatch.GetTimestamp();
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
        if (!DeliveryMapping.Fragments(method) && bytes.Length > peer.GetMaxSinglePacketSize(method))
        {
            method = DeliveryMethod.ReliableOrdered;
        }

        peer.Send(bytes, (byte)channel, method);
        sent.Add(bytes.Length, start);
    }

    public void Disconnect(string reason)
    {
        localReason = reason ?? string.Empty;
        peer.Disconnect(ReasonText.Encode(localReason));
    }

    public override string ToString() => peer.ToString();
}
