namespace Vorn.Protocol.Messages;

/// <summary>One ranking row: slot, nickname, kills, flag, and the position as x / map radius × 0.5 (same for y).</summary>
public readonly record struct TopRankEntry(uint Slot, string Nickname, uint KillCount, byte FlagIndex, float X, float Y)
{
    public const int MinimumBits = SlotField.Bits + 8 + 32 + 8 + 8 + 8;

    public void Write(BitBuffer buffer)
    {
        buffer.WriteUInt(Slot, SlotField.Bits);
        buffer.WriteString(Nickname);
        buffer.WriteUInt32(KillCount);
        buffer.WriteUInt(FlagIndex, 8);
        buffer.WriteSignedUnitFloat(X, 8);
        buffer.WriteSignedUnitFloat(Y, 8);
    }

    public static TopRankEntry Read(BitBuffer buffer) => new(
        buffer.ReadUInt(SlotField.Bits),
        buffer.ReadString(),
        buffer.ReadUInt32(),
        (byte)buffer.ReadUInt(8),
        buffer.ReadSignedUnitFloat(8),
        buffer.ReadSignedUnitFloat(8));
}

/// <summary>
/// <c>TOPRANK</c> from the server: up to ten rows, then the requester's 0-based rank only when it
/// ranks 11th or lower (<see cref="NoOwnRank"/> otherwise).
/// </summary>
public sealed record TopRankReply(TopRankEntry[] Entries, int OwnRank)
{
    public const DeliveryClass Delivery = DeliveryClass.ReliableOrdered;
    public const int Channel = (int)PacketType.TOPRANK;
    public const int NoOwnRank = -1;

    public void Write(BitBuffer buffer) => Write(buffer, Entries, OwnRank);

    public static void Write(BitBuffer buffer, ReadOnlySpan<TopRankEntry> entries, int ownRank)
    {
        buffer.WriteByte((byte)PacketType.TOPRANK);
        buffer.WriteInt32(entries.Length);
        foreach (TopRankEntry entry in entries)
        {
            entry.Write(buffer);
        }

        if (ownRank >= 0)
        {
            buffer.WriteInt32(ownRank);
        }
    }

    public static TopRankReply Read(BitBuffer buffer)
    {
        TopRankEntry[] entries = CountedList.Read(buffer, TopRankEntry.MinimumBits, TopRankEntry.Read);
        int ownRank = buffer.RemainingBits >= 32 ? buffer.ReadInt32() : NoOwnRank;
        return new TopRankReply(entries, ownRank);
    }
}

/// <summary>One answered name: the slot and its player's name (empty for an empty slot).</summary>
public readonly record struct PlayerNameEntry(uint Slot, string Name);

/// <summary><c>PLAYERNAME</c> from the server: the names of the slots asked for.</summary>
public sealed record PlayerNameReply(PlayerNameEntry[] Entries)
{
    public const DeliveryClass Delivery = DeliveryClass.ReliableOrdered;
    public const int Channel = (int)PacketType.PLAYERNAME;

    public void Write(BitBuffer buffer) => Write(buffer, Entries);

    public static void Write(BitBuffer buffer, ReadOnlySpan<PlayerNameEntry> entries)
    {
        buffer.WriteByte((byte)PacketType.PLAYERNAME);
        buffer.WriteUInt32((uint)entries.Length);
        foreach (PlayerNameEntry entry in entries)
        {
            buffer.WriteUInt(entry.Slot, SlotField.Bits);
            buffer.WriteString(entry.Name);
        }
    }

    public static PlayerNameReply Read(BitBuffer buffer) =>
        new(CountedList.Read(
            buffer, SlotField.Bits + 8, static b => new PlayerNameEntry(b.ReadUInt(SlotField.Bits), b.ReadString()), unsignedCount: true));
}

/// <summary><c>BESTSCORE</c>: the best player's nickname and score, then a uint32 that is read and not used.</summary>
public readonly record struct BestScoreMessage(string Nickname, int Score, uint Unused)
{
    public const DeliveryClass Delivery = DeliveryClass.ReliableOrdered;
    public const int Channel = (int)PacketType.BESTSCORE;

    public void Write(BitBuffer buffer)
    {
        buffer.WriteByte((byte)PacketType.BESTSCORE);
        buffer.WriteString(Nickname);
        buffer.WriteInt32(Score);
        buffer.WriteUInt32(Unused);
    }

    public static BestScoreMessage Read(BitBuffer buffer) =>
        new(buffer.ReadString(), buffer.ReadInt32(), buffer.ReadUInt32());
}
