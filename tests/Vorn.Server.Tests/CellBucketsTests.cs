using nkast.Aether.Physics2D.Common;
using Vorn.Server.Sim.Spatial;

namespace Vorn.Server.Tests;

public class CellBucketsTests
{
    // A 4 x 4 square of 10-unit cells from (-20, -20) to (20, 20).
    private static CellBuckets Square() => new(-20f, 10f, 4);

    [Theory]
    [InlineData(-20f, -20f, 0)]
    [InlineData(-10.01f, -20f, 0)]
    [InlineData(-10f, -20f, 1)]
    [InlineData(19.99f, 19.99f, 15)]
    [InlineData(20f, 20f, 15)]           // the far edge belongs to the last cell
    [InlineData(-1e30f, 5f, 8)]          // far outside: the border cell of its row
    [InlineData(1e30f, -1e30f, 3)]
    [InlineData(float.NaN, 0f, 8)]       // NaN counts as the low border
    public void APointFallsInItsCellOrTheNearestBorderCell(float x, float y, int cell)
    {
        Assert.Equal(cell, Square().CellOf(new Vector2(x, y)));
    }

    [Fact]
    public void SortingKeepsInputOrderWithinACellAndRowsAreRuns()
    {
        CellBuckets cells = Square();
        Vector2[] points = [new(15, 15), new(-15, -15), new(-5, -15), new(-14, -12), new(5, -15), new(15, -15)];
        int[] ids = [50, 10, 20, 11, 30, 40];

        cells.Sort(ids, points);

        Assert.Equal([10, 11, 20, 30, 40, 50], cells.Ids.ToArray());
        Assert.Equal(new Vector2(-14, -12), cells.Points[1]);
        Assert.Equal(15, cells.CellOfPoint(0));
        Assert.Equal((2, 4), cells.RowRun(0, 1, 2));   // cells 1 and 2 of the first row: ids 20 and 30
        Assert.Equal((5, 5), cells.RowRun(1, 0, 3));   // an empty row is an empty run

        cells.Sort([7], [new Vector2(0, 0)]);
        Assert.Equal([7], cells.Ids.ToArray());
        Assert.Equal((0, 1), cells.RowRun(2, 1, 2));
    }
}
