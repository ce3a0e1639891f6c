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
}
