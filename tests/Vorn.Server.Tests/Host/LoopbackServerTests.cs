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

public class LoopbackServerTests
{
    [Fact]
    public void ClientLogsInSeesItselfAndTheBotsSteersFiresAndDashes()
    {
        using var live = new LiveServer();
        using var client = new TestClient();
        client.Connect(live.EndPoint);
        Assert.Equal(ConnectionStatus.Connected, client.Statuses[0].Status);
        client.Login("pilot");

        Assert.InRange(client.Slot, 0, 511);
        Assert.NotNull(client.Tables);
        Assert.Equal(BuiltInData.Load().data.tankData.Length, client.Tables!.tankData.Length);
        AllPlayersMessage first = client.WaitForAllPlayers(m => m.Records.Any(r => r.Uid == client.Slot), "a record of the player's own tank");
        Assert.True(first.Records.Single(r => r.Uid == client.Slot).IsInvincible);

        // Bring a bot next to the player and end the player's protection, on the room thread.
        Tank? mine = null;
        live.OnRoom(room =>
        {
            mine = room.GetTank(client.Slot)!;
            mine.invincibilityTime = 0;
            Tank bot = room.EntityArray.OfType<Tank>().First(t => t.isBot && !t.isDead);
            bot.tankbody!.Position = mine.Position + new Vector2(12, 0);
        }, client);
        client.WaitForAllPlayers(m => m.Records.Length >= 2 && m.Records.Any(r => r.Uid != client.Slot), "a bot beside the player");

        client.Send(new MoveRequest((uint)client.Slot, 0.5f).Write, MoveRequest.Delivery, MoveRequest.Channel);
        client.WaitForAllPlayers(m => m.Records.Any(r => r.Uid == client.Slot && Math.Abs(r.TargetHeading - 0.5f) < 0.02f), "the steered heading");

        client.Send(new DashRequest((uint)client.Slot).Write, DashRequest.Delivery, DashRequest.Channel);
        client.WaitForAllPlayers(m => m.Records.Any(r => r.Uid == client.Slot && r.IsDash), "the dash");

        int passes = 0;
        LiveServer.WaitFor(() =>
        {
            // The first request may come before the reload; ask again now and then.
            if (passes++ % 5000 == 0)
            {
                client.Send(new FireRequest((uint)client.Slot).Write, FireRequest.Delivery, FireRequest.Channel);
            }
            // The bot beside the player may fire too: its notices name its own slot.
            return client.Received.Any(m => m.Type == PacketType.Fire && FireNotice.Read(TestClient.Body(m.Bytes)).Slot == (uint)client.Slot);
        }, "the shot notice", client);
    }

    [Fact]
    public void ClientCollectsAnItemLevelsUpAndDiesAtTheEdge()
    {
        using var live = new LiveServer();
        using var client = new TestClient();
        client.Connect(live.EndPoint);
        client.Login("collector");
        client.WaitForAllPlayers(m => m.Records.Any(r => r.Uid == client.Slot), "the player's own record");
        LiveServer.WaitFor(() => client.Received.Any(m => m.Type == PacketType.ItemDropped), "the first item report", client);

        live.OnRoom(room =>
        {
            Tank me = room.GetTank(client.Slot)!;
            me.tankbody!.Position = new Vector2(30, 30);
            me.tankbody.LinearVelocity = Vector2.Zero;
            room._itemManager.DropItem(new Vector2(30, 30), 500, ItemType.EXP, 0, -1);
        }, client);
        TankStateRecord levelled = client.WaitForAllPlayers(
            m => m.Records.Any(r => r.Uid == client.Slot && r.Level > 1), "the level gained from the item")
            .Records.Single(r => r.Uid == client.Slot);
        Assert.InRange(levelled.Level, 2, 65);
        Assert.Contains(client.Received, m => m.Type == PacketType.UpgradeInfo
            && UpgradeInfoMessage.Read(TestClient.Body(m.Bytes)).Entry.Slot == (uint)client.Slot);

        live.OnRoom(room => room.GetTank(client.Slot)!.tankbody!.Position = new Vector2(room.mapRadius + 1, 0), client);
        LiveServer.WaitFor(() => client.Received.Any(m => m.Type == PacketType.Dead), "the death at the edge", client);
        DeadMessage dead = DeadMessage.Read(TestClient.Body(client.Received.First(m => m.Type == PacketType.Dead).Bytes));
        Assert.Equal(("OUT OF RANGE", levelled.Level), (dead.KillerName, dead.Level));
        LiveServer.WaitFor(() => client.Received.Any(m => m.Type == PacketType.PLAYERDEAD
            && PlayerDeadMessage.Read(TestClient.Body(m.Bytes)).Slots.Contains((uint)client.Slot)), "the dead list", client);
    }

    [Fact]
    public void AllPlayersOfAHundredTanksReachesItsViewerWhole()
    {
        using var live = new LiveServer();
        using var client = new TestClient();
        client.Connect(live.EndPoint);
        client.Login("crowded");
        client.WaitForAllPlayers(m => m.Records.Any(r => r.Uid == client.Slot), "the player's own record");

        live.OnRoom(room =>
        {
            for (int i = 0; i < 30; i++)
            {
                room.AddBot();
            }
        }, client);
        LiveServer.WaitFor(() => live.Server.currentGameRoom!.GetEntityBotCount() >= 100, "the extra bots", client);
        live.OnRoom(room =>
        {
            Tank me = room.GetTank(client.Slot)!;
            me.tankbody!.Position = Vector2.Zero;
            int k = 0;
            foreach (Tank bot in room.EntityArray.OfType<Tank>().Where(t => t.isBot).Take(99))
            {
                bot.tankbody!.Position = new Vector2(-9 + (k % 10) * 2f, -9 + (k / 10) * 2f + 1f);
                bot.tankbody.LinearVelocity = Vector2.Zero;
                k++;
            }
        }, client);

        AllPlayersMessage crowd = client.WaitForAllPlayers(m => m.Records.Length >= 100, "an AllPlayers of 100 tanks");
        Assert.Contains(crowd.Records, r => r.Uid == client.Slot);
        Assert.Equal(crowd.Records.Select(r => r.Uid).Distinct().Count(), crowd.Records.Length);
    }

    [Fact]
    public void BadMessagesAreDroppedAndASecondClientStillLogsInAndPlays()
    {
        using var live = new LiveServer();
        using var rogue = new TestClient();
        rogue.Connect(live.EndPoint);
        rogue.Login("rogue");
        rogue.WaitForAllPlayers(m => m.Records.Any(r => r.Uid == rogue.Slot), "the rogue's record");

        int botSlot = -1;
        int deadSlot = -1;
        live.OnRoom(room =>
        {
            botSlot = (int)room.EntityArray.OfType<Tank>().First(t => t.isBot).uid;
            Tank dead = room.EntityArray.OfType<Tank>().Last(t => t.isBot);
            dead.OnDead("Mine", null);
            deadSlot = (int)dead.uid;
            room.SetEntityReserved(500);
        }, rogue);

        byte[] Slot(PacketType type, int slot) => [(byte)type, (byte)slot, (byte)(slot >> 8)];
        var sends = new (byte[] Bytes, DeliveryClass Delivery)[]
        {
            ([], DeliveryClass.UnreliableSequenced),
            ([], DeliveryClass.ReliableSequenced),
            ([(byte)PacketType.Move], DeliveryClass.ReliableSequenced),
            ([(byte)PacketType.Login, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F], DeliveryClass.ReliableOrdered),
            (Enumerable.Repeat((byte)0xA5, 3000).ToArray(), DeliveryClass.ReliableOrdered),
            ([0x9A, 0x13, 0xFE, 0x00, 0x77], DeliveryClass.ReliableUnordered),
            ([250, 1, 2, 3], DeliveryClass.ReliableOrdered),
            ([(byte)PacketType.UpgradeAction_DMG, 0, 0, 0, 0], DeliveryClass.ReliableUnordered),
            ([(byte)PacketType.UpgradeAction_RELOAD, 0, 0, 0, 0], DeliveryClass.ReliableUnordered),
            ([(byte)PacketType.UpgradeAction_HP, 0, 0, 0, 0], DeliveryClass.ReliableUnordered),
            (Slot(PacketType.Fire, botSlot), DeliveryClass.ReliableSequenced),
            (Slot(PacketType.Dash, 499), DeliveryClass.ReliableSequenced),
            (Slot(PacketType.Move, 500), DeliveryClass.ReliableSequenced),
            (Slot(PacketType.Fire, deadSlot), DeliveryClass.ReliableSequenced),
        };
        foreach (var (bytes, delivery) in sends)
        {
            rogue.SendRaw(bytes, delivery);
        }
        // One line per kind: empty, unreadable, too long, refused type; the second login within a second is dropped.
        LiveServer.WaitFor(() => live.Log.Count(l => l.Contains(": bad message (")) >= 4, "the bad messages to be logged", rogue);
        LiveServer.WaitFor(() => live.Log.Any(l => l.Contains(": dropping logins")), "the repeated login to be dropped", rogue);
        Assert.DoesNotContain(live.Log, l => l.Contains("Exception ") || l.TrimStart().StartsWith("at ", StringComparison.Ordinal));

        using var second = new TestClient();
        second.Connect(live.EndPoint);
        second.Login("second");
        Assert.NotEqual(rogue.Slot, second.Slot);
        second.WaitForAllPlayers(m => m.Records.Any(r => r.Uid == second.Slot), "the second player's record");
        second.Send(new MoveRequest((uint)second.Slot, -0.5f).Write, MoveRequest.Delivery, MoveRequest.Channel);
        second.WaitForAllPlayers(m => m.Records.Any(r => r.Uid == second.Slot && Math.Abs(r.TargetHeading + 0.5f) < 0.02f), "the second player's steering");
        Assert.Equal(2, live.Server.currentGameRoom!.GetEntityPlayerCount());
    }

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
        var hail = new BitBuffer();
        hail.WriteString(key);
        if (version is { } v)
        {
            hail.WriteInt32(v);
        }
        client.Connect(live.EndPoint, hail);
        Assert.Equal(approved ? ConnectionStatus.Connected : ConnectionStatus.Disconnected, client.Statuses[0].Status);
        Assert.Equal(version is null, live.Log.Contains("[ERROR] No Version - DENY"));
    }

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
        Assert.Equal(DiscoveryPing.Marker, pong.ReadByte());
        DiscoveryPong answer = DiscoveryPong.Read(pong);
        Assert.Equal(live.Server.UniqueId, answer.ServerId);
        Assert.NotEqual(0, answer.ServerId);
        Assert.Equal(hasRoom, answer.HasRoom);
        Assert.Equal(BitConverter.DoubleToInt64Bits(stamp), BitConverter.DoubleToInt64Bits(answer.EchoedTime));
        playing.ForEach(p => p.Dispose());
    }

    [Fact]
    public void DroppedClientsTankDiesAsDisconnected()
    {
        using var live = new LiveServer();
        using var client = new TestClient();
        client.Connect(live.EndPoint);
        client.Login("leaver");
        client.WaitForAllPlayers(m => m.Records.Any(r => r.Uid == client.Slot), "the player's record");
        Tank tank = live.Server.currentGameRoom!.GetTank(client.Slot)!;
        client.Dispose();
        LiveServer.WaitFor(() => tank.isDead, "the leaver's tank to die");
        Assert.Contains(live.Log, l => l.Contains("Disconnect UID : " + client.Slot));
        Assert.DoesNotContain(live.Log, l => l.Contains("Exception ", StringComparison.Ordinal));
    }

    [Fact]
    public void ClientThatLeavesWithoutATankMakesNoDeadCommand()
    {
        using var live = new LiveServer();
        var client = new TestClient();
        client.Connect(live.EndPoint);
        client.Dispose();
        LiveServer.WaitFor(() => live.Server.ConnectionCount == 0 && live.Log.Any(l => l.Contains("New status: Disconnected")),
            "the server to see the client go");
        Assert.DoesNotContain(live.Log, l => l.Contains("Disconnect UID", StringComparison.Ordinal));
    }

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
            LiveServer.WaitFor(() => { manager.PollEvents(); return peer.ConnectionState == ConnectionState.Connected; }, "the raw connection");
            var login = new BitBuffer();
            new LoginRequest("ghost", 0, false, 0, 0, null, 8).Write(login);
            peer.Send(login.AsSpan(), 0, DeliveryMethod.ReliableOrdered);
            LiveServer.WaitFor(() => { manager.PollEvents(); return live.Server.currentGameRoom!.GetEntityPlayerCount() == 1; }, "the ghost's tank");
            Tank ghost = live.Server.currentGameRoom!.EntityArray.OfType<Tank>().Single(t => !t.isBot);

            manager.Stop(false);
            LiveServer.WaitFor(() => ghost.isDead, "the silent connection to time out");
        }
        finally
        {
            manager.Stop(false);
        }
    }
}
