/*
 * Pins the bit-level wire format of BitBuffer, mostly by comparing written bytes with literal ones
 * and reading the values back. Bits fill a byte from the lowest up and a field may start at any
 * bit, so several tests write an odd-width field first to push later ones off the byte boundary.
 * One buffer keeps separate write and read positions, so a test can read what it just wrote
 * without rewinding.
 */
using System.Text;

namespace Vorn.Protocol.Tests;

public class BitBufferTests
{
    private static byte[] Bytes(Action<BitBuffer> write)
    {
        var buffer = new BitBuffer();
        write(buffer);
        return buffer.ToArray();
    }

    [Fact]
    public void StringAfterNineBitFieldStartsAtBitNine()
    {
        var buffer = new BitBuffer();
        buffer.WriteUInt(0x1AB, 9);
        buffer.WriteString("A");

        // 0x1AB fills byte 0 and bit 8; the length byte 1 sits at bits 9-16, 'A' at bits 17-24.
        Assert.Equal(new byte[] { 0xAB, 0x03, 0x82, 0x00 }, buffer.ToArray());
        Assert.Equal(25, buffer.LengthBits);

        Assert.Equal(0x1ABu, buffer.ReadUInt(9));
        Assert.Equal("A", buffer.ReadString());
        Assert.Equal(0, buffer.RemainingBits);
    }

    /// <summary>
    /// The top bit is the sign; the low seven hold the value, or -value - 1 for a negative one, so
    /// -128 is 0xFF. Values out of range are cut, not refused: 200 is 0xC8, keeps 0x48 and reads
    /// back as 72, while -129 gives 128, keeps 0 and reads back as -1.
    /// </summary>
    [Theory]
    [InlineData(65, 0x41, 65)]
    [InlineData(-1, 0x80, -1)]
    [InlineData(0, 0x00, 0)]
    [InlineData(127, 0x7F, 127)]
    [InlineData(-128, 0xFF, -128)]
    [InlineData(200, 0x48, 72)]
    [InlineData(-129, 0x80, -1)]
    public void SignedEightBitUsesSignFlagForm(int written, byte wire, int readBack)
    {
        byte[] bytes = Bytes(b => b.WriteInt(written, 8));
        Assert.Equal(new[] { wire }, bytes);
        Assert.Equal(readBack, BitBuffer.FromBytes(bytes).ReadInt(8));
    }

    /// <summary>
    /// Writing clamps to -1..1, takes NaN as 0 and stores floor((v + 1) / 2 * 255); reading gives
    /// (step + 1) / 256 * 2 - 1. So 0.5 becomes floor(191.25) = 191 = 0xBF and returns as 0.5. 0
    /// and 1 survive exactly, -1 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0x7F, 0f)]
    [InlineData(1f, 0xFF, 1f)]
    [InlineData(-1f, 0x00, -127f / 128f)]
    [InlineData(0.5f, 0xBF, 0.5f)]
    [InlineData(3f, 0xFF, 1f)]
    [InlineData(float.NaN, 0x7F, 0f)]
    [InlineData(-0.003921569f, 0x7E, -1f / 128f)]    // a hair below −1/255: still under step 127
    [InlineData(0.99999994f, 0xFE, 127f / 128f)]     // the float just below 1 floors to 254, not 255
    public void SignedUnitFloatEightBits(float written, byte wire, float readBack)
    {
        byte[] bytes = Bytes(b => b.WriteSignedUnitFloat(written, 8));
        Assert.Equal(new[] { wire }, bytes);
        Assert.Equal(readBack, BitBuffer.FromBytes(bytes).ReadSignedUnitFloat(8));
    }

    /// <summary>
    /// The unsigned form clamps to 0..1, stores floor(v * 255) and reads (step + 1) / 256, so a
    /// written 0 comes back as 1/256.
    /// </summary>
    [Theory]
    [InlineData(1f, 0xFF, 1f)]
    [InlineData(0f, 0x00, 1f / 256f)]
    [InlineData(0.5f, 0x7F, 0.5f)]
    [InlineData(-2f, 0x00, 1f / 256f)]
    public void UnitFloatEightBits(float written, byte wire, float readBack)
    {
        byte[] bytes = Bytes(b => b.WriteUnitFloat(written, 8));
        Assert.Equal(new[] { wire }, bytes);
        Assert.Equal(readBack, BitBuffer.FromBytes(bytes).ReadUnitFloat(8));
    }

    [Fact]
    public void WholeValuesAreLittleEndian()
    {
        // The first five values fill 28 whole bytes. The bool then takes bit 0, which shifts the
        // last byte by one: 0x5A << 1 | 1 = 0xB5, with its top bit spilling into a 30th byte.
        byte[] bytes = Bytes(b =>
        {
            b.WriteInt32(0x01020304);
            b.WriteUInt32(0xA1B2C3D4);
            b.WriteInt64(-2);
            b.WriteFloat(1f);
            b.WriteDouble(1d);
            b.WriteBool(true);
            b.WriteByte(0x5A);
        });
        Assert.Equal(
            new byte[]
            {
                0x04, 0x03, 0x02, 0x01, 0xD4, 0xC3, 0xB2, 0xA1,
                0xFE, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF,
                0x00, 0x00, 0x80, 0x3F,
                0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0xF0, 0x3F,
                0xB5, 0x00,
            },
            bytes);

        var read = BitBuffer.FromBytes(bytes);
        Assert.Equal(0x01020304, read.ReadInt32());
        Assert.Equal(0xA1B2C3D4, read.ReadUInt32());
        Assert.Equal(-2L, read.ReadInt64());
        Assert.Equal(1f, read.ReadFloat());
        Assert.Equal(1d, read.ReadDouble());
        Assert.True(read.ReadBool());
        Assert.Equal(0x5A, read.ReadByte());
    }

    /// <summary>
    /// Bit 7 of a length byte says that another group follows. For 300 the low seven bits are 0x2C,
    /// sent as 0xAC, and the rest is 2. Lengths 128 and 16384 are the first to need two and three
    /// groups.
    /// </summary>
    [Theory]
    [InlineData(0, new byte[] { 0x00 })]
    [InlineData(1, new byte[] { 0x01 })]
    [InlineData(127, new byte[] { 0x7F })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(300, new byte[] { 0xAC, 0x02 })]
    [InlineData(16384, new byte[] { 0x80, 0x80, 0x01 })]
    public void StringLengthIsSevenBitGroupsLowFirst(int length, byte[] prefix)
    {
        string text = new('x', length);
        byte[] bytes = Bytes(b => b.WriteString(text));
        Assert.Equal(prefix.Length + length, bytes.Length);
        Assert.Equal(prefix, bytes[..prefix.Length]);
        Assert.Equal(text, BitBuffer.FromBytes(bytes).ReadString());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void EmptyOrAbsentStringIsOneZeroByte(string? text)
    {
        byte[] bytes = Bytes(b => b.WriteString(text));
        Assert.Equal(new byte[] { 0x00 }, bytes);
        Assert.Equal(string.Empty, BitBuffer.FromBytes(bytes).ReadString());
    }

    /// <summary>
    /// The prefix counts encoded bytes, not characters: 2 + 3 = 5 here.
    /// </summary>
    [Fact]
    public void StringsCountUtf8Bytes()
    {
        byte[] bytes = Bytes(b => b.WriteString("é탱"));
        Assert.Equal(new byte[] { 0x05, 0xC3, 0xA9, 0xED, 0x83, 0xB1 }, bytes);

        var unaligned = new BitBuffer();
        unaligned.WriteBool(true);
        unaligned.WriteString("é탱");
        unaligned.ReadBool();
        Assert.Equal("é탱", unaligned.ReadString());
    }

    /// <summary>
    /// The second WritePadBits finds the length at 16, already a whole byte, and adds nothing. A
    /// reader has to skip the same seven bits.
    /// </summary>
    [Fact]
    public void PaddingFillsZeroBitsToTheByteBoundary()
    {
        var buffer = new BitBuffer();
        buffer.WriteBool(true);
        buffer.WritePadBits();
        buffer.WriteByte(0xFF);
        buffer.WritePadBits();
        Assert.Equal(16, buffer.LengthBits);
        Assert.Equal(new byte[] { 0x01, 0xFF }, buffer.ToArray());

        buffer.ReadBool();
        buffer.SkipPadBits();
        Assert.Equal(0xFF, buffer.ReadByte());
    }

    /// <summary>
    /// Offsets 0 and 8 keep the appended bits byte-aligned, 3 and 13 force a shift. The source is 9
    /// + 20 * 7 = 149 bits long, so copying whole bytes would misplace the closing 0b101.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(13)]
    public void AppendCopiesExactBitLengthAtAnyOffset(int offsetBits)
    {
        var appended = new BitBuffer();
        appended.WriteUInt(0x1FF, 9);
        for (int i = 0; i < 20; i++)
        {
            // The product grows to 703, past seven bits, and only the low seven are kept: for i =
            // 4, 148 becomes 20. The check below masks with 0x7F for that reason.
            appended.WriteUInt((uint)(i * 37), 7);
        }

        var target = new BitBuffer();
        for (int i = 0; i < offsetBits; i++)
        {
            target.WriteBool(i % 2 == 0);
        }

        target.Write(appended);
        target.WriteUInt(0b101, 3);

        Assert.Equal(offsetBits + appended.LengthBits + 3, target.LengthBits);
        for (int i = 0; i < offsetBits; i++)
        {
            Assert.Equal(i % 2 == 0, target.ReadBool());
        }

        Assert.Equal(0x1FFu, target.ReadUInt(9));
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal((uint)(i * 37) & 0x7F, target.ReadUInt(7));
        }

        Assert.Equal(0b101u, target.ReadUInt(3));
    }

    [Fact]
    public void AppendAtThreeBitsIsBitExact()
    {
        var appended = new BitBuffer();
        appended.WriteUInt(0x1FF, 9);
        var target = new BitBuffer();
        target.WriteUInt(0b101, 3);
        target.Write(appended);
        Assert.Equal(new byte[] { 0xFD, 0x0F }, target.ToArray());
    }

    /// <summary>
    /// The -1 fills the storage with ones. If Reset or the next write let them through, the single
    /// bool would go out as 0xFF.
    /// </summary>
    [Fact]
    public void ReusedBufferSendsZeroPadding()
    {
        var buffer = new BitBuffer(4);
        buffer.WriteInt32(-1);
        buffer.Reset();
        buffer.WriteBool(true);
        Assert.Equal(new byte[] { 0x01 }, buffer.AsSpan().ToArray());
    }

    /// <summary>
    /// The length of 0xFF 0xFF 0xFF 0xFF 0x1F needs 4 * 7 + 5 = 33 bits, one too many. The last two
    /// rows fail on the count alone: -1, and 3 entries with just two bytes behind them.
    /// </summary>
    public static TheoryData<string, byte[], Func<BitBuffer, object>> TruncatedReads => new()
    {
        { "int32 from three bytes", new byte[] { 1, 2, 3 }, b => b.ReadInt32() },
        { "double from seven bytes", new byte[7], b => b.ReadDouble() },
        { "byte from nothing", [], b => b.ReadByte() },
        { "string longer than the rest", new byte[] { 5, (byte)'a', (byte)'b' }, b => b.ReadString() },
        { "string length that never ends", new byte[] { 0x80, 0x80 }, b => b.ReadString() },
        { "string length of six groups", new byte[] { 0x80, 0x80, 0x80, 0x80, 0x80, 0x01 }, b => b.ReadString() },
        { "string length over 32 bits", new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x1F }, b => b.ReadString() },
        { "negative count", new byte[] { 0xFF, 0xFF, 0xFF, 0xFF }, b => b.ReadCount(8) },
        { "count larger than the rest", new byte[] { 3, 0, 0, 0, 0, 0 }, b => b.ReadCount(8) },
    };

    /// <summary>
    /// A string read takes its length before it can fail, so it has to put the position back to 0.
    /// The row's name only labels a failed message check.
    /// </summary>
    [Theory]
    [MemberData(nameof(TruncatedReads))]
    public void ReadsPastTheEndFailWithMessageFormatExceptionAndMoveNothing(
        string name, byte[] bytes, Func<BitBuffer, object> read)
    {
        var buffer = BitBuffer.FromBytes(bytes);
        var error = Assert.Throws<MessageFormatException>(() => read(buffer));
        Assert.False(string.IsNullOrEmpty(error.Message), name);
        Assert.Equal(0, buffer.Position);
    }

    /// <summary>
    /// The prefix decodes to 2147483647, which still fits an int, so the refusal must come from
    /// comparing it with the two bytes left. The counter is per thread, so tests running in
    /// parallel do not disturb it; 1 MiB leaves room for the exception itself.
    /// </summary>
    [Fact]
    public void StringClaimingTwoGigabytesIsRejectedBeforeAllocating()
    {
        var buffer = BitBuffer.FromBytes(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x07, (byte)'a', (byte)'b' });
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<MessageFormatException>(() => buffer.ReadString());
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 1 << 20, $"allocated {allocated} bytes");
    }

    /// <summary>
    /// Resetting and overwriting the original would damage the copy if both shared storage. The
    /// string adds 8 + 32 bits to the first 9.
    /// </summary>
    [Fact]
    public void CloneKeepsBitsAndReadPositionIndependently()
    {
        var original = new BitBuffer();
        original.WriteUInt(300, 9);
        original.WriteString("tank");
        original.ReadUInt(9);

        BitBuffer copy = original.Clone();
        original.Reset();
        original.WriteInt32(7);

        Assert.Equal(17 + 32, copy.LengthBits);
        Assert.Equal(9, copy.Position);
        Assert.Equal("tank", copy.ReadString());
    }

    [Fact]
    public void InvalidUtf8ReadsWithReplacementCharacters()
    {
        var buffer = BitBuffer.FromBytes(new byte[] { 2, 0xC3, 0x28 });
        Assert.Equal(Encoding.UTF8.GetString(new byte[] { 0xC3, 0x28 }), buffer.ReadString());
    }
}
