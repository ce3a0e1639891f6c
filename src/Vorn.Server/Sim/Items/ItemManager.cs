using Vorn.Server.Sim.Spatial;
using nkast.Aether.Physics2D.Common;
using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Protocol;
using Vorn.Server.Room;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Sim.Items;

/// <summary>
/// The room's items: random experience orbs, experience dropped by destroyed tanks, repair kits at
/// five fixed places. Keeps them in the grid, lets tanks collect them by touch and tells every
/// tracked player about the items of the 3 x 3 cells around its tank. Room thread only.
/// </summary>
public sealed partial class ItemManager
{
    public const int MaxItemCount = 2000;
    public const int MaxSpecialItemCount = 10;
    public const int RepairKitCount = 5;
    public const int RepairValue = 100;
    public const int FoundBufferSize = 256;
    public const double UpdateInterval = 0.1;
    public const int RandomItemsPerUpdate = 50;

    /// <summary>Slack of the pickup pre-check on grid coordinates, far above their rounding in an arena up to 30 000 units across.</summary>
    private const float RoughReachMargin = 0.05f;

    /// <summary>Most random experience orbs alive at once.</summary>
    public int MaxItemRandomCount = 256;
    public int currentItemRandomCount;
    public int EXP_RANDOM_MIN;
    public int EXP_RANDOM_MAX;
    public readonly int ITEM_POSITION;
    public readonly int ITEM_REPAIR;

    /// <summary>Slots 0-1999 hold ordinary items, 2000-2009 the fixed repair kits.</summary>
    public readonly Item?[] itemArray = new Item?[MaxItemCount + MaxSpecialItemCount];

    /// <summary>Special slot -> time its kit was last removed after collection.</summary>
    public readonly Dictionary<int, double> itemSpecialDict = new();

    public readonly List<ItemEventData> itemEventData = new();
    public readonly List<Item> removeItems = new();

    // Removed items, kept for the next items made: items come and go every tick. No more items
    // than the table holds are ever out of it at once, so with a stock of never-used items made
    // with the manager, making items allocates nothing while tanks let go of what they remember.
    private readonly Queue<Item> spareItems = new(MaxItemCount + MaxSpecialItemCount);
    private readonly Stack<Item> unusedItems = new(MaxItemCount + MaxSpecialItemCount);
    private readonly Stack<ItemEventData> spareTracking = new();
    public readonly List<Item> addNewItems = new();
    public double lastUpdateTime;

    /// <summary>The manager's own random source, apart from the room's shared one.</summary>
    public readonly RandomSource rand;

    private readonly GameRoom room;
    private readonly Grid grid;
    private readonly float mapRadius;
    private readonly Item?[] foundBuffer = new Item?[FoundBufferSize];

    /// <summary>Marks a slot taken by an item that enters the grid at the next update.</summary>
    private readonly Item reservedItem = new(uint.MaxValue, ItemType.MAX, 0, Vector2.Zero, 0);

    /// <summary>No slot below this index is empty; keeps the lowest-free-slot search short.</summary>
    private int firstFreeCandidate;

    public ItemManager(GameRoom _room, int maxItemRandomCount)
        : this(_room, maxItemRandomCount, new RandomSource(_room?.Random.GetRandomInt(int.MaxValue) ?? 0))
    {
    }

    /// <summary>With an explicit private random source, so tests can fix the item spawns.</summary>
    public ItemManager(GameRoom _room, int maxItemRandomCount, RandomSource privateRandom)
    {
        ArgumentNullException.ThrowIfNull(_room);
        room = _room;
        grid = _room.grid;
        mapRadius = _room.mapRadius;
        rand = privateRandom ?? throw new ArgumentNullException(nameof(privateRandom));
        MaxItemRandomCount = maxItemRandomCount;
        GameSetting settings = _room.GameDataContainer.gameSetting;
        ITEM_POSITION = settings.GetData(GameSettingKeys.ITEM_POSITION);
        ITEM_REPAIR = settings.GetData(GameSettingKeys.ITEM_REPAIR);
        for (int i = 0; i < itemArray.Length; i++)
        {
            unusedItems.Push(new Item(uint.MaxValue, ItemType.MAX, 0, Vector2.Zero, 0));
        }
    }

    /// <summary>Number of items now in the table (placeholders included).</summary>
    public int ItemCount
    {
        get
        {
            int count = 0;
            foreach (Item? item in itemArray)
            {
                if (item != null)
                {
                    count++;
                }
            }
            return count;
        }
    }

    public void AddPlayer(Tank tank)
    {
        ArgumentNullException.ThrowIfNull(tank);
        if (spareTracking.TryPop(out ItemEventData? entry))
        {
            entry.Restart(tank);
        }
        else
        {
            entry = new ItemEventData(tank);
        }
        itemEventData.Add(entry);
    }

    public void RemovePlayer(Tank tank)
    {
        for (int i = itemEventData.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(itemEventData[i].tank, tank))
            {
                spareTracking.Push(itemEventData[i]);
                itemEventData.RemoveAt(i);
            }
        }
    }

    /// <summary>The manager's update; acts only when more than 0.1 s passed since it last acted.</summary>
    public void UpdateItem(GameRoom _room)
    {
        double now = room.Now;
        if (now - lastUpdateTime <= UpdateInterval)
        {
            return;
        }
        lastUpdateTime = now;
        MakeRandomItem(now);
        MakeSpecialItem(now);
        AddItemFlush();
        RemoveItemFlush(now);
        ItemEventHandle();
        removeItems.Clear();
        addNewItems.Clear();
    }

    /// <summary>
    /// Scatters a destroyed tank's experience: a third in one large orb, a third in five medium
    /// ones and the rest in small orbs whose size grows with the victim's level.
    /// </summary>
    public void ItemMakeOnDead(Vector2 deadPosition, int value, int playerLevel)
    {
        float range = MathF.Max(3f, 0.25f * playerLevel) + 1f;
        if (value >= 3)
        {
            DropItem(deadPosition, value / 3, ItemType.EXP_TANK, range, -1);
            if (value >= 15)
            {
                for (int i = 0; i < 5; i++)
                {
                    DropItem(deadPosition, value / 15, ItemType.EXP_TANK, range, -1);
                }
            }
        }
        int smallValue = playerLevel + 9;
        if (smallValue <= 0)
        {
            return;
        }
        int smallCount = value / 3 / smallValue;
        for (int i = 0; i < smallCount; i++)
        {
            DropItem(deadPosition, smallValue, ItemType.EXP_TANK, range, -1);
        }
    }

    /// <summary>
    /// Creates one item, scattered within range of pos. With customSlot below 0 it takes the
    /// lowest free ordinary slot and is not made when none is free. Returns the item or null.
    /// </summary>
    public Item? DropItem(Vector2 pos, int exp, ItemType itemType, float range, int customSlot)
    {
        if (range > 0)
        {
            (float dx, float dy) = room.Random.GetRandomCircle();
            float distance = room.Random.GetRandomFloat() * range;
            pos = new Vector2(pos.X + dx * distance, pos.Y + dy * distance);
        }
        int slot = customSlot >= 0 ? customSlot : FindEmptySlot();
        if (slot < 0 || slot >= itemArray.Length)
        {
            return null;
        }
        Item item = NewItem((uint)slot, itemType, exp, pos, room.Now);
        AddNewItem(item);
        return item;
    }

    /// <summary>The lowest empty slot among the ordinary ones, or -1.</summary>
    public int FindEmptySlot()
    {
        for (int i = firstFreeCandidate; i < MaxItemCount; i++)
        {
            if (itemArray[i] == null)
            {
                firstFreeCandidate = i;
                return i;
            }
        }
        firstFreeCandidate = MaxItemCount;
        return -1;
    }

    /// <summary>
    /// Collects what a tank at pos with the given radius touches, looking in the one cell that holds
    /// pos. Collected items leave at the next manager update.
    /// </summary>
    public ItemCollision CheckItemCollision(Vector2 pos, float radius)
    {
        // Grid coordinates, the cell's as GetCellX and GetCellY work them out.
        float gridX = pos.X + grid.mapRadius;
        float gridY = pos.Y + grid.mapRadius;
        int cx = Grid.CellOf(gridX);
        int cy = Grid.CellOf(gridY);
        if (!grid.IsInside(cx, cy))
        {
            return default;
        }
        // The cell walked in place, newest first, its newest FoundBufferSize items at most.
        ReadOnlySpan<GridEntry> cell = grid.Cell(cx, cy);
        if (cell.IsEmpty)
        {
            return default;
        }
        int exp = 0;
        int repair = 0;
        bool tankChange = false;
        float reach = radius + 0.5f;

        // An entry holds its item's position in grid coordinates, so a far item is passed over
        // without reading it; the margin covers the rounding of the shifted coordinates, and what
        // is left gets the exact test on the item's own position.
        float roughReach = reach + RoughReachMargin;
        int oldestLooked = Math.Max(0, cell.Length - FoundBufferSize);
        for (int k = cell.Length - 1; k >= oldestLooked; k--)
        {
            ref readonly GridEntry entry = ref cell[k];
            if (MathF.Abs(gridX - entry.X) >= roughReach || MathF.Abs(gridY - entry.Y) >= roughReach)
            {
                continue;
            }
            Item item = entry.Item;
            if (item.willBeDestroy)
            {
                continue;
            }

            // A side of the offset as long as the reach puts the item out of it already (the length
            // is never shorter than a side), so most of the cell costs no square root.
            Vector2 offset = pos - item.position;
            if (MathF.Abs(offset.X) >= reach || MathF.Abs(offset.Y) >= reach || offset.Length() >= reach)
            {
                continue;
            }
            switch (item.itemType)
            {
                case ItemType.EXP:
                case ItemType.EXP_TANK:
                    exp += item.value;
                    break;
                case ItemType.REPAIR:
                    repair += item.value;
                    break;
                case ItemType.TANK_CHANGE:
                    tankChange = true;
                    break;
            }
            item.willBeDestroy = true;
            removeItems.Add(item);
        }
        return new ItemCollision(exp, repair, tankChange);
    }

    /// <summary>
    /// The first live item of the cell holding center (newest first) at a distance from
    /// minDistance to maxDistance, or null.
    /// </summary>
    public Item? FindNearItem(Vector2 center, float maxDistance, float minDistance)
    {
        int cx = grid.GetCellX(center);
        int cy = grid.GetCellY(center);
        if (!grid.IsInside(cx, cy))
        {
            return null;
        }
        int count = grid.FastFindUnitByRect(cx, cy, foundBuffer);
        Item? found = null;
        for (int i = 0; i < count; i++)
        {
            Item? item = foundBuffer[i];
            foundBuffer[i] = null;
            if (found != null || item == null || item.willBeDestroy)
            {
                continue;
            }
            float d = (center - item.position).Length();
            if (d >= minDistance && d <= maxDistance)
            {
                found = item;
            }
        }
        return found;
    }

    /// <summary>The point rotated counter-clockwise by a radians.</summary>
    public static Vector2 Rotate(Vector2 point, float a)
    {
        float cos = MathF.Cos(a);
        float sin = MathF.Sin(a);
        return new Vector2(point.X * cos - point.Y * sin, point.Y * cos + point.X * sin);
    }

    private void AddNewItem(Item item)
    {
        itemArray[item.uid] = reservedItem;
        addNewItems.Add(item);
    }

    /// <summary>
    /// A removed item made new when one is spare and no tank still heads for it (a bot drops a target
    /// that is gone or far, and must not find it alive elsewhere); otherwise a never-used one.
    /// </summary>
    private Item NewItem(uint slot, ItemType itemType, int value, Vector2 pos, double now)
    {
        // The longest-removed first; one a tank still remembers goes to the back of the line.
        for (int left = spareItems.Count; left > 0; left--)
        {
            Item spare = spareItems.Dequeue();
            if (spare.RememberedBy > 0)
            {
                spareItems.Enqueue(spare);
                continue;
            }
            spare.Reuse(slot, itemType, value, pos, now);
            return spare;
        }
        if (unusedItems.TryPop(out Item? unused))
        {
            unused.Reuse(slot, itemType, value, pos, now);
            return unused;
        }
        return new Item(slot, itemType, value, pos, now);
    }

    private void ReleaseSlot(uint slot)
    {
        itemArray[slot] = null;
        if (slot < firstFreeCandidate)
        {
            firstFreeCandidate = (int)slot;
        }
    }

    /// <summary>Random orbs within 0.9 R, denser towards the centre, refilling faster the fewer there are.</summary>
    private void MakeRandomItem(double now)
    {
        if (MaxItemRandomCount <= 0)
        {
            return;
        }
        int attempts = (int)MathF.Floor((1f - (float)currentItemRandomCount / MaxItemRandomCount) * RandomItemsPerUpdate);
        for (int i = 0; i < attempts; i++)
        {
            float u1 = rand.GetRandomFloat();
            float u2 = rand.GetRandomFloat();
            float r = (1f - u1) * mapRadius * 0.9f;
            float a = u2 * MathF.PI * 2f;
            int slot = FindEmptySlot();
            if (slot < 0)
            {
                continue;
            }
            currentItemRandomCount++;
            int value = rand.GetRandomInt(EXP_RANDOM_MIN, EXP_RANDOM_MAX);
            AddNewItem(NewItem((uint)slot, ItemType.EXP, value, new Vector2(r * MathF.Sin(a), r * MathF.Cos(a)), now));
        }
    }

    /// <summary>Repair kits on the four diagonals and at the centre, each back ITEM_REPAIR s after its removal.</summary>
    private void MakeSpecialItem(double now)
    {
        for (int i = 0; i < RepairKitCount; i++)
        {
            int slot = MaxItemCount + i;
            if (itemArray[slot] != null)
            {
                continue;
            }
            double due = itemSpecialDict.TryGetValue(slot, out double removedAt) ? removedAt + ITEM_REPAIR : 0;
            if (now >= due)
            {
                DropItem(RepairKitPosition(i), RepairValue, ItemType.REPAIR, 0, slot);
            }
        }
    }

    /// <summary>Kit i (0-3) on the diagonal at (90 i + 45) degrees, ITEM_POSITION % of R out; kit 4 at the centre.</summary>
    public Vector2 RepairKitPosition(int i)
    {
        if (i >= 4)
        {
            return Vector2.Zero;
        }
        float distance = ITEM_POSITION / 100f * mapRadius;
        float angle = (90f * i + 45f) * MathF.PI / 180f;
        return new Vector2(distance * MathF.Cos(angle), distance * MathF.Sin(angle));
    }

    private void AddItemFlush()
    {
        foreach (Item item in addNewItems)
        {
            int cx = grid.GetCellX(item.position);
            int cy = grid.GetCellY(item.position);
            if (!grid.IsInside(cx, cy))
            {
                if (item.itemType == ItemType.EXP)
                {
                    currentItemRandomCount--;
                }
                ReleaseSlot(item.uid);
                continue;
            }
            item.gridID = grid.Add(item);
            item.InGrid = true;
            itemArray[item.uid] = item;
        }
    }

    private void RemoveItemFlush(double now)
    {
        foreach (Item item in removeItems)
        {
            switch (item.itemType)
            {
                case ItemType.EXP:
                    currentItemRandomCount--;
                    break;
                case ItemType.REPAIR:
                case ItemType.TANK_CHANGE:
                    itemSpecialDict[(int)item.uid] = now;
                    break;
            }
            if (item.InGrid)
            {
                grid.Remove(item, item.gridID);
                item.InGrid = false;
            }
            if (ReferenceEquals(itemArray[item.uid], item))
            {
                ReleaseSlot(item.uid);
                spareItems.Enqueue(item);
            }
        }
    }
}
