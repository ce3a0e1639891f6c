using System.Security.Cryptography;

namespace Vorn.Protocol.Messages;

/// <summary>
/// The secret a server hands a player at login, over that player's own connection, when the
/// client asks for one: a login that shows it again within the hold time gets the player's own
/// tank back after a lost connection. 128 random bits, so no other client can guess or forge it.
/// </summary>
public readonly record struct SeatKey(ulong High, ulong Low)
{
    public const int SizeBits = 128;

    /// <summary>A fresh key from the system's cryptographic generator (never all zero).</summary>
    public static SeatKey Draw()
    {
        Span<byte> bytes = stackalloc byte[16];
        SeatKey key;
        do
        {
            RandomNumberGenerator.Fill(bytes);
            key = new SeatKey(BitConverter.ToUInt64(bytes[..8]), BitConverter.ToUInt64(bytes[8..]));
        }
        while (key.High == 0 && key.Low == 0);
        return key;
    }

    /// <summary>Compares without stopping at the first differing bit, so timing tells nothing of a key.</summary>
    public bool Matches(SeatKey other) => ((High ^ other.High) | (Low ^ other.Low)) == 0;

    public void Write(BitBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        buffer.WriteInt64((long)High);
        buffer.WriteInt64((long)Low);
    }

    public static SeatKey Read(BitBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        return new SeatKey((ulong)buffer.ReadInt64(), (ulong)buffer.ReadInt64());
    }

    /// <summary>Never printed: the key is a secret.</summary>
    public override string ToString() => "SeatKey(hidden)";
}
