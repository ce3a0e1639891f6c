using Vorn.Server.Sim.Items;

namespace Vorn.Server.Sim.Spatial;

/// <summary>
/// One item's entry in a cell list of the item grid. Positions are held in grid coordinates
/// (world position plus the arena radius), so the grid starts at zero on both axes.
/// </summary>
public sealed class Unit
{
    public float X;
    public float Y;
    public Grid? grid;
    public Unit? Prev;
    public Unit? Next;
    public Item? UserData;

    /// <summary>A unit for an item at world position (x, y); not yet in a cell.</summary>
    public Unit(Grid _grid, float x, float y, Item userdata)
    {
        ArgumentNullException.ThrowIfNull(_grid);
        grid = _grid;
        X = x + _grid.mapRadius;
        Y = y + _grid.mapRadius;
        UserData = userdata;
    }

    /// <summary>Makes a unit that left its grid stand for another item of the same grid (units are reused).</summary>
    public void Reuse(float x, float y, Item userdata)
    {
        if (grid is null || Prev != null || Next != null || UserData != null)
        {
            throw new InvalidOperationException("Only a unit that left its grid can be reused.");
        }
        X = x + grid.mapRadius;
        Y = y + grid.mapRadius;
        UserData = userdata;
    }

    /// <summary>Forgets the item and leaves the grid.</summary>
    public void Remove()
    {
        UserData = null;
        grid?.Remove(this);
    }
}
