using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Server.Combat;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Room;

/// <summary>
/// The room's outgoing messages, written with the protocol's writers into buffers the room keeps
/// and reuses (every connection copies what it sends). Used on the room thread only; a buffer
/// handed out is valid until the next message of its kind. Pad bits are never written: a buffer's
/// unused bits are always zero and it goes out in whole bytes.
/// </summary>
public sealed class ServerMessages
{
    private readonly BitBuffer dead = new(32);
    private readonly BitBuffer kill = new(10);
    private readonly BitBuffer upgradeInfo = new(8);
    private readonly BitBuffer fire = new(3);
    private readonly BitBuffer loginReply = new(64);

    public BitBuffer Dead(uint killCount, int level, string killerName)
    {
        dead.Reset();
        new DeadMessage(killCount, level, killerName ?? "").Write(dead);
        return dead;
    }

    public BitBuffer Kill(uint killCount, uint added, bool bossAmongThem)
    {
        kill.Reset();
        new KillMessage(killCount, added, bossAmongThem).Write(kill);
        return kill;
    }

    public static UpgradeInfoEntry UpgradeEntry(Tank tank) =>
        new(tank.uid, tank.curLEVEL, tank.curUpgradLevel_DMG, tank.curUpgradLevel_RELOAD, tank.curUpgradLevel_HP);

    public BitBuffer UpgradeInfo(Tank tank)
    {
        upgradeInfo.Reset();
        new UpgradeInfoMessage(UpgradeEntry(tank)).Write(upgradeInfo);
        return upgradeInfo;
    }

    public BitBuffer Fire(uint shooterSlot)
    {
        fire.Reset();
        new FireNotice(shooterSlot).Write(fire);
        return fire;
    }

    public BitBuffer LoginReply(int slot, BitBuffer gameDataAll, SeatKey? key = null)
    {
        loginReply.Reset();
        Protocol.Messages.LoginReply.Write(loginReply, (uint)slot, gameDataAll, key);
        return loginReply;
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
}
