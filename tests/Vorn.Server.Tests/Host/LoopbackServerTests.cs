/*
 * Runs a real LiveServer per test and talks to it over loopback sockets, mostly through
 * TestClient. The server runs by itself, so a test never assumes that an effect has arrived: it
 * waits for a condition with LiveServer.WaitFor or a client's own wait, and only then asserts.
 * Changes to the simulation go through live.OnRoom, while plain counts and flags are read
 * directly. The last test uses a bare NetManager in place of TestClient because it must go silent
 * without saying goodbye.
 */
using System.Net;
using LiteNetLib;
using nkast.Aether.Physics2D.Common;
using Vorn.Data;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Records;
using Vorn.Protocol.Transport;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Tests.Host;

/// <summary>
/// What only the real transport shows, over loopback UDP: a state message too big for one datagram,
/// hail approval on a real connect request, unconnected pings, and a silent peer timing out. The
/// room's behaviour towards its clients is tested stepped, in LockstepServerTests.
/// </summary>
public class LoopbackServerTests
{
    /// <summary>
    /// Gathers 99 bots around the player so that one AllPlayers message must carry at least 100
    /// records. The message counts as whole only if the player's own record is in it and no uid
    /// appears twice.
    /// </summary>
    [Fact]
    public void AllPlayersOfAHundredTanksReachesItsViewerWhole()
    {
        using var live = new LiveServer();
        using var client = new TestClient();
        client.Connect(live.EndPoint);
        client.Login("crowded");
        // The tank must exist before the room is touched: GetTank(client.Slot) below is used
        // without a null check.
        client.WaitForAllPlayers(m => m.Records.Any(r => r.Uid == client.Slot), "the player's own record");

        live.OnRoom(room =>
        {
            for (int i = 0; i < 30; i++)
            {
                room.AddBot();
            }
        }, client);
        // At least 99 bots are needed for the Take(99) below. The 30 added ones come on top of
        // those the room already has, so the wait is on the total.
        LiveServer.WaitFor(() => live.Server.currentGameRoom!.GetEntityBotCount() >= 100, "the extra bots", client);
        live.OnRoom(room =>
        {
            Tank me = room.GetTank(client.Slot)!;
            me.tankbody!.Position = Vector2.Zero;
            int k = 0;
            foreach (Tank bot in room.EntityArray.OfType<Tank>().Where(t => t.isBot).Take(99))
            {
                // Ten to a row, two units apart, around the player at the origin. For k = 45 this
                // gives x = -9 + 5 * 2 = 1 and y = -9 + 4 * 2 + 1 = 0, right beside the player;
                // the last one, k = 98, stands at (7, 10).
                bot.tankbody!.Position = new Vector2(-9 + (k % 10) * 2f, -9 + (k / 10) * 2f + 1f);
                bot.tankbody.LinearVelocity = Vector2.Zero;
                k++;
            }
        }, client);

        AllPlayersMessage crowd = client.WaitForAllPlayers(m => m.Records.Length >= 100, "an AllPlayers of 100 tanks");
        Assert.Contains(crowd.Records, r => r.Uid == client.Slot);
        Assert.Equal(crowd.Records.Select(r => r.Uid).Distinct().Count(), crowd.Records.Length);
    }

    /// <summary>
    /// Forty clients connect from one address and never log in. The limit on logins in progress
    /// counts per address, so it must turn away the surplus of that address and still leave a seat
    /// for a player from another one.
    /// </summary>
    [Fact]
    public void An_honest_player_from_another_address_is_seated_while_one_address_holds_silent_connections()
    {
        using var live = new LiveServer(maxPlayers: 10);
        List<TestClient> silent = Enumerable.Range(0, 40).Select(_ => new TestClient()).ToList();
        try
        {
            foreach (TestClient squatter in silent)
            {
                squatter.Connect(live.EndPoint);
            }
            // A second loopback address makes this client a different host to the server, although
            // both run on one machine.
            using var honest = new TestClient(IPAddress.Parse("127.0.0.2"));
            honest.Connect(live.EndPoint);
            honest.Login("honest");

            Assert.InRange(honest.Slot, 0, 511);
            int perAddress = live.Server.Budget.Settings.LoggingInPerAddress;
            Assert.Equal(perAddress, silent.Count(c => c.Statuses[0].Status == ConnectionStatus.Connected));
            // The clients connected one after another in list order, so the first perAddress of
            // them hold the places and the refused ones are exactly the rest.
            Assert.All(silent.Skip(perAddress), c => Assert.Equal((ConnectionStatus.Disconnected, DisconnectReasons.TooManyConnections), c.Statuses[0]));
        }
        finally
        {
            silent.ForEach(c => c.Dispose());
        }
    }

    /// <summary>
    /// Versions 7 and 8 pass, their neighbours 6 and 9 do not. The lower-case key comes with the
    /// valid version 8, so only the key can be what refuses it. A null version leaves the hail
    /// ending after the key.
    /// </summary>
    [Theory]
    [InlineData("VornArena-2026", 7, true)]
    [InlineData("VornArena-2026", 8, true)]
    [InlineData("VornArena-2026", 6, false)]
    [InlineData("VornArena-2026", 9, false)]
    [InlineData("vornarena-2026", 8, false)]
    [InlineData("VornArena-2026", null, false)]
    public void ApprovalChecksTheKeyAndThenTheVersion(string key, int? version, bool approved)
    {
        using var live = new LiveServer();
        using var client = new TestClient();
        // The hail is written by hand because the last row needs one without a version.
        var hail = new BitBuffer();
        hail.WriteString(key);
        if (version is { } v)
        {
            hail.WriteInt32(v);
        }
        client.Connect(live.EndPoint, hail);
        Assert.Equal(approved ? ConnectionStatus.Connected : ConnectionStatus.Disconnected, client.Statuses[0].Status);
        // The warning belongs to a missing version alone: a wrong key or an unsupported version
        // must not log it.
        Assert.Equal(version is null, live.Log.Contains("[WARN] No Version - DENY"));
    }

    /// <summary>
    /// One row leaves the server empty with 500 places, the other fills its single place, so
    /// HasRoom is seen both ways.
    /// </summary>
    [Theory]
    [InlineData(500, 0, true)]
    [InlineData(1, 1, false)]
    public void PingIsAnsweredWithTheServersIdentityRoomFlagAndTheEchoedTime(int maxPlayers, int players, bool hasRoom)
    {
        using var live = new LiveServer(maxPlayers: maxPlayers);
        var playing = new List<TestClient>();
        for (int i = 0; i < players; i++)
        {
            var player = new TestClient();
            playing.Add(player);
            player.Connect(live.EndPoint);
            player.Login("player" + i);
        }
        // The server must have counted the players before the ping goes out, or the full server
        // could still answer that it has room.
        LiveServer.WaitFor(() => live.Server.currentGameRoom!.GetCurrentPlayerCount() == players, "the players' tanks",
            [.. playing]);
        using var client = new TestClient();
        double stamp = BitConverter.Int64BitsToDouble(0x400921FB54442D19);
        var ping = new BitBuffer();
        new DiscoveryPing(stamp).Write(ping);
        int passes = 0;
        LiveServer.WaitFor(() =>
        {
            // Unconnected datagrams may be lost; ask again now and then.
            if (passes++ % 5000 == 0)
            {
                client.SendUnconnected(live.EndPoint, ping);
            }
            return client.UnconnectedReceived.Count > 0;
        }, "the pong", client);
        BitBuffer pong = BitBuffer.FromBytes(client.UnconnectedReceived[0]);
        // The marker byte is read first because DiscoveryPong.Read starts behind it.
        Assert.Equal(DiscoveryPing.Marker, pong.ReadByte());
        DiscoveryPong answer = DiscoveryPong.Read(pong);
        Assert.Equal(live.Server.UniqueId, answer.ServerId);
        Assert.NotEqual(0, answer.ServerId);
        Assert.Equal(hasRoom, answer.HasRoom);
        // Comparing the bits shows any rounding on the way, such as a trip through a float, that a
        // comparison with a tolerance would hide.
        Assert.Equal(BitConverter.DoubleToInt64Bits(stamp), BitConverter.DoubleToInt64Bits(answer.EchoedTime));
        playing.ForEach(p => p.Dispose());
    }

    /// <summary>
    /// With the disconnect timeout cut to one second, a client that stops sending must lose its
    /// connection, and its tank must die with it.
    /// </summary>
    [Fact]
    public void VanishedClientTimesOutAndItsTankDies()
    {
        using var live = new LiveServer(disconnectTimeout: TimeSpan.FromSeconds(1));
        var listener = new EventBasedNetListener();
        var manager = new NetManager(listener) { ChannelsCount = 32, AutoRecycle = true };
        manager.Start(IPAddress.Loopback, IPAddress.IPv6Any, 0);
        try
        {
            NetPeer peer = manager.Connect(live.EndPoint, new Hail(Server.Host.GameServerOptions.DefaultAccessKey, 8).ToBuffer().AsSpan().ToArray().AsSpan())!;
            // The raw manager has to be polled inside the condition, as nothing else here handles
            // its events.
            LiveServer.WaitFor(() => { manager.PollEvents(); return peer.ConnectionState == ConnectionState.Connected; }, "the raw connection");
            var login = new BitBuffer();
            new LoginRequest("ghost", 0, false, 0, 0, null, 8).Write(login);
            peer.Send(login.AsSpan(), 0, DeliveryMethod.ReliableOrdered);
            LiveServer.WaitFor(() => { manager.PollEvents(); return live.Server.currentGameRoom!.GetEntityPlayerCount() == 1; }, "the ghost's tank");
            Tank ghost = live.Server.currentGameRoom!.EntityArray.OfType<Tank>().Single(t => !t.isBot);

            // Passing false sends no disconnect message, so the server can learn of the loss only
            // from the silence. The tank was fetched beforehand, so its death can be seen even if
            // it leaves the room.
            manager.Stop(false);
            LiveServer.WaitFor(() => ghost.isDead, "the silent connection to time out");
        }
        finally
        {
            // Needed when an assertion or wait fails before the stop above; after that stop it
            // does nothing.
            manager.Stop(false);
        }
    }
}
