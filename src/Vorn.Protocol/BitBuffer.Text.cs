using System.Buffers;
using System.Text;

namespace Vorn.Protocol;

/// <summary>The string primitive: a UTF-8 byte count as a variable-length integer, then the bytes.</summary>
public sealed partial class BitBuffer
{
    private const int MaxVarIntBytes = 5;
    private const int StackTextLimit = 256;

    /// <summary>UTF-8 byte count as a 7-bit-group variable-length integer, then the bytes. Null writes as empty.</summary>
    public void WriteString(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            WriteBits(0, 8);
            return;
        }

        int byteCount = Encoding.UTF8.GetByteCount(value);
        WriteVarUInt((uint)byteCount);
        byte[]? rented = null;
        // Short texts use the stack and longer ones a pooled array. Either may be larger than the
        // text, so the code slices to the real byte count.
        Span<byte> bytes = byteCount <= StackTextLimit
            ? stackalloc byte[StackTextLimit]
            : (rented = ArrayPool<byte>.Shared.Rent(byteCount));
        try
        {
            int written = Encoding.UTF8.GetBytes(value, bytes);
            WriteBytes(bytes[..written]);
        }
        finally
        {
            if (rented != null)
            {
                ArrayPool<byte>.Shared.Return(rented);
            }
        }
    }

    /// <summary>Reads a string; a length claiming more bytes than remain is rejected before anything is allocated.</summary>
    public string ReadString() => ReadString(null);

    /// <summary>Reads a string as <see cref="ReadString()"/> does; one the pool already holds comes back without a copy.</summary>
    public string ReadString(TextPool? pool)
    {
        int start = position;
        uint length = ReadVarUInt();
        if (length == 0)
        {
            return string.Empty;
        }

        if (length > (uint)(RemainingBits >> 3))
        {
            position = start;
            throw new MessageFormatException(
                $"String of {length} bytes claimed with only {RemainingBits} bits left at bit {start}.");
        }

        int count = (int)length;
        if ((position & 7) == 0)
        {
            string aligned = Decode(data.AsSpan(position >> 3, count), pool);
            position += count * 8;
            return aligned;
        }

        byte[]? rented = null;
        Span<byte> bytes = count <= StackTextLimit
            ? stackalloc byte[StackTextLimit]
            : (rented = ArrayPool<byte>.Shared.Rent(count));
        try
        {
            for (int i = 0; i < count; i++)
            {
                bytes[i] = (byte)ReadBits(8);
            }

            return Decode(bytes[..count], pool);
        }
        finally
        {
            if (rented != null)
            {
                ArrayPool<byte>.Shared.Return(rented);
            }
        }
    }

    private static string Decode(ReadOnlySpan<byte> utf8, TextPool? pool)
    {
        if (pool is null || utf8.Length > StackTextLimit)
        {
            return Encoding.UTF8.GetString(utf8);
        }

        // UTF-8 never decodes to more chars than it has bytes.
        Span<char> chars = stackalloc char[StackTextLimit];
        int written = Encoding.UTF8.GetChars(utf8, chars);
        return pool.Get(chars[..written]);
    }

    private void WriteVarUInt(uint value)
    {
        // Low groups go first, with the top bit meaning more follow: 300 is written as 0xAC, then
        // 0x02.
        while (value >= 0x80)
        {
            WriteBits((value & 0x7F) | 0x80, 8);
            value >>= 7;
        }

        WriteBits(value, 8);
    }

    private uint ReadVarUInt()
    {
        int start = position;
        uint result = 0;
        for (int i = 0; i < MaxVarIntBytes; i++)
        {
            if (RemainingBits < 8)
            {
                position = start;
                throw Truncated(8);
            }

            uint group = (uint)ReadBits(8);
            // The fifth group is shifted by 28, leaving room for 4 bits, so anything above 0x0F
            // would overflow. This also refuses a continuation bit there.
            if (i == MaxVarIntBytes - 1 && group > 0x0F)
            {
                position = start;
                throw new MessageFormatException($"String length at bit {start} does not fit 32 bits.");
            }

            result |= (group & 0x7F) << (7 * i);
            if ((group & 0x80) == 0)
            {
                return result;
            }
        }

        position = start;
        throw new MessageFormatException($"String length at bit {start} is longer than {MaxVarIntBytes} bytes.");
    }
}
