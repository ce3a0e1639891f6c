using nkast.Aether.Physics2D.Common;
using Vorn.Data;

namespace Vorn.Server.Sim.Tanks;

/// <summary>
/// How a tank begins a life: its slot, type and place, skin and heading, account id, whether a bot
/// drives it and with which profile, the level, kills, HP and upgrade counters it starts with, and
/// whether it came from the stored roster. A value passed by reference: placing a tank makes no garbage.
/// </summary>
public readonly record struct TankStart(uint Uid, int TankType, Vector2 Position)
{
    public int Skin { get; init; }

    /// <summary>The heading in radians; any value, wrapped into (-pi, pi] at spawn.</summary>
    public float Angle { get; init; }

    public string Muid { get; init; } = "";

    public bool IsBot { get; init; }

    public AIData? Profile { get; init; }

    public int Level { get; init; } = 1;

    public int Kills { get; init; }

    /// <summary>HP to start with; zero or less means the table's.</summary>
    public float Hp { get; init; } = -1;

    public int DamageUpgrades { get; init; }

    public int HpUpgrades { get; init; }

    public int ReloadUpgrades { get; init; }

    /// <summary>A bot restored from the stored roster: no spawn protection.</summary>
    public bool FromRoster { get; init; }
}
