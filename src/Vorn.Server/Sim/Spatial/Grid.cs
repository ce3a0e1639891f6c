using nkast.Aether.Physics2D.Common;
using Vorn.Server.Sim.Items;

namespace Vorn.Server.Sim.Spatial;

/// <summary>
/// The room's fixed uniform grid of items: cells of 20 world units, covering world x and y from
/// -R to -R + 20 x <see cref="CellsPerSide"/>. An arena of radius 200 or less gets 20 x 20 cells;
/// a larger one gets as many more as it takes to cover it. Each cell keeps a doubly linked list
/// of units, newest first, so pickup, the bots' item search and the clients' item updates look at
/// one cell only.
/// </summary>
public sealed class Grid
{
    public const int NUM_CELLS = 20;
    public const int CELL_SIZE = 20;

    public readonly float mapRadius;
    private readonly Unit?[,] cells;

    public Grid(float _mapRadius)
    {
        if (!(_mapRadius > 0) || float.IsInfinity(_mapRadius))
        {
            throw new ArgumentOutOfRangeException(nameof(_mapRadius), "An arena needs a positive, finite radius.");
        }
        mapRadius = _mapRadius;
        CellsPerSide = CellsToCover(_mapRadius);
        cells = new Unit?[CellsPerSide, CellsPerSide];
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

    /// <summary>Puts the unit at the head of its cell's list.</summary>
    public void Add(Unit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        int cx = CellOf(unit.X);
        int cy = CellOf(unit.Y);
        CheckCell(cx, cy);
        Unit? head = cells[cx, cy];
        unit.grid = this;
        unit.Prev = null;
        unit.Next = head;
        cells[cx, cy] = unit;
        if (head != null)
        {
            head.Prev = unit;
        }
    }

    /// <summary>Unlinks the unit from its cell's list.</summary>
    public void Remove(Unit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (unit.Prev != null)
        {
            unit.Prev.Next = unit.Next;
            if (unit.Next != null)
            {
                unit.Next.Prev = unit.Prev;
            }
        }
        else
        {
            int cx = CellOf(unit.X);
            int cy = CellOf(unit.Y);
            if (IsInside(cx, cy) && ReferenceEquals(cells[cx, cy], unit))
            {
                cells[cx, cy] = unit.Next;
                if (unit.Next != null)
                {
                    unit.Next.Prev = null;
                }
            }
        }
        unit.Prev = null;
        unit.Next = null;
    }

    /// <summary>
    /// Copies the items of the cell in column x and row y into results, newest first, until
    /// results is full; returns the number copied.
    /// </summary>
    public int FastFindUnitByRect(int x, int y, Item?[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        CheckCell(x, y);
        int count = 0;
        for (Unit? unit = cells[x, y]; unit != null && count < results.Length; unit = unit.Next)
        {
            results[count++] = unit.UserData;
        }
        return count;
    }

    /// <summary>The newest unit of the cell in column x and row y (follow <see cref="Unit.Next"/> for the older ones), or null.</summary>
    public Unit? FirstInCell(int x, int y)
    {
        CheckCell(x, y);
        return cells[x, y];
    }

    /// <summary>The same for the cell that contains a world position.</summary>
    public int FastFindUnitByRect(Vector2 center, Item?[] results) =>
        FastFindUnitByRect(GetCellX(center), GetCellY(center), results);

    private void CheckCell(int cx, int cy)
    {
        if (!IsInside(cx, cy))
        {
            throw new ArgumentOutOfRangeException(nameof(cx), $"Grid cell ({cx}, {cy}) lies outside the {CellsPerSide} x {CellsPerSide} grid.");
        }
    }
}
