/*
 * Feeds input snapshots to a logged-in client and checks which packets leave and when. Each Step
 * takes one snapshot and a frame time, so limits on the send rate and the reload are tested in
 * simulated time. The tank must have been received before input has any effect, which is why the
 * tests start with LoginWithTank or with a login followed by a tank list. Sent packets are read
 * back from the peer, and local effects from the client's world.
 */
using System.Numerics;
using Vorn.Client.Connection;
using Vorn.Client.Input;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Records;

namespace Vorn.Client.Tests.Flow;

public class InputTests
{
    private static InputSnapshot Stick(float x, float y, bool onScreen = false) =>
        InputSnapshot.None with { Stick = new Vector2(x, y), StickFromOnScreenJoystick = onScreen };

    /// <summary>
    /// The wire heading counts half turns starting at right: right 0, up 0.5, left 1. The input
    /// angle lies half a turn away from it, so up is 0.5 * 180 - 180 = -90. Mirroring flips x,
    /// which makes the fourth row equal to the left row.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, false, true, 180f, 0f)]     // right
    [InlineData(0f, 1f, false, true, -90f, 0.5f)]   // up
    [InlineData(-1f, 0f, false, true, 0f, 1f)]      // left
    [InlineData(1f, 0f, true, false, 0f, 1f)]       // on-screen joystick, left-handed: mirrored
    [InlineData(1f, 0f, false, false, 180f, 0f)]    // mouse or keys are never mirrored
    public void The_stick_becomes_an_input_angle_and_a_wire_heading(float x, float y, bool onScreen, bool rightHanded,
        float angle, float wire)
    {
        using var h = new ClientHarness();
        h.User.LastControllerSetting = rightHanded;
        h.LoginWithTank(slot: 5);

        h.Step(Stick(x, y, onScreen));

        MoveRequest move = MoveRequest.Read(Assert.Single(h.Peer.SentOf(PacketType.Move)));
        Assert.Equal(5u, move.Slot);
        Assert.Equal(wire, move.Heading, 5);
        Assert.Equal(angle, h.Client.World.myTank!.clientTargetAngle, 3);
    }

    [Fact]
    public void A_held_stick_sends_Move_at_most_every_50_ms_and_release_stops_it()
    {
        using var h = new ClientHarness();
        h.LoginWithTank();
        var sendFrames = new List<int>();
        for (int frame = 0; frame < 25; frame++)
        {
            int before = h.Peer.SentOf(PacketType.Move).Count;
            h.Step(Stick(0.6f, 0.6f), 0.02f);
            if (h.Peer.SentOf(PacketType.Move).Count > before)
            {
                sendFrames.Add(frame);
            }
        }
        // Frames last 20 ms, so the first one at or past 50 ms is the third, after 60 ms. Sends
        // fall on frames 0, 3, 6 up to 24, which makes 9.
        Assert.Equal(9, sendFrames.Count);
        Assert.All(sendFrames.Zip(sendFrames.Skip(1)), p => Assert.True(p.Second - p.First >= 3));

        int sent = h.Peer.SentOf(PacketType.Move).Count;
        // Ten frames are 0.2 s, time for several sends if the stick still counted as held.
        for (int frame = 0; frame < 10; frame++)
        {
            h.Step(Stick(0.1f, 0.1f), 0.02f);  // inside the dead zone
        }
        Assert.Equal(sent, h.Peer.SentOf(PacketType.Move).Count);
    }

    [Fact]
    public void A_stick_matching_the_servers_direction_sends_no_Move()
    {
        using var h = new ClientHarness();
        h.Login(slot: 5);
        // The list sets the direction the server already wants for the tank. Wire heading 0 equals
        // input angle 180, so the stick below asks for nothing new.
        h.Receive(Wire.AllPlayers(Wire.Tank(5, targetHeading: 0f)));  // wanted direction 180 = stick right

        h.Step(Stick(1f, 0f));

        Assert.Empty(h.Peer.SentOf(PacketType.Move));
    }

    [Fact]
    public void Fire_waits_for_the_reload()
    {
        using var h = new ClientHarness();
        h.LoginWithTank();
        InputSnapshot fire = InputSnapshot.None with { Fire1Pressed = true };

        h.StepFor(0.5f);
        h.Step(fire);
        Assert.Empty(h.Peer.SentOf(PacketType.Fire));

        // 0.5 s and 0.6 s add up to 1.1 s, just past the light tank's reload of 1 s.
        h.StepFor(0.6f);
        h.Step(fire);
        Assert.Single(h.Peer.SentOf(PacketType.Fire));
        Assert.False(h.Client.World.Reload.ButtonInteractable);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void Steering_and_a_held_dash_go_out_at_most_once_per_server_step_at_any_frame_rate(int frameRate)
    {
        using var h = new ClientHarness();
        h.LoginWithTank();
        float dt = 1f / frameRate;
        // As many frames as the frame rate make one simulated second, so the counts below are
        // sends per second.
        for (int frame = 0; frame < frameRate; frame++)
        {
            // The stick sweeps round, so every frame's angle differs from the last one sent.
            float a = frame * 0.2f;
            h.Step(Stick(MathF.Cos(a), MathF.Sin(a)) with { Fire2Held = true }, dt);
        }
        int steps = (int)Math.Round(1.0 / TankClient3.DashInterval);
        // The upper bound allows one extra packet for the send at the very start. The lower one
        // leaves a quarter of slack, because an interval that ends between two frames has to wait
        // for the next frame. With 20 steps the range would be 15 to 21.
        Assert.InRange(h.Peer.SentOf(PacketType.Dash).Count, steps * 3 / 4, steps + 1);
        Assert.InRange(h.Peer.SentOf(PacketType.Move).Count, steps * 3 / 4, steps + 1);
    }

    [Fact]
    public void Holding_fire_shoots_the_moment_the_reload_ends_and_once_per_shot()
    {
        using var h = new ClientHarness();
        h.LoginWithTank();   // the light tank reloads in 1 s from its appearance
        InputSnapshot held = InputSnapshot.None with { Fire1Held = true };

        h.StepFor(0.9f, ClientHarness.Frame);
        for (int i = 0; i < 3; i++)
        {
            h.Step(held);
        }
        Assert.Empty(h.Peer.SentOf(PacketType.Fire));   // held through the reload: nothing yet

        for (int i = 0; i < 12; i++)
        {
            h.Step(held);
        }
        Assert.Single(h.Peer.SentOf(PacketType.Fire));  // reloaded: one shot, no repeats while it waits for its echo

        // The echo of the own shot starts the next reload. Until it arrives, a held button sends
        // nothing more.
        h.Receive(Wire.Of(new FireNotice(7), (m, b) => m.Write(b)));
        h.StepFor(0.5f, ClientHarness.Frame);
        h.Step(held);
        Assert.Single(h.Peer.SentOf(PacketType.Fire));  // the next reload is running
        for (int i = 0; i < 40; i++)
        {
            h.Step(held);
        }
        Assert.Equal(2, h.Peer.SentOf(PacketType.Fire).Count);
    }

    [Fact]
    public void A_protected_tank_may_fire_its_shot_ends_the_protection_on_the_server()
    {
        using var h = new ClientHarness();
        h.Login(slot: 7);
        TankStateRecord record = Wire.Tank(7);
        record.IsInvincible = true;
        h.Receive(Wire.AllPlayers(record));
        // 1.5 s outlast the reload, so the protection is the one thing that could still hold the
        // shot back.
        h.StepFor(1.5f);

        h.Step(InputSnapshot.None with { Fire1Pressed = true });

        Assert.Single(h.Peer.SentOf(PacketType.Fire));
    }

    /// <summary>
    /// Level 3 gives two points and level 1 gives none. Index 0 is DMG, 1 is RELOAD and 2 is HP;
    /// index 5 names no upgrade and is ignored.
    /// </summary>
    [Theory]
    [InlineData(1, 0, null)]
    [InlineData(3, 0, PacketType.UpgradeAction_DMG)]
    [InlineData(3, 1, PacketType.UpgradeAction_RELOAD)]
    [InlineData(3, 2, PacketType.UpgradeAction_HP)]
    [InlineData(3, 5, null)]
    public void Upgrades_need_a_point_and_raise_the_local_level_at_once(int level, int idx, PacketType? expected)
    {
        using var h = new ClientHarness();
        h.LoginWithTank(slot: 6, level: level);

        h.Step(InputSnapshot.None with { UpgradePressed = idx });

        // The filter takes the type bytes of all three upgrades, so a packet of the wrong upgrade
        // type would be noticed too.
        var upgrades = h.Peer.Sent.Where(s => s.Bytes[0] is >= 17 and <= 19).ToList();
        var me = h.Client.World.myTank!;
        if (expected is null)
        {
            Assert.Empty(upgrades);
            Assert.Equal(0, me.curUpgradLevel_DMG + me.curUpgradLevel_RELOAD + me.curUpgradLevel_HP);
            return;
        }
        var sent = Assert.Single(upgrades);
        Assert.Equal((byte)expected, sent.Bytes[0]);
        Assert.Equal(DeliveryClass.ReliableUnordered, sent.Delivery);
        // Sent holds the raw bytes, so the type byte has to be skipped before the slot is read.
        BitBuffer b = BitBuffer.FromBytes(sent.Bytes);
        b.ReadByte();
        Assert.Equal(6u, b.ReadUInt32());
        Assert.Equal(1, me.curUpgradLevel_DMG + me.curUpgradLevel_RELOAD + me.curUpgradLevel_HP);
        // Two points less the one just spent. No reply was received, so the client counted this
        // itself.
        Assert.Equal(1, me.GetUpgradePoint());
    }
}
