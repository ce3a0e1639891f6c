/*
 * Plays out lost connections tick by tick on one LockstepServer. A test usually seats a player
 * with Joined, gets its tank moving with Driving, breaks the link, lets simulated time pass and
 * comes back through Return with the old client's key. Link.Cut only silences the line, so the
 * server still holds the old connection; ServerTimesOut then makes it give that connection up.
 * ReturnSeats.QuietSeconds governs the first state and HoldSeconds the second, and the tests step
 * to either side of those limits. A refused return shows as Slot -1 with the reason in Statuses.
 */
using nkast.Aether.Physics2D.Common;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Transport;
using Vorn.Server.Room;
using Vorn.Server.Sim.Tanks;
using Vorn.Testing.Lockstep;

namespace Vorn.Server.Tests.Host;

/// <summary>
/// A player whose connection is lost mid-game (the link cut, not closed) and who comes back on a
/// new connection with its seat key: the same tank, standing still meanwhile, within the hold time.
/// </summary>
public sealed class ReturnAfterLossTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test has its own server and
    /// room.
    /// </summary>
    private readonly LockstepServer live = new();

    public void Dispose() => live.Dispose();

    /// <summary>
    /// Returns only after the player's own record has arrived, so callers can look up its tank by
    /// Slot.
    /// </summary>
    private LockstepTestClient Joined(string name, bool wantsSeatKey = true)
    {
        var client = new LockstepTestClient(live);
        client.Connect();
        client.Login(name, wantsSeatKey);
        client.WaitForAllPlayers(m => m.Records.Any(r => r.Uid == client.Slot), "a record of " + name + "'s own tank");
        return client;
    }

    /// <summary>Drives the tank off its spawn point so that standing still can be told from parking at birth.</summary>
    private static Tank Driving(LockstepServer live, LockstepTestClient client)
    {
        Tank tank = live.Room.GetTank(client.Slot)!;
        client.Send(new MoveRequest((uint)client.Slot, 0.25f).Write, MoveRequest.Delivery, MoveRequest.Channel);
        // Both halves matter: the tank must be released from parking and must really be moving, or
        // a later check that it stopped would prove nothing.
        client.StepUntil(() => !tank.IsParked && tank.tankbody!.LinearVelocity.Length() > 0.5f, "the tank to drive");
        // The tests step through long stretches with other tanks about; without this a stray kill
        // could end the tank before the rule under test does.
        tank.invincibilityTime = 1000;
        tank.tankbody!.Position = Vector2.Zero;
        return tank;
    }

    /// <summary>
    /// Uses a new client, so the old one keeps its Slot and Key for comparison or for showing the
    /// key again. It doesn't wait for a tank record, because several tests expect the login to be
    /// refused.
    /// </summary>
    private LockstepTestClient Return(string name, SeatKey? key)
    {
        var back = new LockstepTestClient(live);
        back.Connect();
        back.Login(name, wantsSeatKey: true, returnKey: key);
        return back;
    }

    /// <summary>
    /// Steps the server without polling any client, so messages stay on the links until a client
    /// next polls. A part of a tick counts as a whole one. With 12000 ticks to ten minutes a tick
    /// is 0.05 s, which makes one second about 20 steps.
    /// </summary>
    private void StepSeconds(double seconds)
    {
        for (double t = 0; t < seconds; t += GameRoom.TickSeconds)
        {
            live.Step();
        }
    }

    [Fact]
    public void Lost_player_comes_back_to_its_own_tank_which_stood_still_meanwhile()
    {
        LockstepTestClient player = Joined("rover");
        Tank tank = Driving(live, player);

        player.Link.Cut();
        player.Link.ServerTimesOut();
        // Gives the tank a second to roll to a halt before its resting place is noted.
        StepSeconds(1);
        Vector2 stoodAt = tank.Position;
        var movedOnItsOwn = new List<string>();
        double lastTouched = double.NegativeInfinity;
        // Ends three seconds before the hold time does. One second has already passed since the
        // loss, so about two remain for the return.
        for (double t = 0; t < ReturnSeats.HoldSeconds - 3; t += GameRoom.TickSeconds)
        {
            Vector2 before = tank.Position;
            live.Step();
            // Parked, it no longer drives; a tank bumping into it may still shove it, and it glides a moment after.
            if (live.Room.EntityArray.OfType<Tank>().Any(o => o != tank && (o.Position - tank.Position).Length() < 4))
            {
                // A tank within 4 units may have pushed this one. Movement counts against it only
                // when it exceeds 0.02 units in a tick and the last such neighbour was more than a
                // second ago; the initial negative infinity means never touched.
                lastTouched = t;
            }
            if ((tank.Position - before).Length() > 0.02f && t - lastTouched > 1.0)
            {
                movedOnItsOwn.Add($"{t:F2} s: {(tank.Position - before).Length():F3}");
            }
        }
        Assert.False(tank.isDead);
        Assert.True(tank.IsParked);
        Assert.Empty(movedOnItsOwn);
        Assert.Contains(live.Log, l => l.Contains("Holding UID : " + player.Slot, StringComparison.Ordinal));

        LockstepTestClient back = Return("rover", player.Key);
        Assert.Equal(player.Slot, back.Slot);
        Assert.False(back.Key!.Value.Matches(player.Key!.Value), "every takeover hands out a fresh key");
        Assert.Same(tank, live.Room.GetTank(back.Slot));
        Assert.NotNull(back.Tables);
        back.WaitForAllPlayers(m => m.Records.Any(r => r.Uid == back.Slot), "the returned player's own record");
        // The new client starts with nothing, so a takeover has to send upgrades and items afresh,
        // not just the seat.
        back.StepUntil(() => back.OfType(PacketType.AllUpgradeInfo).Any() && back.OfType(PacketType.ItemAll).Any(), "the upgrades and items again");

        back.Send(new MoveRequest((uint)back.Slot, -0.5f).Write, MoveRequest.Delivery, MoveRequest.Channel);
        back.StepUntil(() => (tank.Position - stoodAt).Length() > 1f, "the tank to drive again");
        Assert.False(tank.isDead);
        // One player entity proves that the login took over the old tank and did not spawn a
        // second.
        Assert.Equal(1, live.Room.GetEntityPlayerCount());
    }

    /// <summary>
    /// The link is cut but the server has not timed it out, so the old connection still owns the
    /// tank. The same key is refused at once, accepted after the quiet time, and worthless after
    /// that takeover.
    /// </summary>
    [Fact]
    public void Player_back_before_its_old_path_fell_silent_waits_then_takes_over_and_the_shown_key_is_spent()
    {
        LockstepTestClient player = Joined("quick");
        Tank tank = Driving(live, player);

        player.Link.Cut();
        LockstepTestClient early = Return("quick", player.Key);
        Assert.Equal(-1, early.Slot);
        Assert.Contains((false, DisconnectReasons.SeatInUse), early.Statuses);
        Assert.Same(player.Link.ServerSide, tank.peerConnection);

        // Half a second past the limit, so the old connection now counts as silent.
        StepSeconds(ReturnSeats.QuietSeconds + 0.5);
        LockstepTestClient back = Return("quick", player.Key);
        StepSeconds(1);

        Assert.Equal(player.Slot, back.Slot);
        Assert.False(player.Link.ServerSide.IsConnected);
        Assert.Same(back.Link.ServerSide, tank.peerConnection);
        Assert.False(tank.isDead);
        // Neither the replaced connection nor the refused early attempt may linger beside the new
        // one.
        Assert.Equal(1, live.Server.ConnectionCount);

        LockstepTestClient replay = Return("quick", player.Key);
        // The reason is SeatGone and not SeatInUse: the takeover issued a new key, so the old one
        // no longer matches any seat.
        Assert.Contains((false, DisconnectReasons.SeatGone), replay.Statuses);
        Assert.Same(back.Link.ServerSide, tank.peerConnection);
    }

    /// <summary>
    /// The key is genuine, but its player is still being heard. Each round sends a request and
    /// steps one second before the attempt, so the old connection never falls quiet and must keep
    /// its tank.
    /// </summary>
    [Fact]
    public void A_key_shown_from_elsewhere_while_its_player_is_at_the_wheel_takes_nothing()
    {
        LockstepTestClient player = Joined("driver");
        Tank tank = Driving(live, player);

        for (int attempt = 0; attempt < 3; attempt++)
        {
            player.Send(new TopRankRequest(player.Slot).Write, TopRankRequest.Delivery, TopRankRequest.Channel);
            StepSeconds(1.0);
            LockstepTestClient thief = Return("driver", player.Key);

            Assert.Equal(-1, thief.Slot);
            Assert.Contains((false, DisconnectReasons.SeatInUse), thief.Statuses);
            Assert.True(player.Link.ServerSide.IsConnected);
            Assert.Same(player.Link.ServerSide, tank.peerConnection);
        }
        Assert.False(tank.IsParked);
    }

    /// <summary>
    /// Parking follows from silence alone: after QuietSeconds the tank stands although its
    /// connection is still the old one.
    /// </summary>
    [Fact]
    public void A_silent_players_tank_stops_before_the_server_gives_up_on_the_connection_and_drives_again_on_the_same_heading()
    {
        LockstepTestClient player = Joined("silent");
        Tank tank = Driving(live, player);

        player.Link.Cut();
        StepSeconds(ReturnSeats.QuietSeconds + 1);
        Assert.True(tank.IsParked);
        Assert.Same(player.Link.ServerSide, tank.peerConnection);

        // Back, steering the way it went before the silence.
        LockstepTestClient back = Return("silent", player.Key);
        Vector2 stoodAt = tank.Position;
        // This is the heading Driving already sent. A server that acted only on a changed heading
        // would leave the tank parked.
        back.Send(new MoveRequest((uint)back.Slot, 0.25f).Write, MoveRequest.Delivery, MoveRequest.Channel);
        back.StepUntil(() => (tank.Position - stoodAt).Length() > 1f, "the tank to drive again");
        Assert.False(tank.IsParked);
    }

    /// <summary>
    /// A TopRankRequest steers nothing, yet it counts as a sign of life. One per second over three
    /// quiet times must keep the tank from being parked.
    /// </summary>
    [Fact]
    public void A_player_who_keeps_talking_is_never_stopped()
    {
        LockstepTestClient player = Joined("chatty");
        Tank tank = Driving(live, player);

        for (double t = 0; t < 3 * ReturnSeats.QuietSeconds; t += 1.0)
        {
            player.Send(new TopRankRequest(player.Slot).Write, TopRankRequest.Delivery, TopRankRequest.Channel);
            StepSeconds(1.0);
            Assert.False(tank.IsParked);
        }
    }

    /// <summary>
    /// Steps half a second past the hold time. The death is booked under its own cause, and the key
    /// then finds no seat.
    /// </summary>
    [Fact]
    public void After_the_hold_time_the_tank_dies_as_disconnected_and_the_key_opens_nothing()
    {
        LockstepTestClient player = Joined("late");
        Tank tank = Driving(live, player);

        player.Link.Cut();
        player.Link.ServerTimesOut();
        StepSeconds(ReturnSeats.HoldSeconds + 0.5);
        Assert.True(tank.isDead);
        Assert.Equal(1, live.Room.Stats.DeathsByCause.GetValueOrDefault("Disconnected"));

        LockstepTestClient back = Return("late", player.Key);
        Assert.Equal(-1, back.Slot);
        Assert.Contains((false, DisconnectReasons.SeatGone), back.Statuses);
    }

    /// <summary>
    /// The first row loses the link without ever having had a key; the second has a key but says
    /// goodbye. Holding a seat takes both a key and an unannounced loss, so neither tank is held.
    /// </summary>
    [Theory]
    [InlineData("no key asked", false, true)]
    [InlineData("closed on purpose", true, false)]
    public void Without_a_key_or_on_a_deliberate_close_the_tank_dies_at_once(string why, bool wantsSeatKey, bool lost)
    {
        LockstepTestClient player = Joined("gone", wantsSeatKey);
        Tank tank = Driving(live, player);
        Assert.Equal(wantsSeatKey, player.Key is not null);

        if (lost)
        {
            player.Link.Cut();
            player.Link.ServerTimesOut();
        }
        else
        {
            player.Link.ClientSide.Disconnect("EXIT");
        }
        player.StepUntil(() => tank.isDead, "the tank to die (" + why + ")");
        Assert.Equal(0, live.Room.Returns.HeldCount);
    }

    [Fact]
    public void A_made_up_key_takes_nothing_and_the_held_tank_keeps_waiting()
    {
        LockstepTestClient player = Joined("owner");
        Tank tank = Driving(live, player);
        player.Link.Cut();
        player.Link.ServerTimesOut();
        StepSeconds(1);

        // Only the lowest bit of Low differs, so a comparison of High alone, or of part of Low,
        // would let this key in.
        LockstepTestClient thief = Return("owner", new SeatKey(player.Key!.Value.High, player.Key.Value.Low ^ 1));

        Assert.Equal(-1, thief.Slot);
        Assert.Contains((false, DisconnectReasons.SeatGone), thief.Statuses);
        // A held tank has no connection. The failed attempt must leave it so, and the real key
        // must still work afterwards.
        Assert.Null(tank.peerConnection);
        Assert.Equal(1, live.Room.Returns.HeldCount);
        Assert.Equal(player.Slot, Return("owner", player.Key).Slot);
    }

    /// <summary>
    /// Only about two seconds of the hold time have passed, so the refusal comes from the tank's
    /// death and not from expiry.
    /// </summary>
    [Fact]
    public void A_tank_destroyed_while_its_player_was_away_is_not_given_back()
    {
        LockstepTestClient player = Joined("unlucky");
        Tank tank = Driving(live, player);
        player.Link.Cut();
        player.Link.ServerTimesOut();
        StepSeconds(1);

        tank.OnDead("Mine", null);
        StepSeconds(1);
        LockstepTestClient back = Return("unlucky", player.Key);

        Assert.Equal(-1, back.Slot);
        Assert.Contains((false, DisconnectReasons.SeatGone), back.Statuses);
    }

    [Fact]
    public void A_login_that_asks_for_no_key_gets_the_plain_reply()
    {
        LockstepTestClient plain = Joined("plain", wantsSeatKey: false);
        LockstepTestClient keyed = Joined("keyed");

        byte[] plainReply = plain.OfType(PacketType.Login).Single();
        byte[] keyedReply = keyed.OfType(PacketType.Login).Single();
        Assert.Null(plain.Key);
        // Asking for a key may add exactly the key's bytes to the reply and nothing else. Both
        // names have five letters, so a name in the reply could not account for a difference.
        Assert.Equal(plainReply.Length + SeatKey.SizeBits / 8, keyedReply.Length);
    }
}
