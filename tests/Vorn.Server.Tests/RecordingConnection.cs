/*
 * Stands in for a player's network link in tests. Send turns each outgoing message into a Sent
 * record and appends it to Messages, while Disconnect only notes the reason, so the link still
 * reads as connected afterwards. Tests pick records by packet type with OfType and decode them
 * through Body.
 */
using System.Net;
using Vorn.Protocol;
using Vorn.Protocol.Transport;

namespace Vorn.Server.Tests;

/// <summary>A connection that keeps a copy of every message sent to it.</summary>
public sealed class RecordingConnection : INetConnection
{
    private static int nextId;

    public sealed record Sent(PacketType Type, byte[] Bytes, DeliveryClass Delivery, int Channel)
    {
        /// <summary>A reader positioned after the type byte.</summary>
        public BitBuffer Body()
        {
            var buffer = BitBuffer.FromBytes(Bytes);
            buffer.ReadByte();
            return buffer;
        }
    }

    public List<Sent> Messages { get; } = new();

    /// <summary>
    /// Interlocked keeps ids distinct when test classes running in parallel create connections at
    /// the same time.
    /// </summary>
    public int Id { get; } = Interlocked.Increment(ref nextId);

    public RecordingConnection(IPEndPoint? remote = null)
    {
        RemoteEndPoint = remote ?? new IPEndPoint(IPAddress.Loopback, 40000);
    }

    public IPEndPoint RemoteEndPoint { get; }

    public bool IsConnected => true;

    public object? Tag { get; set; }

    public IEnumerable<Sent> OfType(PacketType type) => Messages.Where(m => m.Type == type);

    public void Send(BitBuffer message, DeliveryClass delivery, int channel)
    {
        // Byte 0 is read as the packet type, so an empty message would throw here.
        byte[] bytes = message.ToArray();
        Messages.Add(new Sent((PacketType)bytes[0], bytes, delivery, channel));
    }

    /// <summary>Reasons of every disconnect the server asked for.</summary>
    public List<string> Disconnects { get; } = new();

    public void Disconnect(string reason) => Disconnects.Add(reason);
}
