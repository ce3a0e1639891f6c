namespace Vorn.Protocol.Messages;

/// <summary>
/// A game server's answer to a ping, sent to the ping's source: its unique identifier, whether
/// it has room for more human players, and the ping's clock value echoed bit for bit.
/// </summary>
public readonly record struct DiscoveryPong(long ServerId, bool HasRoom, double EchoedTime)
{
    public void Write(BitBuffer buffer)
    {
        buffer.WriteByte(DiscoveryPing.Marker);
        buffer.WriteInt64(ServerId);
        buffer.WriteBool(HasRoom);
        buffer.WriteDouble(EchoedTime);
    }

    /// <summary>Reads the fields after the marker byte.</summary>
    public static DiscoveryPong Read(BitBuffer buffer) =>
        new(buffer.ReadInt64(), buffer.ReadBool(), buffer.ReadDouble());
}
