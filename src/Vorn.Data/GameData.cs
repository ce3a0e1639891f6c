namespace Vorn.Data;

/// <summary>
/// The client's data service for the whole run: the built-in tables with their settings overrides
/// applied, the localisation dictionary and the achievements.
/// </summary>
public class GameData
{
    public const int LanguageCount = 9;
    public const string LanguageKeyName = "LANGUAGE_KEY";
    public const string DefaultStoreLink = "https://vorn.game/store";

    public readonly GameDataObject gameData;
    public readonly AchivementDataObject achievementData;
    public readonly LanguageDataObject languageData;
    public readonly TankSkinDataObject tankSkinData;
    public readonly PemmickShopDataObject pemmickShopData;
    public readonly BlockWordObject blockWordData;
    public readonly IGameDataUser userData;

    public SystemLanguage currentLanguage;

    private readonly Dictionary<string, LanguageData> languageDictionary = new(StringComparer.Ordinal);
    private readonly string storeLink;

    /// <summary>Builds the service; a localisation table that repeats a key fails with <see cref="InvalidDataException"/>.</summary>
    public GameData(GameDataObject asset, IGameDataUser user, string storeLink = DefaultStoreLink)
    {
        gameData = asset;
        achievementData = asset.achievementData;
        languageData = asset.languageData;
        tankSkinData = asset.tankSkinData;
        pemmickShopData = asset.pemmickShopData;
        blockWordData = asset.blockWordData;
        userData = user;
        this.storeLink = storeLink;

        foreach (LanguageData entry in languageData.dataArray)
        {
            if (!languageDictionary.TryAdd(entry.key, entry))
            {
                throw new InvalidDataException("The localisation table repeats the key \"" + entry.key + "\"");
            }
        }
        currentLanguage = user.LastLanguage;
        user.ClearTankSelection();
        asset.ApplySettingOverrides();
    }

    public TankData[] GetTankData() => gameData.getTankData;

    public TankData? GetTankRecord(string index) => gameData.GetTankRecord(index);

    public TankData? GetTankRecordByOrderID(int orderID) => gameData.GetTankRecordByOrderID(orderID);

    public ShopData? GetShopDataByTankID(string tankID) => gameData.GetShopDataByTankID(tankID);

    public ProjectileData[] GetRangeData() => gameData.getRangeData;

    public ProjectileData? GetProjectileRecord(string index) => gameData.GetProjectileRecord(index);

    /// <summary>Index in the tank table of the user's selected tank, or 0.</summary>
    public int GetSelectedTankIndex()
    {
        string selected = userData.SelectedTankID;
        TankData[] tanks = gameData.getTankData;
        for (int i = 0; i < tanks.Length; i++)
        {
            if (tanks[i].id == selected)
            {
                return i;
            }
        }
        return 0;
    }

    public AchivementData? GetAchievementDataByPlatformKey(string key) =>
        achievementData.dataArray.FirstOrDefault(a => a.google_key == key);

    public AchivementData? GetAchievementDataByRewardTank(string tankid) =>
        achievementData.dataArray.FirstOrDefault(a => a.reward_tank == tankid);

    /// <summary>Completes every achievement of this kind whose threshold the value has reached.</summary>
    public void AchievementUpdate(string atype, int target_value)
    {
        foreach (AchivementData achievement in achievementData.dataArray)
        {
            if (achievement.achivement_type != atype || achievement.target_value > target_value)
            {
                continue;
            }
            if (userData.IsGameServiceSignedIn)
            {
                userData.ReportAchievementProgress(achievement.google_key, 100.0);
            }
            if (!userData.HasInventoryItem(achievement.id))
            {
                userData.LogTankUnlocked(achievement.reward_tank);
                userData.SetInventoryItem(achievement.id, "1");
            }
        }
    }

    public string GetStoreLink() => storeLink;

    /// <summary>The text of a key in the user's language, or "" when the key is missing.</summary>
    public string GetLanguage(string key) => GetLanguage(key, userData.LastLanguage);

    public string GetLanguage(string key, SystemLanguage sLang)
    {
        if (!languageDictionary.TryGetValue(key, out LanguageData? entry))
        {
            return "";
        }
        int column = GetLanguageIdx(sLang);
        return column < entry.languages.Length ? entry.languages[column] ?? "" : "";
    }

    public string GetLastLanuageKey() => GetLanguage(LanguageKeyName);

    /// <summary>The column of the localisation table for a language; column 0 for languages without one.</summary>
    public static int GetLanguageIdx(SystemLanguage language) => language switch
    {
        SystemLanguage.English => 1,
        SystemLanguage.ChineseSimplified or SystemLanguage.Chinese => 2,
        SystemLanguage.ChineseTraditional => 3,
        SystemLanguage.Dutch => 4,
        SystemLanguage.Russian => 5,
        SystemLanguage.Spanish => 6,
        SystemLanguage.Portuguese => 7,
        SystemLanguage.French => 8,
        _ => 0,
    };

    /// <summary>The language of a column; English for a column the table does not have.</summary>
    public static SystemLanguage GetLanguageFromIdx(int idx) => idx switch
    {
        0 => SystemLanguage.Korean,
        1 => SystemLanguage.English,
        2 => SystemLanguage.ChineseSimplified,
        3 => SystemLanguage.ChineseTraditional,
        4 => SystemLanguage.Dutch,
        5 => SystemLanguage.Russian,
        6 => SystemLanguage.Spanish,
        7 => SystemLanguage.Portuguese,
        8 => SystemLanguage.French,
        _ => SystemLanguage.English,
    };
}
