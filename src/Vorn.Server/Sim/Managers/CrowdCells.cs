using nkast.Aether.Physics2D.Common;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Sim.Managers;

/// <summary>
/// The living tanks sorted into square cells a little wider than a crowd's radius, so counting
/// the tanks around one person reads the 3 x 3 cells around it instead of every tank. Cells are
/// clamped to the arena's square; a tank just past the edge counts in the border cell.
/// </summary>
public sealed class CrowdCells
{
    private readonly float cellSize;
    private float origin;
    private int cellsPerSide;
    private int[] cellStart = [];
    private Vector2[] positions = [];
    private Tank[] tanks = [];

    /// <param name="radius">The largest distance a count is asked for; the cells are two units wider, so rounding never hides a tank one cell further.</param>
    public CrowdCells(float radius)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(radius);
        cellSize = radius + 2f;
    }

    /// <summary>Sorts the tanks into cells over an arena of the given radius (a counting sort; the positions are read once).</summary>
    public void Sort(IReadOnlyList<Tank> alive, float mapRadius)
    {
        ArgumentNullException.ThrowIfNull(alive);
        origin = mapRadius;
        cellsPerSide = Math.Max(1, (int)MathF.Ceiling(2f * mapRadius / cellSize));
        int cells = cellsPerSide * cellsPerSide;
        if (cellStart.Length < cells + 1)
        {
            cellStart = new int[cells + 1];
        }
        if (positions.Length < alive.Count)
        {
            positions = new Vector2[Math.Max(alive.Count, positions.Length * 2)];
            tanks = new Tank[positions.Length];
        }
        Span<int> start = cellStart.AsSpan(0, cells + 1);
        start.Clear();
        for (int i = 0; i < alive.Count; i++)
        {
            start[CellOf(alive[i].Position) + 1]++;
        }
        for (int c = 1; c <= cells; c++)
        {
            start[c] += start[c - 1];
        }
        for (int i = 0; i < alive.Count; i++)
        {
            Tank tank = alive[i];
            Vector2 at = tank.Position;
            int slot = start[CellOf(at)]++;
            positions[slot] = at;
            tanks[slot] = tank;
        }
        // Each cell's start moved to the next cell's: shift back.
        for (int c = cells; c > 0; c--)
        {
            start[c] = start[c - 1];
        }
        start[0] = 0;
    }

    /// <summary>Tanks of the last sort other than <paramref name="person"/> whose squared distance from it is below <paramref name="radiusSquared"/>.</summary>
    public int CountAround(Tank person, float radiusSquared)
    {
        ArgumentNullException.ThrowIfNull(person);
        Vector2 at = person.Position;
        int cx = Axis(at.X);
        int cy = Axis(at.Y);
        int around = 0;
        for (int y = Math.Max(0, cy - 1); y <= Math.Min(cellsPerSide - 1, cy + 1); y++)
        {
            for (int x = Math.Max(0, cx - 1); x <= Math.Min(cellsPerSide - 1, cx + 1); x++)
            {
                int cell = x + cellsPerSide * y;
                for (int k = cellStart[cell]; k < cellStart[cell + 1]; k++)
                {
                    if (!ReferenceEquals(tanks[k], person) && (positions[k] - at).LengthSquared() < radiusSquared)
                    {
                        around++;
                    }
                }
            }
        }
        return around;
    }

    private int CellOf(Vector2 at) => Axis(at.X) + cellsPerSide * Axis(at.Y);

    private int Axis(float coordinate)
    {
        float shifted = (coordinate + origin) / cellSize;
        // NaN and far positions land in the border cells.
        return shifted >= 1f ? Math.Min((int)shifted, cellsPerSide - 1) : 0;
    }
}
