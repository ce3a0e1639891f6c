namespace Vorn.Data;

/// <summary>The older level record, still carried by the container.</summary>
public class LevelData
{
    public string id = "";
    public int needEXP;
    public string iconName = "";
    public string effectName = "";
    public string projectileID = "";
    public int upgradeset;
    public int upgradetype;
}
