/*
 * Checks how TankPlayer2 turns server records into what the player sees: derived speeds, motion
 * between records, pickups, level changes and shots. Apply takes in a record, MoveUpdate advances
 * one frame, and the outcome is read from the tank or from the event queue. Tank and test share
 * one context, whose Now and DeltaTime are set by hand to make motion predictable. Tests that look
 * at events clear the queue after the set-up and then read it with Drain.
 */
using System.Numerics;
using Vorn.Client.Aim;
using Vorn.Client.Events;
using Vorn.Client.Tanks;
using Vorn.Client.Tests.Fakes;
using Vorn.Protocol.Records;

namespace Vorn.Client.Tests.Unit;

public class TankViewTests
{
    private readonly ClientEventQueue events = new();
    private readonly TankViewContext context;

    public TankViewTests()
    {
        context = new TankViewContext(events, new FakeUserData(), TestTables.Skins, new StandardTankModels(), _ => { })
        {
            Tables = TestTables.Build(),
        };
    }

    /// <summary>
    /// Snapping puts the view on the record's position at once, so that later motion is measured
    /// from a known start. The record is applied as another player's tank.
    /// </summary>
    private TankPlayer2 Spawned(TankStateRecord record)
    {
        var tank = new TankPlayer2(context);
        tank.Apply(record, myTank: false);
        tank.SnapToTarget();
        return tank;
    }

    [Fact]
    public void Derived_values_follow_the_tank_table_and_reload_upgrades()
    {
        TankPlayer2 tank = Spawned(Wire.Tank(1, tankType: TestTables.Heavy));
        Assert.Equal(3f, tank.speed);
        // The table's turning speeds come out in radians: these are 90 and 45 degrees.
        Assert.Equal(MathF.PI / 2f, tank.turretRotSpeed, 5);
        Assert.Equal(MathF.PI / 4f, tank.rotSpeed, 5);
        Assert.Equal(2f, tank.reloadTime, 5);

        tank.curUpgradLevel_RELOAD = 3;  // UPGRADE_RELOAD is 10 %: 70 % of 2 s
        tank.Apply(Wire.Tank(1, tankType: TestTables.Heavy), myTank: false);
        Assert.Equal(1.4f, tank.reloadTime, 5);
        Assert.Equal("heavy_green", tank.ModelKey);
    }

    [Fact]
    public void Halfway_through_the_horizon_the_view_heads_for_the_midpoint()
    {
        TankPlayer2 tank = Spawned(Wire.Tank(1));
        tank.Apply(Wire.Tank(1, x: 10f), myTank: false);
        // Half the horizon is 0.07 s, so the whole is 0.14 s. Half of the 10 units gives the
        // midpoint 5, and one frame covers 0.2 of that distance, which is 1.
        context.Now += 0.07;
        context.DeltaTime = 0.01f;

        tank.MoveUpdate();

        Assert.Equal(new Vector2(5f, 0f), tank._nextPosition);
        Assert.Equal(1f, tank.Position.X, 4);  // 20 x 0.01 of the way to the midpoint
    }

    [Fact]
    public void Without_a_fresh_record_the_view_drifts_on_and_turns_to_the_wanted_direction()
    {
        TankPlayer2 tank = Spawned(Wire.Tank(1));
        tank.Apply(Wire.Tank(1, x: 10f, targetHeading: 0.5f), myTank: false);
        context.DeltaTime = 0.01f;
        context.Now += 0.01;
        tank.MoveUpdate();                       // sets the movement direction (+x)
        Vector2 before = tank.Position;

        // The record is now 0.21 s old, past the 0.14 s horizon, so the view has to carry on by
        // itself instead of heading for a point between two positions.
        context.Now += 0.2;
        context.DeltaTime = 0.1f;
        tank.MoveUpdate();

        // The drift is 0.045 along x and nothing along y, because it keeps the direction set by
        // the frame before.
        Assert.Equal(before.X + 5f * 0.1f * 0.1f * 0.9f, tank.Position.X, 4);
        Assert.Equal(before.Y, tank.Position.Y, 4);
        // Wanted -90 deg + 180 = 90 deg; the hull turns from 0 by AngleLerp with rotSpeed x dt.
        float expected = AngleMath.AngleLerp(0f, MathF.PI / 2f, MathF.PI / 4f * 0.1f) * 180f / MathF.PI;
        Assert.Equal(expected, tank.curAngle, 3);
        Assert.True(tank.curAngle > 0f);
    }

    [Fact]
    public void A_turret_that_keeps_turning_one_way_stays_within_one_turn()
    {
        TankPlayer2 tank = Spawned(Wire.Tank(1));
        context.DeltaTime = 0.05f;
        float heading = 0f;
        for (int record = 0; record < 40; record++)   // five whole turns, 45 degrees a record
        {
            /// <summary>
            /// Wrapping makes the heading jump: 180 + 45 = 225 becomes -135. The view has to cross
            /// that seam without its own angles adding up beyond half a turn.
            /// </summary>
            heading = AngleMath.Wrap(heading + 45f);
            TankStateRecord next = Wire.Tank(1);
            /// <summary>
            /// Headings travel as fractions of 180 degrees, so 45 is sent as 0.25.
            /// </summary>
            next.TurretHeading = heading / 180f;
            next.BodyHeading = heading / 180f;
            tank.Apply(next, myTank: false);
            for (int frame = 0; frame < 3; frame++)
            {
                context.Now += 0.05;
                tank.MoveUpdate();
                Assert.InRange(tank.TurretAngle, -180f, 180f);
                Assert.InRange(tank.BodyAngle, -180f, 180f);
                Assert.InRange(tank.FireDirectionAngle, -180f, 180f);
            }
        }
        // The view may lag by one record's step of 45 degrees at most. Wrapping the difference
        // measures it the short way round: 170 against -170 counts as 20, not 340.
        Assert.InRange(MathF.Abs(AngleMath.Wrap(tank.TurretAngle - heading)), 0f, 45f);
    }

    [Fact]
    public void A_tank_that_dies_shows_its_destruction_once_jumps_and_hides()
    {
        TankPlayer2 tank = Spawned(Wire.Tank(1));
        events.Clear();

        tank.Apply(Wire.Tank(1, x: 8f, y: 2f, dead: true), myTank: false);
        // The same death arrives again; only the change from alive to dead may queue a
        // TankDestroyed event.
        tank.Apply(Wire.Tank(1, x: 8f, y: 2f, dead: true), myTank: false);

        Assert.Single(Drain(), e => e.Kind == ClientEventKind.TankDestroyed);
        // No MoveUpdate has run, so the tank reached the record's position by jumping there in
        // Apply.
        Assert.Equal(new Vector2(8f, 2f), tank.Position);
        Assert.False(tank.isVisible);
    }

    [Theory]
    [InlineData(true, 4, 1)]
    [InlineData(false, 4, 0)]
    public void Pickup_flags_play_once_and_count_for_the_own_tank(bool mine, int soundIndex, int repairs)
    {
        // This is the same fake the context was built with, so repairs counted by the tank show up
        // here.
        var user = (FakeUserData)context.User;
        TankPlayer2 tank = Spawned(Wire.Tank(1));
        events.Clear();
        TankStateRecord record = Wire.Tank(1);
        record.EffectExp = true;
        record.EffectRepair = true;
        tank.Apply(record, mine);

        List<ClientEvent> list = Drain();
        Assert.Contains(list, e => e.Kind == ClientEventKind.Pickup && e.Item == Vorn.Data.ItemType.EXP);
        Assert.Contains(list, e => e.Kind == ClientEventKind.Pickup && e.Item == Vorn.Data.ItemType.REPAIR);
        // For another player's tank this demands that sound 4 is absent. The pickup itself is
        // still announced, but it is silent and not counted.
        Assert.Equal(mine, list.Any(e => e.Kind == ClientEventKind.Sound && e.Value == soundIndex));
        Assert.Equal(repairs, user.TotalRepairItem);
    }

    [Fact]
    public void Dashing_is_announced_on_change_only_with_its_sound_on_start()
    {
        TankPlayer2 tank = Spawned(Wire.Tank(1));
        events.Clear();
        TankStateRecord dashing = Wire.Tank(1);
        dashing.IsDash = true;

        // The tank goes from off to on, stays on, then goes off. The repeated record in the middle
        // must add no event, which leaves two.
        tank.Apply(dashing, myTank: false);
        tank.Apply(dashing, myTank: false);
        tank.Apply(Wire.Tank(1), myTank: false);

        Assert.Equal([(true, 1), (false, 0)], Drain().Where(e => e.Kind == ClientEventKind.Dash).Select(e => (e.Flag, e.Value)));
    }

    [Fact]
    public void Level_up_of_the_own_tank_shows_notices_and_switches_stage_and_projectile()
    {
        var tank = new TankPlayer2(context);
        tank.SetMyTank(true);
        tank.Apply(Wire.Tank(1), myTank: true);
        events.Clear();

        tank.SetLevel(10, isForce: true, effect: true);

        List<ClientEvent> list = Drain();
        Assert.Contains(list, e => e.Kind == ClientEventKind.Notice && e.Text == "PLAY_NOTI_UPGRADE_10");
        Assert.Contains(list, e => e.Kind == ClientEventKind.Notice && e.Text == "PLAY_NOTI_UPGRADE_LOOK" && e.Color == NoticeColor.Yellow);
        Assert.Contains(list, e => e.Kind == ClientEventKind.Sound && e.Value == 5);
        // The stage index counts from zero, so upgrade set 2 is stage 1.
        Assert.Equal(1, tank.Model!.prevIdx);                        // upgradeset 2 at level 10
        Assert.Equal("double", tank.targetController.Projectile!.type); // level 5's projectile, nearest below
        Assert.Equal("Lv10", tank.LevelLabel);
        Assert.Equal("icon10", tank.LevelIconName);

        tank.SetLevel(65, isForce: true, effect: false);
        Assert.Equal("MAX", tank.LevelLabel);
        // Drain emptied the queue above, so this sees only what the second SetLevel queued, and
        // with effect false that includes no LevelUp.
        Assert.DoesNotContain(Drain(), e => e.Kind == ClientEventKind.LevelUp);
    }

    [Fact]
    public void Firing_sends_tails_from_the_fire_points_to_the_markers()
    {
        TankPlayer2 tank = Spawned(Wire.Tank(1));
        tank.SetLevel(5, isForce: true, effect: false);  // double: two markers
        events.Clear();

        tank.Fire();

        ClientEvent shot = Assert.Single(Drain(), e => e.Kind == ClientEventKind.TankFired);
        Assert.Equal(2, shot.Targets.Count);
        Assert.Equal(2, shot.Sources.Count);
        // The tank stands at the origin, so the two markers lie 5 units along x and one unit to
        // either side.
        Assert.Equal(new Vector2(5f, -1f), shot.Targets[0]);
        Assert.Equal(new Vector2(5f, 1f), shot.Targets[1]);
        Assert.Equal(0.5f, shot.Delay);
        Assert.Equal(context.Now, tank.lastFireTime);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_the_own_tank_s_shot_asks_for_a_landing_countdown_with_its_blast_radius(bool mine)
    {
        TankPlayer2 tank = Spawned(Wire.Tank(1));
        // Spawned applied its record with myTank false, so ownership is set here, before the shot.
        tank.SetMyTank(mine);
        events.Clear();

        tank.Fire();

        ClientEvent shot = Assert.Single(Drain(), e => e.Kind == ClientEventKind.TankFired);
        Assert.Equal(mine, shot.Flag);
        Assert.Equal(0.1f * tank.targetController.Projectile!.radius, shot.Scale, 4);
        // Keeps the comparison above from being met by a radius of zero.
        Assert.True(shot.Scale > 0f);
    }

    [Fact]
    public void With_several_barrels_the_first_ones_take_the_targets_and_every_target_gets_its_impact()
    {
        TankPlayer2 tank = Spawned(Wire.Tank(1));
        tank.SetLevel(20, isForce: true, effect: false);  // triple, model stage 1 with two barrels
        events.Clear();

        tank.Fire();

        ClientEvent shot = Assert.Single(Drain(), e => e.Kind == ClientEventKind.TankFired);
        Assert.Equal(3, shot.Targets.Count);
        // Three markers but two barrels: Sources stops at two while Targets keeps all three. The
        // lists can differ in length, so code that pairs them by index must allow for a target
        // without a source.
        Assert.Equal(2, shot.Sources.Count);
        Assert.Equal(tank.FirePointWorld(tank.Model!.currentFirePoint[0]), shot.Sources[0]);
    }

    /// <summary>
    /// Takes events out in queue order and leaves the queue empty, so a second call returns only
    /// what was queued since. Call it once and keep the list when several checks need the same
    /// events.
    /// </summary>
    private List<ClientEvent> Drain()
    {
        var list = new List<ClientEvent>();
        while (events.TryDequeue(out ClientEvent e))
        {
            list.Add(e);
        }
        return list;
    }
}
