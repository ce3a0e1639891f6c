namespace Vorn.Protocol.Messages;

/// <summary><c>BossPosition</c>: the boss body's position, to all connections.</summary>
public readonly record struct BossPositionMessage(float X, float Y)
{
    public const DeliveryClass Delivery = DeliveryClass.ReliableOrdered;
    public const int Channel = (int)PacketType.BossPosition;

    public void Write(BitBuffer buffer)
    {
        buffer.WriteByte((byte)PacketType.BossPosition);
        buffer.WriteFloat(X);
        buffer.WriteFloat(Y);
    }

    public static BossPositionMessage Read(BitBuffer buffer) => new(buffer.ReadFloat(), buffer.ReadFloat());
}

/// <summary>
/// The messages that are their type byte alone (<c>BossCreate</c>, <c>BossDead</c>), reliable
/// ordered on the channel of their type.
/// </summary>
public static class BossEventMessage
{
    public const DeliveryClass Delivery = DeliveryClass.ReliableOrdered;

    public static void Write(BitBuffer buffer, PacketType type)
    {
        if (type is not (PacketType.BossCreate or PacketType.BossDead))
        {
            throw new ArgumentOutOfRangeException(nameof(type), type, "Not a boss event type.");
        }

        buffer.WriteByte((byte)type);
    }

    public static int ChannelOf(PacketType type) => (int)type;
}
