/*
 * Checks blasts from the queue to their effects: hit points, messages, kills, experience and
 * drops. A shot goes through AddFire into the combat fireList, waits there for its delay, and
 * takes effect in the first RunPass after the clock has passed it. Arena puts a shooter at the
 * origin with a connection that records what it is sent, and Fire does the adding, waiting and
 * pass in one go. Mines go in through AddFireMine. The expected numbers rest on victims with 100
 * hit points and shots of 10 damage.
 */
using nkast.Aether.Physics2D.Common;
using Vorn.Data;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Server.Combat;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Tests;

public class CombatTests
{
    // With the shooter at the origin facing +x, a shot of distance 3 lands at (3, 0).
    private static readonly Vector2 Centre = new(3, 0);

    /// <summary>
    /// Lengths are given in tenths of a unit: the default radius of 10 is 1 unit and the distance
    /// of 30 is 3 units, which is where Centre lies. The delay is in seconds.
    /// </summary>
    private static ProjectileData Pattern(string type, float radiusTenths = 10, float spacingTenths = 5) =>
        new() { id = type, type = type, radius = radiusTenths, distance = 30, delay = 0.3f, extraValue = spacingTenths };

    /// <summary>
    /// The caller must dispose the room. A deconstructed tuple can't be declared with using, so the
    /// tests wrap their body in using (sim).
    /// </summary>
    private static (SimRoom sim, Tank shooter, RecordingConnection shooterConn) Arena(Action<VornDatacontainer>? adjust = null)
    {
        var sim = new SimRoom(adjust);
        var conn = new RecordingConnection();
        Tank shooter = sim.Empty().Place(Vector2.Zero, isBot: false, connection: conn, name: "shooter");
        return (sim, shooter, conn);
    }

    private static void Fire(SimRoom sim, Tank shooter, ProjectileData pattern)
    {
        sim.Room.AddFire(shooter.uid, pattern, shooter.curTankData, shooter);
        // Just past the 0.3 s delay that Pattern sets, so a single pass sets off all blasts of the
        // shot.
        sim.Clock.Advance(0.35);
        sim.Room.Combat.RunPass();
    }

    [Theory]
    [InlineData("single", 1)]
    [InlineData("double", 2)]
    [InlineData("triple", 3)]
    [InlineData("line2", 2)]
    [InlineData("quad", 4)]
    [InlineData("Single", 0)]
    public void EachPatternQueuesItsBlasts(string type, int blasts)
    {
        var (sim, shooter, _) = Arena();
        using (sim)
        {
            sim.Room.AddFire(shooter.uid, Pattern(type), shooter.curTankData, shooter);
            // Counted before any pass, while the blasts still wait. The type is matched by case:
            // "Single" queues nothing and doesn't throw.
            Assert.Equal(blasts, sim.Room.Combat.fireList.Count);
            // Each blast carries the full 10 damage; a pattern doesn't share it out among its
            // blasts.
            Assert.All(sim.Room.Combat.fireList, e => Assert.Equal(10f, e.damage));
        }
    }

    [Fact]
    public void TripleShotCoveringOneTankHurtsItOnceAndReportsOnce()
    {
        var (sim, shooter, conn) = Arena();
        using (sim)
        {
            Tank victim = sim.Place(Centre);
            // With a radius of 2 and a spacing of 0.3 all three blasts cover the victim. Only one
            // may count: 100 - 10 = 90, where three would leave 70.
            Fire(sim, shooter, Pattern("triple", radiusTenths: 20, spacingTenths: 3));
            Assert.Equal(90f, victim.hp, 3);
            Assert.Single(conn.OfType(PacketType.Damage));
            Assert.Empty(sim.Room.Combat.fireList);
        }
    }

    [Theory]
    [InlineData(0f, 10u)]
    [InlineData(1.5f, 5u)]
    [InlineData(2f, 0u)]
    public void DamageFallsOffLinearlyInTheBandBeyondTheRadius(float offset, uint reported)
    {
        var (sim, shooter, conn) = Arena(t => t.gameSetting.SetData(GameSettingKeys.CRITICAL_CHANCE, 0));
        using (sim)
        {
            Tank victim = sim.Place(Centre + new Vector2(offset, 0));
            // The radius is 1 and the band reaches from 1 to 2. At 1.5 half the damage is left, 10
            // * (2 - 1.5) = 5. At 2 it is 0, and the hit is still reported.
            Fire(sim, shooter, Pattern("single"));
            DamageMessage report = DamageMessage.Read(Assert.Single(conn.OfType(PacketType.Damage)).Body());
            Assert.Equal(reported, report.Damage);
            Assert.False(report.Critical);
            Assert.Equal(100f - reported, victim.hp, 3);
        }
    }

    [Theory]
    [InlineData(0.5f, true, 15u)]
    [InlineData(1.5f, false, 5u)]
    public void CertainCriticalsLandOnlyInsideTheRadius(float offset, bool critical, uint damage)
    {
        var (sim, shooter, conn) = Arena(t => t.gameSetting.SetData(GameSettingKeys.CRITICAL_CHANCE, 100));
        using (sim)
        {
            sim.Place(Centre + new Vector2(offset, 0));
            Fire(sim, shooter, Pattern("single"));
            DamageMessage report = DamageMessage.Read(Assert.Single(conn.OfType(PacketType.Damage)).Body());
            // Inside the radius a critical makes 10 * 1.5 = 15. In the band even a certain chance
            // gives none, and the 5 is the plain fall-off.
            Assert.Equal((critical, damage), (report.Critical, report.Damage));
        }
    }

    [Fact]
    public void TwoKillsInOneTickComeAsOneKillMessageWithExperienceAndDrops()
    {
        var (sim, shooter, conn) = Arena();
        using (sim)
        {
            // Both stand 0.5 from the blast's centre, inside its radius of 1, so one shot kills
            // both in the same pass.
            Tank a = sim.Place(Centre + new Vector2(0, 0.5f));
            Tank b = sim.Place(Centre - new Vector2(0, 0.5f));
            a.hp = b.hp = 1;
            a.curLEVEL = b.curLEVEL = 5;
            Fire(sim, shooter, Pattern("single"));

            Assert.True(a.isDead && b.isDead);
            KillMessage kill = KillMessage.Read(Assert.Single(conn.OfType(PacketType.Kill)).Body());
            Assert.Equal((2u, 2u, false), (kill.KillCount, kill.KillsAdded, kill.BossKilled));
            Assert.Equal(2u, shooter.killCount);
            // 40 % of the level-5 row's 50 experience, twice: 40 experience lifts level 1 to 2 (20) and 3 would need 30.
            Assert.Equal((2, 20), (shooter.curLEVEL, shooter.curEXP));
            Assert.NotEmpty(sim.Room._itemManager.addNewItems);
            Assert.Equal(2, sim.Room.Stats.DeathsByCause[Room.RoomStats.KilledByTank]);
        }
    }

    [Fact]
    public void KillingTheBossMakesTheKillerTheBoss()
    {
        var (sim, shooter, conn) = Arena();
        using (sim)
        {
            Tank boss = sim.Place(Centre, tankType: SimRoom.BossTank, name: "BOSS");
            // Placing a tank of the boss type is enough to make it the current boss.
            Assert.Same(boss, sim.Room._bossManager.currentBoss);
            boss.hp = 1;
            Fire(sim, shooter, Pattern("single"));

            Assert.True(boss.isDead);
            KillMessage kill = KillMessage.Read(Assert.Single(conn.OfType(PacketType.Kill)).Body());
            Assert.True(kill.BossKilled);
            Assert.Same(shooter, sim.Room._bossManager.currentBoss);
            Assert.True(shooter.isPlayerBoss && shooter.isBoss);
            // The killer takes over the boss's tank type and goes straight to the top level.
            Assert.Equal((SimRoom.BossTank, Tank.MAXLEVEL), (shooter.tankDataIdx, shooter.curLEVEL));
            Assert.NotEmpty(sim.Everyone.OfType(PacketType.BossCreate));
        }
    }

    [Fact]
    public void InvincibleTankInsideABlastIsUntouchedAndUnreported()
    {
        var (sim, shooter, conn) = Arena();
        using (sim)
        {
            Tank victim = sim.Place(Centre, protectedAtBirth: true);
            // One update runs before the shot. The birth protection must still hold after the 0.35
            // s that Fire waits.
            victim.Update(0.05f, sim.Room);
            Fire(sim, shooter, Pattern("single"));
            Assert.Equal(100f, victim.hp);
            Assert.Empty(conn.OfType(PacketType.Damage));
        }
    }

    [Fact]
    public void BlastOfAShooterThatDiedStillHurtsAndCreditsIt()
    {
        var (sim, shooter, conn) = Arena();
        using (sim)
        {
            Tank victim = sim.Place(Centre);
            victim.hp = 5;
            // The steps of Fire are written out because the shooter has to die between the queuing
            // and the pass.
            sim.Room.AddFire(shooter.uid, Pattern("single"), shooter.curTankData, shooter);
            shooter.OnDead("Mine", null);
            sim.Clock.Advance(0.35);
            sim.Room.Combat.RunPass();
            Assert.True(victim.isDead);
            Assert.Equal(1u, shooter.killCount);
            Assert.Single(conn.OfType(PacketType.Kill));
        }
    }

    [Fact]
    public void BlastWaitsForItsDelay()
    {
        var (sim, shooter, _) = Arena();
        using (sim)
        {
            Tank victim = sim.Place(Centre);
            sim.Room.AddFire(shooter.uid, Pattern("single"), shooter.curTankData, shooter);
            // 0.25 s is short of the 0.3 s delay, so this pass must leave the blast in the queue;
            // the next 0.1 s brings it to 0.35 s.
            sim.Clock.Advance(0.25);
            sim.Room.Combat.RunPass();
            Assert.Equal(100f, victim.hp);
            sim.Clock.Advance(0.1);
            sim.Room.Combat.RunPass();
            Assert.Equal(90f, victim.hp, 3);
        }
    }

    [Fact]
    public void MineKillDropsNothingAndCountsNoKill()
    {
        using var sim = new SimRoom();
        var conn = new RecordingConnection();
        Tank tank = sim.Empty().Place(new Vector2(185, 0), isBot: false, connection: conn);
        tank.hp = 10;
        sim.Room.AddFireMine(tank, 34, tank.Position);
        // No time passes first: the mine is due at once.
        sim.Room.Combat.RunPass();
        Assert.True(tank.isDead);
        Assert.Empty(sim.Room._itemManager.addNewItems);
        Assert.Equal(0, sim.Room.Stats.Kills);
        DamageMessage report = DamageMessage.Read(Assert.Single(conn.OfType(PacketType.Damage)).Body());
        // The report carries the mine's full 34 damage, not the 10 hit points the tank had left,
        // and is marked critical.
        Assert.Equal((true, 34u), (report.Critical, report.Damage));
    }

    // Each letter is one queued mine, oldest first: D is due now, W waits. Mine k does k + 1 damage.
    [Theory]
    [InlineData("DWDDWWD")]
    [InlineData("WWWW")]
    [InlineData("DDDD")]
    [InlineData("WDW")]
    [InlineData("")]
    public void BlastsGoOffNewestFirstAndTheWaitingOnesStayInOrder(string queue)
    {
        using var sim = new SimRoom();
        var conn = new RecordingConnection();
        Tank tank = sim.Empty().Place(new Vector2(10, 0), isBot: false, connection: conn);
        // The longest queue does 1 + 2 + ... + 7 = 28 damage at most, so the tank outlives every
        // case and no death gets in the way of the reports.
        tank.hp = 1000;
        var queued = new List<ProjectileEvent>();
        for (int k = 0; k < queue.Length; k++)
        {
            sim.Room.AddFireMine(tank, k + 1, tank.Position);
            // AddFireMine appends, so the last entry is the mine just queued. Its delay is then
            // overwritten; the clock never moves here, so a mine with 10 can't come due.
            var mine = sim.Room.Combat.fireList[^1];
            mine.delay = queue[k] == 'W' ? 10 : 0;
            queued.Add(mine);
        }

        sim.Room.Combat.RunPass();

        // Compares the same event objects in the same order. For "DWDDWWD" the mines 1, 4 and 5
        // stay.
        Assert.Equal(queued.Where((_, k) => queue[k] == 'W'), sim.Room.Combat.fireList);
        uint[] wentOff = conn.OfType(PacketType.Damage).Select(m => DamageMessage.Read(m.Body()).Damage).ToArray();
        // The due mines from last to first, as damage: "DWDDWWD" gives 7, 4, 3, 1. An empty queue
        // or one of only W gives an empty list.
        uint[] expected = Enumerable.Range(0, queue.Length).Reverse().Where(k => queue[k] == 'D').Select(k => (uint)(k + 1)).ToArray();
        Assert.Equal(expected, wentOff);
    }
}
