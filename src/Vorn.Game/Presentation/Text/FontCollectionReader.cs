/*
 * Copies a collection's first face into a new array in two passes: one checks each table entry and
 * adds up the padded sizes, the other writes the entries and data at their new places. Table
 * offsets count from the start of the file, so they are rewritten, while tags, checksums and
 * lengths carry over.
 */
using System.Buffers.Binary;

namespace Vorn.Game.Presentation.Text;

/// <summary>
/// Turns the first face of a TrueType/OpenType collection (.ttc) into a standalone font file, since
/// the text renderer reads single fonts only. A file that is not a collection comes back unchanged.
/// </summary>
public static class FontCollectionReader
{
    public static byte[] FirstFace(byte[] data)
    {
        // Sixteen bytes cover the tag and both header fields read below, the font count at 8 and
        // the first face's offset at 12.
        if (data.Length < 16 || data[0] != 't' || data[1] != 't' || data[2] != 'c' || data[3] != 'f')
        {
            return data;
        }
        int fontCount = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
        if (fontCount < 1)
        {
            throw new InvalidDataException("The font collection holds no font.");
        }
        int face = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12));
        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(face + 4));
        // The new file's tables start after a 12-byte header and 16 bytes per table: 10 tables
        // give 172.
        int headerSize = 12 + 16 * tableCount;

        var tables = new (uint Tag, uint Sum, int Offset, int Length)[tableCount];
        long total = headerSize;
        for (int i = 0; i < tableCount; i++)
        {
            ReadOnlySpan<byte> entry = data.AsSpan(face + 12 + 16 * i, 16);
            tables[i] = (BinaryPrimitives.ReadUInt32BigEndian(entry), BinaryPrimitives.ReadUInt32BigEndian(entry[4..]),
                (int)BinaryPrimitives.ReadUInt32BigEndian(entry[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(entry[12..]));
            // An offset or length above int.MaxValue turns negative in the cast and is refused
            // here; the end is summed as long so it cannot wrap.
            if (tables[i].Offset < 0 || tables[i].Length < 0 || (long)tables[i].Offset + tables[i].Length > data.Length)
            {
                throw new InvalidDataException("A table of the font collection lies outside the file.");
            }
            // Rounds up to a multiple of four, so 13 bytes take 16; the position step in the
            // second pass must round the same way, or the tables outgrow the array.
            total += (tables[i].Length + 3) & ~3;
        }

        var result = new byte[total];
        data.AsSpan(face, 12).CopyTo(result);
        int position = headerSize;
        for (int i = 0; i < tableCount; i++)
        {
            Span<byte> entry = result.AsSpan(12 + 16 * i, 16);
            BinaryPrimitives.WriteUInt32BigEndian(entry, tables[i].Tag);
            BinaryPrimitives.WriteUInt32BigEndian(entry[4..], tables[i].Sum);
            BinaryPrimitives.WriteUInt32BigEndian(entry[8..], (uint)position);
            BinaryPrimitives.WriteUInt32BigEndian(entry[12..], (uint)tables[i].Length);
            data.AsSpan(tables[i].Offset, tables[i].Length).CopyTo(result.AsSpan(position));
            position += (tables[i].Length + 3) & ~3;
        }
        return result;
    }
}
