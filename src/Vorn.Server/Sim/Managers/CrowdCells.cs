using nkast.Aether.Physics2D.Common;
using Vorn.Server.Sim.Spatial;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Sim.Managers;

/// <summary>
/// The living tanks sorted into square cells a little wider than a crowd's radius, so counting
/// the tanks around one person reads the 3 x 3 cells around it instead of every tank. Cells cover
/// the arena's square; a tank just past the edge counts in the border cell.
/// </summary>
public sealed class CrowdCells
{
    private readonly float cellSize;
    private CellBuckets? buckets;
    private float bucketsRadius;
    private int[] indices = [];
    private Vector2[] positions = [];
    private Tank[] tanks = [];

    /// <param name="radius">The largest distance a count is asked for; the cells are two units wider, so rounding never hides a tank one cell further.</param>
    public CrowdCells(float radius)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(radius);
        cellSize = radius + 2f;
    }

    /// <summary>Sorts the tanks into cells over an arena of the given radius (the positions are read once).</summary>
    public void Sort(IReadOnlyList<Tank> alive, float mapRadius)
    {
        ArgumentNullException.ThrowIfNull(alive);
        if (buckets is null || bucketsRadius != mapRadius)
        {
            int cellsPerSide = Math.Max(1, (int)MathF.Ceiling(2f * mapRadius / cellSize));
            buckets = new CellBuckets(-mapRadius, cellSize, cellsPerSide);
            bucketsRadius = mapRadius;
        }
        int n = alive.Count;
        if (positions.Length < n)
        {
            int size = Math.Max(n, positions.Length * 2);
            indices = new int[size];
            positions = new Vector2[size];
            tanks = new Tank[size];
            for (int i = 0; i < size; i++)
            {
                indices[i] = i;
            }
        }
        for (int i = 0; i < n; i++)
        {
            positions[i] = alive[i].Position;
            tanks[i] = alive[i];
        }
        buckets.Sort(indices.AsSpan(0, n), positions.AsSpan(0, n));
    }

    /// <summary>Tanks of the last sort other than <paramref name="person"/> whose squared distance from it is below <paramref name="radiusSquared"/>.</summary>
    public int CountAround(Tank person, float radiusSquared)
    {
        ArgumentNullException.ThrowIfNull(person);
        CellBuckets cells = buckets ?? throw new InvalidOperationException("Sort the tanks before counting.");
        Vector2 at = person.Position;
        int home = cells.CellOf(at);
        int side = cells.CellsPerSide;
        int hx = home % side;
        int hy = home / side;
        ReadOnlySpan<int> ids = cells.Ids;
        ReadOnlySpan<Vector2> points = cells.Points;
        int around = 0;
        for (int y = Math.Max(0, hy - 1); y <= Math.Min(side - 1, hy + 1); y++)
        {
            (int start, int end) = cells.RowRun(y, Math.Max(0, hx - 1), Math.Min(side - 1, hx + 1));
            for (int k = start; k < end; k++)
            {
                if (!ReferenceEquals(tanks[ids[k]], person) && (points[k] - at).LengthSquared() < radiusSquared)
                {
                    around++;
                }
            }
        }
        return around;
    }
}
