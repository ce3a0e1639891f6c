using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Combat;

/// <summary>The kills one tank made during one tick.</summary>
public sealed class KillCountData
{
    public KillCountData(Tank owner)
    {
        this.owner = owner;
    }

    public readonly Tank owner;
    public uint killcount;
    public bool isBoosKill;
}
