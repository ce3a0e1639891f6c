using Vorn.Client.Connection;
using Vorn.Protocol;

namespace Vorn.Testing.Lockstep;

/// <summary>A client reduced to what it hears: status changes and messages, kept in order.</summary>
public sealed class RecordingPeerListener : IClientPeerListener
{
    public List<(bool Connected, string Reason)> Statuses { get; } = [];

    /// <summary>Every message received, type byte first.</summary>
    public List<byte[]> Received { get; } = [];

    public IEnumerable<byte[]> OfType(PacketType type) => Received.Where(m => m.Length > 0 && m[0] == (byte)type);

    /// <summary>A reader of <paramref name="message"/> positioned after its type byte.</summary>
    public static BitBuffer Body(byte[] message)
    {
        var buffer = BitBuffer.FromBytes(message);
        buffer.ReadByte();
        return buffer;
    }

    public void OnStatusChanged(bool connected, string reason) => Statuses.Add((connected, reason));

    public void OnData(BitBuffer message) => Received.Add(message.ToArray());

    public void OnWarning(string text)
    {
    }
}
