/*
 * Pins the integer rectangles that the layout helpers return for one fixed area of 300 by 200 at
 * (10, 20). Cuts take a strip off an area passed by reference and shrink that area in place, so
 * successive cuts work on what is left. Rows, columns and grids instead return an array of cells
 * and leave the area alone. Sizes are whole pixels, so divisions round down and a leftover pixel
 * can stay unused.
 */
using Microsoft.Xna.Framework;
using Vorn.Game.Frontend.Widgets;

namespace Vorn.Game.Tests;

/// <summary>The rows, columns and grids dialogs place their parts with.</summary>
public sealed class LayoutTests
{
    /// <summary>
    /// Its right edge is 310 and its bottom 220. The origin is not zero, so a helper that forgets
    /// to add X or Y fails here.
    /// </summary>
    private static readonly Rectangle Area = new(10, 20, 300, 200);

    /// <summary>
    /// The rest loses the strip and the gap, 50 in all, while the strip keeps the full 40. A bottom
    /// cut starts at 220 - 40 = 180 and leaves a height of 150; the area's origin moves only for
    /// top and left cuts.
    /// </summary>
    public static TheoryData<string, Rectangle, Rectangle> Cuts => new()
    {
        // which side, the strip cut off (height or width 40, gap 10), what is left
        { "top", new(10, 20, 300, 40), new(10, 70, 300, 150) },
        { "bottom", new(10, 180, 300, 40), new(10, 20, 300, 150) },
        { "left", new(10, 20, 40, 200), new(60, 20, 250, 200) },
        { "right", new(270, 20, 40, 200), new(10, 20, 250, 200) },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_cut_takes_a_strip_off_one_side_and_leaves_the_rest_past_the_gap(string side, Rectangle strip, Rectangle rest)
    {
        // A copy, since the cut writes the remainder back through the reference and the shared
        // area must stay as it is.
        Rectangle area = Area;
        Rectangle cut = side switch
        {
            "top" => Layout.Top(ref area, 40, 10),
            "bottom" => Layout.Bottom(ref area, 40, 10),
            "left" => Layout.Left(ref area, 40, 10),
            _ => Layout.Right(ref area, 40, 10),
        };
        Assert.Equal((strip, rest), (cut, area));
    }

    [Fact]
    public void A_cut_larger_than_the_area_takes_all_of_it_and_leaves_nothing()
    {
        Rectangle area = Area;
        // A height of 500 is held to the 200 available, and the gap must not push the remainder
        // below zero. What is left is an empty area at the bottom edge, y 220, and cutting that
        // again gives an empty strip there, not an error.
        Assert.Equal(Area, Layout.Top(ref area, 500, 10));
        Assert.Equal(0, area.Height);
        Assert.Equal(new Rectangle(10, 220, 300, 0), Layout.Top(ref area, 40));
    }

    [Theory]
    [InlineData(3, 100, 40, 0, 1)]    // the cells fit: centred, full size
    [InlineData(2, 100, 40, 10, 1)]
    [InlineData(4, 100, 40, 0, 1)]     // four of 100 and three gaps of 10 do not fit in 300: they narrow
    [InlineData(0, 100, 40, 10, 0)]
    public void A_centred_row_sits_in_the_middle_and_narrows_its_cells_to_fit(int count, int width, int height, int gap, int nonEmpty)
    {
        Rectangle[] cells = Layout.CentredRow(Area, count, new Point(width, height), gap);
        Assert.Equal(count, cells.Length);
        // An empty row has no first or last cell to look at, and the width formula below would
        // divide by zero.
        if (nonEmpty == 0)
        {
            return;
        }
        Assert.All(cells, c => Assert.True(Area.Contains(c), c + " inside"));
        Assert.All(cells.Zip(cells.Skip(1)), pair => Assert.Equal(pair.First.Right + gap, pair.Second.X));
        // Compares the space left of the first cell with the space right of the last. An odd
        // remainder cannot be split evenly, hence the one pixel of tolerance.
        Assert.InRange(cells[0].X - Area.X - (Area.Right - cells[^1].Right), -1, 1);
        Assert.InRange(cells[0].Center.Y - Area.Center.Y, -1, 1);
        // Four cells with gap 0 get 300 / 4 = 75 instead of 100. Two cells with gap 10 need only
        // 210 and keep their 100.
        Assert.Equal(Math.Min(width, (Area.Width - gap * (count - 1)) / count), cells[0].Width);
    }

    [Theory]
    [InlineData(7, 3, null, 60)]       // three rows share the height: (200 - 2 gaps) / 3
    [InlineData(7, 3, 0.5f, 46)]       // no taller than half the width: (300 - 2 gaps) / 3 / 2
    [InlineData(2, 3, null, 200)]
    public void A_grid_fills_rows_in_reading_order(int count, int columns, float? aspect, int height)
    {
        Rectangle[] cells = Layout.Grid(Area, count, columns, 10, aspect);
        Assert.Equal(count, cells.Length);
        // Three columns have two gaps of 10, so a cell is (300 - 20) / 3 = 93 wide. The width
        // follows the column count, not the cell count: two cells in three columns are still 93
        // wide.
        int width = (Area.Width - 20) / columns;
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(new Rectangle(Area.X + i % columns * (width + 10), Area.Y + i / columns * (height + 10), width, height), cells[i]);
        }
    }

    [Fact]
    public void Rows_and_columns_step_by_the_size_and_the_gap()
    {
        // The row shares out the width, ending at 309 with one pixel unused, while the column
        // keeps the given height of 30 and does not stretch to fill the area. A count of zero
        // gives an empty array.
        Assert.Equal([new(10, 20, 93, 200), new(113, 20, 93, 200), new(216, 20, 93, 200)], Layout.Row(Area, 3, 10));
        Assert.Equal([new(10, 20, 300, 30), new(10, 55, 300, 30)], Layout.Column(Area, 2, 30, 5));
        Assert.Empty(Layout.Row(Area, 0, 10));
    }
}
