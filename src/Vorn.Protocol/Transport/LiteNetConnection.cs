using System.Net;
using LiteNetLib;

namespace Vorn.Protocol.Transport;

/// <summary>
/// A connection over one LiteNetLib peer. With an outgoing queue (the server's) its sends and its
/// close wait there for the pump thread; without one (the client's) they go to the library at once.
/// </summary>
internal sealed class LiteNetConnection : INetConnection, IQueuedTarget
{
    private readonly NetPeer peer;
    private readonly SendTotals sent;
    private readonly OutgoingQueue? outgoing;
    private volatile string? localReason;

    public LiteNetConnection(NetPeer peer, SendTotals sent, OutgoingQueue? outgoing)
    {
        this.peer = peer;
        this.sent = sent;
        this.outgoing = outgoing;
        peer.Tag = this;
    }

    public int Id => peer.Id;

    public IPEndPoint RemoteEndPoint => peer;

    /// <summary>Connected, and not being closed by this side (a queued close counts as closed).</summary>
    public bool IsConnected => localReason is null && peer.ConnectionState == ConnectionState.Connected;

    public object? Tag { get; set; }

    /// <summary>The reason this side gave when it closed the connection itself.</summary>
    public string? LocalReason => localReason;

    public OutgoingQueue? Queue => outgoing;

    public SendTotals Totals => sent;

    public void Send(BitBuffer message, DeliveryClass delivery, int channel)
    {
        long start = SendTotals.StartOfTimedSend();
        ArgumentNullException.ThrowIfNull(message);
        DeliveryMethod method = CheckedMethod(message, delivery, channel);
        ReadOnlySpan<byte> bytes = message.AsSpan();
        if (outgoing != null)
        {
            outgoing.AddSend(this, bytes, method, (byte)channel);
        }
        else
        {
            SendNow(bytes, method, (byte)channel);
        }
        sent.Add(bytes.Length, start);
    }

    /// <summary>The library's delivery method for a send, once the channel and the message are found fit for it.</summary>
    public static DeliveryMethod CheckedMethod(BitBuffer message, DeliveryClass delivery, int channel)
    {
        if (channel < 0 || channel >= TransportCore.ChannelCount)
        {
            throw new ArgumentOutOfRangeException(nameof(channel), channel, "Channel must be 0 to 31.");
        }

        DeliveryMethod method = DeliveryMapping.ToMethod(delivery);

        // LiteNetLib never delivers an empty reliable ordered or unordered message, and one can
        // stall that channel for this sender; every game message has at least its type byte.
        if (message.AsSpan().IsEmpty && DeliveryMapping.Fragments(method))
        {
            throw new ArgumentException($"An empty message cannot travel {delivery}.", nameof(message));
        }
        return method;
    }

    /// <summary>Hands one message to the library (the pump thread, or the sender when nothing queues).</summary>
    public void SendNow(ReadOnlySpan<byte> bytes, DeliveryMethod method, byte channel)
    {
        // The sequenced classes never fragment; an oversized message (an AllPlayers of many
        // tanks) is sent reliable ordered instead so that the viewer still gets it whole.
        if (!DeliveryMapping.Fragments(method) && bytes.Length > peer.GetMaxSinglePacketSize(method))
        {
            method = DeliveryMethod.ReliableOrdered;
        }

        peer.Send(bytes, channel, method);
    }

    public void Disconnect(string reason)
    {
        localReason = reason ?? string.Empty;
        byte[] encoded = ReasonText.Encode(localReason);
        if (outgoing != null)
        {
            outgoing.AddClose(this, encoded);
        }
        else
        {
            CloseNow(encoded);
        }
    }

    public void CloseNow(ReadOnlySpan<byte> reason) => peer.Disconnect(reason.ToArray());

    public override string ToString() => peer.ToString();
}
