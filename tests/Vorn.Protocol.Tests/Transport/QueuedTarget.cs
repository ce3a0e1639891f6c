using System.Net;
using LiteNetLib;
using Vorn.Protocol.Transport;

namespace Vorn.Protocol.Tests.Transport;

/// <summary>
/// A server connection without the library: its sends and close wait in a real outgoing queue, as
/// the transport's do, and the pump's hand-overs are recorded. Closed, it drops sends as the library does.
/// </summary>
internal sealed class QueuedTarget(int id, OutgoingQueue queue, SendTotals totals) : INetConnection, IQueuedTarget
{
    private bool closedNow;

    /// <summary>Called inside the hand-over of each message before it is recorded (the pump thread's).</summary>
    public Action<byte[]>? OnHand { get; set; }

    /// <summary>What reached the library, in order: "send", "dropped" (after the close) or "close", with the bytes in hex.</summary>
    public List<(string What, string Bytes, DeliveryMethod Method, byte Channel)> Handed { get; } = [];

    public int Id { get; } = id;

    public IPEndPoint RemoteEndPoint { get; } = new(IPAddress.Loopback, 20000 + id);

    public bool IsConnected { get; private set; } = true;

    public object? Tag { get; set; }

    public OutgoingQueue Queue { get; } = queue;

    public SendTotals Totals { get; } = totals;

    public void Send(BitBuffer message, DeliveryClass delivery, int channel)
    {
        long start = SendTotals.StartOfTimedSend();
        DeliveryMethod method = LiteNetConnection.CheckedMethod(message, delivery, channel);
        Queue.AddSend(this, message.AsSpan(), method, (byte)channel);
        Totals.Add(message.AsSpan().Length, start);
    }

    public void Disconnect(string reason)
    {
        IsConnected = false;
        Queue.AddClose(this, ReasonText.Encode(reason));
    }

    public void SendNow(ReadOnlySpan<byte> bytes, DeliveryMethod method, byte channel)
    {
        byte[] copy = bytes.ToArray();
        OnHand?.Invoke(copy);
        Handed.Add((closedNow ? "dropped" : "send", Convert.ToHexString(copy), method, channel));
    }

    public void CloseNow(ReadOnlySpan<byte> reason)
    {
        closedNow = true;
        Handed.Add(("close", Convert.ToHexString(reason), default, 0));
    }
}
