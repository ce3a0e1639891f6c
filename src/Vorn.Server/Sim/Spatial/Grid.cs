using nkast.Aether.Physics2D.Common;
using Vorn.Server.Sim.Items;

namespace Vorn.Server.Sim.Spatial;

/// <summary>
/// The room's fixed uniform grid of items: cells of 20 world units, covering world x and y from
/// -R to -R + 20 x <see cref="CellsPerSide"/>. An arena of radius 200 or less gets 20 x 20 cells;
/// a larger one gets as many more as it takes to cover it. Each cell keeps its items in one flat
/// array, oldest first, with their grid coordinates beside them, so pickup, the bots' item search
/// and the clients' item updates read one cell's items from consecutive memory. Lookups give a
/// cell's items newest first, the order in which a list with each new item at its head would.
/// </summary>
public sealed class Grid
{
    public const int NUM_CELLS = 20;
    public const int CELL_SIZE = 20;

    /// <summary>Room a cell gets for its first items; it doubles whenever it runs out.</summary>
    private const int FirstCellCapacity = 4;

    public readonly float mapRadius;

    // Cell id -> its entries (an array from the cell's first item on) and how many are in use,
    // side by side so a look at a cell reads one place.
    private readonly CellItems[] cells;

    private struct CellItems
    {
        public GridEntry[]? Entries;
        public int Count;
    }

    // Arrays no cell uses now, by size (FirstCellCapacity times a power of two): a cell that empties,
    // outgrows its array or falls to a quarter of it leaves it here for the next, so items coming
    // and going allocate nothing.
    private readonly Stack<GridEntry[]>[] spareArrays = new Stack<GridEntry[]>[32];

    public Grid(float _mapRadius)
        : this(_mapRadius, 0)
    {
    }

    /// <summary>
    /// A grid with arrays built ahead for <paramref name="itemsAtMost"/> items in any spread over the
    /// cells. A cell's array larger than the first size is more than a quarter full, so at most
    /// 4 n / size arrays of a size are in use at once, and that many of each size are kept.
    /// </summary>
    public Grid(float arenaRadius, int itemsAtMost)
    {
        if (!(arenaRadius > 0) || float.IsInfinity(arenaRadius))
        {
            throw new ArgumentOutOfRangeException(nameof(arenaRadius), "An arena needs a positive, finite radius.");
        }
        mapRadius = arenaRadius;
        CellsPerSide = CellsToCover(arenaRadius);
        cells = new CellItems[CellsPerSide * CellsPerSide];
        ArgumentOutOfRangeException.ThrowIfNegative(itemsAtMost);
        if (itemsAtMost > 0)
        {
            Stock(FirstCellCapacity, Math.Min(cells.Length, itemsAtMost));
            // A cell grows to a size when its items pass half the size before it.
            for (int size = FirstCellCapacity * 2; size / 2 < itemsAtMost; size *= 2)
            {
                Stock(size, 4 * itemsAtMost / size);
            }
        }
    }

    private void Stock(int size, int count)
    {
        var spares = new Stack<GridEntry[]>(count);
        for (int i = 0; i < count; i++)
        {
            spares.Push(new GridEntry[size]);
        }
        spareArrays[SizeClass(size)] = spares;
    }

    /// <summary>Columns and rows of the grid.</summary>
    public int CellsPerSide { get; }

    /// <summary>Cells a side needs to cover an arena of radius r: 20, or more for an arena wider than 400 units.</summary>
    public static int CellsToCover(float r) => Math.Max(NUM_CELLS, (int)MathF.Ceiling(2f * r / CELL_SIZE));

    /// <summary>Column or row of a grid coordinate, truncated towards zero.</summary>
    public static int CellOf(float gridCoordinate) => (int)(gridCoordinate / CELL_SIZE);

    public bool IsInside(int cx, int cy) => cx >= 0 && cx < CellsPerSide && cy >= 0 && cy < CellsPerSide;

    public int ToGridID(int cx, int cy) => cx + CellsPerSide * cy;

    public int GetCellX(Vector2 position) => CellOf(position.X + mapRadius);

    public int GetCellY(Vector2 position) => CellOf(position.Y + mapRadius);

    /// <summary>Cell id (column + columns x row) of a world position; meaningful only inside the grid.</summary>
    public int GetGridID(Vector2 position) => ToGridID(GetCellX(position), GetCellY(position));

    public int GetGridX(int gridID) => gridID % CellsPerSide;

    public int GetGridY(int gridID) => gridID / CellsPerSide;

    /// <summary>Puts the item, at its position, after the newest item of its cell; returns the cell's id.</summary>
    public int Add(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var entry = new GridEntry(item.position.X + mapRadius, item.position.Y + mapRadius, item);
        int cx = CellOf(entry.X);
        int cy = CellOf(entry.Y);
        CheckCell(cx, cy);
        int id = ToGridID(cx, cy);
        ref CellItems cell = ref cells[id];
        GridEntry[]? entries = cell.Entries;
        int count = cell.Count;
        if (entries is null || count == entries.Length)
        {
            GridEntry[] grown = TakeArray(entries is null ? FirstCellCapacity : entries.Length * 2);
            if (entries is not null)
            {
                entries.AsSpan(0, count).CopyTo(grown);
                GiveArray(entries, count);
            }
            cell.Entries = entries = grown;
        }
        entries[count] = entry;
        cell.Count = count + 1;
        return id;
    }

    /// <summary>Takes the item out of the cell with the given id, the others keeping their order; false when it is not there.</summary>
    public bool Remove(Item item, int gridID)
    {
        ArgumentNullException.ThrowIfNull(item);
        if ((uint)gridID >= (uint)cells.Length || cells[gridID].Entries is not { } entries)
        {
            return false;
        }
        ref CellItems cell = ref cells[gridID];
        int count = cell.Count;
        for (int i = count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(entries[i].Item, item))
            {
                entries.AsSpan(i + 1, count - i - 1).CopyTo(entries.AsSpan(i));
                entries[count - 1] = default;
                cell.Count = count - 1;
                if (count == 1)
                {
                    GiveArray(entries, 0);
                    cell.Entries = null;
                }
                else if (entries.Length > FirstCellCapacity && count - 1 <= entries.Length / 4)
                {
                    GridEntry[] shrunk = TakeArray(entries.Length / 2);
                    entries.AsSpan(0, count - 1).CopyTo(shrunk);
                    GiveArray(entries, count - 1);
                    cell.Entries = shrunk;
                }
                return true;
            }
        }
        return false;
    }

    /// <summary>The items of the cell in column x and row y, oldest first (walk it from the end for the newest first).</summary>
    public ReadOnlySpan<GridEntry> Cell(int x, int y)
    {
        CheckCell(x, y);
        CellItems cell = cells[ToGridID(x, y)];
        return new ReadOnlySpan<GridEntry>(cell.Entries, 0, cell.Count);
    }

    /// <summary>
    /// Copies the items of the cell in column x and row y into results, newest first, until
    /// results is full; returns the number copied.
    /// </summary>
    public int FastFindUnitByRect(int x, int y, Item?[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        ReadOnlySpan<GridEntry> cell = Cell(x, y);
        int count = Math.Min(cell.Length, results.Length);
        for (int i = 0; i < count; i++)
        {
            results[i] = cell[cell.Length - 1 - i].Item;
        }
        return count;
    }

    /// <summary>The same for the cell that contains a world position.</summary>
    public int FastFindUnitByRect(Vector2 center, Item?[] results) =>
        FastFindUnitByRect(GetCellX(center), GetCellY(center), results);

    private GridEntry[] TakeArray(int capacity)
    {
        Stack<GridEntry[]>? spares = spareArrays[SizeClass(capacity)];
        return spares is not null && spares.TryPop(out GridEntry[]? spare) ? spare : new GridEntry[capacity];
    }

    /// <summary>Keeps an array no cell uses any more, cleared of its first <paramref name="used"/> entries' items.</summary>
    private void GiveArray(GridEntry[] entries, int used)
    {
        entries.AsSpan(0, used).Clear();
        int size = SizeClass(entries.Length);
        (spareArrays[size] ??= new Stack<GridEntry[]>()).Push(entries);
    }

    private static int SizeClass(int capacity) => System.Numerics.BitOperations.Log2((uint)(capacity / FirstCellCapacity));

    private void CheckCell(int cx, int cy)
    {
        if (!IsInside(cx, cy))
        {
            throw new ArgumentOutOfRangeException(nameof(cx), $"Grid cell ({cx}, {cy}) lies outside the {CellsPerSide} x {CellsPerSide} grid.");
        }
    }
}
