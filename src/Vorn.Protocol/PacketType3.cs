namespace Vorn.Protocol;

/// <summary>
/// The client's own copy of <see cref="PacketType"/>, value for value; the client code switches on it.
/// </summary>
public enum PacketType3 : byte
{
    Login = 0,
    PlayerPosition = 1,
    AllPlayers = 2,
    Input = 3,
    Kick = 4,
    CameraUpdate = 5,
    AddEnemy = 6,
    AllEnemies = 7,
    Move = 8,
    Fire = 9,
    PlayerStat = 10,
    ItemAll = 11,
    ItemGridChange = 12,
    ItemDropped = 13,
    ItemRemoved = 14,
    GameDataAll = 15,
    UpgradeInfo = 16,
    UpgradeAction_DMG = 17,
    UpgradeAction_RELOAD = 18,
    UpgradeAction_HP = 19,
    Dead = 20,
    Damage = 21,
    Dash = 22,
    BossPosition = 23,
    BossCreate = 24,
    BossDead = 25,
    Kill = 26,
    AllUpgradeInfo = 27,
    TOPRANK = 28,
    PLAYERNAME = 29,
    BESTSCORE = 30,
    PLAYERDEAD = 31,
}
