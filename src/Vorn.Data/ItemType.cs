namespace Vorn.Data;

/// <summary>The kinds of arena item.</summary>
public enum ItemType
{
    EXP = 0,
    EXP_TANK = 1,
    REPAIR = 2,
    TANK_CHANGE = 3,
    LEVELUP = 4,
    MINE = 5,
    /// <summary>The number of kinds.</summary>
    MAX = 6,
}
