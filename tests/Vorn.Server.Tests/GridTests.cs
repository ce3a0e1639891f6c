/*
 * Tests the spatial grid that finds items by position: the linked list of units inside a cell, the
 * mapping from world position to cell id, and the grid's size and error cases. The list tests fill
 * one cell through CellWith and read it back through Lookup, which turns the found items into
 * uids. Those uids equal the order of adding, so an expected array shows directly which units
 * remain and in what order.
 */
using Vorn.Server.Sim.Spatial;
using nkast.Aether.Physics2D.Common;
using Vorn.Data;
using Vorn.Server.Sim.Items;

namespace Vorn.Server.Tests;

public class GridTests
{
    /// <summary>
    /// With this radius the grid has 20 cells a side, each 20 units wide, and ids run from 0 to
    /// 399.
    /// </summary>
    private const float R = 200f;

    private static (Grid grid, Unit[] units) CellWith(int count)
    {
        var grid = new Grid(R);
        var units = new Unit[count];
        for (int i = 0; i < count; i++)
        {
            // The x positions grow by 0.1 from 1, so the handful of units used here stay in the
            // one cell that spans 0 to 20.
            var item = new Item((uint)i, ItemType.EXP, i, new Vector2(1f + i * 0.1f, 1f), 0);
            units[i] = new Unit(grid, item.position.X, item.position.Y, item);
            grid.Add(units[i]);
        }
        return (grid, units);
    }

    private static uint[] Lookup(Grid grid, int capacity = 256)
    {
        var buffer = new Item?[capacity];
        int n = grid.FastFindUnitByRect(new Vector2(1f, 1f), buffer);
        // Only the first n entries were filled by the lookup; the rest of the buffer is still
        // null.
        return buffer.Take(n).Select(i => i!.uid).ToArray();
    }

    [Fact]
    public void LookupListsNewestFirst()
    {
        var (grid, _) = CellWith(3);
        Assert.Equal(new uint[] { 2, 1, 0 }, Lookup(grid));
    }

    [Theory]
    [InlineData(4, new uint[] { 3, 2, 1 })] // the head (newest)
    [InlineData(2, new uint[] { 4, 3, 1 })] // a middle unit
    [InlineData(0, new uint[] { 4, 3, 2, 1 })] // the last unit of the list
    public void RemovingKeepsTheListLinked(int removed, uint[] firstOfRest)
    {
        var (grid, units) = CellWith(5);
        units[removed].Remove();

        uint[] rest = Lookup(grid);
        Assert.Equal(4, rest.Length);
        Assert.Equal(firstOfRest, rest.Take(firstOfRest.Length));
        Assert.DoesNotContain((uint)removed, rest);
        Assert.Null(units[removed].Prev);
        Assert.Null(units[removed].Next);
        // The removed unit has a null Next just like the real tail, so the cleared UserData is
        // what keeps it from being picked as the tail below.
        Assert.Null(units[removed].UserData);
        // Walking backwards from the tail must see the same units.
        Unit tail = units.First(u => u.UserData != null && u.Next == null);
        int back = 0;
        for (Unit? u = tail; u != null; u = u.Prev)
        {
            back++;
        }
        Assert.Equal(4, back);
    }

    [Fact]
    public void RemovingTheOnlyUnitEmptiesTheCellAndItCanBeReused()
    {
        var (grid, units) = CellWith(1);
        units[0].Remove();
        Assert.Empty(Lookup(grid));

        var item = new Item(9, ItemType.REPAIR, 100, new Vector2(1f, 1f), 0);
        grid.Add(new Unit(grid, 1f, 1f, item));
        Assert.Equal(new uint[] { 9 }, Lookup(grid));
    }

    [Fact]
    public void LookupStopsWhenTheBufferIsFull()
    {
        var (grid, _) = CellWith(5);
        // Five units match but the buffer holds two, so the two newest are returned and the older
        // ones are left out without an error.
        Assert.Equal(new uint[] { 4, 3 }, Lookup(grid, capacity: 2));
    }

    [Theory]
    [InlineData(-200f, -200f, 0)]
    [InlineData(199.999f, 199.999f, 399)]
    [InlineData(0f, 0f, 210)]
    [InlineData(-180.5f, -200f, 0)] // 19.5 / 20 truncates to column 0
    [InlineData(-180f, -160f, 41)]
    public void CellIdOfWorldPositions(float x, float y, int expected)
    {
        // An id is column + row * 20, counted from the corner at (-200, -200). For (-180, -160)
        // the column is 20 / 20 = 1 and the row 40 / 20 = 2, giving 41.
        var grid = new Grid(R);
        int id = grid.GetGridID(new Vector2(x, y));
        Assert.Equal(expected, id);
        Assert.Equal(expected % 20, grid.GetGridX(id));
        Assert.Equal(expected / 20, grid.GetGridY(id));
    }

    [Theory]
    [InlineData(50f, 20, 4)]
    [InlineData(200f, 20, 19)]
    [InlineData(200.5f, 21, 20)]
    [InlineData(500f, 50, 49)]
    [InlineData(10000f, 1000, 999)]
    public void TheGridCoversTheWholeArena(float radius, int cellsPerSide, int farCorner)
    {
        // Cells stay 20 wide and the count is the diameter over 20, rounded up, but at least 20.
        // Radius 200.5 gives 401 / 20 = 20.05, so 21 cells, while radius 50 keeps 20 cells and its
        // far corner falls in cell 4.
        var grid = new Grid(radius);
        Assert.Equal(cellsPerSide, grid.CellsPerSide);

        // The arena's extreme points all lie in a cell of the grid.
        float edge = radius * 0.9999f;
        // The points lie just inside the radius because at exactly 200 the column would be 400 /
        // 20 = 20, one past the last cell.
        foreach (var p in new[] { new Vector2(-edge, -edge), new Vector2(edge, edge), new Vector2(edge, -edge), new Vector2(0, edge) })
        {
            Assert.True(grid.IsInside(grid.GetCellX(p), grid.GetCellY(p)), $"{p} outside the grid of radius {radius}");
        }
        int last = grid.GetGridID(new Vector2(edge, edge));
        Assert.Equal((farCorner, farCorner), (grid.GetGridX(last), grid.GetGridY(last)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void AnArenaWithoutAPositiveRadiusHasNoGrid(float radius)
    {
        // NaN needs its own case because every ordered comparison with it is false, so a plain
        // "radius <= 0" test would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Grid(radius));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(20, 5)]
    [InlineData(3, 20)]
    public void LookupOutsideTheGridIsAnError(int x, int y)
    {
        var grid = new Grid(R);
        // Column and row must be checked separately: (20, 5) would otherwise become id 120, which
        // is a real cell in the next row.
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.FastFindUnitByRect(x, y, new Item?[4]));
    }
}
