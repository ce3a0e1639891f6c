using System.Net;
using Vorn.Protocol;
using Vorn.Protocol.Transport;

namespace Vorn.Server.Host;

/// <summary>
/// A connection with no network behind it: it counts what the server sends, by message type,
/// and keeps nothing. Headless runs and benchmarks give their simulated players these.
/// </summary>
public sealed class MeteredConnection : INetConnection
{
    private readonly long[] messagesByType = new long[256];
    private readonly long[] bytesByType = new long[256];

    public MeteredConnection(int id)
    {
        Id = id;
        RemoteEndPoint = new IPEndPoint(IPAddress.Loopback, 10000 + id);
    }

    public int Id { get; }

    public IPEndPoint RemoteEndPoint { get; }

    public bool IsConnected { get; private set; } = true;

    public object? Tag { get; set; }

    public string? DisconnectReason { get; private set; }

    public long MessagesSent { get; private set; }

    public long BytesSent { get; private set; }

    /// <summary>The slot of the most recent login reply, or -1.</summary>
    public int LastLoginSlot { get; private set; } = -1;

    public long MessagesOf(PacketType type) => messagesByType[(byte)type];

    public long BytesOf(PacketType type) => bytesByType[(byte)type];

    public void Send(BitBuffer message, DeliveryClass delivery, int channel)
    {
        ReadOnlySpan<byte> bytes = message.AsSpan();
        if (bytes.Length == 0)
        {
            return;
        }
        MessagesSent++;
        BytesSent += bytes.Length;
        messagesByType[bytes[0]]++;
        bytesByType[bytes[0]] += bytes.Length;
        if (bytes[0] == (byte)PacketType.Login && bytes.Length >= 3)
        {
            LastLoginSlot = bytes[1] | ((bytes[2] & 1) << 8);
        }
    }

    public void Disconnect(string reason)
    {
        IsConnected = false;
        DisconnectReason = reason;
    }

    public override string ToString() => "metered connection " + Id;
}
