using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Combat;

/// <summary>The kills one tank made during one tick.</summary>
public sealed class KillCountData
{
    public KillCountData(Tank owner)
    {
        this.owner = owner;
    }

    public Tank owner;

    /// <summary>Starts the tally over for another tick's kills of <paramref name="shooter"/>.</summary>
    public void Restart(Tank shooter)
    {
        owner = shooter;
        killcount = 0;
        isBoosKill = false;
    }
    public uint killcount;
    public bool isBoosKill;
}
