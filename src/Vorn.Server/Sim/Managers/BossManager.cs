using Vorn.Data;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Server.Room;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Sim.Managers;

/// <summary>
/// Brings a boss into the room every BOSS_TIME minutes, tells all clients where it is once a
/// second, and hands the boss role to whoever destroys it. Room thread only.
/// </summary>
public sealed class BossManager
{
    public const string BossName = "BOSS";
    public const int BossProfileIndex = 1;
    public const double NotifyInterval = 1.0;

    public double lastBossCreateTime;
    public double lastBossNotifyTime;
    /// <summary>Seconds between bosses.</summary>
    public readonly double BOSS_TIME;
    /// <summary>The boss tank type, or -1 when the tables have none.</summary>
    public readonly int BOSS_TANK_DATA_IDX;
    public readonly GameRoom currentGameRoom;
    public Tank? currentBoss;

    /// <summary>Bosses that entered the room (boss bots and killers taking the role).</summary>
    public int BossAppearances;
    /// <summary>Times a boss's killer took the role.</summary>
    public int BossHandOvers;

    private readonly BitBuffer message = new(16);

    public BossManager(GameRoom room)
    {
        currentGameRoom = room ?? throw new ArgumentNullException(nameof(room));
        BOSS_TIME = room.GameDataContainer.gameSetting.GetData(GameSettingKeys.BOSS_TIME) * 60.0;
        BOSS_TANK_DATA_IDX = room.GameDataContainer.GetBossTankIDX();
        lastBossCreateTime = room.Now;
    }

    /// <summary>The boss cycle, once per tick.</summary>
    public void Update()
    {
        double now = currentGameRoom.Now;
        if (currentBoss == null)
        {
            if (now >= lastBossCreateTime + BOSS_TIME)
            {
                CreateBossBot();
                lastBossCreateTime = now;
            }
            return;
        }
        if (currentBoss.willbedestroy || currentBoss.isDead)
        {
            currentBoss = null;
            lastBossCreateTime = now;
            return;
        }
        if (now - lastBossNotifyTime > NotifyInterval)
        {
            lastBossNotifyTime = now;
            var position = currentBoss.Position;
            message.Reset();
            new BossPositionMessage(position.X, position.Y).Write(message);
            SendToAll(PacketType.BossPosition);
        }
    }

    /// <summary>Queues a boss bot in the first free slot; it plays with the second bot profile.</summary>
    public void CreateBossBot()
    {
        int slot = currentGameRoom.FindEmptyEntitySlot();
        if (slot < 0)
        {
            currentGameRoom._logger.AddLogError("FAILED TO CREATE BOSS (SERVER FULL)");
            return;
        }
        if (BOSS_TANK_DATA_IDX < 0)
        {
            return;
        }
        AIData[] profiles = currentGameRoom.GameDataContainer.aiData;
        AIData? profile = profiles.Length == 0 ? null : profiles[Math.Min(BossProfileIndex, profiles.Length - 1)];
        currentGameRoom.AddNewPlayer(new PlayerPlacement(slot, BossName)
        {
            TankType = BOSS_TANK_DATA_IDX,
            IsBot = true,
            Profile = profile,
        });
    }

    /// <summary>A tank took the boss type: it holds the role now.</summary>
    public void OnBossCreate(Tank player)
    {
        currentBoss = player;
        BossAppearances++;
        SendEvent(PacketType.BossCreate);
    }

    /// <summary>
    /// The boss died. A living killer takes the role at once; without one (a mine, the edge, a
    /// disconnection, a player boss's death, or a killer that died itself) the boss is gone.
    /// </summary>
    public void OnBossDead(Tank? killerTank)
    {
        lastBossCreateTime = currentGameRoom.Now;
        if (killerTank != null && !killerTank.isDead && !killerTank.willbedestroy && BOSS_TANK_DATA_IDX >= 0)
        {
            currentBoss = killerTank;
            BossHandOvers++;
            killerTank.isPlayerBoss = true;
            killerTank.SetTankData(BOSS_TANK_DATA_IDX);
            return;
        }
        currentBoss = null;
        SendEvent(PacketType.BossDead);
    }

    /// <summary>The role's change timer is not applied.</summary>
    public void OnBossChange()
    {
    }

    private void SendEvent(PacketType type)
    {
        message.Reset();
        BossEventMessage.Write(message, type);
        SendToAll(type);
    }

    private void SendToAll(PacketType type)
    {
        currentGameRoom._server.SendToAll(message, DeliveryClass.ReliableOrdered, (int)type);
    }
}
