using System.Buffers.Binary;

namespace Vorn.Protocol;

/// <summary>
/// A growable sequence of bits: the body of every game message. Writes append at the end
/// (<see cref="LengthBits"/>), reads consume from <see cref="Position"/>. Values go least
/// significant bit first with no alignment, so a field after a 9-bit field starts at bit 9.
/// On the wire a message is <see cref="AsSpan"/>: its bytes with the last one zero-padded.
/// Every read that would pass the end throws <see cref="MessageFormatException"/> and moves nothing.
/// </summary>
public sealed partial class BitBuffer
{
    private byte[] data;
    private int lengthBits;
    private int position;

    /// <summary>An empty buffer with room for 32 bytes before it grows.</summary>
    public BitBuffer()
        : this(32)
    {
    }

    /// <summary>An empty buffer with room for <paramref name="capacityBytes"/> bytes before it grows.</summary>
    public BitBuffer(int capacityBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacityBytes);
        data = capacityBytes == 0 ? [] : new byte[capacityBytes];
    }

    /// <summary>A buffer holding a copy of received bytes, ready to read from bit 0.</summary>
    public static BitBuffer FromBytes(ReadOnlySpan<byte> bytes)
    {
        var buffer = new BitBuffer(bytes.Length);
        buffer.SetContents(bytes);
        return buffer;
    }

    /// <summary>Number of bits written.</summary>
    public int LengthBits => lengthBits;

    /// <summary>Number of bytes the message takes on the wire.</summary>
    public int LengthBytes => (lengthBits + 7) >> 3;

    /// <summary>Bits left to read.</summary>
    public int RemainingBits => lengthBits - position;

    /// <summary>The read position in bits, 0 to <see cref="LengthBits"/>.</summary>
    public int Position
    {
        get => position;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, lengthBits);
            position = value;
        }
    }

    /// <summary>The message bytes without copying; valid until the buffer is next written.</summary>
    public ReadOnlySpan<byte> AsSpan() => data.AsSpan(0, LengthBytes);

    /// <summary>A copy of the message bytes.</summary>
    public byte[] ToArray() => AsSpan().ToArray();

    /// <summary>Empties the buffer for reuse; keeps its storage.</summary>
    public void Reset()
    {
        lengthBits = 0;
        position = 0;
    }

    /// <summary>Replaces the contents with <paramref name="bytes"/> and rewinds to bit 0; reuses storage when it fits.</summary>
    public void SetContents(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > data.Length)
        {
            data = new byte[bytes.Length];
        }

        bytes.CopyTo(data);
        lengthBits = bytes.Length * 8;
        position = 0;
    }

    /// <summary>An independent copy with the same bits and the same read position.</summary>
    public BitBuffer Clone()
    {
        var copy = new BitBuffer(LengthBytes);
        AsSpan().CopyTo(copy.data);
        copy.lengthBits = lengthBits;
        copy.position = position;
        return copy;
    }

    public override string ToString() => $"BitBuffer({lengthBits} bits, read at {position})";

    // ---- writing ----

    public void WriteBool(bool value) => WriteBits(value ? 1UL : 0UL, 1);

    public void WriteByte(byte value) => WriteBits(value, 8);

    /// <summary>The low <paramref name="bits"/> bits (1 to 32) of <paramref name="value"/>.</summary>
    public void WriteUInt(uint value, int bits)
    {
        CheckBitCount(bits, 32);
        WriteBits(value, bits);
    }

    /// <summary>
    /// A signed integer of <paramref name="bits"/> bits (2 to 31) in sign-flag form: the top bit is
    /// the sign; v ≥ 0 keeps its low bits, v &lt; 0 stores −v − 1.
    /// </summary>
    public void WriteInt(int value, int bits)
    {
        CheckSignedBitCount(bits);
        WriteBits(WireEncoding.EncodeSignedInt(value, bits), bits);
    }

    public void WriteInt32(int value) => WriteBits((uint)value, 32);

    public void WriteUInt32(uint value) => WriteBits(value, 32);

    public void WriteInt64(long value) => WriteBits((ulong)value, 64);

    public void WriteFloat(float value) => WriteBits(BitConverter.SingleToUInt32Bits(value), 32);

    public void WriteDouble(double value) => WriteBits(BitConverter.DoubleToUInt64Bits(value), 64);

    /// <summary>A value in [−1, 1] in <paramref name="bits"/> bits; outside values are clamped, NaN counts as 0.</summary>
    public void WriteSignedUnitFloat(float value, int bits)
    {
        CheckBitCount(bits, 32);
        WriteBits(WireEncoding.EncodeSignedUnitFloat(value, bits), bits);
    }

    /// <summary>A value in [0, 1] in <paramref name="bits"/> bits; outside values are clamped, NaN counts as 0.</summary>
    public void WriteUnitFloat(float value, int bits)
    {
        CheckBitCount(bits, 32);
        WriteBits(WireEncoding.EncodeUnitFloat(value, bits), bits);
    }

    /// <summary>Zero bits up to the next byte boundary.</summary>
    public void WritePadBits()
    {
        int pad = (8 - (lengthBits & 7)) & 7;
        if (pad > 0)
        {
            WriteBits(0, pad);
        }
    }

    /// <summary>Appends every bit of <paramref name="other"/>, exactly <see cref="LengthBits"/> of them.</summary>
    public void Write(BitBuffer other)
    {
        ArgumentNullException.ThrowIfNull(other);
        int otherBits = other.lengthBits;
        if (otherBits == 0)
        {
            return;
        }

        if ((lengthBits & 7) == 0)
        {
            EnsureCapacity(((lengthBits + otherBits) >> 3) + sizeof(ulong));
            Buffer.BlockCopy(other.data, 0, data, lengthBits >> 3, (otherBits + 7) >> 3);
            lengthBits += otherBits;
            return;
        }

        int wholeLongs = otherBits >> 6;
        for (int i = 0; i < wholeLongs; i++)
        {
            WriteBits(BinaryPrimitives.ReadUInt64LittleEndian(other.data.AsSpan(i * 8, 8)), 64);
        }

        int done = wholeLongs * 64;
        while (done < otherBits)
        {
            int take = Math.Min(8, otherBits - done);
            WriteBits((ulong)(other.data[done >> 3] & ((1 << take) - 1)), take);
            done += take;
        }
    }

    /// <summary>Raw bytes at the current bit position (not aligned).</summary>
    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        if ((lengthBits & 7) == 0)
        {
            EnsureCapacity((lengthBits >> 3) + bytes.Length + sizeof(ulong));
            bytes.CopyTo(data.AsSpan(lengthBits >> 3));
            lengthBits += bytes.Length * 8;
            return;
        }

        foreach (byte b in bytes)
        {
            WriteBits(b, 8);
        }
    }

    // ---- reading ----

    public bool ReadBool() => ReadBits(1) != 0;

    public byte ReadByte() => (byte)ReadBits(8);

    public uint ReadUInt(int bits)
    {
        CheckBitCount(bits, 32);
        return (uint)ReadBits(bits);
    }

    /// <summary>Reads the sign-flag form written by <see cref="WriteInt"/>.</summary>
    public int ReadInt(int bits)
    {
        CheckSignedBitCount(bits);
        return WireEncoding.DecodeSignedInt(ReadBits(bits), bits);
    }

    public int ReadInt32() => (int)(uint)ReadBits(32);

    public uint ReadUInt32() => (uint)ReadBits(32);

    public long ReadInt64() => (long)ReadBits(64);

    public float ReadFloat() => BitConverter.UInt32BitsToSingle((uint)ReadBits(32));

    public double ReadDouble() => BitConverter.UInt64BitsToDouble(ReadBits(64));

    public float ReadSignedUnitFloat(int bits)
    {
        CheckBitCount(bits, 32);
        return WireEncoding.DecodeSignedUnitFloat(ReadBits(bits), bits);
    }

    public float ReadUnitFloat(int bits)
    {
        CheckBitCount(bits, 32);
        return WireEncoding.DecodeUnitFloat(ReadBits(bits), bits);
    }

    /// <summary>
    /// Reads an element count (int32, or uint32 when <paramref name="unsigned"/>) and checks it
    /// against what is left, so garbage cannot make a reader allocate a huge array.
    /// </summary>
    public int ReadCount(int minimumBitsEach, bool unsigned = false)
    {
        int start = position;
        long count = unsigned ? ReadUInt32() : ReadInt32();
        int following = RemainingBits;
        if (count < 0 || count * Math.Max(minimumBitsEach, 1) > following)
        {
            position = start;
            throw new MessageFormatException(
                $"Count {count} at bit {start} does not fit the {following} bits that follow.");
        }

        return (int)count;
    }

    /// <summary>Skips to the next byte boundary (the reading side of <see cref="WritePadBits"/>).</summary>
    public void SkipPadBits()
    {
        int pad = (8 - (position & 7)) & 7;
        position = Math.Min(position + pad, lengthBits);
    }

    // ---- raw access for the record codecs that pack several encoded fields per write ----

    /// <summary>Appends the low <paramref name="bits"/> (1 to 64) of an already encoded value.</summary>
    internal void WriteRaw(ulong value, int bits) => WriteBits(value, bits);

    /// <summary>Reads <paramref name="bits"/> (1 to 64) raw bits; throws when fewer remain.</summary>
    internal ulong ReadRaw(int bits) => ReadBits(bits);

    // ---- core ----

    private void WriteBits(ulong value, int bits)
    {
        if (bits > 56)
        {
            WriteBits(value & 0xFFFF_FFFF, 32);
            WriteBits(value >> 32, bits - 32);
            return;
        }

        int pos = lengthBits;
        int index = pos >> 3;
        int offset = pos & 7;
        EnsureCapacity(index + sizeof(ulong));

        // One 64-bit read-modify-write: keep the bits already written below the offset, put the
        // value above them and clear the rest, so padding of a reused buffer is always zero.
        Span<byte> word = data.AsSpan(index, sizeof(ulong));
        ulong kept = BinaryPrimitives.ReadUInt64LittleEndian(word) & ((1UL << offset) - 1);
        ulong fresh = (value & ((1UL << bits) - 1)) << offset;
        BinaryPrimitives.WriteUInt64LittleEndian(word, kept | fresh);
        lengthBits = pos + bits;
    }

    private ulong ReadBits(int bits)
    {
        if (bits > lengthBits - position)
        {
            throw Truncated(bits);
        }

        if (bits > 56)
        {
            ulong low = ReadBits(32);
            return low | (ReadBits(bits - 32) << 32);
        }

        int index = position >> 3;
        int offset = position & 7;
        ulong word;
        if (index + sizeof(ulong) <= data.Length)
        {
            word = BinaryPrimitives.ReadUInt64LittleEndian(data.AsSpan(index, sizeof(ulong)));
        }
        else
        {
            // Near the end of storage: gather the few bytes that exist.
            word = 0;
            for (int i = 0; index + i < data.Length; i++)
            {
                word |= (ulong)data[index + i] << (8 * i);
            }
        }

        position += bits;
        return (word >> offset) & ((1UL << bits) - 1);
    }

    private void EnsureCapacity(int neededBytes)
    {
        if (neededBytes > data.Length)
        {
            Array.Resize(ref data, Math.Max(neededBytes, data.Length * 2));
        }
    }

    private MessageFormatException Truncated(int bits) =>
        new($"Message ends after {lengthBits} bits; {bits} more wanted at bit {position}.");

    private static void CheckBitCount(int bits, int max)
    {
        if (bits < 1 || bits > max)
        {
            throw new ArgumentOutOfRangeException(nameof(bits), bits, $"Bit count must be 1 to {max}.");
        }
    }

    private static void CheckSignedBitCount(int bits)
    {
        if (bits < 2 || bits > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(bits), bits, "Signed bit count must be 2 to 31.");
        }
    }
}
