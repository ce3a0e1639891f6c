/*
 * Exercises ItemManager through a simulated room whose clock moves only when a test moves it. The
 * usual path is Items for a room and manager, Drop to queue an item, Update to let the manager
 * act, then a search or pickup. A pickup only marks items through willBeDestroy; the following
 * update takes them out of itemArray and makes the objects available again. Tests therefore call
 * Update between steps wherever they need the table itself to have changed.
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
    /// The caller owns the returned room and must dispose it. With maxRandom 0 no random orbs
    /// appear, leaving just what the test drops and the repair kits.
    /// </summary>
    private static (SimRoom sim, ItemManager items) Items(int maxRandom = 0)
    {
        var sim = new SimRoom().Empty();
        var items = new ItemManager(sim.Room, maxRandom, new RandomSource(3))
        {
            EXP_RANDOM_MIN = 1,
            EXP_RANDOM_MAX = 5,
        };
        return (sim, items);
    }

    /// <summary>Runs one acting manager update, 0.2 s after the previous one.</summary>
    private static void Update(SimRoom sim, ItemManager items)
    {
        sim.Clock.Advance(0.2);
        items.UpdateItem(sim.Room);
    }

    /// <summary>
    /// DropItem returns null when the table is full; the null-forgiving mark only silences the
    /// compiler, so the full-table test calls DropItem directly for that case.
    /// </summary>
    private static Item Drop(ItemManager items, float x, float y, int value = 5, ItemType type = ItemType.EXP_TANK) =>
        items.DropItem(new Vector2(x, y), value, type, 0, -1)!;

    /// <summary>
    /// Skips both empty slots and entries whose type is MAX, so neither is counted as an item.
    /// </summary>
    private static IEnumerable<Item> Live(ItemManager items) =>
        items.itemArray.Where(i => i != null && i.itemType != ItemType.MAX).Cast<Item>();

    /// <summary>
    /// Each update adds half of what is missing: with a limit of 100 and 50 alive it makes 25. At
    /// or above the limit, as with 120 of 100, it makes none and removes none.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 50)]
    [InlineData(100, 50, 25)]
    [InlineData(100, 100, 0)]
    [InlineData(100, 120, 0)]
    [InlineData(0, 0, 0)]
    public void RandomOrbsRefillFasterTheFewerThereAre(int max, int alive, int expectedNew)
    {
        var (sim, items) = Items(max);
        using var _ = sim;
        // Only the counter is set; no orbs stand behind it. That is why the live orbs found below
        // equal expectedNew alone, while the counter ends at alive plus expectedNew.
        items.currentItemRandomCount = alive;

        Update(sim, items);

        var orbs = Live(items).Where(i => i.itemType == ItemType.EXP).ToList();
        Assert.Equal(expectedNew, orbs.Count);
        Assert.Equal(alive + expectedNew, items.currentItemRandomCount);
        Assert.All(orbs, o => Assert.True(o.position.Length() <= 0.9f * 200f + 1e-3f));
        // EXP_RANDOM_MAX is 5 here and acts as an exclusive bound, so 4 is the highest value
        // allowed.
        Assert.All(orbs, o => Assert.InRange(o.value, 1, 4));
    }

    [Fact]
    public void RemovedItemIsMadeAgainOnlyWhenNoBotStillHeadsForIt()
    {
        var (sim, items) = Items();
        using var _ = sim;
        Item first = Drop(items, 5, 5);
        Update(sim, items);
        Tank bot = sim.Place(new Vector2(20, 20));
        bot.AITargetItem = first;
        // The pickup marks the item and the next update removes it, which is what makes it a
        // candidate for reuse. The bot's AITargetItem still points at it, so handing it out now
        // would silently send the bot to a different item.
        items.CheckItemCollision(first.position, 1f);
        Update(sim, items);

        Item whileRemembered = Drop(items, -30, 30);
        bot.AITargetItem = null;
        Item afterwards = Drop(items, 40, -40);

        Assert.NotSame(first, whileRemembered);
        Assert.Same(first, afterwards);
        // A reused object must look new: the mark from its earlier pickup is cleared and gridID is
        // back at -1 until an update has run.
        Assert.Equal((new Vector2(40, -40), false, -1), (afterwards.position, afterwards.willBeDestroy, afterwards.gridID));
    }

    [Fact]
    public void ItemsStillRememberedAreSkippedHoweverManyAndFreedWhenEveryTankLetsGo()
    {
        var (sim, items) = Items();
        using var _ = sim;
        Item[] removed = Enumerable.Range(0, 6).Select(i => Drop(items, 10 * i, 5)).ToArray();
        Update(sim, items);
        Tank[] bots = Enumerable.Range(0, 6).Select(i => sim.Place(new Vector2(-20, 10 * i))).ToArray();
        for (int i = 0; i < 5; i++)
        {
            bots[i].AITargetItem = removed[i];
        }
        // Two tanks on one item, and one that moves on to another.
        bots[5].AITargetItem = removed[2];
        // Moving the target must release item 2 and add a second holder to item 1. The holders of
        // items 0 to 5 are now 1, 2, 1, 1, 1 and 0.
        bots[5].AITargetItem = removed[1];
        foreach (Item item in removed)
        {
            items.CheckItemCollision(item.position, 1f);
        }
        Update(sim, items);

        // Item 5 has no holder and is reused at once. The other five are all held, so the next
        // drop has to be a new object.
        Item past = Drop(items, -30, 30);
        Item fresh = Drop(items, -30, -30);
        bots[0].AITargetItem = null;
        bots[1].AITargetItem = null;
        // Item 0 lost its only holder and comes back. Item 1 is still held by bot 5 after bot 1
        // let go, so it returns only with the drop after bot 5 releases it.
        Item stillHeld = Drop(items, 30, -30);
        bots[5].AITargetItem = null;
        Item released = Drop(items, 30, 30);

        Assert.Same(removed[5], past);
        Assert.DoesNotContain(fresh, removed);
        Assert.Same(removed[0], stillHeld);
        Assert.Same(removed[1], released);
        Assert.Equal([0, 0, 1, 1, 1, 0], removed.Select(i => i.RememberedBy));
    }

    [Fact]
    public void CollectedOrbsLowerTheCountAndFreeTheirSlots()
    {
        var (sim, items) = Items(100);
        using var _ = sim;
        Update(sim, items);
        Assert.Equal(50, items.currentItemRandomCount);
        // Live walks itemArray in index order, so this is the orb in the lowest occupied slot. Its
        // uid is also its index, and once freed that slot is the one FindEmptySlot reports.
        Item orb = Live(items).First();

        var got = items.CheckItemCollision(orb.position, 1f);
        Assert.True(got.Exp >= 1);
        items.MaxItemRandomCount = 0; // no refill, so the freed slot stays empty
        Update(sim, items);

        // A count of exactly 49 also means that the pickup took a single orb.
        Assert.Equal(49, items.currentItemRandomCount);
        Assert.Null(items.itemArray[orb.uid]);
        Assert.Equal((int)orb.uid, items.FindEmptySlot());
    }

    /// <summary>
    /// The orbs need not add up to the value: 14 leaves one orb of 4, 2 leaves none, and 300 at
    /// level 20 leaves nine orbs worth 287. At level 1, 30 is handed out in full.
    /// </summary>
    [Theory]
    [InlineData(2, 1, new int[0])]
    [InlineData(14, 1, new[] { 4 })]
    [InlineData(30, 1, new[] { 10, 2, 2, 2, 2, 2, 10 })]
    [InlineData(300, 20, new[] { 100, 20, 20, 20, 20, 20, 29, 29, 29 })]
    public void DestroyedTankScattersItsExperience(int value, int level, int[] expected)
    {
        var (sim, items) = Items();
        using var _ = sim;
        var at = new Vector2(10, -20);

        items.ItemMakeOnDead(at, value, level);

        // The orbs are read from addNewItems before any update has run. Sorting both sides keeps
        // the order of creation out of the comparison.
        Assert.Equal(expected.Order(), items.addNewItems.Select(i => i.value).Order());
        // The allowed scatter grows with level but has a floor: level 1 gives 3 + 1 = 4 units,
        // level 20 gives 5 + 1 = 6.
        float range = MathF.Max(3f, 0.25f * level) + 1f;
        Assert.All(items.addNewItems, i => Assert.Equal(ItemType.EXP_TANK, i.itemType));
        Assert.All(items.addNewItems, i => Assert.True((i.position - at).Length() <= range));
    }

    [Fact]
    public void RepairKitsStandAtTheirPlacesAndComeBackAfterTheirTime()
    {
        var (sim, items) = Items();
        using var _ = sim;
        Update(sim, items);

        // The kits have fixed slots, 2000 to 2004, filled by the first update even though the
        // random limit is 0. Kit 4 stands at the centre.
        var kits = Enumerable.Range(0, 5).Select(i => items.itemArray[2000 + i]).ToArray();
        Assert.All(kits, k => Assert.Equal(ItemType.REPAIR, k!.itemType));
        Assert.All(kits, k => Assert.Equal(100, k!.value));
        Assert.Equal(new Vector2(0, 0), kits[4]!.position);
        Assert.Equal(100f, kits[0]!.position.Length(), 3); // 50 % of R = 200
        Assert.True(kits[0]!.position.X > 0 && kits[0]!.position.Y > 0);
        Assert.True(kits[2]!.position.X < 0 && kits[2]!.position.Y < 0);

        Assert.Equal(100, items.CheckItemCollision(Vector2.Zero, 1f).Repair);
        Update(sim, items); // removed now: t
        // The wait of 30 s counts from the update that removed the kit. The clock is set directly
        // from here on, so 29.9 and 30.0 test both sides of the limit.
        double removedAt = sim.Clock.Now;
        Assert.Null(items.itemArray[2004]);

        sim.Clock.Now = removedAt + 29.9;
        items.UpdateItem(sim.Room);
        Assert.Null(items.itemArray[2004]);

        sim.Clock.Now = removedAt + 30.0;
        items.UpdateItem(sim.Room);
        Assert.Equal(ItemType.REPAIR, items.itemArray[2004]!.itemType);
    }

    [Theory]
    [InlineData(1.4f, 0f, true)]
    [InlineData(1.5f, 0f, false)]
    [InlineData(0f, -1.49f, true)]
    [InlineData(0f, 1.5f, false)]
    [InlineData(-1.06f, 1.06f, true)]   // 1.499 away
    [InlineData(1.07f, -1.07f, false)]  // 1.513 away, each side shorter than the reach
    public void PickupReachIsRadiusPlusHalf(float dx, float dy, bool collected)
    {
        var (sim, items) = Items();
        using var _ = sim;
        Drop(items, 10f + dx, 10f + dy, value: 7);
        Update(sim, items);

        var got = items.CheckItemCollision(new Vector2(10, 10), 1f);

        Assert.Equal(collected ? 7 : 0, got.Exp);
        // A collected item is listed in removeItems as soon as it is picked up, before an update
        // takes it out.
        Assert.Equal(collected ? 1 : 0, items.removeItems.Count);
    }

    [Fact]
    public void PickupLooksAtTheNewestItemsOfACellAsFarAsASearchReaches()
    {
        var (sim, items) = Items();
        using var _ = sim;
        Drop(items, 50f, 50f, value: 7); // the oldest, under the tank
        // These orbs are newer than the one under the tank and share its cell. A search takes the
        // newest first and stops after FoundBufferSize items, so it never gets to the oldest and
        // the pickup returns nothing.
        for (int i = 0; i < ItemManager.FoundBufferSize; i++)
        {
            Drop(items, 45f + (i % 16) * 0.01f, 55f, value: 1); // out of reach, same cell
        }
        Update(sim, items);

        Assert.Equal(default, items.CheckItemCollision(new Vector2(50f, 50f), 1f));
    }

    [Fact]
    public void PickupSumsTheCellAndIgnoresTheNeighbourCell()
    {
        var (sim, items) = Items();
        using var _ = sim;
        Drop(items, 41f, 1f, value: 3000);
        Drop(items, 41.5f, 1f, value: 20);
        Drop(items, 39.5f, 1f, value: 11); // in the cell to the left, within reach
        Drop(items, 41f, 1.2f, value: 1, type: ItemType.TANK_CHANGE);
        Drop(items, 41f, 0.8f, value: 100, type: ItemType.REPAIR);
        Update(sim, items);

        // One call gathers the whole cell: 3000 + 20 experience, 100 repair and the flag set by
        // the TANK_CHANGE item, whose value of 1 adds no experience.
        var got = items.CheckItemCollision(new Vector2(41f, 1f), 1f);
        // No update runs in between, so the mark left by the first pickup is alone enough to keep
        // these items from counting again.
        var again = items.CheckItemCollision(new Vector2(41f, 1f), 1f);

        Assert.Equal(new ItemCollision(3020, 100, true), got);
        Assert.Equal(default, again); // collected items are not collected twice
    }

    [Fact]
    public void NearItemSearchTakesTheNewestWithinTheRing()
    {
        var (sim, items) = Items();
        using var _ = sim;
        Drop(items, 46f, 1f, value: 1);             // 5 away, oldest
        Item newer = Drop(items, 41f, 7f, value: 2); // 6 away
        Drop(items, 42f, 1f, value: 3);              // 1 away: too near
        Update(sim, items);

        // The ring runs from 4 to 8 units. The newest orb is 1 away and is passed over, so the
        // next newest, 6 away, wins although an older one is nearer at 5.
        Assert.Same(newer, items.FindNearItem(new Vector2(41f, 1f), 8, 4));
        // Marking is enough to hide an item from the search; no update is needed. The older orb 5
        // away is then found.
        newer.willBeDestroy = true;
        Assert.Equal(1, items.FindNearItem(new Vector2(41f, 1f), 8, 4)!.value);
        Assert.Null(items.FindNearItem(new Vector2(300f, 0f), 8, 4)); // outside the grid
    }

    [Fact]
    public void FullTableMakesNothingAndItemsOutsideTheGridAreDiscarded()
    {
        var (sim, items) = Items();
        using var _ = sim;
        // DropItem accepts a point beyond the default arena, and it is the update that discards
        // the item.
        Item outside = Drop(items, 250f, 0f);
        Update(sim, items);
        Assert.Null(items.itemArray[outside.uid]);

        // The drops take their slots at once, without an update. Exactly MaxItemCount of them fit
        // although the repair kits already stand, so the kits do not use up that number.
        for (int i = 0; i < ItemManager.MaxItemCount; i++)
        {
            Assert.NotNull(Drop(items, 0, 0));
        }
        Assert.Equal(-1, items.FindEmptySlot());
        Assert.Null(items.DropItem(Vector2.Zero, 1, ItemType.EXP_TANK, 0, -1));
    }

    [Fact]
    public void RotateTurnsCounterClockwise()
    {
        Vector2 p = ItemManager.Rotate(new Vector2(1, 0), MathF.PI / 2);
        Assert.Equal(0f, p.X, 5);
        Assert.Equal(1f, p.Y, 5);
    }
}

/// <summary>
/// Holds the item code to zero garbage in steady play: one warm-up phase fills the room's own
/// manager and serves a player, then 200 rounds of updates, searches and pickups run between two
/// readings of the allocation counter.
/// </summary>
public class ItemAllocationTests
{
    [Fact]
    public void SteadyUpdatesPickupsAndSearchesAllocateNothing()
    {
        using var sim = new SimRoom().Empty();
        var items = sim.Room._itemManager;
        items.MaxItemRandomCount = 300;
        for (int i = 0; i < 40; i++)
        {
            sim.Clock.Advance(0.2);
            items.UpdateItem(sim.Room); // fill up to the limit
        }
        var peer = new RecordingConnection();
        var player = sim.Place(new Vector2(3, 3), isBot: false, connection: peer);
        items.AddPlayer(player);
        sim.Clock.Advance(0.2);
        items.UpdateItem(sim.Room);
        int sent = peer.Messages.Count;
        // The limit is lowered to the present count because a new orb would allocate and be sent
        // to the player, and both would break the comparison.
        items.MaxItemRandomCount = items.currentItemRandomCount; // steady: nothing new

        // The counter covers this thread alone, so other tests running in parallel do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            sim.Clock.Advance(0.05);
            items.UpdateItem(sim.Room);
            items.FindNearItem(new Vector2(3, 3), 8, 4);
            // This point is about 212 from the centre and random orbs stay within 180, so the
            // pickup searches but collects nothing and the orb count stays steady.
            items.CheckItemCollision(new Vector2(150, -150), 0.01f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(sent > 0);
        Assert.Equal(sent, peer.Messages.Count);
    }
}
