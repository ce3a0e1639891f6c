namespace Vorn.Data;

/// <summary>
/// The built-in table asset: the complete container, the bot names, the settings overrides and the
/// client's own tables (skins, gem offers, blocked words, localisation, achievements).
/// </summary>
public class GameDataObject
{
    public VornDatacontainer data = new();
    public List<string> dummyName = [];

    /// <summary>Settings overrides: <c>gameSettingValue[i]</c> replaces the value of <c>gameSettingKey[i]</c>.</summary>
    public List<string> gameSettingKey = [];
    public List<int> gameSettingValue = [];

    public TankSkinDataObject tankSkinData = new();
    public PemmickShopDataObject pemmickShopData = new();
    public BlockWordObject blockWordData = new();
    public LanguageDataObject languageData = new();
    public AchivementDataObject achievementData = new();

    /// <summary>Where the lookups report misses.</summary>
    public IDataLog Log { get; set; } = ConsoleDataLog.Instance;

    public TankData[] getTankData => data.tankData;

    public ProjectileData[] getRangeData => data.projectileData;

    /// <summary>Writes every override into the container's settings; running it twice changes nothing more.</summary>
    public void ApplySettingOverrides()
    {
        int count = Math.Min(gameSettingKey.Count, gameSettingValue.Count);
        for (int i = 0; i < count; i++)
        {
            data.gameSetting.SetData(gameSettingKey[i], gameSettingValue[i]);
        }
    }

    /// <summary>The last tank type with this id; the first row (logged) when none has it.</summary>
    public TankData? GetTankRecord(string index)
    {
        TankData[] tanks = data.tankData;
        if (tanks.Length == 0)
        {
            Log.Error("GameDataObejct::GetTankRecord() [ data.tankData == NULL ]");
            return null;
        }
        for (int i = tanks.Length - 1; i >= 0; i--)
        {
            if (tanks[i].id == index)
            {
                return tanks[i];
            }
        }
        Log.Error("GameDataObejct::GetTankRecord() [ NotFound Data " + index + " ]");
        return tanks[0];
    }

    /// <summary>The last normal tank type at this browser position, or none.</summary>
    public TankData? GetTankRecordByOrderID(int orderID)
    {
        TankData[] tanks = data.tankData;
        if (tanks.Length == 0)
        {
            Log.Error("GameDataObejct::GetTankRecordByOrderID() [ data.tankData == NULL ]");
            return null;
        }
        for (int i = tanks.Length - 1; i >= 0; i--)
        {
            if (tanks[i].order == orderID && tanks[i].t_type == TankTypes.Normal)
            {
                return tanks[i];
            }
        }
        Log.Warning("GameDataObejct::GetTankRecordByOrderID() [ NotFound Data " + orderID + " ]");
        return null;
    }

    /// <summary>The last projectile with this id, or none.</summary>
    public ProjectileData? GetProjectileRecord(string index)
    {
        ProjectileData[] projectiles = data.projectileData;
        if (projectiles.Length == 0)
        {
            Log.Error("GameDataObejct::GetProjectileRecord() [ data.projectileData == NULL ]");
            return null;
        }
        for (int i = projectiles.Length - 1; i >= 0; i--)
        {
            if (projectiles[i].id == index)
            {
                return projectiles[i];
            }
        }
        Log.Error("GameDataObejct::GetProjectileRecord() [ NotFound Data " + index + " ]");
        return null;
    }

    public ShopData? GetShopDataByTankID(string tankID)
    {
        foreach (ShopData entry in data.shopData)
        {
            if (entry.data_id == tankID)
            {
                return entry;
            }
        }
        return null;
    }

    /// <summary>The shop entry selling the package of a tank type, or none.</summary>
    public ShopData? GetPackageShopData(int tankIdx)
    {
        if (tankIdx < 0 || tankIdx >= data.tankData.Length)
        {
            return null;
        }
        string package = data.tankData[tankIdx].package.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return GetShopDataByTankID(package);
    }
}
