using nkast.Aether.Physics2D.Common;
using Vorn.Data;

namespace Vorn.Server.Sim.Items;

/// <summary>
/// One pickup lying in the arena: an experience orb, a repair kit or a tank-change item. Items
/// never move; they live from creation until the manager update after their collection.
/// </summary>
public sealed class Item
{
    /// <summary>Slot in the item table; the item's identity on the wire.</summary>
    public uint uid;
    public ItemType itemType;
    /// <summary>Experience amount, or the repair amount of a repair kit.</summary>
    public int value;
    public Vector2 position;
    public double createTime;
    /// <summary>Collected; no longer collectable, removed at the next manager update.</summary>
    public bool willBeDestroy;
    /// <summary>Cell id of the position once placed in the grid; -1 before. Kept after the item leaves the grid, for the notifications of its removal.</summary>
    public int gridID = -1;

    /// <summary>In its grid cell now.</summary>
    internal bool InGrid { get; set; }

    /// <summary>How many tanks head for this item (<see cref="Tanks.Tank.AITargetItem"/>); a removed item is made anew only at 0.</summary>
    public int RememberedBy { get; internal set; }

    public Item(uint uid, ItemType itemType, int value, Vector2 position, double createTime)
    {
        Reuse(uid, itemType, value, position, createTime);
    }

    /// <summary>Makes a removed item a new one (the manager reuses items nothing points at any more).</summary>
    public void Reuse(uint uid, ItemType itemType, int value, Vector2 position, double createTime)
    {
        this.uid = uid;
        this.itemType = itemType;
        this.value = value;
        this.position = position;
        this.createTime = createTime;
        InGrid = false;
        willBeDestroy = false;
        gridID = -1;
    }
}
