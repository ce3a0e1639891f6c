/*
 * Carries tank levels and upgrade counters, either for one tank or as a counted list. Both
 * messages reuse UpgradeInfoEntry for the body, so a layout change there alters both. Their Write
 * methods put the packet type byte first; their Read methods expect it to be consumed already.
 */
namespace Vorn.Protocol.Messages;

/// <summary>One tank's level and upgrade counters as they travel: slot (9 bits), then four signed 8-bit values.</summary>
public readonly record struct UpgradeInfoEntry(uint Slot, int Level, int UpgradeDmg, int UpgradeReload, int UpgradeHp)
{
    /// <summary>
    /// 9 + 32 = 41 bits. AllUpgradeInfoMessage.Read hands this to CountedList as the size of one
    /// entry, so it must follow any change in Write.
    /// </summary>
    public const int SizeBits = SlotField.Bits + (4 * 8);

    public void Write(BitBuffer buffer)
    {
        buffer.WriteUInt(Slot, SlotField.Bits);
        buffer.WriteInt(Level, 8);
        buffer.WriteInt(UpgradeDmg, 8);
        buffer.WriteInt(UpgradeReload, 8);
        buffer.WriteInt(UpgradeHp, 8);
    }

    /// <summary>
    /// C# evaluates arguments left to right, so these reads follow the order of Write; swapping two
    /// of the counters would mix them up without an error.
    /// </summary>
    public static UpgradeInfoEntry Read(BitBuffer buffer) => new(
        buffer.ReadUInt(SlotField.Bits),
        buffer.ReadInt(8),
        buffer.ReadInt(8),
        buffer.ReadInt(8),
        buffer.ReadInt(8));
}

/// <summary><c>UpgradeInfo</c>: one tank's level and counters, to all connections.</summary>
public readonly record struct UpgradeInfoMessage(UpgradeInfoEntry Entry)
{
    public const DeliveryClass Delivery = DeliveryClass.ReliableOrdered;
    public const int Channel = (int)PacketType.UpgradeInfo;

    public void Write(BitBuffer buffer)
    {
        buffer.WriteByte((byte)PacketType.UpgradeInfo);
        Entry.Write(buffer);
    }

    public static UpgradeInfoMessage Read(BitBuffer buffer) => new(UpgradeInfoEntry.Read(buffer));
}

/// <summary><c>AllUpgradeInfo</c>: every occupied slot's level and counters, sent once to a new player.</summary>
public sealed record AllUpgradeInfoMessage(UpgradeInfoEntry[] Entries)
{
    public const DeliveryClass Delivery = DeliveryClass.ReliableOrdered;
    public const int Channel = (int)PacketType.AllUpgradeInfo;

    public static void Write(BitBuffer buffer, ReadOnlySpan<UpgradeInfoEntry> entries)
    {
        buffer.WriteByte((byte)PacketType.AllUpgradeInfo);
        // With three entries the message takes 8 + 32 + 3 × 41 = 163 bits.
        buffer.WriteInt32(entries.Length);
        foreach (UpgradeInfoEntry entry in entries)
        {
            entry.Write(buffer);
        }
    }

    public void Write(BitBuffer buffer) => Write(buffer, Entries);

    public static AllUpgradeInfoMessage Read(BitBuffer buffer) =>
        new(CountedList.Read(buffer, UpgradeInfoEntry.SizeBits, UpgradeInfoEntry.Read));
}
