namespace Vorn.Data;

/// <summary>One level of the level table in use; row index = level - 1.</summary>
public class LevelData2
{
    public string id = "";
    public int needEXP;
    public string iconName = "";
    public string effectName = "";
    public string projectileID = "";
    public int upgradeset;
    public int upgradetype;
    public int upgrade_hp;
    public int upgrade_dmg;
    public int upgrade_reload;
    public int upgrade_mask;
}
