/*
 * Checks Grid, which sorts items into square cells by world position. CellWith fills one cell with
 * items whose uid is their order of arrival, and NewestFirst reads that cell back, so most checks
 * compare lists of uids. The cell around (1, 1) is the shared meeting point. The later tests cover
 * the edges: positions, cell coordinates and radii the grid must accept or refuse.
 */
using Vorn.Server.Sim.Spatial;
using nkast.Aether.Physics2D.Common;
using Vorn.Data;
using Vorn.Server.Sim.Items;

namespace Vorn.Server.Tests;

public class GridTests
{
    /// <summary>
    /// Gives a grid of 20 by 20 cells, each 20 units wide, which the ids used below rely on.
    /// </summary>
    private const float R = 200f;

    /// <summary>
    /// Items lie 0.1 apart from (1, 1) on, so with the small counts used here they share one cell.
    /// Add returns the id of the cell it chose, which must agree with GetGridID, since callers pass
    /// that id to Remove later.
    /// </summary>
    private static (Grid grid, Item[] items) CellWith(int count)
    {
        var grid = new Grid(R);
        var items = new Item[count];
        for (int i = 0; i < count; i++)
        {
            items[i] = new Item((uint)i, ItemType.EXP, i, new Vector2(1f + i * 0.1f, 1f), 0);
            Assert.Equal(grid.GetGridID(items[i].position), grid.Add(items[i]));
        }
        return (grid, items);
    }

    /// <summary>The uids of the cell holding (1, 1), newest first.</summary>
    private static uint[] NewestFirst(Grid grid)
    {
        ReadOnlySpan<GridEntry> cell = grid.Cell(grid.GetCellX(new Vector2(1f, 1f)), grid.GetCellY(new Vector2(1f, 1f)));
        var uids = new uint[cell.Length];
        for (int i = 0; i < cell.Length; i++)
        {
            // The cell stores its items oldest first, so it is read from the end.
            uids[i] = cell[cell.Length - 1 - i].Item.uid;
        }
        return uids;
    }

    private static int CellOfOne(Grid grid) => grid.GetGridID(new Vector2(1f, 1f));

    [Fact]
    public void ACellListsItsItemsNewestFirstWithTheirGridCoordinates()
    {
        var (grid, _) = CellWith(3);
        Assert.Equal(new uint[] { 2, 1, 0 }, NewestFirst(grid));
        GridEntry newest = grid.Cell(grid.GetCellX(new Vector2(1f, 1f)), grid.GetCellY(new Vector2(1f, 1f)))[^1];
        // Entries hold coordinates measured from the grid's corner, not from the world's centre: x
        // = 1.2 becomes 201.2 and y = 1 becomes 201.
        Assert.Equal((1.2f + R, 1f + R), (newest.X, newest.Y));
    }

    /// <summary>
    /// Removal must close the gap without reordering. Moving the last item into the hole would be
    /// cheaper, but would break the newest-first order these cases check.
    /// </summary>
    [Theory]
    [InlineData(8, new uint[] { 7, 6, 5, 4, 3, 2, 1 })] // the newest
    [InlineData(3, new uint[] { 8, 7, 6, 5, 4, 2, 1 })] // a middle item
    [InlineData(0, new uint[] { 8, 7, 6, 5, 4, 3, 2, 1 })] // the oldest
    public void RemovingKeepsTheOthersInOrder(int removed, uint[] firstOfRest)
    {
        // Nine items: the cell has grown past its first room twice.
        var (grid, items) = CellWith(9);
        Assert.True(grid.Remove(items[removed], CellOfOne(grid)));

        uint[] rest = NewestFirst(grid);
        Assert.Equal(8, rest.Length);
        Assert.Equal(firstOfRest, rest.Take(firstOfRest.Length));
        Assert.DoesNotContain((uint)removed, rest);
        // A second removal of the same item finds nothing and reports false instead of throwing.
        Assert.False(grid.Remove(items[removed], CellOfOne(grid)));
    }

    [Fact]
    public void RemovingFromAnotherCellOrOutsideTheGridFindsNothing()
    {
        var (grid, items) = CellWith(2);
        // Tries a neighbouring cell that does not hold the item, then an id below the first, then
        // 400, one past the last id of 399. All report false and leave the real cell as it was.
        Assert.False(grid.Remove(items[0], CellOfOne(grid) + 1));
        Assert.False(grid.Remove(items[0], -1));
        Assert.False(grid.Remove(items[0], 20 * 20));
        Assert.Equal(new uint[] { 1, 0 }, NewestFirst(grid));
    }

    [Fact]
    public void RemovingTheOnlyItemEmptiesTheCellAndItCanBeReused()
    {
        var (grid, items) = CellWith(1);
        Assert.True(grid.Remove(items[0], CellOfOne(grid)));
        Assert.Empty(NewestFirst(grid));

        grid.Add(new Item(9, ItemType.REPAIR, 100, new Vector2(1f, 1f), 0));
        // The item removed above is added again and counts as the newest, ahead of uid 9.
        grid.Add(items[0]);
        Assert.Equal(new uint[] { 0, 9 }, NewestFirst(grid));
    }

    [Fact]
    public void CellsThatEmptyOrOutgrowTheirRoomHandItOnWithoutLosingOrMixingItems()
    {
        var grid = new Grid(R);
        Item At(uint uid, float x, float y) => new(uid, ItemType.EXP, 1, new Vector2(x, y), 0);
        Item[] first = Enumerable.Range(0, 9).Select(i => At((uint)i, 1f + i, 1f)).ToArray();
        foreach (Item item in first)
        {
            grid.Add(item);   // grows 4 -> 8 -> 16, leaving the smaller arrays spare
        }
        // These lie far from the first group, in column 2 and row 16, and all six share that cell.
        // Six is more than the first room of 4, so this cell has to grow too.
        Item[] second = Enumerable.Range(0, 6).Select(i => At((uint)(100 + i), -150f + i, 120f)).ToArray();
        foreach (Item item in second)
        {
            grid.Add(item);   // takes the spare arrays
        }
        foreach (Item item in first)
        {
            Assert.True(grid.Remove(item, grid.GetGridID(item.position)));
        }
        Item third = At(200, 2f, 2f);
        // Goes into the cell the first group has just left. Finding only uid 200 there shows that
        // no old entries came back with the storage.
        grid.Add(third);

        Assert.Equal(new uint[] { 200 }, NewestFirst(grid));
        ReadOnlySpan<GridEntry> other = grid.Cell(grid.GetCellX(second[0].position), grid.GetCellY(second[0].position));
        // Read straight from the cell, so the order is oldest first, the order in which they were
        // added.
        Assert.Equal(second.Select(i => i.uid), other.ToArray().Select(e => e.Item.uid));
    }

    /// <summary>
    /// The return value is the number of items copied, and only that many places of the buffer are
    /// read. With room for 2, the newest two are kept and the older three are left out.
    /// </summary>
    [Theory]
    [InlineData(256, new uint[] { 4, 3, 2, 1, 0 })]
    [InlineData(2, new uint[] { 4, 3 })]   // stops when the buffer is full
    public void LookupCopiesTheNewestFirst(int capacity, uint[] expected)
    {
        var (grid, _) = CellWith(5);
        var buffer = new Item?[capacity];
        int n = grid.FastFindUnitByRect(new Vector2(1f, 1f), buffer);
        Assert.Equal(expected, buffer.Take(n).Select(i => i!.uid));
    }

    /// <summary>
    /// Runs with two values of the constructor's stock argument, which must not change the outcome.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2010)]
    public void ACellThatShrinksAndGrowsAgainKeepsItsItemsInOrder(int itemsStocked)
    {
        // 40 items make the cell's array grow to 64; removing all but three of the oldest shrinks it
        // step by step; adding more grows it again.
        var grid = new Grid(R, itemsStocked);
        var items = new Item[60];
        for (int i = 0; i < items.Length; i++)
        {
            items[i] = new Item((uint)i, ItemType.EXP, i, new Vector2(1f + i * 0.1f, 1f), 0);
        }
        for (int i = 0; i < 40; i++)
        {
            grid.Add(items[i]);
        }
        // Taking the newest first leaves uids 0, 1 and 2, whose order must survive each change of
        // the array's size.
        for (int i = 39; i >= 3; i--)
        {
            Assert.True(grid.Remove(items[i], CellOfOne(grid)));
        }
        Assert.Equal(new uint[] { 2, 1, 0 }, NewestFirst(grid));

        for (int i = 40; i < 60; i++)
        {
            grid.Add(items[i]);
        }
        Assert.True(grid.Remove(items[1], CellOfOne(grid)));
        // The twenty later items come first, 59 down to 40, followed by 2 and 0, since uid 1 was
        // removed from among the oldest.
        Assert.Equal(Enumerable.Range(40, 20).Reverse().Select(i => (uint)i).Concat(new uint[] { 2, 0 }), NewestFirst(grid));
        GridEntry oldest = grid.Cell(grid.GetCellX(new Vector2(1f, 1f)), grid.GetCellY(new Vector2(1f, 1f)))[0];
        Assert.Equal((1f + R, 1f + R), (oldest.X, oldest.Y));
    }

    /// <summary>
    /// Unlike Remove, which answers false for an id outside the grid, Add throws, so an item cannot
    /// be lost without notice.
    /// </summary>
    [Fact]
    public void AddingOutsideTheGridIsAnError()
    {
        var grid = new Grid(R);
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.Add(new Item(1, ItemType.EXP, 1, new Vector2(R + 1f, 0f), 0)));
    }

    /// <summary>
    /// The id is row * 20 + column, where each is the position plus 200, divided by 20 and
    /// truncated. For (-180, -160) that gives column 1 and row 2, so 41. For (0, 0) it gives 10 and
    /// 10, so 210.
    /// </summary>
    [Theory]
    [InlineData(-200f, -200f, 0)]
    [InlineData(199.999f, 199.999f, 399)]
    [InlineData(0f, 0f, 210)]
    [InlineData(-180.5f, -200f, 0)] // 19.5 / 20 truncates to column 0
    [InlineData(-180f, -160f, 41)]
    public void CellIdOfWorldPositions(float x, float y, int expected)
    {
        var grid = new Grid(R);
        int id = grid.GetGridID(new Vector2(x, y));
        Assert.Equal(expected, id);
        Assert.Equal(expected % 20, grid.GetGridX(id));
        Assert.Equal(expected / 20, grid.GetGridY(id));
    }

    /// <summary>
    /// The side is the arena's width divided by 20 and rounded up, but at least 20. A radius of
    /// 200.5 gives 401 / 20 = 20.05, so 21 cells. A radius of 50 needs just 5, so the far corner is
    /// in cell 4 though the grid keeps 20.
    /// </summary>
    [Theory]
    [InlineData(50f, 20, 4)]
    [InlineData(200f, 20, 19)]
    [InlineData(200.5f, 21, 20)]
    [InlineData(500f, 50, 49)]
    [InlineData(10000f, 1000, 999)]
    public void TheGridCoversTheWholeArena(float radius, int cellsPerSide, int farCorner)
    {
        var grid = new Grid(radius);
        Assert.Equal(cellsPerSide, grid.CellsPerSide);

        // The arena's extreme points all lie in a cell of the grid.
        float edge = radius * 0.9999f;
        foreach (var p in new[] { new Vector2(-edge, -edge), new Vector2(edge, edge), new Vector2(edge, -edge), new Vector2(0, edge) })
        {
            Assert.True(grid.IsInside(grid.GetCellX(p), grid.GetCellY(p)), $"{p} outside the grid of radius {radius}");
        }
        int last = grid.GetGridID(new Vector2(edge, edge));
        Assert.Equal((farCorner, farCorner), (grid.GetGridX(last), grid.GetGridY(last)));
    }

    /// <summary>
    /// NaN is a case of its own: a comparison such as radius &lt;= 0 is false for it, so a simple
    /// sign check would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void AnArenaWithoutAPositiveRadiusHasNoGrid(float radius)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Grid(radius));
    }

    /// <summary>
    /// Column and row must be checked separately. Column 20 in row 5 would flatten to id 120, which
    /// is a real cell at the start of row 6, so a check on the id alone would return the wrong
    /// items.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(20, 5)]
    [InlineData(3, 20)]
    public void LookupOutsideTheGridIsAnError(int x, int y)
    {
        var grid = new Grid(R);
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.FastFindUnitByRect(x, y, new Item?[4]));
        // A span cannot be returned as an object from the lambda, so its Length is read instead.
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.Cell(x, y).Length);
    }
}
