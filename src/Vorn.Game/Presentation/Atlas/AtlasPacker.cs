namespace Vorn.Game.Presentation.Atlas;

/// <summary>
/// Places rectangles on a square page row by row, tallest first, with a gap between them so that
/// linear filtering never bleeds one sprite into its neighbour.
/// </summary>
public static class AtlasPacker
{
    public readonly record struct Placement(int Index, int X, int Y, int Width, int Height);

    /// <summary>
    /// Packs the sizes onto a page of the given side. Returns null when they do not fit.
    /// The placements come back in the order of <paramref name="sizes"/>.
    /// </summary>
    public static Placement[]? Pack(IReadOnlyList<(int Width, int Height)> sizes, int pageSize, int padding)
    {
        var order = new int[sizes.Count];
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }
        Array.Sort(order, (a, b) =>
        {
            int byHeight = sizes[b].Height.CompareTo(sizes[a].Height);
            return byHeight != 0 ? byHeight : a.CompareTo(b);
        });

        var result = new Placement[sizes.Count];
        int x = padding;
        int y = padding;
        int rowHeight = 0;
        foreach (int index in order)
        {
            (int w, int h) = sizes[index];
            if (w <= 0 || h <= 0)
            {
                throw new ArgumentException("Sprite sizes must be positive.", nameof(sizes));
            }
            if (x + w + padding > pageSize)
            {
                x = padding;
                y += rowHeight + padding;
                rowHeight = 0;
            }
            if (x + w + padding > pageSize || y + h + padding > pageSize)
            {
                return null;
            }
            result[index] = new Placement(index, x, y, w, h);
            x += w + padding;
            rowHeight = Math.Max(rowHeight, h);
        }
        return result;
    }

    /// <summary>The smallest power-of-two page (from 256 up to maxPage) that holds every size, or null.</summary>
    public static (int PageSize, Placement[] Placements)? PackSmallest(
        IReadOnlyList<(int Width, int Height)> sizes, int maxPage, int padding)
    {
        for (int page = 256; page <= maxPage; page *= 2)
        {
            Placement[]? placements = Pack(sizes, page, padding);
            if (placements is not null)
            {
                return (page, placements);
            }
        }
        return null;
    }
}
