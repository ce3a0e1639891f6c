/*
 * Drives client messages through a simulated room and checks what its commands do to tanks, slots
 * and replies. Send encodes a request, hands it to Room.Data as if it came from a given
 * connection, and runs the queued commands with ProcessCommand. RecordingConnection keeps what the
 * room sends back, so a test can decode the replies. Building a tank after a login takes a
 * Room.Tick as well, and time moves only when a test advances the simulated clock.
 */
using nkast.Aether.Physics2D.Common;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Records;
using Vorn.Server.Host;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Tests;

public class CommandTests
{
    /// <summary>
    /// Runs the command at once but does not tick the room, so a caller sees the state between the
    /// command and the next tick. The sender is passed apart from the bytes, which lets a test send
    /// a request naming a tank the connection does not own.
    /// </summary>
    private static void Send(SimRoom sim, Vorn.Protocol.Transport.INetConnection sender, Action<BitBuffer> write)
    {
        var buffer = new BitBuffer();
        write(buffer);
        sim.Room.Data(sender, buffer);
        sim.Room.ProcessCommand();
    }

    /// <summary>
    /// The 7 ends up as the tank's flagidx and the 3 as its skinIdx, which the placement test below
    /// checks.
    /// </summary>
    private static LoginRequest Login(string name = "ace", byte tank = 1, TankResurrectionData? revival = null) =>
        new(name, tank, false, 7, 3, revival, 8);

    /// <summary>
    /// The pool's Made counter is read before and after three moves. It rises by one, so the first
    /// move makes a command and the next two reuse it. Different headings are sent because a reused
    /// command that kept its old values would steer the tank to an earlier angle.
    /// </summary>
    [Fact]
    public void MovesAfterTheFirstReuseItsCommandAndEachStillSteers()
    {
        using var sim = new SimRoom();
        var client = new RecordingConnection();
        Tank tank = sim.Empty().Place(Vector2.Zero, isBot: false, connection: client);
        long made = sim.Room.CommandPool.Made;

        // A heading is a share of a half turn: 0.5 becomes pi/2, and 0.25 becomes pi/4.
        foreach ((float heading, float radians) in new[] { (0.5f, MathF.PI / 2), (-0.5f, -MathF.PI / 2), (0.25f, MathF.PI / 4) })
        {
            Send(sim, client, new MoveRequest(tank.uid, heading).Write);
            Assert.Equal(radians, tank.curTargetAngle, 4);
        }

        Assert.Equal(made + 1, sim.Room.CommandPool.Made);
    }

    [Fact]
    public void ReusedCommandAnswersItsOwnSenderOnly()
    {
        using var sim = new SimRoom();
        // In an empty room the tanks take slots in order: "named" gets 0 and "other" gets 1. The
        // request for [1, 0] is therefore answered "other", "named", in the order asked rather
        // than in slot order.
        sim.Empty().Place(Vector2.Zero, name: "named");
        sim.Place(new Vector2(5, 0), name: "other");
        var first = new RecordingConnection();
        var second = new RecordingConnection();
        // These connections never send a login, so the guard is told directly that they are logged
        // in before they ask for names.
        sim.Room.Guard.MarkLoggedIn(first);
        sim.Room.Guard.MarkLoggedIn(second);

        // The second asks for fewer names than the first: nothing of the first answer is left over.
        Send(sim, first, new PlayerNameRequest([1, 0]).Write);
        Send(sim, second, new PlayerNameRequest([0]).Write);

        RecordingConnection.Sent firstAnswer = Assert.Single(first.OfType(PacketType.PLAYERNAME));
        Assert.Equal(["other", "named"], PlayerNameReply.Read(firstAnswer.Body()).Entries.Select(e => e.Name));
        RecordingConnection.Sent answer = Assert.Single(second.OfType(PacketType.PLAYERNAME));
        Assert.Equal("named", PlayerNameReply.Read(answer.Body()).Entries.Single().Name);
    }

    [Fact]
    public void LoginReservesASlotRepliesWithTablesAndPlacesTheTankNextTick()
    {
        using var sim = new SimRoom();
        sim.Empty();
        var client = new RecordingConnection();
        Send(sim, client, Login().Write);

        RecordingConnection.Sent reply = Assert.Single(client.OfType(PacketType.Login));
        Assert.Equal((DeliveryClass.ReliableOrdered, 1), (reply.Delivery, reply.Channel));
        // The reply body starts with the slot number in 9 bits, here slot 0 of the emptied room.
        Assert.Equal(0u, reply.Body().ReadUInt(9));
        // Until the next tick the slot holds a shared marker object instead of a tank, so it
        // counts as taken while the login waits.
        Assert.Same(Room.GameRoom.reservedObj, sim.Room.EntityArray[0]);

        sim.Clock.Advance(0.05);
        sim.Room.Tick();
        Tank tank = Assert.IsType<Tank>(sim.Room.EntityArray[0]);
        Assert.Equal(("ace", 1, 3, 7), (sim.Room.PlayerNameArray[0], tank.tankDataIdx, tank.skinIdx, tank.flagidx));
        Assert.Same(client, tank.peerConnection);
        Assert.InRange(tank.Position.Length(), 0f, 0.8f * sim.Room.mapRadius);
    }

    /// <summary>
    /// The second login arrives while the slot is only reserved and the third when the tank is
    /// alive, so both states must lead back to slot 0. Each of the three logins still gets its own
    /// reply.
    /// </summary>
    [Fact]
    public void LoginAgainFromAConnectionWithALiveTankGetsTheSameSlotAndNoSecondTank()
    {
        using var sim = new SimRoom();
        sim.Empty();
        var client = new RecordingConnection();
        Send(sim, client, Login().Write);
        sim.Clock.Advance(1);
        Send(sim, client, Login().Write);
        sim.Room.Tick();
        sim.Clock.Advance(1);
        Send(sim, client, Login().Write);

        Assert.Equal(1, sim.Room.GetEntityPlayerCount());
        Assert.All(client.OfType(PacketType.Login), m => Assert.Equal(0u, m.Body().ReadUInt(9)));
        Assert.Equal(3, client.OfType(PacketType.Login).Count());

        ((Tank)sim.Room.EntityArray[0]!).OnDead("Mine", null);
        // Once the tank is dead, the same connection is treated as a new player. It gets slot 1,
        // so slot 0 has not been freed by the death at this point.
        sim.Clock.Advance(1);
        Send(sim, client, Login().Write);
        Assert.Equal(1u, client.OfType(PacketType.Login).Last().Body().ReadUInt(9));
    }

    /// <summary>
    /// The client leaves between the reservation and the tick that would build its tank. Besides
    /// building nothing, the room must give the reservation back: the first empty slot is then 0
    /// again, whereas after a normal placement it is 1.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void LoginOfAClientThatLeftBeforeItsPlacementBuildsNoTank(bool leaves, bool placed)
    {
        using var sim = new SimRoom();
        sim.Empty();
        var client = new MeteredConnection(1);
        Send(sim, client, Login().Write);
        if (leaves)
        {
            client.Disconnect("gone");
        }
        sim.Clock.Advance(0.05);
        sim.Room.Tick();
        Assert.Equal(placed, sim.Room.EntityArray[0] is Tank);
        Assert.Equal(placed ? 0 : -1, sim.Room.FindEntityByConnection(client));
        Assert.Equal(placed ? 1 : 0, sim.Room.FindEmptyEntitySlot());
    }

    [Fact]
    public void LoginIntoAFullRoomIsRefusedWithServerFull()
    {
        using var sim = new SimRoom();
        // Reserving is enough to fill the room, since a reserved slot is as unavailable to a login
        // as one with a tank.
        for (int i = 0; i < Room.GameRoom.MAXENTITY; i++)
        {
            sim.Room.SetEntityReserved(i);
        }
        var client = new MeteredConnection(1);
        Send(sim, client, Login().Write);
        Assert.Equal("Server Full", client.DisconnectReason);
        // The refusal travels only as the disconnect reason, and no login reply comes before it.
        Assert.Equal(0, client.MessagesSent);
    }

    /// <summary>
    /// A type that may not be chosen does not refuse the login but falls back to type 0, as 2 and
    /// 200 both do here.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    [InlineData(200, 0)]
    public void LoginOnlyGrantsANormalTankTypeThatExists(byte requested, int granted)
    {
        using var sim = new SimRoom();
        sim.Empty();
        Send(sim, new RecordingConnection(), Login(tank: requested).Write);
        // Read before any tick, while the login is still waiting in newPlayers.
        Assert.Equal(granted, sim.Room.newPlayers.Single().tankid);
    }

    [Fact]
    public void RevivalRecordRestoresTypeSkinLevelAndCounters()
    {
        // Every level grants one upgrade of each kind, so level 20 may carry up to 19 of each.
        using var sim = new SimRoom(t => Array.ForEach(t.levelNewData, row => row.upgrade_mask = 7));
        sim.Empty();
        var revival = new TankResurrectionData
        {
            tankDataIdx = 1,
            skinIdx = 5,
            curLEVEL = 20,
            curUpgradLevel_DMG = 2,
            curUpgradLevel_HP = 3,
            curUpgradLevel_RELOAD = 4,
        };
        // The request itself asks for type 0 and skin 3 while the record says type 1 and skin 5.
        // The tank gets the record's values, so the record wins over the request.
        Send(sim, new RecordingConnection(), Login(tank: 0, revival: revival).Write);
        sim.Clock.Advance(0.05);
        sim.Room.Tick();
        Tank tank = (Tank)sim.Room.EntityArray[0]!;
        Assert.Equal((1, 5, 20), (tank.tankDataIdx, tank.skinIdx, tank.curLEVEL));
        Assert.Equal((2, 3, 4), (tank.curUpgradLevel_DMG, tank.curUpgradLevel_HP, tank.curUpgradLevel_RELOAD));
        Assert.Equal(200f, tank.hp);
    }

    /// <summary>
    /// Ownership is decided by the connection a message came from. The first move names the right
    /// uid but comes from another connection, so the angle stays at 0.
    /// </summary>
    [Fact]
    public void MoveSteersOnlyTheSendersOwnTank()
    {
        using var sim = new SimRoom();
        var owner = new RecordingConnection();
        var other = new RecordingConnection();
        Tank tank = sim.Empty().Place(Vector2.Zero, isBot: false, connection: owner);
        Send(sim, other, new MoveRequest(tank.uid, 0.5f).Write);
        Assert.Equal(0f, tank.curTargetAngle);
        Send(sim, owner, new MoveRequest(tank.uid, 0.5f).Write);
        Assert.InRange(tank.curTargetAngle, MathF.PI / 2 - 0.02f, MathF.PI / 2 + 0.02f);
    }

    [Fact]
    public void DashIsSetOnlyForTheOwner()
    {
        using var sim = new SimRoom();
        var owner = new RecordingConnection();
        Tank tank = sim.Empty().Place(Vector2.Zero, isBot: false, connection: owner);
        Send(sim, new RecordingConnection(), new DashRequest(tank.uid).Write);
        Assert.False(tank.isDashBtn);
        Send(sim, owner, new DashRequest(tank.uid).Write);
        Assert.True(tank.isDashBtn);
    }

    /// <summary>
    /// Distance to the shooter is compared inclusively: a player exactly 20 units away is told, one
    /// at 20.5 is not. The shooter is told of its own shot too.
    /// </summary>
    [Fact]
    public void FireWaitsForTheReloadAndTellsPlayersWithinTwentyUnits()
    {
        using var sim = new SimRoom();
        var shooterConn = new RecordingConnection();
        var nearConn = new RecordingConnection();
        var farConn = new RecordingConnection();
        Tank shooter = sim.Empty().Place(Vector2.Zero, isBot: false, connection: shooterConn);
        sim.Place(new Vector2(20, 0), isBot: false, connection: nearConn);
        sim.Place(new Vector2(20.5f, 0), isBot: false, connection: farConn);

        // No time has passed since the tank was placed, so its reload is not over and the request
        // has no effect.
        Send(sim, shooterConn, new FireRequest(shooter.uid).Write);
        Assert.False(shooter.isFire);
        Assert.Empty(shooterConn.OfType(PacketType.Fire));

        sim.Clock.Advance(1.1);
        // The reload is over by now, so this request can fail only because the sender does not own
        // the tank.
        Send(sim, nearConn, new FireRequest(shooter.uid).Write);
        Assert.False(shooter.isFire);
        Send(sim, shooterConn, new FireRequest(shooter.uid).Write);
        Assert.True(shooter.isFire);
        Assert.Equal(shooter.uid, FireNotice.Read(Assert.Single(shooterConn.OfType(PacketType.Fire)).Body()).Slot);
        Assert.Single(nearConn.OfType(PacketType.Fire));
        Assert.Empty(farConn.OfType(PacketType.Fire));
    }

    [Fact]
    public void BotShotWithNoConnectionSkipsTheReloadCheck()
    {
        using var sim = new SimRoom();
        sim.Host.Connections.Remove(sim.Everyone);
        Tank bot = sim.Empty().Place(Vector2.Zero);
        // The clock has not moved since the bot was placed, a moment at which a player's shot is
        // refused. With a null connection the shot goes through.
        Commands.FireCommand.ProcFire((int)bot.uid, sim.Host, sim.Room, true, null);
        Assert.True(bot.isFire);
    }

    /// <summary>
    /// The claimed count comes from the client and is capped at 40. With a claim of 100 the message
    /// carries just 40 slot numbers, so reading on to the claimed count would run past its end. A
    /// claim of 0 still gets a reply, with no entries.
    /// </summary>
    [Theory]
    [InlineData(100u, 40)]
    [InlineData(3u, 3)]
    [InlineData(0u, 0)]
    public void NameRequestIsAnsweredForAtMostFortySlots(uint claimed, int answered)
    {
        using var sim = new SimRoom();
        sim.Empty().Place(Vector2.Zero, name: "alpha");
        var client = new RecordingConnection();
        sim.Room.Guard.MarkLoggedIn(client);
        Send(sim, client, b =>
        {
            b.WriteByte((byte)PacketType.PLAYERNAME);
            b.WriteUInt32(claimed);
            for (int i = 0; i < answered; i++)
            {
                b.WriteUInt((uint)i, 9);
            }
        });
        PlayerNameReply reply = PlayerNameReply.Read(Assert.Single(client.OfType(PacketType.PLAYERNAME)).Body());
        Assert.Equal(answered, reply.Entries.Length);
        if (answered > 1)
        {
            // Slot 1 has no tank, and its entry comes back with an empty name instead of being
            // left out, so entries stay in step with the slots asked for.
            Assert.Equal(("alpha", ""), (reply.Entries[0].Name, reply.Entries[1].Name));
        }
    }

    /// <summary>
    /// Ranks count from zero. Kills run from 100 down to 85, so tank 14 has fourteen tanks ahead of
    /// it and rank 14, outside the ten listed. Tank 2 is already in the list, so the reply carries
    /// NoOwnRank instead of its rank.
    /// </summary>
    [Theory]
    [InlineData(14, 14)]
    [InlineData(2, TopRankReply.NoOwnRank)]
    public void RankingShowsTheTopTenAndALowerRequestersOwnRank(int requesterRank, int expectedOwnRank)
    {
        using var sim = new SimRoom();
        sim.Empty();
        var tanks = new List<Tank>();
        for (int i = 0; i < 16; i++)
        {
            Tank tank = sim.Place(new Vector2(i, 0), name: "t" + i);
            tank.killCount = (uint)(100 - i);
            tanks.Add(tank);
        }
        // No tick runs in this test, so the ranking has to be rebuilt by hand after the kill
        // counts are set.
        sim.Room.RebuildRanking();
        var client = new RecordingConnection();
        sim.Room.Guard.MarkLoggedIn(client);
        Send(sim, client, new TopRankRequest((int)tanks[requesterRank].uid).Write);
        TopRankReply reply = TopRankReply.Read(Assert.Single(client.OfType(PacketType.TOPRANK)).Body());
        Assert.Equal(10, reply.Entries.Length);
        Assert.Equal(("t0", 100u), (reply.Entries[0].Nickname, reply.Entries[0].KillCount));
        Assert.Equal(expectedOwnRank, reply.OwnRank);
    }

    /// <summary>
    /// The slot number passes through a buffer on its way to the command, so the cases cover 0, a
    /// value too big for a byte, and 511, the highest that fits in 9 bits.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(300)]
    [InlineData(511)]
    public void DeadCommandKillsALiveTankAsDisconnected(int slot)
    {
        using var sim = new SimRoom();
        var conn = new RecordingConnection();
        sim.Empty();
        // Reserving the slots below makes the tank land in exactly the wanted one.
        for (int i = 0; i < slot; i++)
        {
            sim.Room.SetEntityReserved(i);
        }
        Tank tank = sim.Place(Vector2.Zero, isBot: false, connection: conn);
        Assert.Equal((uint)slot, tank.uid);
        var dead = new Commands.DeadCommand();
        // Init reads the slot from the buffer built by ForSlot, so it must come before the command
        // is queued. No connection is passed, as the room itself issues this death.
        dead.Init(sim.Logger, sim.Host, Commands.DeadCommand.ForSlot((int)tank.uid), null, sim.Room);
        sim.Room.AddDeadCommand(dead);
        sim.Room.ProcessCommand();
        Assert.True(tank.isDead);
        Assert.Equal("Disconnected", DeadMessage.Read(Assert.Single(conn.OfType(PacketType.Dead)).Body()).KillerName);
    }
}
