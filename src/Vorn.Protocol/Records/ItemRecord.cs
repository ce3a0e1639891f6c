namespace Vorn.Protocol.Records;

/// <summary>
/// One item as the client learns of it (in <c>ItemDropped</c> and <c>ItemAll</c>): slot, grid
/// cell id (cx + 20 × cy), kind, position and value. Only the low 11 bits of the value travel.
/// </summary>
public struct ItemRecord
{
    /// <summary>Size of one record on the wire.</summary>
    public const int SizeBits = 32 + 32 + 8 + 32 + 32 + 11;

    public uint Uid;
    public uint CellId;
    public byte ItemType;
    public float X;
    public float Y;
    public int Value;

    public readonly void Write(BitBuffer buffer)
    {
        buffer.WriteUInt(Uid, 32);
        buffer.WriteUInt(CellId, 32);
        buffer.WriteByte(ItemType);
        buffer.WriteFloat(X);
        buffer.WriteFloat(Y);
        buffer.WriteUInt((uint)Value, 11);
    }

    public static ItemRecord Read(BitBuffer buffer)
    {
        if (buffer.RemainingBits < SizeBits)
        {
            throw new MessageFormatException(
                $"Item record needs {SizeBits} bits at bit {buffer.Position}; {buffer.RemainingBits} left.");
        }

        return new ItemRecord
        {
            Uid = buffer.ReadUInt(32),
            CellId = buffer.ReadUInt(32),
            ItemType = buffer.ReadByte(),
            X = buffer.ReadFloat(),
            Y = buffer.ReadFloat(),
            Value = (int)buffer.ReadUInt(11),
        };
    }
}
