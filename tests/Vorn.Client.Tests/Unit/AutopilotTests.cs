using System.Numerics;
using Vorn.Client.Autoplay;
using Vorn.Client.Input;
using Vorn.Data.Common;

namespace Vorn.Client.Tests.Unit;

public class AutopilotTests
{
    [Theory]
    [InlineData(170f, 0f, -1f, 0f)]       // near the edge: back towards the centre
    [InlineData(0f, -175f, 0f, 1f)]
    public void Near_the_edge_zone_the_pilot_turns_inward(float x, float y, float sx, float sy)
    {
        using var h = new ClientHarness();
        h.Login(slot: 1);
        h.Receive(Wire.AllPlayers(Wire.Tank(1, x: x, y: y), Wire.Tank(2, x: x * 0.99f, y: y * 0.99f)));

        InputSnapshot input = new Autopilot(new RandomSource(1)).Next(h.Client.World, 0.016f);

        Assert.Equal(sx, input.Stick.X, 3);
        Assert.Equal(sy, input.Stick.Y, 3);
    }

    [Fact]
    public void The_pilot_chases_a_near_enemy_and_fires_when_reloaded()
    {
        using var h = new ClientHarness();
        h.Login(slot: 1);
        h.Receive(Wire.AllPlayers(Wire.Tank(1), Wire.Tank(2, x: 0f, y: 6f)));
        var pilot = new Autopilot(new RandomSource(1));

        InputSnapshot early = pilot.Next(h.Client.World, 0.016f);
        h.StepFor(1.2f);
        InputSnapshot later = pilot.Next(h.Client.World, 0.016f);

        Assert.Equal(new Vector2(0f, 1f), early.Stick);
        Assert.False(early.Fire1Pressed);
        Assert.True(later.Fire1Pressed);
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
        h.Receive(Wire.ItemDropped(far, near));
        h.Step();

        InputSnapshot input = new Autopilot(new RandomSource(1)).Next(h.Client.World, 0.016f);

        Assert.Equal(new Vector2(-1f, 0f), input.Stick);
        Assert.False(input.Fire1Pressed);
    }

    [Theory]
    [InlineData(9f, 0f, 1f)]    // an enemy within reach of a fight: go for it
    [InlineData(18f, -1f, 0f)]  // a far enemy waits while an item is near
    public void A_far_enemy_waits_while_items_are_near(float enemyY, float sx, float sy)
    {
        using var h = new ClientHarness();
        h.Login(slot: 1);
        h.Receive(Wire.AllPlayers(Wire.Tank(1), Wire.Tank(2, x: 0f, y: enemyY)));
        var near = Wire.Item(1);
        near.X = -4f;
        h.Receive(Wire.ItemDropped(near));
        h.Step();

        InputSnapshot input = new Autopilot(new RandomSource(1)).Next(h.Client.World, 0.016f);

        Assert.Equal(new Vector2(sx, sy), input.Stick);
        Assert.False(input.Fire1Pressed, "shells land 5 units out: an enemy at " + enemyY + " is out of reach");
    }
}
