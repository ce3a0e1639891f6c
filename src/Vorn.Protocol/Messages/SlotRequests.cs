/*
 * Encodes and decodes the short slot-carrying requests a client sends. Each request's Write puts
 * the packet type byte first, while its Read starts after it, so the receiver must consume that
 * byte, as MessageHeader.ReadType does, and choose the Read by its value. Fields carry no tags, so
 * Write and Read must keep the same order and widths.
 */
namespace Vorn.Protocol.Messages;

/// <summary>Slot numbers (0 to 511) always travel as unsigned 9-bit values.</summary>
public static class SlotField
{
    /// <summary>
    /// TankStateRecord packs the same width by hand, with the mask 0x1FF and fixed shifts, so a
    /// change here must be made there as well.
    /// </summary>
    public const int Bits = 9;

    public static void Write(BitBuffer buffer, uint slot) => buffer.WriteUInt(slot, Bits);

    public static uint Read(BitBuffer buffer) => buffer.ReadUInt(Bits);
}

/// <summary><c>Move</c>: the player's slot and its steering heading (degrees / 180, in [−1, 1]).</summary>
public readonly record struct MoveRequest(uint Slot, float Heading)
{
    public const DeliveryClass Delivery = DeliveryClass.ReliableSequenced;
    public const int Channel = 3;

    public void Write(BitBuffer buffer)
    {
        buffer.WriteByte((byte)PacketType.Move);
        buffer.WriteUInt(Slot, SlotField.Bits);
        buffer.WriteSignedUnitFloat(Heading, 8);
    }

    public static MoveRequest Read(BitBuffer buffer) =>
        new(buffer.ReadUInt(SlotField.Bits), buffer.ReadSignedUnitFloat(8));
}

/// <summary><c>Fire</c> from the client: the player's slot.</summary>
public readonly record struct FireRequest(uint Slot)
{
    public const DeliveryClass Delivery = DeliveryClass.ReliableSequenced;
    public const int Channel = 0;

    public void Write(BitBuffer buffer)
    {
        buffer.WriteByte((byte)PacketType.Fire);
        buffer.WriteUInt(Slot, SlotField.Bits);
    }

    public static FireRequest Read(BitBuffer buffer) => new(buffer.ReadUInt(SlotField.Bits));
}

/// <summary><c>Dash</c>: the player's slot.</summary>
public readonly record struct DashRequest(uint Slot)
{
    public const DeliveryClass Delivery = DeliveryClass.ReliableSequenced;
    public const int Channel = 0;

    public void Write(BitBuffer buffer)
    {
        buffer.WriteByte((byte)PacketType.Dash);
        buffer.WriteUInt(Slot, SlotField.Bits);
    }

    public static DashRequest Read(BitBuffer buffer) => new(buffer.ReadUInt(SlotField.Bits));
}

/// <summary>
/// <c>UpgradeAction_DMG</c>, <c>UpgradeAction_RELOAD</c> or <c>UpgradeAction_HP</c>: the
/// player's slot as a uint32. The server has no command for them.
/// </summary>
public readonly record struct UpgradeActionRequest(PacketType Type, uint Slot)
{
    public const DeliveryClass Delivery = DeliveryClass.ReliableUnordered;
    public const int Channel = 0;

    public void Write(BitBuffer buffer)
    {
        // Checked before anything is written, so a wrong type leaves the buffer as it was.
        if (Type is not (PacketType.UpgradeAction_DMG or PacketType.UpgradeAction_RELOAD or PacketType.UpgradeAction_HP))
        {
            throw new ArgumentOutOfRangeException(nameof(Type), Type, "Not an upgrade action type.");
        }

        buffer.WriteByte((byte)Type);
        // A full uint32, unlike the 9 bits of the other requests; Read takes 32 bits to match.
        buffer.WriteUInt32(Slot);
    }

    /// <summary>
    /// Three types share this body and the type byte is already consumed, so the caller passes in
    /// which one it was.
    /// </summary>
    public static UpgradeActionRequest Read(PacketType type, BitBuffer buffer) => new(type, buffer.ReadUInt32());
}
