using nkast.Aether.Physics2D.Common;

namespace Vorn.Server.Sim.Spatial;

/// <summary>
/// Points sorted into a square of equal cells, row by row, by a counting sort: a query near a point
/// reads the 3 x 3 cells around it, and the three cells of one row are a single run of the sorted
/// list. Points outside the square (and NaN) land in its border cells. No allocation after the
/// first sort of the largest count.
/// </summary>
public sealed class CellBuckets
{
    private readonly float min;
    private readonly float cellSize;
    private readonly int[] cellStart;
    private int[] cellOfPoint = [];
    private int[] ids = [];
    private Vector2[] sorted = [];
    private int count;

    /// <param name="min">The square's lowest x and y.</param>
    /// <param name="cellSize">The side of one cell.</param>
    /// <param name="cellsPerSide">Cells along each side of the square.</param>
    public CellBuckets(float min, float cellSize, int cellsPerSide)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellSize);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellsPerSide);
        this.min = min;
        this.cellSize = cellSize;
        CellsPerSide = cellsPerSide;
        cellStart = new int[cellsPerSide * cellsPerSide + 1];
    }

    public int CellsPerSide { get; }

    /// <summary>The ids of the last sort, cell by cell.</summary>
    public ReadOnlySpan<int> Ids => ids.AsSpan(0, count);

    /// <summary>The points of the last sort, in the order of <see cref="Ids"/>.</summary>
    public ReadOnlySpan<Vector2> Points => sorted.AsSpan(0, count);

    /// <summary>Sorts point k, known as ids[k], into its cell; the order within a cell is the input order.</summary>
    public void Sort(ReadOnlySpan<int> pointIds, ReadOnlySpan<Vector2> points)
    {
        if (pointIds.Length != points.Length)
        {
            throw new ArgumentException("Every point needs its id.", nameof(pointIds));
        }
        int n = points.Length;
        count = n;
        if (ids.Length < n)
        {
            int size = Math.Max(n, ids.Length * 2);
            ids = new int[size];
            sorted = new Vector2[size];
            cellOfPoint = new int[size];
        }
        Array.Clear(cellStart);
        for (int k = 0; k < n; k++)
        {
            int cell = CellOf(points[k]);
            cellOfPoint[k] = cell;
            cellStart[cell + 1]++;
        }
        for (int c = 1; c < cellStart.Length; c++)
        {
            cellStart[c] += cellStart[c - 1];
        }
        for (int k = 0; k < n; k++)
        {
            int at = cellStart[cellOfPoint[k]]++;
            ids[at] = pointIds[k];
            sorted[at] = points[k];
        }
        // Each cell's start moved on to the next cell's: shift back.
        for (int c = cellStart.Length - 1; c > 0; c--)
        {
            cellStart[c] = cellStart[c - 1];
        }
        cellStart[0] = 0;
    }

    /// <summary>The cell point k of the last sort went into.</summary>
    public int CellOfPoint(int k) => cellOfPoint[k];

    public int CellOf(Vector2 at) => Axis(at.X) + CellsPerSide * Axis(at.Y);

    /// <summary>Where in <see cref="Ids"/> the cells from <paramref name="firstColumn"/> to <paramref name="lastColumn"/> of one row begin and end.</summary>
    public (int Start, int End) RowRun(int row, int firstColumn, int lastColumn) =>
        (cellStart[firstColumn + row * CellsPerSide], cellStart[lastColumn + row * CellsPerSide + 1]);

    // Float-to-int conversion saturates, so far points and NaN are clamped into the border cells.
    private int Axis(float coordinate) => Math.Clamp((int)((coordinate - min) / cellSize), 0, CellsPerSide - 1);
}
