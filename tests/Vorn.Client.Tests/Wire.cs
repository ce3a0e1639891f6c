/*
 * Builds the records and bit-packed messages that tests feed to the client. The bytes come from
 * the protocol's own writers, so a change of format reaches the tests too. Record helpers fill in
 * usable defaults, and message helpers return a new buffer on each call. Pass a message through
 * AfterType before giving it to a handler that expects the type to have been read.
 */
using Vorn.Data;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Records;

namespace Vorn.Client.Tests;

/// <summary>Server messages built with the shared writers, as a server would send them.</summary>
internal static class Wire
{
    /// <summary>
    /// HpRatio stays 1 even when dead is set, so IsDead alone carries the death.
    /// </summary>
    public static TankStateRecord Tank(uint uid, float x = 0f, float y = 0f, int level = 1, int tankType = TestTables.Light,
        bool dead = false, float targetHeading = 0f) => new()
        {
            Uid = uid,
            TankDataIdx = tankType,
            X = x,
            Y = y,
            Level = level,
            HpRatio = 1f,
            IsDead = dead,
            TargetHeading = targetHeading,
        };

    public static BitBuffer AllPlayers(params TankStateRecord[] records)
    {
        var b = new BitBuffer();
        AllPlayersMessage.Write(b, records);
        return b;
    }

    /// <summary>
    /// Null tables give the short reply: the type byte and the slot in 9 bits, which holds 0 to
    /// 511, with no table block after it.
    /// </summary>
    public static BitBuffer LoginReply(uint slot, VornDatacontainer? tables)
    {
        var b = new BitBuffer();
        if (tables is null)
        {
            b.WriteByte((byte)PacketType.Login);
            b.WriteUInt(slot, 9);
            return b;
        }
        // The qualified name is needed because this method hides the type LoginReply inside the
        // class.
        Vorn.Protocol.Messages.LoginReply.Write(b, slot, GameDataAllBlock.Build(tables));
        return b;
    }

    public static ItemRecord Item(uint uid, uint cell = 0, ItemType kind = ItemType.EXP, int value = 10) => new()
    {
        Uid = uid,
        CellId = cell,
        ItemType = (byte)kind,
        Value = value,
    };

    public static BitBuffer ItemDropped(params ItemRecord[] items)
    {
        var b = new BitBuffer();
        ItemDroppedMessage.Write(b, items);
        return b;
    }

    public static BitBuffer ItemAll(ItemRecord[] added, uint[] removed)
    {
        var b = new BitBuffer();
        ItemAllMessage.Write(b, added, removed);
        return b;
    }

    public static BitBuffer ItemGridChange(params int[] cells)
    {
        var b = new BitBuffer();
        ItemGridChangeMessage.Write(b, cells);
        return b;
    }

    /// <summary>
    /// Serves message types without a helper here; the given writer decides everything that goes
    /// into the buffer.
    /// </summary>
    public static BitBuffer Of<T>(T message, Action<T, BitBuffer> write)
    {
        var b = new BitBuffer();
        write(message, b);
        return b;
    }

    /// <summary>A buffer positioned after its type byte, as the client's handlers receive it.</summary>
    public static BitBuffer AfterType(BitBuffer message)
    {
        // Copying the view into a new buffer lets reading start at the first byte, wherever
        // writing left the message's position.
        BitBuffer b = BitBuffer.FromBytes(message.AsSpan());
        b.ReadByte();
        return b;
    }
}
