using System.Reflection;
using System.Text.Json;

namespace Vorn.Data;

/// <summary>
/// Reads the built-in data asset, the JSON tables compiled into this assembly. <see cref="Load"/>
/// parses them once for the whole process; <see cref="LoadFresh"/> gives a private copy.
/// </summary>
public static class BuiltInData
{
    private const string ResourcePrefix = "Vorn.Data.Tables.";

    private static readonly Lazy<GameDataObject> Cached = new(() =>
    {
        GameDataObject asset = LoadFresh();
        // Every host plays with the same settings, whether or not a client data service started first.
        asset.ApplySettingOverrides();
        return asset;
    }, LazyThreadSafetyMode.ExecutionAndPublication);

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // A misspelt field name in a table must fail loudly rather than leave a value at 0.
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>The process-wide built-in asset, parsed on first use, with its settings overrides applied.</summary>
    public static GameDataObject Load() => Cached.Value;

    /// <summary>
    /// Parses the built-in tables anew, the container's settings as the table states them (overrides not
    /// applied); a missing table reads as empty and is logged.
    /// </summary>
    public static GameDataObject LoadFresh(IDataLog? log = null)
    {
        log ??= ConsoleDataLog.Instance;
        var settings = Read<SettingsTable>("settings.json", log) ?? new SettingsTable();
        LevelData2[] levels = Read<LevelData2[]>("levels.json", log) ?? [];

        var container = new VornDatacontainer
        {
            DATA_VER = settings.DATA_VER,
            levelNewData = levels,
            levelData = levels.Select(ToOldLevel).ToArray(),
            levelDataOld = levels.Select(ToOldLevel).ToArray(),
            projectileData = Read<ProjectileData[]>("projectiles.json", log) ?? [],
            tankData = Read<TankData[]>("tanks.json", log) ?? [],
            shopData = Read<ShopData[]>("shop.json", log) ?? [],
            aiData = Read<AIData[]>("ai.json", log) ?? [],
        };
        foreach (GameSettingData entry in settings.gameSetting)
        {
            container.gameSetting.SetData(entry.key, entry.value);
        }

        return new GameDataObject
        {
            data = container,
            dummyName = Read<List<string>>("botnames.json", log) ?? [],
            gameSettingKey = settings.gameSettingKey,
            gameSettingValue = settings.gameSettingValue,
            tankSkinData = Read<TankSkinDataObject>("skins.json", log) ?? new TankSkinDataObject(),
            pemmickShopData = new PemmickShopDataObject { dataArray = Read<PemmickShopData[]>("gemoffers.json", log) ?? [] },
            blockWordData = Read<BlockWordObject>("blockwords.json", log) ?? new BlockWordObject(),
            languageData = Read<LanguageDataObject>("language.json", log) ?? new LanguageDataObject(),
            achievementData = new AchivementDataObject { dataArray = Read<AchivementData[]>("achievements.json", log) ?? [] },
            Log = log,
        };
    }

    /// <summary>The names of the tables compiled in, e.g. "tanks.json".</summary>
    public static IReadOnlyList<string> TableNames() =>
        typeof(BuiltInData).Assembly.GetManifestResourceNames()
            .Where(name => name.StartsWith(ResourcePrefix, StringComparison.Ordinal))
            .Select(name => name[ResourcePrefix.Length..])
            .ToArray();

    private static T? Read<T>(string table, IDataLog log) where T : class
    {
        using Stream? stream = typeof(BuiltInData).Assembly.GetManifestResourceStream(ResourcePrefix + table);
        if (stream is null)
        {
            log.Error("Built-in table missing: " + table);
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<T>(stream, Options)
                ?? throw new InvalidDataException("Built-in table " + table + " is empty");
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException("Built-in table " + table + " is malformed: " + ex.Message, ex);
        }
    }

    private static LevelData ToOldLevel(LevelData2 level) => new()
    {
        id = level.id,
        needEXP = level.needEXP,
        iconName = level.iconName,
        effectName = level.effectName,
        projectileID = level.projectileID,
        upgradeset = level.upgradeset,
        upgradetype = level.upgradetype,
    };

    /// <summary>The shape of settings.json: the container's own settings and the override lists.</summary>
    private sealed class SettingsTable
    {
        public int DATA_VER = 0;
        public List<GameSettingData> gameSetting = [];
        public List<string> gameSettingKey = [];
        public List<int> gameSettingValue = [];
    }
}
