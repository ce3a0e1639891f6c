/*
 * Tests the boss cycle, the topping up of bots and the random tank change. The managers do not
 * place tanks themselves: Update queues a NewPlayer once the clock has passed the interval, and
 * the room's Tick turns it into a tank. Tests therefore set the clock, call the manager's Update
 * and then Tick when they need the tank. Killing the boss passes the role to a living killer or
 * ends it, and sim.Everyone records the broadcasts that announce this.
 */
using nkast.Aether.Physics2D.Common;
using Vorn.Data;
using Vorn.Protocol;
using Vorn.Server.Room;
using Vorn.Server.Sim.Managers;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Tests;

public partial class ManagerTests
{
    private static Tank SpawnBoss(SimRoom sim)
    {
        BossManager boss = sim.Room._bossManager;
        // Sets the clock to the exact moment the boss is due, counted from the last creation time,
        // so this works whatever the clock showed before.
        sim.Clock.Now = boss.lastBossCreateTime + boss.BOSS_TIME;
        boss.Update();
        NewPlayer queued = Assert.Single(sim.Room.newPlayers);
        Assert.Equal(("BOSS", SimRoom.BossTank, 0, true, 7), (queued.nickname, queued.tankid, queued.skinid, queued.isBot, queued.ver));
        Assert.Same(sim.Tables.aiData[1], queued.aiData);
        sim.Room.Tick(); // placement
        // The uid was reserved when the boss was queued, so it finds the tank after placement.
        return Assert.IsType<Tank>(sim.Room.GetEntity(queued.reserved_uid));
    }

    /// <summary>A room that adds no bots of its own, so only the boss is ever queued.</summary>
    private static SimRoom BossRoom(Action<VornDatacontainer>? adjust = null) =>
        new SimRoom(t => { t.gameSetting.SetData(GameSettingKeys.MAX_BOT, 0); adjust?.Invoke(t); }).Empty();

    private static int Count(SimRoom sim, PacketType type) => sim.Everyone.OfType(type).Count();

    [Fact]
    public void BossComesEveryBossTimeAndItsKillerTakesTheRole()
    {
        // The level-65 row adds HP, so a boss left at its table's HP would not be full.
        using var sim = BossRoom(t => t.levelNewData[64].upgrade_hp = 150);
        BossManager manager = sim.Room._bossManager;
        double start = manager.lastBossCreateTime;
        Assert.Equal(300, manager.BOSS_TIME);

        sim.Clock.Now = start + 299.9;
        manager.Update();
        Assert.Empty(sim.Room.newPlayers);

        Tank boss = SpawnBoss(sim);
        Assert.Equal(start + 300, sim.Clock.Now, 6);
        Assert.Same(boss, manager.currentBoss);
        Assert.True(boss.isBoss);
        Assert.Equal(65, boss.curLEVEL);
        // The table row at index 64 belongs to level 65. Current and maximum HP agree, so HP is
        // filled after the level's bonus is applied.
        Assert.Equal((1150f, 1150f), (boss.GetMaxHP(), boss.hp));
        Assert.Equal(1, Count(sim, PacketType.BossCreate));

        sim.Clock.Advance(1.5);
        // By 1.5 s after creation a position broadcast is due, and it carries X and then Y.
        manager.Update();
        BitBuffer position = sim.Everyone.OfType(PacketType.BossPosition).Last().Body();
        Assert.Equal((boss.Position.X, boss.Position.Y), (position.ReadFloat(), position.ReadFloat()));

        Tank killer = sim.Place(new Vector2(20, 20), isBot: false, name: "hero");
        boss.OnDead("hero", killer);
        Assert.Same(killer, manager.currentBoss);
        Assert.True(killer.isPlayerBoss);
        Assert.Equal((SimRoom.BossTank, 65), (killer.tankDataIdx, killer.curLEVEL));
        Assert.Equal(killer.GetMaxHP(), killer.hp);
        // A handover is announced by a second BossCreate and not by BossDead, since the role lives
        // on.
        Assert.Equal(2, Count(sim, PacketType.BossCreate));
        Assert.Equal(0, Count(sim, PacketType.BossDead));

        // Separates this death from the handover, so that the checks below can tell which moment
        // the next 300 s are counted from.
        sim.Clock.Advance(10);
        double u = sim.Clock.Now;
        killer.OnDead("Mine", null);
        Assert.Null(manager.currentBoss);
        Assert.Equal(1, Count(sim, PacketType.BossDead));

        // The wait starts at the death of the last holder of the role: nothing at 299.9 s, a new
        // boss at 300 s.
        sim.Clock.Now = u + 299.9;
        manager.Update();
        Assert.Empty(sim.Room.newPlayers);
        sim.Clock.Now = u + 300;
        manager.Update();
        Assert.Equal("BOSS", Assert.Single(sim.Room.newPlayers).nickname);
        Assert.Equal((1, 1), (manager.BossHandOvers, Count(sim, PacketType.BossDead)));
    }

    /// <summary>
    /// Both rows must end the role with one BossDead. The dead killer is passed to OnDead as a real
    /// tank, so a null check alone would not be enough.
    /// </summary>
    [Theory]
    [InlineData("none")]   // its own mine, the edge, a disconnection
    [InlineData("dead")]   // the killer's blast landed after the killer itself died
    public void BossWithoutALivingKillerIsGone(string killer)
    {
        using var sim = BossRoom();
        Tank boss = SpawnBoss(sim);
        Tank? by = null;
        if (killer == "dead")
        {
            by = sim.Place(new Vector2(20, 20), isBot: false);
            by.OnDead("Mine", null);
        }

        boss.OnDead(by == null ? "Mine" : "x", by);

        Assert.Null(sim.Room._bossManager.currentBoss);
        Assert.Equal(1, Count(sim, PacketType.BossDead));
        // The single BossCreate is the one from spawning, so no handover took place.
        Assert.Equal(1, Count(sim, PacketType.BossCreate));
        if (by != null)
        {
            Assert.False(by.isPlayerBoss);
        }
    }

    [Fact]
    public void WithoutABossTypeTheCycleRunsSilently()
    {
        // Takes the boss type away from the boss tank's row, which leaves the manager no candidate
        // and an index of -1.
        using var sim = BossRoom(t => t.tankData[SimRoom.BossTank].t_type = TankTypes.Normal);
        BossManager manager = sim.Room._bossManager;
        Assert.Equal(-1, manager.BOSS_TANK_DATA_IDX);

        sim.Clock.Advance(301);
        manager.Update();

        Assert.Empty(sim.Room.newPlayers);
        // The timer restarts although nothing was created, so the next try comes a full interval
        // later and not on the next update.
        Assert.Equal(sim.Clock.Now, manager.lastBossCreateTime);
        Assert.Empty(sim.Everyone.Messages);
    }

    [Fact]
    public void FullRoomLogsTheBossAttemptAndWaitsAgain()
    {
        using var sim = new SimRoom().Empty();
        for (int i = 0; i < GameRoom.MAXENTITY; i++)
        {
            // Reserving every slot fills the room without placing a single tank.
            sim.Room.SetEntityReserved(i);
        }
        sim.Clock.Advance(301);

        sim.Room._bossManager.Update();

        Assert.Contains("FAILED TO CREATE BOSS (SERVER FULL)", sim.Log);
        Assert.Equal(sim.Clock.Now, sim.Room._bossManager.lastBossCreateTime);
    }

    /// <summary>
    /// Players count towards the target of 20: 3 players and 10 bots leave 7 missing, added as 5
    /// and then 2. With 25 players the difference is negative and nothing is added.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 5, 2)]
    [InlineData(25, 0, 0, 0)]
    [InlineData(20, 0, 0, 0)]
    [InlineData(0, 18, 2, 0)]
    public void BotManagerTopsUpInSteps(int players, int bots, int firstCheck, int secondCheck)
    {
        using var sim = new SimRoom().Empty(); // MAX_BOT 20, BOT_ADD_COUNT 5, BOT_CHECK 3
        for (int i = 0; i < players; i++)
        {
            sim.Place(new Vector2(i * 3 - 60, 0), isBot: false);
        }
        for (int i = 0; i < bots; i++)
        {
            sim.Place(new Vector2(i * 3 - 60, 30));
        }
        BotManager manager = sim.Room._botManager;

        sim.Clock.Now = manager.lastBotCheckTime + 2.9;
        manager.Update();
        Assert.Empty(sim.Room.newPlayers);

        sim.Clock.Now = manager.lastBotCheckTime + 3;
        manager.Update();
        Assert.Equal(firstCheck, sim.Room.newPlayers.Count);
        Assert.All(sim.Room.newPlayers, p => Assert.True(p.isBot));
        // Placing the queued bots empties the queue and lets the second check count them. Without
        // this tick they would still be waiting there.
        sim.Room.Tick(); // places them

        sim.Clock.Advance(3);
        manager.Update();
        Assert.Equal(secondCheck, sim.Room.newPlayers.Count);
        // The bots of the second check are still queued, so they are not part of this count.
        Assert.Equal(players + bots + firstCheck, sim.Room.GetEntityCount());
    }

    [Fact]
    public void TankChangeNeverGivesBackTheCurrentType()
    {
        // A change ratio for the boss tank gives the draw another type to choose besides the
        // current one.
        using var sim = new SimRoom(t => t.tankData[SimRoom.BossTank].change_ratio = 5).Empty();
        for (int i = 0; i < 300; i++)
        {
            Assert.NotEqual(SimRoom.HeavyTank, sim.Room.GetChangeTankData(SimRoom.HeavyTank));
        }
        // After 300 draws the current type still has its weight, so leaving it out of a draw must
        // not change the list for later ones.
        Assert.Equal(1, sim.Room.tankChangeWeightedList.GetWeight(SimRoom.HeavyTank));
    }
}
