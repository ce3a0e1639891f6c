namespace Vorn.Protocol.Messages;

/// <summary>Unconnected ping to a game server: the marker byte 255 and the client's clock in seconds.</summary>
public readonly record struct DiscoveryPing(double ClientTime)
{
    /// <summary>First byte of both the ping and the pong.</summary>
    public const byte Marker = 255;

    public void Write(BitBuffer buffer)
    {
        buffer.WriteByte(Marker);
        buffer.WriteDouble(ClientTime);
    }

    /// <summary>Reads the fields after the marker byte.</summary>
    public static DiscoveryPing Read(BitBuffer buffer) => new(buffer.ReadDouble());
}
