namespace Vorn.Data;

/// <summary>
/// All balance tables of one game. A server, its room and every tank share one container and
/// never change it after start-up.
/// </summary>
public class VornDatacontainer
{
    public int DATA_VER;
    public GameSetting gameSetting = new();
    public LevelData[] levelData = [];
    public LevelData[] levelDataOld = [];
    public LevelData2[] levelNewData = [];
    public ProjectileData[] projectileData = [];
    public TankData[] tankData = [];
    public ShopData[] shopData = [];
    public AIData[] aiData = [];

    public ProjectileData? GetProjectileByID(string id)
    {
        foreach (ProjectileData projectile in projectileData)
        {
            if (string.Equals(projectile.id, id, StringComparison.Ordinal))
            {
                return projectile;
            }
        }
        return null;
    }

    /// <summary>The projectile of a level's row; none when the row names none or the level is off the table.</summary>
    public ProjectileData? GetProjectileByLevel(int level)
    {
        if (level < 1 || level > levelNewData.Length)
        {
            return null;
        }
        string projectileID = levelNewData[level - 1].projectileID;
        return string.IsNullOrEmpty(projectileID) ? null : GetProjectileByID(projectileID);
    }

    /// <summary>The projectile a tank type fires while it holds the boss role.</summary>
    public ProjectileData? GetProjectileByTank(int tankID)
    {
        if (tankID < 0 || tankID >= tankData.Length)
        {
            return null;
        }
        return GetProjectileByID(tankData[tankID].projectileID);
    }

    /// <summary>Index of the first boss tank type, or -1.</summary>
    public int GetBossTankIDX()
    {
        for (int i = 0; i < tankData.Length; i++)
        {
            if (tankData[i].t_type == TankTypes.Boss)
            {
                return i;
            }
        }
        return -1;
    }
}
