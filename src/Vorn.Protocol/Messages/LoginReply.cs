using Vorn.Data;

namespace Vorn.Protocol.Messages;

/// <summary>
/// <c>Login</c> from server to client: the player's slot, then the <see cref="GameDataAllBlock"/>
/// appended (its type byte starts at bit 17). <see cref="Tables"/> is null when the reply carries no block.
/// Only to a client that asked for one, the seat key follows the block.
/// </summary>
public sealed record LoginReply(uint Slot, VornDatacontainer? Tables, SeatKey? Key = null)
{
    public const DeliveryClass Delivery = DeliveryClass.ReliableOrdered;
    public const int Channel = 1;

    /// <summary>Writes the reply with a block built once by <see cref="GameDataAllBlock.Build"/>.</summary>
    public static void Write(BitBuffer buffer, uint slot, BitBuffer gameDataAllBlock, SeatKey? key = null)
    {
        ArgumentNullException.ThrowIfNull(gameDataAllBlock);
        buffer.WriteByte((byte)PacketType.Login);
        buffer.WriteUInt(slot, 9);
        buffer.Write(gameDataAllBlock);
        key?.Write(buffer);
    }

    /// <summary>Reads the fields after the type byte. A next byte other than 15 means no tables.</summary>
    public static LoginReply Read(BitBuffer buffer)
    {
        uint slot = buffer.ReadUInt(9);
        if (buffer.RemainingBits < 8 || buffer.ReadByte() != (byte)PacketType.GameDataAll)
        {
            return new LoginReply(slot, null);
        }

        VornDatacontainer tables = GameDataAllBlock.ReadAfterType(buffer);
        SeatKey? key = buffer.RemainingBits >= SeatKey.SizeBits ? SeatKey.Read(buffer) : null;
        return new LoginReply(slot, tables, key);
    }
}
