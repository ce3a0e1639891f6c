using Vorn.Protocol;
using Vorn.Server.Combat;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Room;

/// <summary>
/// Writers of the messages the room sends. Messages sent to one recipient at an event are built
/// fresh; the ones the room sends every tick are written into buffers it reuses.
/// </summary>
public static class ServerMessages
{
    public static BitBuffer Dead(uint killCount, int level, string killerName)
    {
        var buffer = new BitBuffer(16 + (killerName?.Length ?? 0) * 3);
        buffer.WriteByte((byte)PacketType.Dead);
        buffer.WriteUInt32(killCount);
        buffer.WriteInt32(level);
        buffer.WriteString(killerName);
        return buffer;
    }

    public static BitBuffer Kill(uint killCount, uint added, bool bossAmongThem)
    {
        var buffer = new BitBuffer(10);
        buffer.WriteByte((byte)PacketType.Kill);
        buffer.WriteUInt32(killCount);
        buffer.WriteUInt32(added);
        buffer.WriteBool(bossAmongThem);
        buffer.WritePadBits();
        return buffer;
    }

    public static BitBuffer UpgradeInfo(Tank tank)
    {
        var buffer = new BitBuffer(8);
        buffer.WriteByte((byte)PacketType.UpgradeInfo);
        WriteUpgradeCounters(buffer, tank);
        buffer.WritePadBits();
        return buffer;
    }

    /// <summary>Slot, level and the three upgrade counters of one tank.</summary>
    public static void WriteUpgradeCounters(BitBuffer buffer, Tank tank)
    {
        buffer.WriteUInt(tank.uid, 9);
        buffer.WriteInt(tank.curLEVEL, 8);
        buffer.WriteInt(tank.curUpgradLevel_DMG, 8);
        buffer.WriteInt(tank.curUpgradLevel_RELOAD, 8);
        buffer.WriteInt(tank.curUpgradLevel_HP, 8);
    }

    public static BitBuffer Fire(uint shooterSlot)
    {
        var buffer = new BitBuffer(3);
        buffer.WriteByte((byte)PacketType.Fire);
        buffer.WriteUInt(shooterSlot, 9);
        buffer.WritePadBits();
        return buffer;
    }

    public static void WriteDamage(BitBuffer buffer, DamageEvent report)
    {
        buffer.Reset();
        buffer.WriteByte((byte)PacketType.Damage);
        buffer.WriteBool(report.isCritical);
        buffer.WriteUInt32(report.damage);
        buffer.WriteFloat(report.x);
        buffer.WriteFloat(report.y);
        buffer.WritePadBits();
    }

    public static void WritePlayerDead(BitBuffer buffer, List<uint> slots)
    {
        buffer.Reset();
        buffer.WriteByte((byte)PacketType.PLAYERDEAD);
        buffer.WriteInt32(slots.Count);
        foreach (uint slot in slots)
        {
            buffer.WriteUInt(slot, 9);
        }
        buffer.WritePadBits();
    }

    /// <summary>A message that carries only its type byte.</summary>
    public static BitBuffer Empty(PacketType type)
    {
        var buffer = new BitBuffer(1);
        buffer.WriteByte((byte)type);
        return buffer;
    }
}
