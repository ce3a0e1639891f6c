namespace Vorn.Protocol.Messages;

/// <summary><c>PLAYERNAME</c> from the client: the slots (1 to 5 of them) whose names it lacks.</summary>
public sealed record PlayerNameRequest(uint[] Slots)
{
    public const DeliveryClass Delivery = DeliveryClass.ReliableUnordered;
    public const int Channel = 0;

    /// <summary>Most slots a server reads from one request; larger counts are cut to this.</summary>
    public const int MaxSlotsRead = 40;

    public void Write(BitBuffer buffer) => Write(buffer, Slots);

    public static void Write(BitBuffer buffer, ReadOnlySpan<uint> slots)
    {
        buffer.WriteByte((byte)PacketType.PLAYERNAME);
        buffer.WriteUInt32((uint)slots.Length);
        foreach (uint slot in slots)
        {
            buffer.WriteUInt(slot, SlotField.Bits);
        }
    }

    /// <summary>Reads the count, cut to [0, 40], and that many slots.</summary>
    public static PlayerNameRequest Read(BitBuffer buffer)
    {
        Span<uint> read = stackalloc uint[MaxSlotsRead];
        return new PlayerNameRequest(read[..ReadInto(buffer, read)].ToArray());
    }

    /// <summary>The same into <paramref name="slots"/> (room for 40), without allocating; returns how many were read.</summary>
    public static int ReadInto(BitBuffer buffer, Span<uint> slots)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (slots.Length < MaxSlotsRead)
        {
            throw new ArgumentException($"Room for {MaxSlotsRead} slots is needed.", nameof(slots));
        }
        uint claimed = buffer.ReadUInt32();
        int count = (int)Math.Min(claimed, MaxSlotsRead);
        for (int i = 0; i < count; i++)
        {
            slots[i] = buffer.ReadUInt(SlotField.Bits);
        }

        return count;
    }
}
