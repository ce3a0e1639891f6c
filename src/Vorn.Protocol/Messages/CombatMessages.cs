namespace Vorn.Protocol.Messages;

/// <summary><c>Fire</c> from the server: the shooter's slot, to each player within 20 units of it.</summary>
public readonly record struct FireNotice(uint Slot)
{
    public const DeliveryClass Delivery = DeliveryClass.ReliableOrdered;
    public const int Channel = (int)PacketType.Fire;

    public void Write(BitBuffer buffer)
    {
        buffer.WriteByte((byte)PacketType.Fire);
        buffer.WriteUInt(Slot, SlotField.Bits);
    }

    public static FireNotice Read(BitBuffer buffer) => new(buffer.ReadUInt(SlotField.Bits));
}

/// <summary><c>Damage</c>: a hit, to the shooter and the victim: critical flag, amount and where it landed.</summary>
public readonly record struct DamageMessage(bool Critical, uint Damage, float X, float Y)
{
    public const DeliveryClass Delivery = DeliveryClass.ReliableOrdered;
    public const int Channel = (int)PacketType.Damage;

    public void Write(BitBuffer buffer)
    {
        buffer.WriteByte((byte)PacketType.Damage);
        buffer.WriteBool(Critical);
        buffer.WriteUInt32(Damage);
        buffer.WriteFloat(X);
        buffer.WriteFloat(Y);
    }

    public static DamageMessage Read(BitBuffer buffer) =>
        new(buffer.ReadBool(), buffer.ReadUInt32(), buffer.ReadFloat(), buffer.ReadFloat());
}

/// <summary><c>Dead</c>: the player's own tank died: its kill count, its level and the killer's name.</summary>
public readonly record struct DeadMessage(uint KillCount, int Level, string KillerName)
{
    public const DeliveryClass Delivery = DeliveryClass.ReliableOrdered;
    public const int Channel = (int)PacketType.Dead;

    public void Write(BitBuffer buffer)
    {
        buffer.WriteByte((byte)PacketType.Dead);
        buffer.WriteUInt32(KillCount);
        buffer.WriteInt32(Level);
        buffer.WriteString(KillerName);
    }

    public static DeadMessage Read(BitBuffer buffer) =>
        new(buffer.ReadUInt32(), buffer.ReadInt32(), buffer.ReadString());
}

/// <summary><c>Kill</c>: to the killer: its new kill count, the kills just added and whether the boss was among them.</summary>
public readonly record struct KillMessage(uint KillCount, uint KillsAdded, bool BossKilled)
{
    public const DeliveryClass Delivery = DeliveryClass.ReliableOrdered;
    public const int Channel = (int)PacketType.Kill;

    public void Write(BitBuffer buffer)
    {
        buffer.WriteByte((byte)PacketType.Kill);
        buffer.WriteUInt32(KillCount);
        buffer.WriteUInt32(KillsAdded);
        buffer.WriteBool(BossKilled);
    }

    public static KillMessage Read(BitBuffer buffer) =>
        new(buffer.ReadUInt32(), buffer.ReadUInt32(), buffer.ReadBool());
}

/// <summary><c>PLAYERDEAD</c>: the slots of the dead tanks still in the room, to all connections.</summary>
public sealed record PlayerDeadMessage(uint[] Slots)
{
    public const DeliveryClass Delivery = DeliveryClass.ReliableOrdered;
    public const int Channel = (int)PacketType.PLAYERDEAD;

    public static void Write(BitBuffer buffer, ReadOnlySpan<uint> slots)
    {
        buffer.WriteByte((byte)PacketType.PLAYERDEAD);
        buffer.WriteInt32(slots.Length);
        foreach (uint slot in slots)
        {
            buffer.WriteUInt(slot, SlotField.Bits);
        }
    }

    public void Write(BitBuffer buffer) => Write(buffer, Slots);

    public static PlayerDeadMessage Read(BitBuffer buffer) =>
        new(CountedList.Read(buffer, SlotField.Bits, static b => b.ReadUInt(SlotField.Bits)));
}
