/*
 * Tests the guard as part of a simulated room, from the bytes a connection sends to the replies,
 * tank state and log lines that result. Messages enter through Room.Data and take effect in
 * ProcessCommand, while time moves only when a test advances the simulated clock. Tests that send
 * without advancing therefore put all their messages at one instant. The cases cover requests
 * before a login, repeated and forged logins, a flood that ends in a disconnect, and a long run of
 * malformed messages.
 */
using nkast.Aether.Physics2D.Common;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Records;
using Vorn.Server.Guard;
using Vorn.Server.Host;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Tests.Guard;

/// <summary>The guard at the room's door: what reaches the commands, and what the log sees.</summary>
public class GuardedRoomTests
{
    /// <summary>
    /// Delivers one message and runs it at once, without a tick, so a direct reply is already
    /// recorded when this returns.
    /// </summary>
    private static void Send(SimRoom sim, Vorn.Protocol.Transport.INetConnection sender, Action<BitBuffer> write)
    {
        var buffer = new BitBuffer();
        write(buffer);
        sim.Room.Data(sender, buffer);
        sim.Room.ProcessCommand();
    }

    private static void Tick(SimRoom sim)
    {
        sim.Clock.Advance(0.05);
        sim.Room.Tick();
    }

    private static LoginRequest Login(string name = "ace", byte flag = 7, TankResurrectionData? revival = null) =>
        new(name, 1, false, flag, 3, revival, 8);

    /// <summary>
    /// Matches lines that begin with the client's endpoint. The "Closing ..." line starts
    /// differently and is not counted here, so tests look for it separately.
    /// </summary>
    private static IEnumerable<string> GuardLines(SimRoom sim, Vorn.Protocol.Transport.INetConnection client) =>
        sim.Log.Where(line => line.StartsWith(client.RemoteEndPoint + ": ", StringComparison.Ordinal));

    [Fact]
    public void Ranking_and_names_are_answered_only_after_the_login()
    {
        using var sim = new SimRoom(t => t.gameSetting.SetData("MAX_BOT", 0));
        sim.Empty().Place(Vector2.Zero, name: "alpha");
        sim.Room.RebuildRanking();
        var client = new RecordingConnection();
        Action<BitBuffer> ranking = new TopRankRequest(TopRankRequest.NoSlot).Write;
        Action<BitBuffer> names = b => PlayerNameRequest.Write(b, [0u]);

        Send(sim, client, ranking);
        Send(sim, client, names);
        Assert.Empty(client.Messages);
        // Two requests were refused but only one line was logged, because lines with the same
        // reason are held back for a while and the clock has not moved.
        Assert.Single(GuardLines(sim, client), line => line.Contains("before its login"));

        Send(sim, client, Login().Write);
        Send(sim, client, ranking);
        Send(sim, client, names);
        // The list holds three replies in sending order, which also shows that the two early
        // requests were dropped and not kept for after the login.
        Assert.Equal([PacketType.Login, PacketType.TOPRANK, PacketType.PLAYERNAME], client.Messages.Select(m => m.Type));
    }

    [Fact]
    public void A_login_repeated_within_a_second_gets_no_second_table_reply()
    {
        using var sim = new SimRoom();
        sim.Empty();
        var client = new RecordingConnection();
        for (int i = 0; i < 50; i++)
        {
            // The clock stands still through the loop, so the first login is answered and the
            // other 49 fall within the one-second pause.
            Send(sim, client, Login().Write);
        }
        Assert.Single(client.OfType(PacketType.Login));

        sim.Clock.Advance(1);
        Send(sim, client, Login().Write);
        Assert.Equal(2, client.OfType(PacketType.Login).Count());
        Assert.Single(GuardLines(sim, client), line => line.Contains("dropping logins"));
    }

    [Fact]
    public void A_forged_login_is_placed_and_broadcast_within_the_tables()
    {
        using var sim = new SimRoom(t => t.gameSetting.SetData("MAX_BOT", 0));
        sim.Empty();
        var client = new RecordingConnection();
        // Each value set here lies outside what a player may have: the boss type, a negative skin,
        // a level above the top, and upgrade counts that are too high or negative.
        var forged = new TankResurrectionData
        {
            tankDataIdx = SimRoom.BossTank,
            skinIdx = -7,
            curLEVEL = 99,
            curUpgradLevel_DMG = 1000,
            curUpgradLevel_HP = -5,
            curUpgradLevel_RELOAD = int.MaxValue,
        };

        Send(sim, client, Login(new string('W', 400) + "\u001b[2J", flag: 255, revival: forged).Write);
        // The ticks give the room time to send its state broadcast, which is read further down.
        for (int i = 0; i < 5; i++)
        {
            Tick(sim);
        }

        Tank tank = Assert.IsType<Tank>(sim.Room.EntityArray[0]);
        // Type, skin and flag fall back to 0, while level 99 is cut to the top level of 65.
        Assert.Equal((0, 0, 0, 65), (tank.tankDataIdx, tank.skinIdx, tank.flagidx, tank.curLEVEL));
        Assert.Equal((0, 0, 0), (tank.curUpgradLevel_DMG, tank.curUpgradLevel_HP, tank.curUpgradLevel_RELOAD)); // these tables grant none
        Assert.Equal(new string('W', 14), sim.Room.PlayerNameArray[0]);
        // Checks the broadcast as well as the tank, since other clients see only what is sent.
        // Single() relies on this being the room's only tank.
        TankStateRecord seen = AllPlayersMessage.Read(client.OfType(PacketType.AllPlayers).Last().Body()).Records.Single();
        Assert.Equal((0, 0, 0, 65), (seen.TankDataIdx, seen.SkinIdx, seen.FlagIdx, seen.Level));
        Assert.Single(GuardLines(sim, client), line => line.Contains("login outside the tables"));
    }

    [Fact]
    public void A_flood_is_cut_to_the_limit_then_closed_and_the_log_stays_small()
    {
        using var sim = new SimRoom(t => t.gameSetting.SetData("MAX_BOT", 0));
        var flooder = new MeteredConnection(7);
        Tank tank = sim.Empty().Place(Vector2.Zero, isBot: false);
        tank.peerConnection = flooder;
        var move = new BitBuffer();
        new MoveRequest(tank.uid, 0.25f).Write(move);
        var commandsRun = new List<int>();

        for (int second = 0; second < 10 && flooder.IsConnected; second++)
        {
            for (int i = 0; i < 3000; i++)
            {
                sim.Room.Data(flooder, move);
            }
            // Counted before ProcessCommand, while the queue still holds what the guard let
            // through in this second.
            commandsRun.Add(sim.Room.commandQueue.Count);
            sim.Room.ProcessCommand();
            sim.Clock.Advance(1);
        }

        GuardSettings limits = sim.Room.Guard.Settings;
        // The first second may use the whole burst. After that the allowance is empty, and one
        // second refills at most MessagesPerSecond.
        Assert.Equal((int)limits.MessageBurst, commandsRun[0]);
        Assert.All(commandsRun.Skip(1), n => Assert.InRange(n, 0, (int)limits.MessagesPerSecond));
        Assert.Equal(MessageGuard.FloodCloseReason, flooder.DisconnectReason);
        // The loop stops as soon as the connection is closed, so the number of rounds shows that
        // the close came in the last of the AbuseSeconds and no sooner; the limit of 10 only stops
        // an endless run.
        Assert.Equal(limits.AbuseSeconds, commandsRun.Count);
        Assert.InRange(GuardLines(sim, flooder).Count(), 1, 3);
        Assert.Single(sim.Log, line => line.StartsWith("Closing " + flooder.RemoteEndPoint, StringComparison.Ordinal));
    }

    [Fact]
    public void Thirty_thousand_bad_messages_within_the_rate_write_a_few_lines()
    {
        using var sim = new SimRoom(t => t.gameSetting.SetData("MAX_BOT", 0));
        var client = new RecordingConnection();
        sim.Empty().Place(Vector2.Zero, isBot: false, connection: client);
        // Marked as logged in so that the bad name request gets as far as being read and is not
        // dropped for coming before a login.
        sim.Room.Guard.MarkLoggedIn(client);
        // Four different malformed messages, among them an empty one that lacks even the type
        // byte.
        byte[][] bad =
        [
            [(byte)PacketType.Move, 0],
            [(byte)PacketType.Kick, 1, 2],
            [(byte)PacketType.PLAYERNAME, 9, 0, 0, 0, 1],
            [],
        ];

        for (int i = 0; i < 30_000; i++)
        {
            sim.Room.Data(client, BitBuffer.FromBytes(bad[i % bad.Length]));
            // Fifty messages per simulated second keep the client within the rate, so these
            // messages are logged as bad and not as a flood.
            if (i % 50 == 49)
            {
                sim.Room.ProcessCommand();
                sim.Clock.Advance(1);
            }
        }
        sim.Room.ProcessCommand();

        // 600 s of bad input: one line per kind per 10 s, against three lines with a stack per message before.
        int lines = GuardLines(sim, client).Count();
        // At least the first line of each of the four kinds is written. 600 s at one line per 10 s
        // allows 60 more, hence 61 per kind and 244 in all.
        Assert.InRange(lines, 4, 4 * 61);
        Assert.DoesNotContain(sim.Log, line => line.StartsWith("Exception ", StringComparison.Ordinal));
        Assert.Contains(GuardLines(sim, client), line => line.EndsWith(" more since the last line)", StringComparison.Ordinal));
    }
}
