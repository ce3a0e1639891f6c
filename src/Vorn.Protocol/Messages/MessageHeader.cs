namespace Vorn.Protocol.Messages;

/// <summary>The type byte every connected message starts with, and the marker byte of unconnected datagrams.</summary>
public static class MessageHeader
{
    public const int TypeBits = 8;

    /// <summary>Reads the type byte of a message the server received.</summary>
    public static PacketType ReadType(BitBuffer buffer) => (PacketType)buffer.ReadByte();

    /// <summary>Reads the type byte of a message the client received.</summary>
    public static PacketType3 ReadClientType(BitBuffer buffer) => (PacketType3)buffer.ReadByte();

    /// <summary>The type byte of a received message without moving its read position.</summary>
    public static PacketType3 PeekClientType(BitBuffer buffer) => (PacketType3)buffer.AsSpan()[0];

    /// <summary>
    /// Reads the first byte of an unconnected datagram: a <see cref="MasterServerMessageType"/>, or
    /// <see cref="DiscoveryPing.Marker"/> for a ping or its pong.
    /// </summary>
    public static byte ReadUnconnectedKind(BitBuffer datagram) => datagram.ReadByte();

    /// <summary>True when an unconnected datagram starts with the ping's marker byte; reads that byte.</summary>
    public static bool ReadPingMarker(BitBuffer datagram) =>
        datagram.RemainingBits >= TypeBits && datagram.ReadByte() == DiscoveryPing.Marker;
}
