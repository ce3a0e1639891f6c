using Vorn.Data;
using Vorn.Protocol.Records;
using Vorn.Protocol.Transport;

namespace Vorn.Server.Room;

/// <summary>
/// Who takes a reserved slot at the next placement, and in what tank: type, skin, flag and name,
/// the player's connection (none for a bot), a bot's profile, a stored bot's level, kills and HP,
/// and a revived tank's record. A value passed by reference: queueing a tank makes no garbage.
/// </summary>
public readonly record struct PlayerPlacement(int Slot, string Nickname)
{
    public int TankType { get; init; }

    public int Skin { get; init; }

    public int Flag { get; init; }

    public INetConnection? Connection { get; init; }

    public bool IsBot { get; init; }

    /// <summary>The level-up bonus the player chose at login.</summary>
    public bool LevelUpBonus { get; init; }

    public AIData? Profile { get; init; }

    /// <summary>A revived tank's record: its type, skin, level and upgrades replace the chosen ones.</summary>
    public TankResurrectionData? Revival { get; init; }

    /// <summary>The level the tank starts at; a revived tank's record overrides it.</summary>
    public int StartLevel { get; init; } = 1;

    public int StartKills { get; init; }

    /// <summary>HP to start with; -1 means the table's.</summary>
    public float StartHp { get; init; } = -1;

    /// <summary>A bot restored from the stored roster: no spawn protection.</summary>
    public bool FromRoster { get; init; }

    public string Muid { get; init; } = "";

    /// <summary>The client's protocol version; a bot's is the oldest one.</summary>
    public int Version { get; init; } = 7;
}
