/*
 * Encodes and decodes three item messages, each a type byte followed by one or two lists with an
 * int32 count in front. The static Write methods take spans, so a sender needs no message object,
 * and the instance ones pass their arrays on to them. Each Read starts after the type byte, which
 * the caller must already have consumed to pick the message.
 */
using Vorn.Protocol.Records;

namespace Vorn.Protocol.Messages;

/// <summary><c>ItemDropped</c>: every item of one grid cell (at most 256).</summary>
public sealed record ItemDroppedMessage(ItemRecord[] Items)
{
    public const DeliveryClass Delivery = DeliveryClass.ReliableOrdered;
    /// <summary>
    /// The channel is the type's number, so order holds among messages of this type but not against
    /// item messages on other channels.
    /// </summary>
    public const int Channel = (int)PacketType.ItemDropped;

    public static void Write(BitBuffer buffer, ReadOnlySpan<ItemRecord> items)
    {
        buffer.WriteByte((byte)PacketType.ItemDropped);
        buffer.WriteInt32(items.Length);
        foreach (ItemRecord item in items)
        {
            item.Write(buffer);
        }
    }

    public void Write(BitBuffer buffer) => Write(buffer, Items);

    public static ItemDroppedMessage Read(BitBuffer buffer) => new(ReadItems(buffer));

    /// <summary>
    /// Shared with ItemAllMessage, whose added list has the same layout, so a change here alters
    /// both messages.
    /// </summary>
    internal static ItemRecord[] ReadItems(BitBuffer buffer) =>
        CountedList.Read(buffer, ItemRecord.SizeBits, ItemRecord.Read);
}

/// <summary><c>ItemAll</c>: items added in a player's area since the last update, then the uids of those removed.</summary>
public sealed record ItemAllMessage(ItemRecord[] Added, uint[] Removed)
{
    public const DeliveryClass Delivery = DeliveryClass.ReliableOrdered;
    public const int Channel = (int)PacketType.ItemAll;

    public static void Write(BitBuffer buffer, ReadOnlySpan<ItemRecord> added, ReadOnlySpan<uint> removed)
    {
        buffer.WriteByte((byte)PacketType.ItemAll);
        buffer.WriteInt32(added.Length);
        foreach (ItemRecord item in added)
        {
            item.Write(buffer);
        }

        // Written even when nothing was removed, because the reader expects a second count; with
        // both lists empty the message is 9 bytes.
        buffer.WriteInt32(removed.Length);
        foreach (uint uid in removed)
        {
            buffer.WriteUInt(uid, 32);
        }
    }

    public void Write(BitBuffer buffer) => Write(buffer, Added, Removed);

    public static ItemAllMessage Read(BitBuffer buffer)
    {
        // Must run before the removed list is read, since nothing but position separates the two.
        ItemRecord[] added = ItemDroppedMessage.ReadItems(buffer);
        uint[] removed = CountedList.Read(buffer, 32, static b => b.ReadUInt(32));
        return new ItemAllMessage(added, removed);
    }
}

/// <summary><c>ItemGridChange</c>: the ids of the grid cells a player left; the client drops their items.</summary>
public sealed record ItemGridChangeMessage(int[] LeftCells)
{
    public const DeliveryClass Delivery = DeliveryClass.ReliableOrdered;
    public const int Channel = (int)PacketType.ItemGridChange;

    public static void Write(BitBuffer buffer, ReadOnlySpan<int> leftCells)
    {
        buffer.WriteByte((byte)PacketType.ItemGridChange);
        buffer.WriteInt32(leftCells.Length);
        foreach (int cell in leftCells)
        {
            buffer.WriteInt32(cell);
        }
    }

    public void Write(BitBuffer buffer) => Write(buffer, LeftCells);

    /// <summary>
    /// Each id takes 32 bits, so with 64 bits left after the count, a count of 3 is refused.
    /// </summary>
    public static ItemGridChangeMessage Read(BitBuffer buffer) =>
        new(CountedList.Read(buffer, 32, static b => b.ReadInt32()));
}
