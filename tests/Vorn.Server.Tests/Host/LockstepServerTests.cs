/*
 * Drives a complete server and its clients on one simulated timeline, from login through play to
 * death or departure. Clients send real protocol messages, and the tests check the answers in what
 * the client received and in the server log. Where play would take long to bring about a
 * situation, the test reaches into the room and moves tanks, drops items or kills a bot directly.
 * Waiting steps the server, so a change made to the room shows up at a client only after a wait.
 */
using nkast.Aether.Physics2D.Common;
using Vorn.Data;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Records;
using Vorn.Server.Sim.Tanks;
using Vorn.Testing.Lockstep;

namespace Vorn.Server.Tests.Host;

/// <summary>
/// The whole server (hail approval, commands, room, broadcasts) against clients on in-memory links,
/// stepped tick by tick: what a client sees after each step follows from the ticks alone.
/// </summary>
public sealed class LockstepServerTests : IDisposable
{
    private readonly LockstepServer live = new();

    public void Dispose() => live.Dispose();

    private LockstepTestClient Joined(string name)
    {
        var client = new LockstepTestClient(live);
        client.Connect();
        // Checked before Login, so a refused connection fails here and not later as a missing
        // record.
        Assert.True(client.Statuses[0].Connected);
        client.Login(name);
        client.WaitForAllPlayers(m => m.Records.Any(r => r.Uid == client.Slot), "a record of " + name + "'s own tank");
        return client;
    }

    [Fact]
    public void ClientLogsInSeesItselfAndTheBotsSteersFiresAndDashes()
    {
        var client = new LockstepTestClient(live);
        client.Connect();
        client.Login("pilot");

        Assert.InRange(client.Slot, 0, 511);
        Assert.NotNull(client.Tables);
        // The tables that came over the link must have as many tank entries as the built-in data.
        Assert.Equal(BuiltInData.Load().data.tankData.Length, client.Tables!.tankData.Length);
        AllPlayersMessage first = client.WaitForAllPlayers(m => m.Records.Any(r => r.Uid == client.Slot), "a record of the player's own tank");
        // A freshly joined tank starts out protected, which is why the protection is ended by hand
        // below.
        Assert.True(first.Records.Single(r => r.Uid == client.Slot).IsInvincible);

        // Bring a bot next to the player and end the player's protection.
        Tank mine = live.Room.GetTank(client.Slot)!;
        mine.invincibilityTime = 0;
        Tank bot = live.Room.EntityArray.OfType<Tank>().First(t => t.isBot && !t.isDead);
        // Twelve units along the x axis puts the bot close enough to appear in the player's
        // AllPlayers messages.
        bot.tankbody!.Position = mine.Position + new Vector2(12, 0);
        client.WaitForAllPlayers(m => m.Records.Length >= 2 && m.Records.Any(r => r.Uid != client.Slot), "a bot beside the player");

        client.Send(new MoveRequest((uint)client.Slot, 0.5f).Write, MoveRequest.Delivery, MoveRequest.Channel);
        // The heading that comes back need not be exact: for 0.5, anything between 0.48 and 0.52
        // is accepted.
        client.WaitForAllPlayers(m => m.Records.Any(r => r.Uid == client.Slot && Math.Abs(r.TargetHeading - 0.5f) < 0.02f), "the steered heading");

        client.Send(new DashRequest((uint)client.Slot).Write, DashRequest.Delivery, DashRequest.Channel);
        client.WaitForAllPlayers(m => m.Records.Any(r => r.Uid == client.Slot && r.IsDash), "the dash");

        // The first request may come before the reload: ask again each tick. The bot beside the
        // player may fire too; its notices name its own slot.
        client.StepUntil(() => client.OfType(PacketType.Fire).Any(m => FireNotice.Read(RecordingPeerListener.Body(m)).Slot == (uint)client.Slot),
            "the shot notice", () => client.Send(new FireRequest((uint)client.Slot).Write, FireRequest.Delivery, FireRequest.Channel));
    }

    [Fact]
    public void ClientCollectsAnItemLevelsUpAndDiesAtTheEdge()
    {
        LockstepTestClient client = Joined("collector");
        client.StepUntil(() => client.OfType(PacketType.ItemDropped).Any(), "the first item report");

        Tank me = live.Room.GetTank(client.Slot)!;
        me.tankbody!.Position = new Vector2(30, 30);
        // With its speed set to zero the tank stays at (30, 30), where the item is dropped next.
        me.tankbody.LinearVelocity = Vector2.Zero;
        live.Room._itemManager.DropItem(new Vector2(30, 30), 500, ItemType.EXP, 0, -1);
        // The record is kept because its level is compared again with the one in the death
        // message.
        TankStateRecord levelled = client.WaitForAllPlayers(
            m => m.Records.Any(r => r.Uid == client.Slot && r.Level > 1), "the level gained from the item")
            .Records.Single(r => r.Uid == client.Slot);
        Assert.InRange(levelled.Level, 2, 65);
        Assert.Contains(client.OfType(PacketType.UpgradeInfo),
            m => UpgradeInfoMessage.Read(RecordingPeerListener.Body(m)).Entry.Slot == (uint)client.Slot);

        // One unit beyond the map radius on the x axis is enough to count as outside.
        me.tankbody.Position = new Vector2(live.Room.mapRadius + 1, 0);
        client.StepUntil(() => client.OfType(PacketType.Dead).Any(), "the death at the edge");
        DeadMessage dead = DeadMessage.Read(RecordingPeerListener.Body(client.OfType(PacketType.Dead).First()));
        // No killer's tank is involved, so the name field carries the cause, and the level must be
        // the one last seen in the records.
        Assert.Equal(("OUT OF RANGE", levelled.Level), (dead.KillerName, dead.Level));
        // The death is reported twice, in a Dead message and in a PLAYERDEAD list of slots, and
        // the client must receive both.
        client.StepUntil(() => client.OfType(PacketType.PLAYERDEAD)
            .Any(m => PlayerDeadMessage.Read(RecordingPeerListener.Body(m)).Slots.Contains((uint)client.Slot)), "the dead list");
    }

    [Fact]
    public void BadMessagesAreDroppedAndASecondClientStillLogsInAndPlays()
    {
        LockstepTestClient rogue = Joined("rogue");

        int botSlot = (int)live.Room.EntityArray.OfType<Tank>().First(t => t.isBot).uid;
        // The last bot is killed and the first is left alive, so the requests below can name both
        // a living and a dead tank that the rogue does not own.
        Tank deadBot = live.Room.EntityArray.OfType<Tank>().Last(t => t.isBot);
        deadBot.OnDead("Mine", null);
        int deadSlot = (int)deadBot.uid;
        // Slot 500 is marked as reserved so that a request can name a slot in that state.
        live.Room.SetEntityReserved(500);

        // Builds a type byte followed by the slot, low byte first: 499 becomes 243, 1, since 1 *
        // 256 + 243 = 499.
        byte[] Slot(PacketType type, int slot) => [(byte)type, (byte)slot, (byte)(slot >> 8)];
        // The list goes from empty and cut-off messages, through an overlong one and unknown
        // types, to requests for slots that are not the rogue's. Each is paired with a delivery
        // class, as the server receives that along with the bytes.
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
        rogue.StepUntil(() => live.Log.Count(l => l.Contains(": bad message (", StringComparison.Ordinal)) >= 4, "the bad messages to be logged");
        rogue.StepUntil(() => live.Log.Any(l => l.Contains(": dropping logins", StringComparison.Ordinal)), "the repeated login to be dropped");
        // Looks for stack trace lines as well as exception lines, so bad input must be turned away
        // without either reaching the log.
        Assert.DoesNotContain(live.Log, l => l.Contains("Exception ", StringComparison.Ordinal) || l.TrimStart().StartsWith("at ", StringComparison.Ordinal));

        LockstepTestClient second = Joined("second");
        Assert.NotEqual(rogue.Slot, second.Slot);
        second.Send(new MoveRequest((uint)second.Slot, -0.5f).Write, MoveRequest.Delivery, MoveRequest.Channel);
        second.WaitForAllPlayers(m => m.Records.Any(r => r.Uid == second.Slot && Math.Abs(r.TargetHeading + 0.5f) < 0.02f), "the second player's steering");
        // Both tanks must still count, which shows that the rogue was not removed for its bad
        // messages.
        Assert.Equal(2, live.Room.GetEntityPlayerCount());
    }

    [Fact]
    public void DroppedClientsTankDiesAsDisconnected()
    {
        LockstepTestClient client = Joined("leaver");
        // Fetched while the player is still in, so isDead can be read whatever happens to the slot
        // after the disconnect.
        Tank tank = live.Room.GetTank(client.Slot)!;

        client.Link.ClientSide.Disconnect("gone");
        client.StepUntil(() => tank.isDead, "the leaver's tank to die");

        Assert.Contains(live.Log, l => l.Contains("Disconnect UID : " + client.Slot, StringComparison.Ordinal));
        Assert.DoesNotContain(live.Log, l => l.Contains("Exception ", StringComparison.Ordinal));
    }

    [Fact]
    public void ClientThatLeavesWithoutATankMakesNoDeadCommand()
    {
        // Joined is not used here, because it logs in and would give this client a tank.
        var client = new LockstepTestClient(live);
        client.Connect();

        client.Link.ClientSide.Disconnect("gone");
        // Waiting for the logged status as well as the count makes sure the server has handled the
        // departure. Otherwise the check for a missing line could pass just because nothing had
        // happened yet.
        client.StepUntil(() => live.Server.ConnectionCount == 0 && live.Log.Any(l => l.Contains("New status: Disconnected", StringComparison.Ordinal)),
            "the server to see the client go");

        Assert.DoesNotContain(live.Log, l => l.Contains("Disconnect UID", StringComparison.Ordinal));
    }
}
