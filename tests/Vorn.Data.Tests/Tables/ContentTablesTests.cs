/*
 * Checks the texts, bot names and blocked words for completeness and against the other tables.
 * Localisation keys come from three sources: the fixed ScreenKeys list, names built from level
 * rows, and the title and description keys of achievements. Every one of them must be found in the
 * language table, so adding a screen key, an upgrade type or an achievement also means adding its
 * row of texts.
 */
using Vorn.Data;
using Vorn.Data.Tests.Support;

namespace Vorn.Data.Tests.Tables;

/// <summary>The localisation table, the bot names and the blocked words shipped with the game.</summary>
public class ContentTablesTests
{
    /// <summary>Every localisation key the game's screens look up by name.</summary>
    public static readonly string[] ScreenKeys =
    [
        "BINDACCOUNT_GUESTID", "BINDACCOUNT_REWARD_DESC", "BINDACCOUNT_REWARD_FB_DESC", "COUPONPOP_NOTI_DESC",
        "FRIENDPOP_LIST_BESTKILL_COUNT", "FRIEND_REMOVE_FRIEND_SUCCESS", "FRIEND_REQUEST_ACCEPT_MSG",
        "FRIEND_REQUEST_DECLINE_MSG", "FRIEND_REQUEST_SEND", "FRIEND_REQUEST_SEND_ALREADY", "FRIEND_REQUEST_SEND_MYSELF",
        "IMG_BINDACCOUNT_FB_LOGIN_FRAME", "IMG_BINDACCOUNT_LOGIN_FRAME", "IMG_FRIENDPOP_INVITEFRIEND",
        "IMG_FRIENDPOP_LIST_REMOVEFRIEND_BTN", "IMG_FRIEND_REMOVE_CANCEL", "IMG_FRIEND_REMOVE_OK",
        "IMG_TXT_BINDACCOUNT_FB_LOGIN", "IMG_TXT_BINDACCOUNT_LOGIN", "IMG_TXT_SHOP_SELECT", "IMG_TXT_SHOP_USE",
        "LANGUAGE_KEY", "LANGUAGE_NAME", "LOADING_01", "MAIN_01", "MAIN_12", "MAIN_13", "MYSTATINFO_USERID", "PLAY_06",
        "PLAY_NOTI_UPGRADE_LOOK", "RESULT_ADD_05", "SHOP_ADD_05", "SHOP_FREEGEM_ITEMNAME", "SHOP_GEM_UNIT", "SHOP_GOLD_UNIT",
    ];

    private readonly GameDataObject asset = BuiltInData.LoadFresh(new RecordingDataLog());

    /// <summary>
    /// ToDictionary throws on a repeated key, so duplicates also break the tests that use this
    /// lookup, not just the one that counts keys.
    /// </summary>
    private Dictionary<string, LanguageData> Texts() =>
        asset.languageData.dataArray.ToDictionary(l => l.key, StringComparer.Ordinal);

    [Fact]
    public void Every_row_has_nine_texts_and_no_key_repeats()
    {
        LanguageData[] rows = asset.languageData.dataArray;

        Assert.NotEmpty(rows);
        Assert.Equal(rows.Length, rows.Select(r => r.key).Distinct(StringComparer.Ordinal).Count());
        Assert.All(rows, r =>
        {
            // The array must have exactly LanguageCount entries, and a blank text fails too, so an
            // untranslated language cannot be left empty.
            Assert.Equal(GameData.LanguageCount, r.languages.Length);
            Assert.All(r.languages, text => Assert.False(string.IsNullOrWhiteSpace(text), r.key));
        });
    }

    [Fact]
    public void Every_key_the_screens_and_tables_name_has_a_text()
    {
        Dictionary<string, LanguageData> texts = Texts();
        // Upgrade notices are looked up by a composed key: a level with upgradetype 3 needs
        // "PLAY_NOTI_UPGRADE_3".
        IEnumerable<string> fromTables = asset.data.levelNewData.Select(l => "PLAY_NOTI_UPGRADE_" + l.upgradetype)
            .Concat(asset.achievementData.dataArray.SelectMany(a => new[] { a.language_title, a.language_desc }));

        // Collects all the gaps before asserting, so one failure reports the missing keys
        // together.
        string[] missing = ScreenKeys.Concat(fromTables).Distinct().Where(k => !texts.ContainsKey(k)).ToArray();

        Assert.Empty(missing);
    }

    [Fact]
    public void Achievement_descriptions_show_their_target_in_every_language()
    {
        Dictionary<string, LanguageData> texts = Texts();

        // "{0}" is where the target number is formatted in; a translation without it would display
        // no target. The indexer throws if the description key itself has no row.
        Assert.All(asset.achievementData.dataArray, a =>
            Assert.All(texts[a.language_desc].languages, text => Assert.Contains("{0}", text, StringComparison.Ordinal)));
    }

    [Fact]
    public void Bots_have_at_least_eighty_distinct_names()
    {
        List<string> names = asset.dummyName;

        Assert.All(names, n => Assert.False(string.IsNullOrWhiteSpace(n)));
        // Counts distinct names, so repeats in the list are allowed but do not help reach eighty.
        Assert.True(names.Distinct(StringComparer.Ordinal).Count() >= 80, "distinct names: " + names.Distinct().Count());
    }

    [Fact]
    public void Blocked_words_are_never_empty_and_no_bot_name_is_blocked()
    {
        string[] words = asset.blockWordData.dataArray;

        Assert.NotEmpty(words);
        Assert.All(words, w => Assert.False(string.IsNullOrEmpty(w)));
        // Runs every bot name through the blocked-word search, so adding a word can fail here
        // because of a name that already exists.
        Assert.DoesNotContain(asset.dummyName, n => asset.blockWordData.Find(n, new RecordingDataLog()));
    }
}
