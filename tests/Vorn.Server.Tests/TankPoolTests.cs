/*
 * Checks that a tank starting another life matches a newly built one, and that a room reuses
 * retired tanks and bodies at the right moment. Two tests call Spawn on an existing tank, build a
 * fresh one from the same values, and compare both by reflection, so fields are covered without
 * being named here. LiveALife first fills a used tank with leftovers that a missed reset would
 * expose. The other two run a room through join, death, waiting and joining again, with time
 * moving only through the simulated clock.
 */
using System.Reflection;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vorn.Data;
using Vorn.Server.Room;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Tests;

public class TankPoolTests
{
    /// <summary>
    /// DeclaredOnly limits each lookup to one type's own fields. FieldsOf climbs the base types
    /// itself, so without the flag inherited public and protected fields would come up twice.
    /// </summary>
    private const BindingFlags EveryField = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [Theory]
    [InlineData(true, SimRoom.NormalTank)]
    [InlineData(false, SimRoom.HeavyTank)]
    public void ATanksNextLifeStartsAsANewTanksWould(bool isBot, int nextType)
    {
        using var sim = new SimRoom(t => t.gameSetting.SetData("MAX_BOT", 0)).Empty();
        Tank other = sim.Place(new Vector2(20, 20));
        // The first life takes the opposite bot flag and the other tank type, so a value that
        // Spawn fails to replace cannot match by luck. A bot's NormalTank, for example, follows a
        // player's HeavyTank.
        Tank used = sim.Place(new Vector2(0, 0), isBot: !isBot, tankType: nextType == SimRoom.NormalTank ? SimRoom.HeavyTank : SimRoom.NormalTank);
        LiveALife(used, other, sim);
        // LeaveWorld gives the body up to the room's pool, so Spawn has to obtain a body again as
        // well as reset the fields.
        used.LeaveWorld(sim.Room.TankBodies);
        sim.Clock.Advance(3);

        AIData? profile = isBot ? sim.Tables.aiData[0] : null;
        var start = new TankStart(7, nextType, new Vector2(5, -5))
        {
            Skin = 2,
            Angle = 0.5f,
            Muid = "m",
            IsBot = isBot,
            Profile = profile,
            Level = 3,
            Kills = 4,
            DamageUpgrades = 1,
            ReloadUpgrades = 2,
        };
        // Spawn runs before the fresh tank is built. AssertLikeNew relies on that order when it
        // takes the fresh tank's lastSpawnTime as the upper bound.
        used.Spawn(start);
        // The positional constructor builds the same tank from the same values.
        var fresh = new Tank(nextType, 2, sim.Room.world, new Vector2(5, -5), 0.5f, "m", 7, isBot, sim.Room, profile, 3, 4, -1, 1, 0, 2,
            isLoadBot: false);

        AssertLikeNew(fresh, used);
    }

    [Fact]
    public void AnUnusedTanksFirstLifeStartsAsANewTanksWould()
    {
        using var sim = new SimRoom(t => t.gameSetting.SetData("MAX_BOT", 0)).Empty();
        AIData profile = sim.Tables.aiData[0];
        // This constructor takes no TankStart, so the tank has had no life yet. Spawn must bring
        // it to the same state as the constructor that takes the start directly.
        var unused = new Tank(sim.Room.world, sim.Room);

        var start = new TankStart(9, SimRoom.HeavyTank, new Vector2(-5, 5))
        {
            Skin = 1,
            Angle = -0.5f,
            Muid = "m",
            IsBot = true,
            Profile = profile,
            Level = 2,
            HpUpgrades = 1,
        };

        unused.Spawn(start);
        var fresh = new Tank(sim.Room.world, sim.Room, start);

        AssertLikeNew(fresh, unused);
    }

    /// <summary>
    /// Fields are compared with Equals unless they have a case of their own. Equals on arrays, sets
    /// and most class instances compares references, so a new field holding an object of the tank's
    /// own needs a case here, or two equal tanks would fail.
    /// </summary>
    private static void AssertLikeNew(Tank fresh, Tank used)
    {
        foreach (FieldInfo field in FieldsOf(typeof(Tank)))
        {
            object? expected = field.GetValue(fresh);
            object? actual = field.GetValue(used);
            switch (field.Name)
            {
                case nameof(Tank.tankbody):
                    AssertLikeNewBody((Body)expected!, (Body)actual!, used);
                    break;
                case nameof(Tank.tree):
                    // Only the presence of a tree is compared: both tanks have one or neither has.
                    Assert.Equal(expected is null, actual is null);
                    break;
                case nameof(Tank.lastSpawnTime):
                    // The used tank spawned just before the fresh one was built, so its time may
                    // be up to a minute earlier but not later. The year 2001 left by LiveALife
                    // falls far outside that range.
                    Assert.InRange((DateTime)actual!, (DateTime)expected! - TimeSpan.FromMinutes(1), (DateTime)expected!);
                    break;
                case nameof(Tank.HitSet):
                    Assert.Empty((HashSet<uint>)actual!);
                    break;
                case nameof(Tank.itemEffect):
                    Assert.Equal((bool[])expected!, (bool[])actual!);
                    break;
                default:
                    Assert.True(Equals(expected, actual), $"{field.Name}: a new tank has {expected}, the next life {actual}");
                    break;
            }
        }
    }

    /// <summary>
    /// DeadTankSeconds is waited out twice: first the dead tank stays in its slot that long, then
    /// the tank object rests as long before it serves again. The body skips the second wait, so the
    /// second player gets the first one's body but another tank.
    /// </summary>
    [Fact]
    public void ATankThatLeftServesAgainOnlyAfterRestingAndItsBodyAtOnce()
    {
        using var sim = new SimRoom(t => t.gameSetting.SetData("MAX_BOT", 0)).Empty();
        Tank first = Join(sim, "first");
        Body firstBody = first.tankbody!;
        int bodiesKept = sim.Room.TankBodies.Count;
        first.OnDead("Mine", null);
        sim.Clock.Advance(GameRoom.DeadTankSeconds);
        Tick(sim);
        Assert.Null(sim.Room.GetTank((int)first.uid));
        Assert.Equal(bodiesKept + 1, sim.Room.TankBodies.Count);

        Tank second = Join(sim, "second");
        sim.Clock.Advance(GameRoom.DeadTankSeconds);
        Tank third = Join(sim, "third");

        Assert.NotSame(first, second);
        // The body handed back last is taken first, even though others are waiting in the pool.
        Assert.Same(firstBody, second.tankbody);
        Assert.Same(first, third);
        Assert.False(third.isDead);
        Assert.Same(third, third.tankbody!.Tag);
        Assert.Contains(third.tankbody, sim.Room.world.BodyList);
        // The death added one body to the pool and two joins took one each: +1 - 2 = -1. Built
        // staying at 0 shows that no join had to make a new body.
        Assert.Equal(bodiesKept - 1, sim.Room.TankBodies.Count);
        Assert.Equal(0, sim.Room.TankBodies.Built);
        Assert.Equal("third", sim.Room.PlayerNameArray[third.uid]);
    }

    /// <summary>
    /// Reuse keeps the same object, so a reference left in another tank would silently point at the
    /// next player. Assert.Same proves that the object really was reused; without it the two null
    /// checks would say little.
    /// </summary>
    [Fact]
    public void ABotThatHuntedTheTankThatLeftDoesNotHuntItsNextLife()
    {
        using var sim = new SimRoom(t => t.gameSetting.SetData("MAX_BOT", 0)).Empty();
        Tank hunter = sim.Place(new Vector2(30, 30));
        Tank prey = Join(sim, "prey");
        hunter.AITargetTank = prey;
        hunter.AILastHitPlayer = prey;
        prey.OnDead("Mine", null);
        sim.Clock.Advance(GameRoom.DeadTankSeconds);
        Tick(sim);
        sim.Clock.Advance(GameRoom.DeadTankSeconds);

        Tank again = Join(sim, "again");

        Assert.Same(prey, again);
        Assert.Null(hunter.AITargetTank);
        Assert.Null(hunter.AILastHitPlayer);
    }

    /// <summary>
    /// Join runs a tick before it reads the slot, so it also moves the clock on by TickSeconds.
    /// Tests that count time must allow for that.
    /// </summary>
    private static Tank Join(SimRoom sim, string name)
    {
        int slot = sim.Room.FindEmptyEntitySlot();
        sim.Room.AddNewPlayer(new PlayerPlacement(slot, name) { TankType = SimRoom.NormalTank, Flag = 1, Connection = new RecordingConnection(), Version = 8 });
        Tick(sim);
        return sim.Room.GetTank(slot)!;
    }

    private static void Tick(SimRoom sim)
    {
        sim.Clock.Advance(GameRoom.TickSeconds);
        sim.Room.Tick();
    }

    /// <summary>Gives every field the tank owns a value of its last life that no new tank starts with.</summary>
    private static void LiveALife(Tank tank, Tank other, SimRoom sim)
    {
        foreach (FieldInfo field in FieldsOf(typeof(Tank)))
        {
            // Readonly fields keep their object for the tank's whole existence, so their contents
            // are changed after the loop instead. The body and the tree are left in place because
            // the tank still has to leave the world with them.
            if (field.IsInitOnly || field.Name is nameof(Tank.tankbody) or nameof(Tank.tree))
            {
                continue;
            }
            // The value is picked by the field's type. Types not listed keep what they hold, so a
            // field of a new type needs an arm here before its reset is really tested. Bools are
            // flipped, as they have no third value to stand out.
            object? lived = field.FieldType switch
            {
                Type t when t == typeof(bool) => !(bool)field.GetValue(tank)!,
                Type t when t == typeof(int) => 41,
                Type t when t == typeof(uint) => 43u,
                Type t when t == typeof(float) => 4.5f,
                Type t when t == typeof(double) => 47.5,
                Type t when t == typeof(string) => "last life",
                Type t when t == typeof(DateTime) => new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc),
                Type t when t == typeof(Tank) => other,
                Type t when t == typeof(TankData) => sim.Tables.tankData[SimRoom.BossTank],
                Type t when t == typeof(ProjectileData) => new ProjectileData { id = "old" },
                Type t when t == typeof(AIData) => SimRoom.Profile("old"),
                Type t when t == typeof(Vorn.Protocol.Transport.INetConnection) => new RecordingConnection(),
                _ => field.GetValue(tank),
            };
            field.SetValue(tank, lived);
        }
        tank.HitSet.Add(3);
        Array.Fill(tank.itemEffect, true);
        // The body goes to the pool moving, turned and disabled, so state that survives pooling
        // shows up in AssertLikeNewBody.
        tank.tankbody!.LinearVelocity = new Vector2(3, 4);
        tank.tankbody.Rotation = 1f;
        tank.tankbody.Enabled = false;
    }

    private static void AssertLikeNewBody(Body expected, Body actual, Tank owner)
    {
        Assert.NotSame(expected, actual);
        Assert.Same(owner, actual.Tag);
        Assert.Same(expected.World, actual.World);
        Assert.Equal(expected.Position, actual.Position);
        Assert.Equal(expected.Rotation, actual.Rotation);
        Assert.Equal(expected.LinearVelocity, actual.LinearVelocity);
        Assert.Equal(expected.AngularVelocity, actual.AngularVelocity);
        Assert.Equal((expected.Enabled, expected.Awake, expected.Mass), (actual.Enabled, actual.Awake, actual.Mass));
        Assert.Equal(((CircleShape)expected.FixtureList[0].Shape).Radius, ((CircleShape)actual.FixtureList[0].Shape).Radius);
        // Pooled bodies take their tank's radius; a circle built for the tank in a world of its own is the measure.
        Body built = new World(Vector2.Zero).CreateCircle(owner.radius, 1f, actual.Position, BodyType.Dynamic);
        // Density 1 gives the circle a mass equal to its area, while a tank's body weighs 1
        // whatever its radius. Both bodies are then held against this one, since comparing them
        // only with each other would miss an error they share.
        built.Mass = 1f;
        foreach (Body body in new[] { expected, actual })
        {
            Assert.Equal((built.Mass, built.Inertia, built.LocalCenter), (body.Mass, body.Inertia, body.LocalCenter));
            Assert.Equal(built.FixtureList[0].Shape.MassData, body.FixtureList[0].Shape.MassData);
            Assert.Equal((2f, 0.1f, 0f), (body.LinearDamping, body.FixtureList[0].Restitution, body.FixtureList[0].Friction));
        }
    }

    /// <summary>The fields of the type and of its bases, auto-properties' backing fields included.</summary>
    private static IEnumerable<FieldInfo> FieldsOf(Type type)
    {
        // Reflection on a derived type does not return the private fields of its bases, hence the
        // climb, which stops before object.
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo field in t.GetFields(EveryField))
            {
                yield return field;
            }
        }
    }
}
