using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Server.Combat;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Room;

/// <summary>
/// Builds the room's outgoing messages with the protocol's writers. Messages for one event are
/// built fresh; the ones sent every tick are written into buffers the room reuses. Pad bits are
/// never written: a buffer's unused bits are always zero and it goes out in whole bytes.
/// </summary>
public static class ServerMessages
{
    public static BitBuffer Dead(uint killCount, int level, string killerName)
    {
        var buffer = new BitBuffer(16 + (killerName?.Length ?? 0) * 3);
        new DeadMessage(killCount, level, killerName ?? "").Write(buffer);
        return buffer;
    }

    public static BitBuffer Kill(uint killCount, uint added, bool bossAmongThem)
    {
        var buffer = new BitBuffer(10);
        new KillMessage(killCount, added, bossAmongThem).Write(buffer);
        return buffer;
    }

    public static UpgradeInfoEntry UpgradeEntry(Tank tank) =>
        new(tank.uid, tank.curLEVEL, tank.curUpgradLevel_DMG, tank.curUpgradLevel_RELOAD, tank.curUpgradLevel_HP);

    public static BitBuffer UpgradeInfo(Tank tank)
    {
        var buffer = new BitBuffer(8);
        new UpgradeInfoMessage(UpgradeEntry(tank)).Write(buffer);
        return buffer;
    }

    public static BitBuffer Fire(uint shooterSlot)
    {
        var buffer = new BitBuffer(3);
        new FireNotice(shooterSlot).Write(buffer);
        return buffer;
    }

    public static void WriteDamage(BitBuffer buffer, DamageEvent report)
    {
        buffer.Reset();
        new DamageMessage(report.isCritical, report.damage, report.x, report.y).Write(buffer);
    }

    public static void WritePlayerDead(BitBuffer buffer, List<uint> slots)
    {
        buffer.Reset();
        PlayerDeadMessage.Write(buffer, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(slots));
    }

    public static BitBuffer LoginReply(int slot, BitBuffer gameDataAll)
    {
        var buffer = new BitBuffer(3 + gameDataAll.LengthBytes);
        Protocol.Messages.LoginReply.Write(buffer, (uint)slot, gameDataAll);
        return buffer;
    }
}
