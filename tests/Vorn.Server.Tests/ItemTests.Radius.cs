/*
 * Checks that drops, searches, pickups and the records sent to players work the same in arenas
 * from 120 to 1000 units in radius. Each test builds its own room and ItemManager, so nothing
 * carries over. Orbs are queued with Drop or made at random, then Update runs before anything is
 * looked up or picked up.
 */
using nkast.Aether.Physics2D.Common;
using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Protocol;
using Vorn.Server.Sim.Items;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Tests;

public partial class ItemTests
{
    /// <summary>
    /// The points lie near the rim or across several quadrants: (-700, 700) is about 990 from the
    /// centre of a 1000 arena.
    /// </summary>
    [Theory]
    [InlineData(500f, -450f, -10f)]
    [InlineData(500f, 440f, 100f)]
    [InlineData(500f, 0f, 495f)]
    [InlineData(500f, 300f, -300f)]
    [InlineData(1000f, -700f, 700f)]
    [InlineData(120f, 100f, -60f)]
    public void ItemsWorkEverywhereInAnArenaOfAnyRadius(float radius, float x, float y)
    {
        using var sim = new SimRoom(mapRadius: radius).Empty();
        var items = new ItemManager(sim.Room, 0, new RandomSource(3));
        var peer = new RecordingConnection();
        Tank player = sim.Place(new Vector2(x, y), isBot: false, connection: peer);
        items.AddPlayer(player);
        Item orb = Drop(items, x + 1f, y, value: 9);

        Update(sim, items);

        Assert.Same(orb, items.itemArray[orb.uid]);
        Assert.Same(orb, items.FindNearItem(new Vector2(x, y), 5f, 0f));
        // Both Single calls also require that the player got one drop message with one record in
        // it, so a repeated send fails here.
        var record = Dropped(peer).Single().records.Single();
        Assert.Equal((orb.uid, 9u), (record.uid, record.value));
        Assert.Equal(9, items.CheckItemCollision(orb.position, 1f).Exp);
    }

    [Fact]
    public void RandomOrbsOfALargeArenaSpreadBeyondTheOld400UnitSquare()
    {
        using var sim = new SimRoom(mapRadius: 600f).Empty();
        var items = new ItemManager(sim.Room, 2000, new RandomSource(3)) { EXP_RANDOM_MIN = 1, EXP_RANDOM_MAX = 5 };
        // One update fills only part of the shortage, so twenty are run to get well past 500 orbs.
        for (int i = 0; i < 20; i++)
        {
            Update(sim, items);
        }

        var orbs = Live(items).Where(i => i.itemType == ItemType.EXP).ToList();
        Assert.True(orbs.Count > 500, $"{orbs.Count} orbs placed");
        Assert.Equal(orbs.Count, items.currentItemRandomCount);
        Assert.Contains(orbs, o => o.position.X > 200f || o.position.Y > 200f);
    }

    /// <summary>
    /// The reach is the radius of 1 plus 0.5, and exactly 1.5 is already too far. Diagonals show
    /// that distance counts, not each axis: 1.06 on both axes is 1.499 away, 1.07 is 1.513.
    /// </summary>
    [Theory]
    [InlineData(500f, 1.49f, 0f, true)]
    [InlineData(500f, 1.5f, 0f, false)]
    [InlineData(500f, 0f, -1.49f, true)]
    [InlineData(500f, -1.51f, 0f, false)]
    [InlineData(500f, 1.06f, 1.06f, true)]
    [InlineData(500f, 1.07f, -1.07f, false)]
    [InlineData(120f, -1.49f, 0f, true)]
    [InlineData(1000f, 0f, 1.49f, true)]
    [InlineData(1000f, 1.06f, -1.07f, false)]
    public void ATankPicksUpExactlyWhatLiesWithinHalfAUnitOfItsEdge(float arenaRadius, float dx, float dy, bool picked)
    {
        using var sim = new SimRoom(mapRadius: arenaRadius).Empty();
        var items = new ItemManager(sim.Room, 0, new RandomSource(3));
        var tank = new Vector2(10f, 10f);
        Item orb = Drop(items, tank.X + dx, tank.Y + dy, value: 7);
        Update(sim, items);

        var got = items.CheckItemCollision(tank, 1f);

        Assert.Equal((picked ? 7 : 0, picked), (got.Exp, orb.willBeDestroy));
    }
}
