using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Sim.Items;

/// <summary>A player whose client is kept informed of the items around its tank.</summary>
public sealed class ItemEventData
{
    public ItemEventData(Tank tank)
    {
        this.tank = tank;
    }

    public Tank tank;

    /// <summary>The cell the player was last told about; -1 before the first report.</summary>
    public int lastGridID = -1;

    /// <summary>Makes a released entry follow another player, from its first report on (the manager reuses entries).</summary>
    public void Restart(Tank next)
    {
        tank = next;
        lastGridID = -1;
    }
}
