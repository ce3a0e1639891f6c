namespace Vorn.Protocol.Messages;

/// <summary><c>TOPRANK</c> from the client: its slot when it has its own tank, else nothing (<see cref="NoSlot"/>).</summary>
public readonly record struct TopRankRequest(int Slot)
{
    public const DeliveryClass Delivery = DeliveryClass.ReliableUnordered;
    public const int Channel = 0;

    /// <summary>The slot read from a request that carries none.</summary>
    public const int NoSlot = -1;

    public void Write(BitBuffer buffer)
    {
        buffer.WriteByte((byte)PacketType.TOPRANK);
        if (Slot >= 0)
        {
            buffer.WriteUInt((uint)Slot, SlotField.Bits);
        }
    }

    public static TopRankRequest Read(BitBuffer buffer) =>
        new(buffer.RemainingBits >= SlotField.Bits ? (int)buffer.ReadUInt(SlotField.Bits) : NoSlot);
}
