using Vorn.Protocol;

namespace Vorn.Server.Sim.Items;

/// <summary>
/// Writers of the three item messages a player receives about the cells around its tank, and of
/// the item record they share: uid (32 bits), cell id (32 bits), kind (byte), x and y (float32),
/// the value's low 11 bits.
/// </summary>
public static class ItemMessages
{
    /// <summary>The value travels in 11 bits; pickup uses the full value.</summary>
    public const int ValueBits = 11;

    public static void WriteItemRecord(BitBuffer message, Item item, int gridID)
    {
        message.WriteUInt(item.uid, 32);
        message.WriteUInt((uint)gridID, 32);
        message.WriteByte((byte)item.itemType);
        message.WriteFloat(item.position.X);
        message.WriteFloat(item.position.Y);
        message.WriteUInt((uint)item.value, ValueBits);
    }

    /// <summary>ItemDropped: the full contents of one cell.</summary>
    public static void BeginItemDropped(BitBuffer message, int count)
    {
        message.Reset();
        message.WriteByte((byte)PacketType.ItemDropped);
        message.WriteInt32(count);
    }

    /// <summary>ItemGridChange: the cells the player left.</summary>
    public static void WriteItemGridChange(BitBuffer message, ReadOnlySpan<int> leftCells)
    {
        message.Reset();
        message.WriteByte((byte)PacketType.ItemGridChange);
        message.WriteInt32(leftCells.Length);
        foreach (int cell in leftCells)
        {
            message.WriteInt32(cell);
        }
        message.WritePadBits();
    }

    /// <summary>Finishes a message with its trailing padding.</summary>
    public static void End(BitBuffer message) => message.WritePadBits();
}
