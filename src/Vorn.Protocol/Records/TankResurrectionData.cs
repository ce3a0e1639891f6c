namespace Vorn.Protocol.Records;

/// <summary>
/// The revival record a client sends at login to come back with its previous tank: type, skin,
/// level and the three upgrade counters. Travels name-ordered; the server ignores <see cref="curEXP"/>.
/// </summary>
public class TankResurrectionData
{
    public int tankDataIdx;
    public int skinIdx;
    public int curLEVEL;
    public int curUpgradLevel_DMG;
    public int curUpgradLevel_HP;
    public int curUpgradLevel_RELOAD;
    public int curEXP;

    public override string ToString() =>
        $"tankDataIdx = {tankDataIdx}\ncurLEVEL = {curLEVEL}\ncurUpgradLevel_DMG = {curUpgradLevel_DMG}\n"
        + $"curUpgradLevel_HP = {curUpgradLevel_HP}\ncurUpgradLevel_RELOAD = {curUpgradLevel_RELOAD}";
}
