using Vorn.Data;

namespace Vorn.Game.Frontend.Dialogs;

/// <summary>The nine interface languages in the order of the language table's columns.</summary>
public static class LanguageStepper
{
    public static readonly SystemLanguage[] Languages = [.. Enumerable.Range(0, GameData.LanguageCount).Select(GameData.GetLanguageFromIdx)];

    /// <summary>The position of a language; languages without a column of their own count as English.</summary>
    public static int IndexOf(SystemLanguage language)
    {
        int at = Array.IndexOf(Languages, language);
        return at >= 0 ? at : Array.IndexOf(Languages, SystemLanguage.English);
    }

    /// <summary>
    /// The language after stepping: every language in turn with wrap-around on the international
    /// channel; a regional channel always takes Simplified Chinese.
    /// </summary>
    public static SystemLanguage Step(SystemLanguage current, int direction, bool international)
    {
        if (!international)
        {
            return SystemLanguage.ChineseSimplified;
        }
        int n = Languages.Length;
        return Languages[((IndexOf(current) + direction) % n + n) % n];
    }
}
