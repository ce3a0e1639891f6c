/*
 * Covers state broadcasts, dead tanks and their slots, ranking, and the handling of client
 * messages. Each test builds its own SimRoom, places tanks by hand or lets the room seed bots, and
 * then calls Broadcast, Tick or RebuildRanking directly, so nothing runs between its steps. Tests
 * that send input hand bytes to Room.Data and run ProcessCommand before they look at the outcome.
 * Results are read from RecordingConnection, from the room's arrays and counters, or from the
 * sim's log.
 */
using nkast.Aether.Physics2D.Common;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Records;
using Vorn.Server.Commands;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Tests;

public class RoomTests
{
    /// <summary>
    /// One room step of 0.05 s. The clock has to be moved before Tick because the simulated clock
    /// does not advance by itself.
    /// </summary>
    private static void Tick(SimRoom sim)
    {
        sim.Clock.Advance(0.05);
        sim.Room.Tick();
    }

    [Fact]
    public void BroadcastWritesEachRecordOnceAndSendsEveryViewerTheTanksNearIt()
    {
        using var sim = new SimRoom(t => t.gameSetting.SetData("MAX_BOT", 0));
        sim.Empty();
        var viewers = new List<(Tank tank, RecordingConnection conn)>();
        for (int i = 0; i < Room.GameRoom.MAXENTITY; i++)
        {
            // A 32 x 16 block with 3 units between tanks: every tank has neighbours and none sees all.
            var at = new Vector2(-48 + (i % 32) * 3f, -24 + (i / 32) * 3f);
            // Every fifth tank is a person until there are 100. In a block of 32 x 16 the
            // multiples of five would give 103, so the cap is what makes the count below exact.
            bool human = i % 5 == 0 && viewers.Count < 100;
            var conn = human ? new RecordingConnection() : null;
            Tank tank = sim.Place(at, isBot: !human, connection: conn);
            if (human)
            {
                viewers.Add((tank, conn!));
            }
        }
        Assert.Equal(100, viewers.Count);
        long before = sim.Room.StateBroadcast.RecordsWritten;

        sim.Room.StateBroadcast.Broadcast(sim.Room);

        // The counter grows by the number of tanks although 100 viewers were served, so a record
        // is written once per broadcast and not once per viewer who sees it.
        Assert.Equal(Room.GameRoom.MAXENTITY, sim.Room.StateBroadcast.RecordsWritten - before);
        foreach (var (tank, conn) in viewers)
        {
            RecordingConnection.Sent sent = Assert.Single(conn.OfType(PacketType.AllPlayers));
            Assert.Equal((DeliveryClass.UnreliableSequenced, 0), (sent.Delivery, sent.Channel));
            AllPlayersMessage message = AllPlayersMessage.Read(sent.Body());
            Assert.Equal(AllPlayersMessage.SizeBytes(message.Records.Length), sent.Bytes.Length);
            // The expected count comes from a plain distance check over every tank, the viewer
            // included, so it does not lean on the broadcast's own cell lookup. Along a row this
            // reaches six tanks each way: 6 * 3 = 18 is within 20, 7 * 3 = 21 is not.
            int expected = sim.Room.EntityArray.OfType<Tank>().Count(o => (o.Position - tank.Position).Length() <= 20f);
            Assert.Equal(expected, message.Records.Length);
            Assert.Contains(message.Records, r => r.Uid == tank.uid);
            // Records must arrive in ascending uid order, so sorting them again has to leave the
            // sequence unchanged.
            Assert.Equal(message.Records.OrderBy(r => r.Uid).Select(r => r.Uid), message.Records.Select(r => r.Uid));
            Assert.Single(conn.OfType(PacketType.AllUpgradeInfo));
        }
    }

    // Cells are 20 units wide from x = y = -220 (radius 200): 0, 20 and 40 are cell borders.
    // Each case: the viewer's position, then the others' positions with whether it sees them.
    public static TheoryData<Vector2, (Vector2 At, bool Seen)[]> CellBorderCases => new()
    {
        // On a corner of four cells: exactly 20 away is seen, a hair more is not.
        { new Vector2(0, 0), [(new(20, 0), true), (new(-20, 0), true), (new(0, 20), true), (new(0, -20), true),
            (new(0, 20.01f), false), (new(-20.01f, 0), false), (new(14, 14), true), (new(14.2f, 14.2f), false),
            (new(-14, -14), true), (new(-14.2f, 14.2f), false)] },
        // Just inside a cell's edge: the neighbour across the border is seen, the next cell's tank is not.
        { new Vector2(19.99f, 5), [(new(39.98f, 5), true), (new(40.01f, 5), false), (new(0.01f, 5), true),
            (new(-0.02f, 5), false), (new(19.99f, 24.98f), true), (new(19.99f, -15.02f), false)] },
        { new Vector2(20.01f, -20.01f), [(new(40, -20.01f), true), (new(40.02f, -20.01f), false), (new(0.02f, -20.01f), true),
            (new(20.01f, -40.02f), false), (new(20.01f, -39.99f), true), (new(5.9f, -5.9f), true), (new(5.8f, -5.8f), false)] },
        // Near the arena's edge and beyond it, where the spare ring and the outermost cells hold tanks.
        { new Vector2(195, 0), [(new(214, 0), true), (new(215.5f, 0), false), (new(180, 10), true), (new(210, 13.2f), true), (new(210, 13.3f), false)] },
        { new Vector2(250, 0), [(new(265, 0), true), (new(300, 0), false), (new(231, 0), true), (new(229, 0), false)] },
        { new Vector2(-230, -230), [(new(-240, -240), true), (new(-215, -225), true), (new(-210, -210), false)] },
    };

    /// <summary>
    /// Pins the range to exact distances, because sharing a cell with the viewer is not enough to
    /// be seen. From (0, 0), the tank at (14, 14) is sqrt(392) = 19.80 away and is listed, while
    /// the one at (14.2, 14.2) in the same cell is sqrt(403.28) = 20.08 away and is not.
    /// </summary>
    [Theory]
    [MemberData(nameof(CellBorderCases))]
    public void ViewerAtACellBorderSeesExactlyTheTanksWithinRange(Vector2 viewerAt, (Vector2 At, bool Seen)[] others)
    {
        using var sim = new SimRoom(t => t.gameSetting.SetData("MAX_BOT", 0));
        sim.Empty();
        var conn = new RecordingConnection();
        // Filled in the order of placement. In an emptied arena each Place takes the next slot, so
        // this is also ascending uid order, and the final Equal checks order as well as
        // membership. With ten others, five are placed before the viewer and five after it.
        var expected = new List<uint>();
        // Some tanks before the viewer's slot and some after, so slot order is tested too.
        foreach ((Vector2 at, bool seen) in others.Take(others.Length / 2))
        {
            Tank other = sim.Place(at);
            if (seen)
            {
                expected.Add(other.uid);
            }
        }
        Tank viewer = sim.Place(viewerAt, isBot: false, connection: conn);
        expected.Add(viewer.uid);
        foreach ((Vector2 at, bool seen) in others.Skip(others.Length / 2))
        {
            Tank other = sim.Place(at);
            if (seen)
            {
                expected.Add(other.uid);
            }
        }

        sim.Room.StateBroadcast.Broadcast(sim.Room);

        RecordingConnection.Sent sent = Assert.Single(conn.OfType(PacketType.AllPlayers));
        Assert.Equal(expected, AllPlayersMessage.Read(sent.Body()).Records.Select(r => r.Uid));
    }

    /// <summary>
    /// Measures a full arena in which every fifth tank is a viewer, after a warm-up, and demands
    /// zero bytes allocated over ten broadcasts.
    /// </summary>
    [Fact]
    public void SteadyBroadcastAllocatesNothing()
    {
        using var sim = new SimRoom(t => t.gameSetting.SetData("MAX_BOT", 0));
        sim.Empty();
        for (int i = 0; i < Room.GameRoom.MAXENTITY; i++)
        {
            // A person's connection is attached after placing, since Place accepts only a
            // RecordingConnection, and that one creates a Sent record for each message, which
            // would show up in the byte count. Indexing EntityArray by i relies on the i-th tank
            // having landed in slot i.
            bool human = i % 5 == 0;
            sim.Place(new Vector2(-90 + (i % 32) * 6f, -45 + (i / 32) * 6f), isBot: !human);
            if (human)
            {
                ((Tank)sim.Room.EntityArray[i]!).peerConnection = new Vorn.Server.Host.MeteredConnection(i);
            }
        }
        sim.Room.StateBroadcast.Broadcast(sim.Room);
        // The measured steps run once first, so every method they call is compiled before the count starts.
        Steps(sim, 2 * AllPlayersCommand.StepsPerBroadcast);

        // The counter is per thread, so tests running in parallel on other threads do not disturb
        // it. The broadcast must therefore stay on this thread for the measurement to mean
        // anything.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Steps(sim, 10 * AllPlayersCommand.StepsPerBroadcast);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One opening broadcast, two in the warm-up and ten measured make 13, each writing every
        // tank once. This proves the measured calls did real work and were not skipped.
        Assert.Equal(13 * Room.GameRoom.MAXENTITY, sim.Room.StateBroadcast.RecordsWritten);

        // Broadcast sends only on one call in StepsPerBroadcast, so callers pass a multiple of
        // that number to get a whole number of broadcasts.
        static void Steps(SimRoom sim, int count)
        {
            for (int i = 0; i < count; i++)
            {
                sim.Clock.Advance(Room.GameRoom.TickSeconds);
                sim.Room.StateBroadcast.Broadcast(sim.Room);
            }
        }
    }

    [Fact]
    public void ViewerAloneGetsOnlyItsOwnRecordEveryOtherTick()
    {
        using var sim = new SimRoom(t => t.gameSetting.SetData("MAX_BOT", 0));
        var conn = new RecordingConnection();
        Tank viewer = sim.Empty().Place(new Vector2(5, 5), isBot: false, connection: conn);
        // This tank is 55 units from the viewer, far outside the 20 unit range, so its record must
        // be missing from the viewer's message.
        sim.Place(new Vector2(60, 5));
        int flushesBefore = sim.Host.Flushes;
        for (int i = 0; i < 10; i++)
        {
            Tick(sim);
        }
        List<RecordingConnection.Sent> sent = conn.OfType(PacketType.AllPlayers).ToList();
        // Ten ticks give five messages because only every second tick broadcasts, yet the flush
        // count below rises on all ten.
        Assert.Equal(5, sent.Count);
        // Every tick puts its sends on the wire as it ends, not at the transport's next update.
        Assert.Equal(10, sim.Host.Flushes - flushesBefore);
        TankStateRecord only = Assert.Single(AllPlayersMessage.Read(sent[0].Body()).Records);
        Assert.Equal(viewer.uid, only.Uid);
    }

    /// <summary>
    /// Shows that broadcasts follow the number of steps and not the elapsed time. With both steps
    /// at 0.0499999 s, two of them make 0.0999998 s; a broadcast waiting for a full 0.1 s would
    /// slip to the third step and the pattern would drift.
    /// </summary>
    [Theory]
    [InlineData(0.05, 0.05)]
    [InlineData(0.0499999, 0.0499999)]
    [InlineData(0.0500001, 0.0499999)]
    [InlineData(0.03, 0.07)]
    [InlineData(0.09, 0.01)]
    [InlineData(0.0505, 0.049)]
    public void EverySecondStepBroadcastsHoweverLateTheStepsRun(double oddStep, double evenStep)
    {
        using var sim = new SimRoom(t => t.gameSetting.SetData("MAX_BOT", 0));
        var conn = new RecordingConnection();
        sim.Empty().Place(new Vector2(5, 5), isBot: false, connection: conn);
        var sentAtStep = new List<int>();
        for (int step = 0; step < 200; step++)
        {
            // Step 0 counts as even, so each pair runs evenStep first and then oddStep.
            sim.Clock.Advance(step % 2 == 0 ? evenStep : oddStep);
            int before = conn.OfType(PacketType.AllPlayers).Count();
            sim.Room.Tick();
            if (conn.OfType(PacketType.AllPlayers).Count() > before)
            {
                sentAtStep.Add(step);
            }
        }
        // Over 200 steps the sends must fall on 0, 2, 4 and so on up to 198: one gap, double or
        // shift anywhere breaks the equality.
        Assert.Equal(Enumerable.Range(0, 100).Select(i => 2 * i), sentAtStep);
    }

    [Fact]
    public void BotOnlyRoomWithoutConnectionsBroadcastsNothingAndRanksNothing()
    {
        using var sim = new SimRoom();
        // The sim registers this listener with the host by itself, so it has to be taken out to
        // leave a room with no connection at all.
        sim.Host.Connections.Remove(sim.Everyone);
        for (int i = 0; i < 100; i++)
        {
            Tick(sim);
        }
        // The bot count shows that the room really was in play for these 5 s, so the zero records
        // and the empty ranking come from having no listener and not from an empty arena.
        Assert.Equal(80, sim.Room.GetEntityBotCount());
        Assert.Equal(0, sim.Room.StateBroadcast.RecordsWritten);
        Assert.Empty(sim.Room.topRankData);
    }

    [Fact]
    public void DeadTankIsListedEveryTickForFiveSecondsThenItsSlotIsFreed()
    {
        using var sim = new SimRoom(t => t.gameSetting.SetData("MAX_BOT", 0));
        Tank tank = sim.Empty().Place(Vector2.Zero, name: "gone");
        tank.OnDead("Mine", null);
        int listed = 0;
        // The loop ends when the slot is freed; 120 is only a bound that keeps a slot which is
        // never freed from hanging the test. Because the slot is checked before the tick, the tick
        // that frees it must still send the list.
        for (int i = 0; i < 120 && sim.Room.EntityArray[tank.uid] != null; i++)
        {
            int before = sim.Everyone.OfType(PacketType.PLAYERDEAD).Count();
            Tick(sim);
            List<RecordingConnection.Sent> lists = sim.Everyone.OfType(PacketType.PLAYERDEAD).ToList();
            Assert.Equal(before + 1, lists.Count);
            Assert.Equal([tank.uid], PlayerDeadMessage.Read(lists[^1].Body()).Slots);
            listed++;
        }
        // 5 s at 0.05 s a tick is 100 ticks, and rounding of the summed clock may add one more.
        Assert.InRange(listed, 100, 101);
        Assert.Null(sim.Room.EntityArray[tank.uid]);
        Assert.Equal("", sim.Room.PlayerNameArray[tank.uid]);
        Assert.Null(tank.tankbody);
        // The freed slot is the first one offered again, so the next arrival can reuse this uid.
        Assert.Equal(tank.uid, (uint)sim.Room.FindEmptyEntitySlot());
    }

    [Fact]
    public void RankingOrdersByKillsThenSpawnAndLeavesOutBossBotsButNotPlayerBosses()
    {
        using var sim = new SimRoom();
        Tank early = sim.Empty().Place(new Vector2(0, 0), name: "early");
        Tank late = sim.Place(new Vector2(5, 0), name: "late");
        Tank top = sim.Place(new Vector2(10, 0), name: "top");
        Tank bossBot = sim.Place(new Vector2(15, 0), tankType: SimRoom.BossTank, name: "BOSS");
        Tank playerBoss = sim.Place(new Vector2(20, 0), name: "heir");
        // Spawn times are set by hand one second apart, so that the tie at 3 kills is decided by
        // them and the earlier spawn ranks first.
        early.lastSpawnTime = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        late.lastSpawnTime = early.lastSpawnTime.AddSeconds(1);
        early.killCount = late.killCount = 3;
        top.killCount = 9;
        // With 50 kills this bot would lead the table if it were ranked, so its absence cannot be
        // put down to a low score.
        bossBot.killCount = 50;
        // This tank gets the same tank row as the boss bot, so the flag is what keeps it in the
        // ranking, last with its single kill.
        playerBoss.isPlayerBoss = true;
        playerBoss.SetTankData(SimRoom.BossTank);
        playerBoss.killCount = 1;

        sim.Room.RebuildRanking();

        Assert.Equal(["top", "early", "late", "heir"], sim.Room.topRankData.Select(r => r.nickname));
    }

    /// <summary>
    /// A reserved slot counts as taken when a free one is searched for, but it still accepts an
    /// entity. Slot 0 already holds a tank and refuses; slot 1 is only reserved and accepts.
    /// </summary>
    [Fact]
    public void FullRoomHasNoEmptySlotAndSetEntityRefusesAnOccupiedOne()
    {
        using var sim = new SimRoom();
        Tank tank = sim.Empty().Place(Vector2.Zero);
        for (int i = 1; i < Room.GameRoom.MAXENTITY; i++)
        {
            sim.Room.SetEntityReserved(i);
        }
        Assert.Equal(-1, sim.Room.FindEmptyEntitySlot());
        Assert.False(sim.Room.SetEntity((int)tank.uid, new Entity()));
        Assert.True(sim.Room.SetEntity(1, new Entity()));
    }

    /// <summary>
    /// Each row holds a label, used as the failure message so that the broken case can be told
    /// apart, and the raw bytes handed to the room. The first byte is the packet type, except in
    /// the empty row, which has none.
    /// </summary>
    public static TheoryData<string, byte[]> BadMessages => new()
    {
        { "empty", [] },
        { "unknown type", [200, 1, 2] },
        { "refused upgrade request", [(byte)PacketType.UpgradeAction_DMG, 0, 0, 0, 0] },
        { "refused input", [(byte)PacketType.Input, 0] },
        { "truncated move", [(byte)PacketType.Move, 0] },
        { "truncated login", [(byte)PacketType.Login, 5, (byte)'a'] },
        { "login with a 2 GB name", [(byte)PacketType.Login, 0xFF, 0xFF, 0xFF, 0xFF, 0x07] },
        { "truncated name request", [(byte)PacketType.PLAYERNAME, 3, 0, 0, 0, 1] },
        { "oversized", Enumerable.Repeat((byte)PacketType.Fire, 4000).ToArray() },
        { "garbage", [0x9A, 0x13, 0xFE, 0x00, 0x77, 0x31, 0xC4] },
    };

    [Theory]
    [MemberData(nameof(BadMessages))]
    public void BadClientMessagesAreLoggedAndDroppedAndTheRoomKeepsServing(string kind, byte[] bytes)
    {
        using var sim = new SimRoom(t => t.gameSetting.SetData("MAX_BOT", 0));
        var sender = new RecordingConnection();
        Tank tank = sim.Empty().Place(Vector2.Zero, isBot: false, connection: sender);
        sim.Room.Guard.MarkLoggedIn(sender);

        // The line count below spans all three calls, so a message must be reported exactly once,
        // whether it is turned down on arrival, while commands are processed or during the tick.
        sim.Room.Data(sender, BitBuffer.FromBytes(bytes));
        sim.Room.ProcessCommand();
        Tick(sim);

        // Outside input is one line naming the sender, never an exception with its stack.
        Assert.True(sim.Log.Count(line => line.StartsWith(sender.RemoteEndPoint + ": bad message (", StringComparison.Ordinal)) == 1, kind);
        Assert.DoesNotContain(sim.Log, line => line.StartsWith("Exception ", StringComparison.Ordinal) || line.Contains(" at Vorn."));
        Assert.Empty(sender.OfType(PacketType.Login));
        // A valid move from the same connection must still work after the bad one. The request
        // carries the angle as a fraction of pi, so -0.5 becomes about -1.571, and the 0.02 margin
        // allows for precision lost on the wire.
        var move = new BitBuffer();
        new MoveRequest(tank.uid, -0.5f).Write(move);
        sim.Room.Data(sender, move);
        sim.Room.ProcessCommand();
        Assert.InRange(tank.curTargetAngle, -MathF.PI / 2 - 0.02f, -MathF.PI / 2 + 0.02f);
    }

    /// <summary>
    /// The intruder has no tank of its own and sends move, fire and dash requests for five slots,
    /// 15 messages in all. None may change a tank, raise an exception or draw a reply.
    /// </summary>
    [Fact]
    public void CommandsAboutOtherSlotsAreIgnoredSilently()
    {
        using var sim = new SimRoom(t => t.gameSetting.SetData("MAX_BOT", 0));
        var owner = new RecordingConnection();
        var intruder = new RecordingConnection();
        Tank tank = sim.Empty().Place(Vector2.Zero, isBot: false, connection: owner);
        Tank bot = sim.Place(new Vector2(4, 0));
        sim.Room.SetEntityReserved(10);
        sim.Clock.Advance(2);
        // The slots cover the cases in turn: another person's tank, a bot, a slot that is only
        // reserved, an empty slot, and a high slot number that is empty too.
        foreach (uint slot in new uint[] { tank.uid, bot.uid, 10, 300, 511 })
        {
            foreach (Action<BitBuffer> write in new Action<BitBuffer>[]
                     { new MoveRequest(slot, 0.5f).Write, new FireRequest(slot).Write, new DashRequest(slot).Write })
            {
                var buffer = new BitBuffer();
                write(buffer);
                sim.Room.Data(intruder, buffer);
            }
        }
        sim.Room.ProcessCommand();
        Assert.DoesNotContain(sim.Log, line => line.StartsWith("Exception ", StringComparison.Ordinal));
        // The move asked for 0.5, so an angle still at 0 shows that it was not applied; the two
        // flags do the same for fire and dash.
        Assert.Equal((0f, false, false), (tank.curTargetAngle, tank.isFire, tank.isDashBtn));
        Assert.Equal((0f, false, false), (bot.curTargetAngle, bot.isFire, bot.isDashBtn));
        Assert.Empty(intruder.Messages);
    }
}
