/*
 * Turns a localisation key into display text by trying sources in a fixed order: the injected
 * table, then DesktopTexts, then a built-in English dictionary. Get walks that chain and ends in
 * an empty string rather than null, and Format fills one value into what Get returns. UiTexts
 * passes Get to each LocalizeText, which calls it again when the language changes. No result is
 * cached here, so both delegates are asked afresh and a new language needs no reset.
 */
namespace Vorn.Game.Presentation.Localisation;

/// <summary>
/// Looks texts up in the game data's localisation table in the user's language; keys the table
/// lacks fall back to the game's own English texts, so the window never shows a raw key.
/// </summary>
public sealed class Localizer
{
    /// <summary>
    /// Reached only when the table gives nothing and DesktopTexts returns null. Keys match by exact
    /// case, and numbered placeholders must survive any edit because callers fill them in.
    /// </summary>
    private static readonly Dictionary<string, string> English = new(StringComparer.Ordinal)
    {
        ["LOADING_01"] = "Entering the arena...",
        ["MAIN_01"] = "Do you want to quit the game?",
        ["MAIN_12"] = "The network is not available.",
        ["MAIN_13"] = "Play a single-player game instead?",
        ["PLAY_06"] = "Revive for {0} gems and keep your level?",
        ["RESULT_ADD_05"] = "You destroyed {0} tanks!",
        ["SHOP_NOT_ENOUGH_GEM"] = "Not enough gems.",
        ["SHOP_ADD_05"] = "Not enough gold.",
        ["PLAY_NOTI_UPGRADE_LOOK"] = "Your tank got a new look!",
        ["PLAY_NOTI_UPGRADE_0"] = "Level up!",
        ["PLAY_NOTI_UPGRADE_1"] = "Level up! Health raised",
        ["PLAY_NOTI_UPGRADE_2"] = "Level up! Damage raised",
        ["PLAY_NOTI_UPGRADE_3"] = "Level up! Reload faster",
        ["PLAY_NOTI_UPGRADE_4"] = "Level up! New weapon",
        ["MAIN_PLAY"] = "Play",
        ["MAIN_PLAY_SINGLE"] = "Single player",
        ["MAIN_NICKNAME_HINT"] = "Enter your nickname",
        ["MAIN_BESTSCORE"] = "Best score",
        ["PLAY_KILLS"] = "Kills",
        ["PLAY_RANKING_TITLE"] = "Top 10",
        ["PLAY_BEST_TODAY"] = "Today's best",
        ["PLAY_FIRE"] = "Fire",
        ["PLAY_DASH"] = "Dash",
        ["PLAY_MULTIKILL"] = "Multi kill!",
        ["PLAY_BOSS_APPEAR"] = "A boss tank has entered the arena!",
        ["COMMON_OK"] = "OK",
        ["COMMON_YES"] = "Yes",
        ["COMMON_NO"] = "No",
        ["RESULT_TITLE"] = "Battle result",
        ["RESULT_HOME"] = "Home",
        ["RESULT_RETRY"] = "Retry",
        ["RESULT_GOLD_EARNED"] = "Gold earned",
        ["PLAY_DESTROYED"] = "Your tank was destroyed!",
        ["RESULT_LEVEL"] = "Level reached: {0}",
        ["MAIN_CONTROLS_HINT"] = "Mouse or {0} to steer  ·  Left click / {1} to fire  ·  Right click / {2} to dash  ·  F11 full screen  ·  F12 screenshot",
        ["MAIN_NICKNAME"] = "Nickname",
        ["MAIN_SUBTITLE"] = "Tank Arena",
        ["LOADING_02"] = "Loading...",
        ["LOADING_SERVER"] = "Connecting to '{0}'",
        ["PLAY_UPGRADE_DMG"] = "DMG",
        ["PLAY_UPGRADE_RELOAD"] = "Reload",
        ["PLAY_UPGRADE_HP"] = "HP",
        ["PLAY_UPGRADE_POINTS"] = "+{0} upgrade",
        ["PLAY_DASH_KEYS"] = "[{2} / RMB]",
        ["PLAY_BOSS_TITLE"] = "Boss",
        ["DESKTOP_SCREENSHOT_SAVED"] = "Screenshot saved: {0}",
        ["PLAY_CONTROLS_HINT"] = "Steer: mouse / {0}  ·  Fire: left click / {1}  ·  Dash: right click / {2}  ·  Quit: Esc",
    };

    private readonly Func<string, string>? table;
    private readonly Func<int>? column;

    /// <param name="table">The game data's look-up in the user's language.</param>
    /// <param name="column">The user's column of the language table, for the desktop's own texts.</param>
    public Localizer(Func<string, string>? table, Func<int>? column = null)
    {
        this.table = table;
        this.column = column;
    }

    public string Get(string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return "";
        }
        string? text = null;
        try
        {
            // A missing delegate leaves text null, so the lookup simply moves on to the fallbacks.
            text = table?.Invoke(key);
        }
        catch (Exception ex) when (ex is KeyNotFoundException or IndexOutOfRangeException or InvalidOperationException)
        {
            // These three exception types count as a missing text: the error is logged and the
            // fallbacks still run. Any other exception reaches the caller.
            GameLog.Error("Localisation of " + key + ": " + ex.Message);
        }
        if (!string.IsNullOrEmpty(text))
        {
            return text;
        }
        // Without a column delegate, column 1 (English) is used. Only null moves on to the
        // dictionary; an empty string from DesktopTexts is returned as it is.
        if (DesktopTexts.Get(key, column?.Invoke() ?? 1) is { } desktop)
        {
            return desktop;
        }
        if (English.TryGetValue(key, out string? fallback))
        {
            return fallback;
        }
        // An upgrade key with no entry, say PLAY_NOTI_UPGRADE_9, still gets a general text, since
        // NoticeBoard.Show ignores an empty one.
        return key.StartsWith("PLAY_NOTI_UPGRADE_", StringComparison.Ordinal) ? "Level up!" : "";
    }

    /// <summary>The text of a key with "{0}" filled in; a broken format shows the plain text.</summary>
    public string Format(string key, string? argument)
    {
        string text = Get(key);
        // A null argument returns the text with its placeholders unfilled, while an empty string
        // replaces {0} with nothing.
        if (argument is null)
        {
            return text;
        }
        try
        {
            // With the English fallback, RESULT_LEVEL and "7" give "Level reached: 7". A text that
            // also uses {1} or {2} throws FormatException here, as only one argument is passed,
            // and comes back unfilled.
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, text, argument);
        }
        catch (FormatException)
        {
            return text;
        }
    }
}
