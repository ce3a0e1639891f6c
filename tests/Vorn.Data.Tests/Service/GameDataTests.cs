/*
 * Checks GameData, which joins the game tables with the user's state to serve texts, tank
 * selection, achievements and plain lookups. Asset builds the tables, and FakeGameDataUser
 * supplies the user's choices and records what GameData does to them. The constructor applies the
 * setting overrides and rejects repeated text keys, so a test changes the asset before
 * constructing. The user's language is read on each call and may change later.
 */
using System.Globalization;
using Vorn.Data;
using Vorn.Data.Tests.Support;

namespace Vorn.Data.Tests.Service;

public class GameDataTests
{
    private readonly FakeGameDataUser user = new();

    /// <summary>
    /// The texts in a row follow the column order of GetLanguageIdx, from Korean at 0 to French at
    /// 8. "SHORT" has a single column, to test rows that end early. A1 and A2 share a type with
    /// thresholds 10 and 100, so one value can complete both.
    /// </summary>
    private static GameDataObject Asset() => new()
    {
        data = Fixtures.Container(),
        Log = new RecordingDataLog(),
        languageData = new LanguageDataObject
        {
            dataArray =
            [
                new LanguageData { key = "HELLO", languages = ["ko", "en", "zh-Hans", "zh-Hant", "nl", "ru", "es", "pt", "fr"] },
                new LanguageData { key = "LANGUAGE_KEY", languages = ["k0", "k1", "k2", "k3", "k4", "k5", "k6", "k7", "k8"] },
                new LanguageData { key = "SHORT", languages = ["only-korean"] },
            ],
        },
        achievementData = new AchivementDataObject
        {
            dataArray =
            [
                new AchivementData { id = "A1", achivement_type = "destroy", target_value = 10, google_key = "g1", reward_tank = "alpha" },
                new AchivementData { id = "A2", achivement_type = "destroy", target_value = 100, google_key = "g2", reward_tank = "beta" },
                new AchivementData { id = "A3", achivement_type = "mine", target_value = 1, google_key = "g3", reward_tank = "boss" },
            ],
        },
    };

    [Fact]
    public void Start_up_applies_overrides_in_order_keeping_each_key_where_it_first_stood()
    {
        GameDataObject asset = Asset();
        // The two arrays are paired by index. BOSS_TIME is set to 5 and then to 6, so the later
        // value stays. MAX_BOT comes last here but keeps its first place, and NEW_KEY is added at
        // the end.
        asset.gameSettingKey = ["BOSS_TIME", "NEW_KEY", "BOSS_TIME", "MAX_BOT"];
        asset.gameSettingValue = [5, 7, 6, 90];

        _ = new GameData(asset, user);

        Assert.Equal(["MAX_BOT=90", "BOSS_TIME=6", "NEW_KEY=7"],
            asset.data.gameSetting.GetDictionary().Select(e => e.key + "=" + e.value));
        // Constructing GameData clears the user's selection exactly once.
        Assert.Equal(1, user.SelectionClears);
    }

    [Fact]
    public void A_localisation_table_that_repeats_a_key_fails_start_up()
    {
        GameDataObject asset = Asset();
        // Text keys must be unique: a second "HELLO" stops construction, and the error names the
        // key.
        asset.languageData.dataArray = [.. asset.languageData.dataArray, new LanguageData { key = "HELLO", languages = ["x"] }];

        var error = Assert.Throws<InvalidDataException>(() => new GameData(asset, user));
        Assert.Contains("HELLO", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(SystemLanguage.Korean, 0)]
    [InlineData(SystemLanguage.English, 1)]
    [InlineData(SystemLanguage.ChineseSimplified, 2)]
    [InlineData(SystemLanguage.Chinese, 2)]
    [InlineData(SystemLanguage.ChineseTraditional, 3)]
    [InlineData(SystemLanguage.Dutch, 4)]
    [InlineData(SystemLanguage.Russian, 5)]
    [InlineData(SystemLanguage.Spanish, 6)]
    [InlineData(SystemLanguage.Portuguese, 7)]
    [InlineData(SystemLanguage.French, 8)]
    [InlineData(SystemLanguage.German, 0)]
    [InlineData(SystemLanguage.Japanese, 0)]
    [InlineData(SystemLanguage.Unknown, 0)]
    public void GetLanguageIdx_maps_languages_to_columns(SystemLanguage language, int column)
    {
        // Languages without a column, such as German, fall back to 0, which is Korean. Plain
        // Chinese shares column 2 with Simplified.
        Assert.Equal(column, GameData.GetLanguageIdx(language));
    }

    [Theory]
    [InlineData(0, SystemLanguage.Korean)]
    [InlineData(1, SystemLanguage.English)]
    [InlineData(2, SystemLanguage.ChineseSimplified)]
    [InlineData(3, SystemLanguage.ChineseTraditional)]
    [InlineData(4, SystemLanguage.Dutch)]
    [InlineData(5, SystemLanguage.Russian)]
    [InlineData(6, SystemLanguage.Spanish)]
    [InlineData(7, SystemLanguage.Portuguese)]
    [InlineData(8, SystemLanguage.French)]
    [InlineData(9, SystemLanguage.English)]
    [InlineData(100, SystemLanguage.English)]
    [InlineData(-1, SystemLanguage.English)]
    public void GetLanguageFromIdx_maps_columns_back(int column, SystemLanguage language)
    {
        // Here the fallback is English, not Korean as in GetLanguageIdx, so the two methods differ
        // on unknown input.
        Assert.Equal(language, GameData.GetLanguageFromIdx(column));
        // The way back is checked for real columns only: 9 gives English, whose column is 1.
        if (column is >= 0 and < GameData.LanguageCount)
        {
            Assert.Equal(column, GameData.GetLanguageIdx(language));
        }
    }

    [Theory]
    [InlineData(SystemLanguage.English, "HELLO", "en")]
    [InlineData(SystemLanguage.French, "HELLO", "fr")]
    [InlineData(SystemLanguage.German, "HELLO", "ko")]
    [InlineData(SystemLanguage.English, "MISSING", "")]
    [InlineData(SystemLanguage.English, "SHORT", "")]  // a row without that column
    [InlineData(SystemLanguage.Korean, "SHORT", "only-korean")]
    public void GetLanguage_reads_the_users_column(SystemLanguage language, string key, string expected)
    {
        user.LastLanguage = language;
        var data = new GameData(Asset(), user);

        // Both overloads must agree, the first taking the language from the user. A missing key or
        // column gives an empty text and does not throw.
        Assert.Equal(expected, data.GetLanguage(key));
        Assert.Equal(expected, data.GetLanguage(key, language));
    }

    [Fact]
    public void GetLastLanuageKey_follows_the_users_current_language()
    {
        user.LastLanguage = SystemLanguage.Russian;
        var data = new GameData(Asset(), user);
        Assert.Equal(SystemLanguage.Russian, data.currentLanguage);
        Assert.Equal("k5", data.GetLastLanuageKey());

        // Changed after construction, yet the next call moves from "k5" to "k6", so the language
        // must not be cached.
        user.LastLanguage = SystemLanguage.Spanish;
        Assert.Equal("k6", data.GetLastLanuageKey());
    }

    [Theory]
    [InlineData("beta", 1)]
    [InlineData("boss", 2)]
    [InlineData("unknown", 0)]
    [InlineData("", 0)]
    public void GetSelectedTankIndex_finds_the_first_tank_with_the_selected_id(string selected, int expected)
    {
        user.SelectedTankID = selected;
        // An unknown id gives 0, the first tank. "beta" stands in rows 1 and 3, and this takes the
        // first, whereas GetTankRecord returns the last.
        Assert.Equal(expected, new GameData(Asset(), user).GetSelectedTankIndex());
    }

    [Fact]
    public void Achievement_lookups_take_the_first_match()
    {
        var data = new GameData(Asset(), user);

        Assert.Equal("A2", data.GetAchievementDataByPlatformKey("g2")?.id);
        Assert.Null(data.GetAchievementDataByPlatformKey("none"));
        Assert.Equal("A1", data.GetAchievementDataByRewardTank("alpha")?.id);
        Assert.Null(data.GetAchievementDataByRewardTank("gamma"));
    }

    /// <summary>
    /// The threshold is inclusive: 9 does nothing and 10 completes A1. Storing and unlocking also
    /// happen when the user is not signed in; only the progress reports depend on that.
    /// </summary>
    [Theory]
    [InlineData("destroy", 9, false, "", "", "")]
    [InlineData("destroy", 10, false, "A1", "alpha", "")]
    [InlineData("destroy", 150, true, "A1,A2", "alpha,beta", "g1=100,g2=100,g1=100,g2=100")]
    [InlineData("mine", 5, true, "A3", "boss", "g3=100,g3=100")]
    [InlineData("repair", 500, true, "", "", "")]
    public void AchievementUpdate_completes_reached_thresholds_and_unlocks_once(
        string type, int value, bool signedIn, string stored, string unlocked, string reported)
    {
        user.IsGameServiceSignedIn = signedIn;
        var data = new GameData(Asset(), user);

        data.AchievementUpdate(type, value);
        // The repeated call must not store or unlock again, but it does report again. For 150 that
        // gives g1 and g2 at 100 percent, then both once more.
        data.AchievementUpdate(type, value);

        // The keys are sorted to make the comparison independent of storage order. The unlocks and
        // reports below are not, so their order is part of the check.
        Assert.Equal(stored, string.Join(",", user.Inventory.Keys.Order(StringComparer.Ordinal)));
        Assert.All(user.Inventory.Values, v => Assert.Equal("1", v));
        Assert.Equal(unlocked, string.Join(",", user.UnlockedTanks));
        Assert.Equal(reported, string.Join(",", user.ReportedProgress));
    }

    [Fact]
    public void Forwarded_lookups_reach_the_asset()
    {
        GameDataObject asset = Asset();
        var data = new GameData(asset, user, "https://example.test/store");

        // Identity is compared here, so GameData has to pass on the asset's own arrays and rows,
        // not copies. The match rules are those of the asset: "beta" is row 3, the last one.
        Assert.Same(asset.data.tankData, data.GetTankData());
        Assert.Same(asset.data.projectileData, data.GetRangeData());
        Assert.Same(asset.data.tankData[3], data.GetTankRecord("beta"));
        Assert.Same(asset.data.tankData[1], data.GetTankRecordByOrderID(1));
        Assert.Equal("S1", data.GetShopDataByTankID("beta")?.id);
        Assert.Equal("triple", data.GetProjectileRecord("P1")?.type);
        Assert.Equal("https://example.test/store", data.GetStoreLink());
    }

    [Theory]
    [InlineData("ko-KR", SystemLanguage.Korean)]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("", SystemLanguage.English)]
    [InlineData("ja-JP", SystemLanguage.Japanese)]
    public void System_cultures_map_to_languages(string culture, SystemLanguage expected)
    {
        // For Chinese, a script in the name decides, as in zh-Hant-HK; without one the region
        // does, so CN is Simplified and TW is Traditional. The result may be a language without a
        // text column, such as Japanese, which GetLanguageIdx then sends to column 0.
        Assert.Equal(expected, SystemLanguages.FromCulture(CultureInfo.GetCultureInfo(culture)));
    }
}
