using System.Net;
using Vorn.Protocol;
using Vorn.Protocol.Transport;

namespace Vorn.Server.Host;

/// <summary>
/// A connection with no network behind it: it counts what the server sends and keeps nothing.
/// Headless runs and benchmarks give their simulated players these.
/// </summary>
public sealed class MeteredConnection : INetConnection
{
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

    public void Send(BitBuffer message, DeliveryClass delivery, int channel)
    {
        ReadOnlySpan<byte> bytes = message.AsSpan();
        if (bytes.Length == 0)
        {
            return;
        }
        MessagesSent++;
        BytesSent += bytes.Length;
    }

    public void Disconnect(string reason)
    {
        IsConnected = false;
        DisconnectReason = reason;
    }

    public override string ToString() => "metered connection " + Id;
}
