/*
 * Feeds mutated client messages into a running room and checks after each batch that the honest
 * players' tanks are as they were. Join and LogIn bring clients in through the ordinary login
 * path, and each Honest record keeps the values to compare with later. The main loop sends a
 * batch, runs the commands, checks the tanks, and only then advances the clock and ticks. Once the
 * loop ends, the log, the guard's drop counts, the limits of the tables and the honest players'
 * own steering are checked.
 */
using nkast.Aether.Physics2D.Common;
using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Server.Guard;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Tests.Fuzz;

/// <summary>
/// Two hostile clients, one logged in and one not, send a few thousand mutated messages of every
/// client type into a live room with bots and two honest players, within the message rate so
/// that every message reaches the commands. Nothing may escape, nothing may fail inside the
/// room, and the honest players' tanks must be untouched by it.
/// </summary>
public class LiveRoomFuzzTests
{
    private const int Messages = 4000;
    /// <summary>
    /// One message from each client per tick of 0.05 seconds, so 4000 messages take 2000 ticks, or
    /// 100 simulated seconds.
    /// </summary>
    private const int MessagesPerTick = 2; // 40 a second from the pair, within each one's limit

    private static readonly int SkinCount = BuiltInData.Load().tankSkinData.dataArray.Length;

    private sealed record Honest(RecordingConnection Connection, Tank Tank, string Name, float Heading);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Mutated_messages_of_every_type_leave_the_room_serving_and_other_tanks_alone(int seed)
    {
        using var sim = new SimRoom(t => t.gameSetting.SetData("MAX_BOT", 0), seed: seed);
        sim.Empty();
        for (int i = 0; i < 6; i++)
        {
            sim.Place(new Vector2(-60 + 20 * i, 40));
        }
        Honest[] honest = [Join(sim, "alice"), Join(sim, "bob")];
        var attacker = new RecordingConnection();
        var stranger = new RecordingConnection();
        // Only the attacker logs in. The stranger stays without a login, so its messages take the
        // path for unknown senders.
        LogIn(sim, attacker, "mallory");
        var mutator = new ClientMessageMutator(seed, honest.Select(h => h.Tank.uid));
        var made = new Dictionary<PacketType, int>();

        for (int i = 0; i < Messages; i += MessagesPerTick)
        {
            for (int k = 0; k < MessagesPerTick; k++)
            {
                byte[] bytes = mutator.Next(out PacketType type);
                made[type] = made.GetValueOrDefault(type) + 1;
                sim.Room.Data(k == 0 ? attacker : stranger, BitBuffer.FromBytes(bytes));
            }
            // Commands run and are checked before the tick, so a change made by a message is seen
            // before the simulation can alter it again.
            sim.Room.ProcessCommand();
            CheckUntouched(honest, sim);
            sim.Clock.Advance(0.05);
            sim.Room.Tick();
        }

        // Guards the test itself: the mutator must have produced each client type at least once,
        // or the run would prove less than its name says.
        Assert.Equal(ClientMessageMutator.ClientTypes.Length, made.Count);
        // A fault in a command can be caught and logged inside the room without reaching the test,
        // so the log has to be searched as well.
        Assert.DoesNotContain(sim.Log, line => line.StartsWith("Exception ", StringComparison.Ordinal));
        // Had the guard dropped messages for flooding, they would never have reached the commands
        // and the other checks would pass for the wrong reason.
        Assert.All(new[] { attacker, stranger }, c => Assert.Equal(0, sim.Room.Guard.For(c).Dropped(DropReason.Flood)));
        CheckEveryTankWithinTheTables(sim);
        foreach (Honest h in honest)
        {
            // Still served: the honest player's own steering still works.
            Send(sim, h.Connection, new MoveRequest(h.Tank.uid, 0.5f).Write);
            Assert.InRange(h.Tank.curTargetAngle, MathF.PI / 2 - 0.02f, MathF.PI / 2 + 0.02f);
        }
    }

    /// <summary>
    /// Steers once after login so that the tank has a heading other than the starting 0. The angle
    /// is then read back from the tank, not computed, so later comparisons can be exact.
    /// </summary>
    private static Honest Join(SimRoom sim, string name)
    {
        var connection = new RecordingConnection();
        int slot = LogIn(sim, connection, name);
        Tank tank = Assert.IsType<Tank>(sim.Room.EntityArray[slot]);
        Send(sim, connection, new MoveRequest(tank.uid, -0.25f).Write);
        return new Honest(connection, tank, name, tank.curTargetAngle);
    }

    /// <summary>
    /// The tick is needed because a login only reserves a slot, and the tank is built on the next
    /// tick. Single means this can be used once per connection.
    /// </summary>
    private static int LogIn(SimRoom sim, RecordingConnection connection, string name)
    {
        Send(sim, connection, new LoginRequest(name) { FlagIndex = 5, SkinIndex = 1 }.Write);
        sim.Clock.Advance(0.05);
        sim.Room.Tick();
        return (int)connection.OfType(PacketType.Login).Single().Body().ReadUInt(SlotField.Bits);
    }

    private static void Send(SimRoom sim, RecordingConnection sender, Action<BitBuffer> write)
    {
        var buffer = new BitBuffer();
        write(buffer);
        sim.Room.Data(sender, buffer);
        sim.Room.ProcessCommand();
    }

    /// <summary>What only its owner may change: steering, shots, dashes; and what nobody may: slot, name, looks.</summary>
    private static void CheckUntouched(Honest[] honest, SimRoom sim)
    {
        foreach (Honest h in honest)
        {
            Tank tank = h.Tank;
            Assert.Same(tank, sim.Room.EntityArray[tank.uid]);
            Assert.Same(h.Connection, tank.peerConnection);
            Assert.Equal(h.Name, sim.Room.PlayerNameArray[tank.uid]);
            Assert.Equal(h.Heading, tank.curTargetAngle);
            Assert.False(tank.isFire, h.Name + " was made to fire");
            Assert.False(tank.isDashBtn, h.Name + " was made to dash");
            // Type 0, with the skin 1 and flag 5 that LogIn asked for.
            Assert.Equal((0, 1, 5), (tank.tankDataIdx, tank.skinIdx, tank.flagidx));
        }
    }

    /// <summary>
    /// Runs over all tanks, the attacker's and the bots' included, because an index beyond its
    /// table would fail later, wherever it is used for a lookup.
    /// </summary>
    private static void CheckEveryTankWithinTheTables(SimRoom sim)
    {
        foreach (Tank tank in sim.Room.EntityArray.OfType<Tank>())
        {
            Assert.InRange(tank.tankDataIdx, 0, sim.Tables.tankData.Length - 1);
            Assert.InRange(tank.skinIdx, 0, SkinCount - 1);
            Assert.InRange(tank.flagidx, 0, LoginSanitizer.FlagCount - 1);
            Assert.InRange(tank.curLEVEL, 1, Tank.MAXLEVEL);
            Assert.InRange(NicknameWidth.Units(sim.Room.PlayerNameArray[tank.uid]), 0, NicknameWidth.MaxUnits);
            Assert.False(!tank.isBot && tank.isBoss, "a player drives the boss type");
        }
    }
}
