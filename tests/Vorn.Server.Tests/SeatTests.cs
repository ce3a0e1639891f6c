/*
 * Checks who gets a seat when people log in to a crowded room, and who is turned away. Login feeds
 * a request through Room.Data and ProcessCommand, but the answer comes only from a later Tick, so
 * each test ticks before it looks for a Login reply or a disconnect. FullOfBots supplies the
 * common start, and Host.MaxPlayers sets the limit on people. The outcomes are a bot's slot, a
 * wait for a wreck to clear, or a ServerFull disconnect.
 */
using nkast.Aether.Physics2D.Common;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Transport;
using Vorn.Server.Room;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Tests;

/// <summary>People get seats from bots when every slot is taken, up to the host's number of players.</summary>
public class SeatTests
{
    private static void Login(SimRoom sim, RecordingConnection client, string name)
    {
        var buffer = new BitBuffer();
        new LoginRequest(name) { FlagIndex = 1 }.Write(buffer);
        sim.Room.Data(client, buffer);
        sim.Room.ProcessCommand();
    }

    /// <summary>
    /// Commands are processed again after the tick, so work that the tick queued is done before the
    /// test looks.
    /// </summary>
    private static void Tick(SimRoom sim)
    {
        sim.Clock.Advance(GameRoom.TickSeconds);
        sim.Room.Tick();
        sim.Room.ProcessCommand();
    }

    /// <summary>An arena whose every slot holds a bot; bot levels rise with the slot, so slot 0 holds the lowest.</summary>
    private static SimRoom FullOfBots(int maxPlayers)
    {
        var sim = new SimRoom().Empty();
        sim.Host.MaxPlayers = maxPlayers;
        for (int i = 0; i < GameRoom.MAXENTITY; i++)
        {
            Tank bot = sim.Place(new Vector2(i % 20 * 8 - 80, i / 20 * 6 - 80), name: "Bot" + i);
            bot.curLEVEL = 2 + i % 30;
        }
        // Levels run from 2 to 31 and repeat every 30 slots, so many bots share level 2. Level 1
        // in slot 7 makes a single lowest bot, whose slot the first test can name.
        sim.Room.EntityArray.OfType<Tank>().First(t => t.uid == 7).curLEVEL = 1;
        Assert.Equal(-1, sim.Room.FindEmptyEntitySlot());
        return sim;
    }

    [Fact]
    public void Person_in_a_room_full_of_bots_gets_the_lowest_bots_slot_without_a_kill_or_drops()
    {
        using SimRoom sim = FullOfBots(maxPlayers: 4);
        // The baseline is taken after one tick. Subtracting the randomly placed items leaves the
        // others, which is where a bot's drops would show.
        Tick(sim);
        int notRandomItems = sim.Room._itemManager.ItemCount - sim.Room._itemManager.currentItemRandomCount;
        var client = new RecordingConnection();
        sim.Host.Connections.Add(client);
        Login(sim, client, "ace");
        Assert.Empty(client.OfType(PacketType.Login));

        Tick(sim);
        RecordingConnection.Sent reply = Assert.Single(client.OfType(PacketType.Login));
        // The reply carries the slot in 9 bits, enough for 0 to 511. It must be 7, the lowest
        // bot's slot.
        Assert.Equal(7u, reply.Body().ReadUInt(9));
        // The bot leaves through the same list of dead slots that clients get for a kill, yet the
        // statistics below must show neither a death nor a kill.
        var gone = PlayerDeadMessage.Read(sim.Everyone.OfType(PacketType.PLAYERDEAD).Last().Body());
        Assert.Contains(7u, gone.Slots);
        Assert.Empty(sim.Room.Stats.DeathsByCause);
        Assert.Equal(0, sim.Room.Stats.Kills);

        // The reply comes one tick before the tank: this second tick puts the person into the
        // slot.
        Tick(sim);
        Tank person = Assert.IsType<Tank>(sim.Room.EntityArray[7]);
        Assert.Equal(("ace", false), (sim.Room.PlayerNameArray[7], person.isBot));
        Assert.True(sim.Room._itemManager.ItemCount - sim.Room._itemManager.currentItemRandomCount <= notRandomItems, "the bot left no items");
        Assert.Empty(client.Disconnects);
    }

    [Fact]
    public void Room_seats_as_many_people_as_the_host_allows_and_refuses_the_next_one()
    {
        using SimRoom sim = FullOfBots(maxPlayers: 3);
        var clients = Enumerable.Range(0, 4).Select(_ => new RecordingConnection()).ToArray();
        // All four log in before any tick, so the room has to count people still waiting for a
        // seat. Otherwise the fourth would slip in under the limit of 3.
        for (int i = 0; i < clients.Length; i++)
        {
            Login(sim, clients[i], "p" + i);
        }
        Tick(sim);
        Tick(sim);

        Assert.All(clients[..3], c => Assert.Single(c.OfType(PacketType.Login)));
        Assert.Equal([DisconnectReasons.ServerFull], clients[3].Disconnects);
        Assert.Equal(3, sim.Room.GetEntityPlayerCount());
        // Three bots fewer than a full arena means each person cost exactly one bot.
        Assert.Equal(GameRoom.MAXENTITY - 3, sim.Room.GetEntityBotCount());
    }

    [Fact]
    public void Player_whose_tank_died_is_seated_again_while_the_wreck_still_holds_its_slot()
    {
        using SimRoom sim = FullOfBots(maxPlayers: 3);
        var first = Enumerable.Range(0, 3).Select(_ => new RecordingConnection()).ToArray();
        for (int i = 0; i < first.Length; i++)
        {
            Login(sim, first[i], "p" + i);
        }
        Tick(sim);
        Tick(sim);
        Tank fallen = sim.Room.EntityArray.OfType<Tank>().First(t => !t.isBot);
        // The limit of 3 is already used up, so the returning player fits only if the owner of a
        // dead tank no longer counts as seated.
        fallen.OnDead("Mine", null);
        Tick(sim);

        // Back a moment later on a new connection, the old one not closed yet, the wreck still in its slot.
        var again = new RecordingConnection();
        Login(sim, again, "p0");
        Tick(sim);
        Tick(sim);

        Assert.Single(again.OfType(PacketType.Login));
        Assert.Empty(again.Disconnects);
        // The wreck keeps its slot, which means the new seat was taken from a bot and not from the
        // dead tank.
        Assert.Same(fallen, sim.Room.EntityArray[fallen.uid]);
        Assert.Equal(3, sim.Room.PeopleSeated());
    }

    [Fact]
    public void With_no_bot_to_spare_a_login_waits_for_a_wreck_to_be_cleared()
    {
        using SimRoom sim = new SimRoom().Empty();
        sim.Host.MaxPlayers = GameRoom.MAXENTITY;
        for (int i = 0; i < GameRoom.MAXENTITY; i++)
        {
            sim.Place(new Vector2(i % 20 * 8 - 80, i / 20 * 6 - 80), isBot: false, name: "p" + i);
        }
        Tank fallen = sim.Room.GetTank(300)!;
        fallen.OnDead("Mine", null);
        Tick(sim);

        var late = new RecordingConnection();
        Login(sim, late, "late");
        Tick(sim);
        // Neither a reply nor a disconnect: with a wreck about to free its slot, the login is kept
        // waiting instead of being refused.
        Assert.Empty(late.OfType(PacketType.Login));
        Assert.Empty(late.Disconnects);

        // These ticks come on top of the two already run since the death, so the wreck's time runs
        // out inside the loop with ticks to spare for the reply.
        for (double t = 0; t <= GameRoom.DeadTankSeconds; t += GameRoom.TickSeconds)
        {
            Tick(sim);
        }
        RecordingConnection.Sent reply = Assert.Single(late.OfType(PacketType.Login));
        Assert.Equal(300u, reply.Body().ReadUInt(9));
        Assert.Empty(late.Disconnects);
    }

    [Fact]
    public void Free_slots_do_not_seat_more_people_than_the_host_allows()
    {
        using SimRoom sim = new SimRoom().Empty();
        sim.Host.MaxPlayers = 1;
        var first = new RecordingConnection();
        var second = new RecordingConnection();
        Login(sim, first, "one");
        // The arena is empty, so only the limit of 1 can refuse this login, and the first person
        // must count before a tick has seated them.
        Login(sim, second, "two");
        Tick(sim);

        Assert.Single(first.OfType(PacketType.Login));
        Assert.Empty(second.OfType(PacketType.Login));
        Assert.Equal([DisconnectReasons.ServerFull], second.Disconnects);
        Assert.Equal(1, sim.Room.GetEntityPlayerCount());
    }

    [Fact]
    public void The_boss_never_gives_up_its_slot()
    {
        using SimRoom sim = new SimRoom().Empty();
        sim.Host.MaxPlayers = 10;
        for (int i = 0; i < GameRoom.MAXENTITY; i++)
        {
            Tank tank = sim.Place(new Vector2(i % 20 * 8 - 80, i / 20 * 6 - 80), tankType: SimRoom.BossTank);
            // With every tank a boss there is no bot to remove and no wreck to wait for, so the
            // login is refused at once although the limit of 10 is not reached.
            tank.isBoss = true;
        }
        var client = new RecordingConnection();
        Login(sim, client, "ace");
        Tick(sim);

        Assert.Empty(client.OfType(PacketType.Login));
        Assert.Equal([DisconnectReasons.ServerFull], client.Disconnects);
    }
}
