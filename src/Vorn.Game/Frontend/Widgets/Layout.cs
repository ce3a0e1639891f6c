using Microsoft.Xna.Framework;

namespace Vorn.Game.Frontend.Widgets;

/// <summary>
/// Rows, columns and grids for dialogs: strips cut off the sides of an area (what is left stays in
/// the area for the next cut), equal cells side by side, a grid of cells in reading order, and cells
/// centred in an area. Dialogs say how their parts line up; the arithmetic lives here.
/// </summary>
public static class Layout
{
    /// <summary>Cuts a strip of a height off the top; the area keeps what lies below it and the gap.</summary>
    public static Rectangle Top(ref Rectangle area, int height, int gap = 0)
    {
        height = Math.Clamp(height, 0, area.Height);
        var strip = new Rectangle(area.X, area.Y, area.Width, height);
        int used = Math.Min(area.Height, height + gap);
        area = new Rectangle(area.X, area.Y + used, area.Width, area.Height - used);
        return strip;
    }

    /// <summary>Cuts a strip of a height off the bottom; the area keeps what lies above it and the gap.</summary>
    public static Rectangle Bottom(ref Rectangle area, int height, int gap = 0)
    {
        height = Math.Clamp(height, 0, area.Height);
        var strip = new Rectangle(area.X, area.Bottom - height, area.Width, height);
        area = new Rectangle(area.X, area.Y, area.Width, Math.Max(0, area.Height - height - gap));
        return strip;
    }

    /// <summary>Cuts a strip of a width off the left; the area keeps what lies right of it and the gap.</summary>
    public static Rectangle Left(ref Rectangle area, int width, int gap = 0)
    {
        width = Math.Clamp(width, 0, area.Width);
        var strip = new Rectangle(area.X, area.Y, width, area.Height);
        int used = Math.Min(area.Width, width + gap);
        area = new Rectangle(area.X + used, area.Y, area.Width - used, area.Height);
        return strip;
    }

    /// <summary>Cuts a strip of a width off the right; the area keeps what lies left of it and the gap.</summary>
    public static Rectangle Right(ref Rectangle area, int width, int gap = 0)
    {
        width = Math.Clamp(width, 0, area.Width);
        var strip = new Rectangle(area.Right - width, area.Y, width, area.Height);
        area = new Rectangle(area.X, area.Y, Math.Max(0, area.Width - width - gap), area.Height);
        return strip;
    }

    /// <summary>A rectangle of a size in the middle of an area.</summary>
    public static Rectangle Centred(Rectangle area, Point size) =>
        new(area.X + (area.Width - size.X) / 2, area.Y + (area.Height - size.Y) / 2, size.X, size.Y);

    /// <summary>Rows of a height stacked from the top of an area, a gap between each.</summary>
    public static Rectangle[] Column(Rectangle area, int count, int height, int gap) =>
        [.. Enumerable.Range(0, Math.Max(0, count)).Select(i => new Rectangle(area.X, area.Y + i * (height + gap), area.Width, height))];

    /// <summary>Equal cells side by side across an area, a gap between each.</summary>
    public static Rectangle[] Row(Rectangle area, int count, int gap)
    {
        if (count <= 0)
        {
            return [];
        }
        int width = (area.Width - gap * (count - 1)) / count;
        return [.. Enumerable.Range(0, count).Select(i => new Rectangle(area.X + i * (width + gap), area.Y, width, area.Height))];
    }

    /// <summary>A row of cells of one size, centred in an area both ways; cells narrow to fit when the area is too small.</summary>
    public static Rectangle[] CentredRow(Rectangle area, int count, Point cell, int gap)
    {
        if (count <= 0)
        {
            return [];
        }
        int width = Math.Min(cell.X, (area.Width - gap * (count - 1)) / count);
        int height = Math.Min(cell.Y, area.Height);
        var row = Centred(area, new Point(width * count + gap * (count - 1), height));
        return Row(row, count, gap);
    }

    /// <summary>
    /// Cells in reading order, a number of columns a row, filling the area's width; rows share its
    /// height, each no taller than a cell width times the aspect given (none: any height).
    /// </summary>
    public static Rectangle[] Grid(Rectangle area, int count, int columns, int gap, float? maxAspect = null)
    {
        if (count <= 0 || columns <= 0)
        {
            return [];
        }
        int rows = (count + columns - 1) / columns;
        int width = (area.Width - gap * (columns - 1)) / columns;
        int height = (area.Height - gap * (rows - 1)) / rows;
        if (maxAspect is float aspect)
        {
            height = Math.Min(height, (int)(width * aspect));
        }
        return [.. Enumerable.Range(0, count).Select(i => new Rectangle(area.X + i % columns * (width + gap), area.Y + i / columns * (height + gap), width, height))];
    }
}
