/*
 * Puts an `Autopilot` into small staged worlds and checks the stick and fire button it answers
 * with. A `ClientHarness` logs in on slot 1, takes hand-made server records through `Receive`, and
 * the pilot reads the resulting `World`. `Next` gives the input for one frame, and `Fly` repeats
 * it with the client stepping, for behaviour that needs reaction or reload time. The random source
 * is seeded with 1, so a run repeats. Headings in the records count half turns: 0.5 looks along +y
 * and 1 along -x.
 */
using System.Numerics;
using Vorn.Client.Autoplay;
using Vorn.Client.Input;
using Vorn.Client.Tanks;
using Vorn.Data.Common;
using Vorn.Protocol.Records;

namespace Vorn.Client.Tests.Unit;

public class AutopilotTests
{
    [Theory]
    [InlineData(170f, 0f, -1f, 0f)]       // near the edge: back towards the centre
    [InlineData(0f, -175f, 0f, 1f)]
    public void Near_the_edge_zone_the_pilot_turns_inward(float x, float y, float sx, float sy)
    {
        // A single call to `Next` is enough here, so turning inward doesn't wait for the reaction
        // time that noticing an enemy takes.
        using var h = new ClientHarness();
        h.Login(slot: 1);
        h.Receive(Wire.AllPlayers(Wire.Tank(1, x: x, y: y), Wire.Tank(2, x: x * 0.99f, y: y * 0.99f)));

        InputSnapshot input = new Autopilot(new RandomSource(1)).Next(h.Client.World, 0.016f);

        Assert.Equal(sx, input.Stick.X, 3);
        Assert.Equal(sy, input.Stick.Y, 3);
    }

    /// <summary>Frames of the pilot over <paramref name="seconds"/>, the client stepping alongside; the last input.</summary>
    private static InputSnapshot Fly(ClientHarness h, Autopilot pilot, float seconds)
    {
        // The pilot decides on the world as it is before the step. Its input is only returned, not
        // passed to the harness, so the stick doesn't steer the tank in these tests. The pilot
        // keeps its own state, so a second `Fly` with the same pilot continues in time: 0.4 and
        // then 0.8 seconds make 1.2 in total.
        InputSnapshot input = InputSnapshot.None;
        for (float t = 0f; t < seconds; t += ClientHarness.Frame)
        {
            input = pilot.Next(h.Client.World, ClientHarness.Frame);
            h.Step();
        }
        return input;
    }

    [Fact]
    public void The_pilot_chases_a_near_enemy_and_fires_when_reloaded()
    {
        using var h = new ClientHarness();
        h.Login(slot: 1);
        // The heading and its target are set together, so the turret starts at rest on the enemy
        // and has nothing left to turn.
        TankStateRecord me = Wire.Tank(1);
        me.TurretHeading = me.TargetHeading = 0.5f;   // the turret looks up, at the enemy
        h.Receive(Wire.AllPlayers(me, Wire.Tank(2, x: 0f, y: 5f)));
        var pilot = new Autopilot(new RandomSource(1));

        InputSnapshot early = Fly(h, pilot, 0.4f);
        InputSnapshot later = Fly(h, pilot, 0.8f);

        Assert.Equal(0f, early.Stick.X, 3);
        Assert.Equal(1f, early.Stick.Y, 3);
        Assert.False(early.Fire1Held);      // still reloading
        Assert.True(later.Fire1Held);
    }

    [Fact]
    public void While_reloading_the_pilot_keeps_out_of_the_enemys_line_of_fire_and_lines_up_when_ready()
    {
        using var h = new ClientHarness();
        h.Tables.tankData[TestTables.Light].moveSpeed = 150f;   // the game's pace: about 5 units a second
        h.Login(slot: 1);
        TankStateRecord enemy = Wire.Tank(2, x: 6f, y: 0f);
        enemy.TurretHeading = enemy.TargetHeading = 1f;   // looking back at the pilot: its shells land 1 unit ahead of it
        h.Receive(Wire.AllPlayers(Wire.Tank(1), enemy));
        var pilot = new Autopilot(new RandomSource(1));

        InputSnapshot reloading = Fly(h, pilot, 0.4f);
        InputSnapshot ready = Fly(h, pilot, 0.5f);

        // The enemy's line of fire runs along the x axis, so leaving it shows as a stick with a
        // clear y part, to either side.
        Assert.True(MathF.Abs(reloading.Stick.Y) > 0.3f, "dodging: " + reloading.Stick);
        // After 0.9 seconds in total the pilot steers straight at the enemy on +x again.
        Assert.Equal(1f, ready.Stick.X, 2);
    }

    [Fact]
    public void The_pilot_reacts_only_after_a_reaction_time()
    {
        using var h = new ClientHarness();
        h.Login(slot: 1);
        h.Receive(Wire.AllPlayers(Wire.Tank(1), Wire.Tank(2, x: 0f, y: 6f)));
        var pilot = new Autopilot(new RandomSource(1));

        // At 0.1 seconds the enemy must not show in the stick yet; by 0.4 in total it must. A
        // change to the reaction time has to stay between these two.
        InputSnapshot first = Fly(h, pilot, 0.1f);
        InputSnapshot reacted = Fly(h, pilot, 0.3f);

        Assert.NotEqual(new Vector2(0f, 1f), first.Stick);   // not noticed yet: still wandering
        Assert.Equal(1f, reacted.Stick.Y, 3);
    }

    [Theory]
    [InlineData(0.5f, 0f, 1f, false)]   // turret on the enemy: fire
    [InlineData(-0.5f, 0f, 1f, true)]   // turret the other way: hold fire
    public void The_pilot_fires_only_with_the_turret_on_the_enemy(float turret, float sx, float sy, bool quiet)
    {
        using var h = new ClientHarness();
        h.Login(slot: 1);
        TankStateRecord me = Wire.Tank(1);
        me.TurretHeading = me.TargetHeading = turret;   // where the server last had it turning
        h.Receive(Wire.AllPlayers(me, Wire.Tank(2, x: 0f, y: 5f)));

        // 1.3 seconds outlast the reload, which the chase test sees finished by 1.2. Only the
        // turret can then hold the fire back. The stick is the same in both cases, since the pilot
        // drives at the enemy wherever the turret points.
        InputSnapshot input = Fly(h, new Autopilot(new RandomSource(1)), 1.3f);

        Assert.Equal((sx, sy), (MathF.Round(input.Stick.X, 3), MathF.Round(input.Stick.Y, 3)));
        Assert.Equal(!quiet, input.Fire1Held);
    }

    [Fact]
    public void Without_enemies_the_pilot_heads_for_the_nearest_item()
    {
        using var h = new ClientHarness();
        h.Login(slot: 1);
        h.Receive(Wire.AllPlayers(Wire.Tank(1)));
        var far = Wire.Item(1);
        far.X = 50f;
        var near = Wire.Item(2);
        near.X = -4f;
        // The far item comes first in the message, so a pilot that took the first one instead of
        // the nearest would steer to +x and fail.
        h.Receive(Wire.ItemDropped(far, near));
        h.Step();

        InputSnapshot input = new Autopilot(new RandomSource(1)).Next(h.Client.World, 0.016f);

        Assert.Equal(new Vector2(-1f, 0f), input.Stick);
        Assert.False(input.Fire1Pressed);
    }

    [Theory]
    [InlineData(9f, 0f, 1f)]    // an enemy within reach of a fight: go for it
    [InlineData(21f, -1f, 0f)]  // a far enemy waits while an item is near
    public void A_far_enemy_waits_while_items_are_near(float enemyY, float sx, float sy)
    {
        using var h = new ClientHarness();
        h.Login(slot: 1);
        h.Receive(Wire.AllPlayers(Wire.Tank(1), Wire.Tank(2, x: 0f, y: enemyY)));
        var near = Wire.Item(1);
        near.X = -4f;
        h.Receive(Wire.ItemDropped(near));
        h.Step();

        // 0.4 seconds cover the reaction time, so in the second case the enemy at 21 is passed
        // over by choice and not because it is still unnoticed.
        InputSnapshot input = Fly(h, new Autopilot(new RandomSource(1)), 0.4f);

        Assert.Equal((sx, sy), (MathF.Round(input.Stick.X, 3), MathF.Round(input.Stick.Y, 3)));
        Assert.False(input.Fire1Held, "shells land 5 units out: an enemy at " + enemyY + " is out of reach");
    }

    [Theory]
    [InlineData("skilled", 0f, 15f, 0.4f, 90f)]    // sees the whole view: fights the enemy above
    [InlineData("human", 0f, 15f, 0.7f, 180f)]     // above the 1280x720 screen: unseen, the item it is
    [InlineData("human", 15f, 0f, 0.3f, 180f)]     // on screen but not noticed yet
    [InlineData("human", 15f, 0f, 0.7f, 0f)]       // noticed: goes for it, aiming a little off
    public void A_human_like_pilot_sees_only_the_screen_and_reacts_late(string skill, float enemyX, float enemyY, float seconds, float heading)
    {
        // The item on -x gives heading 180 and the enemy gives 90 or 0, so the heading alone tells
        // which one the pilot chose. An enemy 15 away is on screen sideways but not upwards,
        // because the screen is wider than it is high.
        using var h = new ClientHarness();
        h.Login(slot: 1);
        h.Receive(Wire.AllPlayers(Wire.Tank(1), Wire.Tank(2, x: enemyX, y: enemyY)));
        var near = Wire.Item(1);
        near.X = -4f;
        h.Receive(Wire.ItemDropped(near));
        h.Step();

        InputSnapshot input = Fly(h, new Autopilot(new RandomSource(1), PilotSkill.Parse(skill)), seconds);

        float degrees = MathF.Atan2(input.Stick.Y, input.Stick.X) * 180f / MathF.PI;
        // The difference is wrapped because 180 and -180 are the same way: a stick at -179 against
        // 180 gives -359, which wraps to 1. The spare degree on top of the aim noise leaves room
        // for rounding.
        Assert.InRange(MathF.Abs(AngleMath.Wrap(degrees - heading)), 0f, PilotSkill.Human.AimNoiseDegrees + 1f);
    }

    [Fact]
    public void A_human_like_pilot_holds_fire_while_the_enemy_is_ahead_instead_of_timing_the_reload()
    {
        using var h = new ClientHarness();
        h.Login(slot: 1);
        TankStateRecord me = Wire.Tank(1);
        me.TurretHeading = me.TargetHeading = 0.5f;   // the turret looks up, at the enemy
        h.Receive(Wire.AllPlayers(me, Wire.Tank(2, x: 0f, y: 5f)));

        InputSnapshot input = Fly(h, new Autopilot(new RandomSource(1), PilotSkill.Human), 0.6f);

        Assert.True(input.Fire1Held, "the button is held through the reload");
        Assert.False(input.Fire1Pressed);
        // This is what gives the held button its meaning: with no reload time left, the other kind
        // of pilot would be firing too.
        Assert.True(h.Client.World.myTank!.GetReloadLeftTime() > 0, "still reloading");
    }
}
