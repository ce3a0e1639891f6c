/*
 * Tests the rounds of an automatic player with a limit of 10 seconds. Steer passes the autopilot's
 * input through until the time is up, then replaces it with a stick pointing away from the arena
 * centre, and a null position ends the round and clears the clock. ObserveRound separately counts
 * finished rounds from a flag given frame by frame. Times are passed in by the tests, so nothing
 * waits on a real clock.
 */
using System.Numerics;
using Vorn.Client.Input;
using Vorn.Game.Frontend.Automation;

namespace Vorn.Game.Tests;

public sealed class AutoplayRoundsTests
{
    /// <summary>
    /// Fire is pressed and held here so that the leaving case can show both being dropped.
    /// </summary>
    private static readonly InputSnapshot Pilot = InputSnapshot.None with { Stick = new Vector2(0f, -1f), Fire1Pressed = true, Fire2Held = true };

    [Theory]
    [InlineData(0.0, 50f, 0f, false)]     // the round has just begun: the autopilot plays
    [InlineData(9.9, 50f, 0f, false)]
    [InlineData(10.0, 50f, 0f, true)]     // time is up: straight out towards the edge zone
    [InlineData(30.0, -30f, 40f, true)]
    [InlineData(30.0, 0f, 0f, true)]      // at the very centre any way out will do
    public void The_autopilot_plays_for_the_round_time_then_the_tank_heads_outward(double elapsed, float x, float y, bool leaving)
    {
        var rounds = new AutoplayRounds(10);
        // The first call with a position starts the clock, so elapsed time counts from 100.0 and
        // not from zero.
        rounds.Steer(Pilot, new Vector2(x, y), 100.0);

        InputSnapshot sent = rounds.Steer(Pilot, new Vector2(x, y), 100.0 + elapsed);

        Assert.Equal(leaving, rounds.Leaving);
        if (!leaving)
        {
            Assert.Equal(Pilot, sent);
            return;
        }
        Assert.False(sent.Fire1Pressed || sent.Fire2Held);
        Assert.Equal(-1, sent.UpgradePressed);
        Assert.Equal(1f, sent.Stick.Length(), 3);
        // From (-30, 40) the way out is (-0.6, 0.8). The centre has no direction to normalise, so
        // the positive X axis is expected there.
        Vector2 outward = x == 0f && y == 0f ? Vector2.UnitX : Vector2.Normalize(new Vector2(x, y));
        // Both vectors have length 1, so a dot product above 0.999 keeps the stick within about
        // 2.6 degrees of outward.
        Assert.True(Vector2.Dot(sent.Stick, outward) > 0.999f, "the stick points away from the arena centre");
    }

    [Fact]
    public void A_round_without_an_own_tank_ends_and_the_next_one_gets_its_full_time()
    {
        var rounds = new AutoplayRounds(10);
        rounds.Steer(Pilot, new Vector2(5f, 5f), 0.0);
        rounds.Steer(Pilot, new Vector2(5f, 5f), 12.0);
        Assert.True(rounds.Leaving);

        Assert.Equal(Pilot, rounds.Steer(Pilot, null, 15.0));   // destroyed: result and retry follow
        Assert.False(rounds.Leaving);

        // The new round starts at 20.0, so 29.0 is 9 seconds in and still plays, while 30.0
        // reaches the limit. A clock still running from 0.0 would leave at once.
        Assert.Equal(Pilot, rounds.Steer(Pilot, new Vector2(5f, 5f), 20.0));
        Assert.Equal(Pilot, rounds.Steer(Pilot, new Vector2(5f, 5f), 29.0));
        Assert.False(rounds.Leaving);
        rounds.Steer(Pilot, new Vector2(5f, 5f), 30.0);
        Assert.True(rounds.Leaving);
    }

    [Fact]
    public void A_round_ends_when_the_client_leaves_it_and_is_counted_once()
    {
        var rounds = new AutoplayRounds(10);
        // Only a step from true to false ends a round, here at indexes 3 and 6. The false at the
        // start and the repeated false at index 4 add nothing.
        bool[] frames = [false, true, true, false, false, true, false];
        int[] endedAfter = [0, 0, 0, 1, 1, 1, 2];
        for (int i = 0; i < frames.Length; i++)
        {
            rounds.ObserveRound(frames[i]);
            Assert.Equal(endedAfter[i], rounds.RoundsEnded);
        }
    }
}
