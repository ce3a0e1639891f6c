/*
 * Numbers the interface languages and picks one from a .NET culture. Current hands the thread's UI
 * culture to FromCulture, which tests the invariant culture first, then Chinese, then the
 * two-letter language code. The result is a plain enum value with no state kept;
 * GameData.GetLanguageIdx turns such a value into a localisation column, using column 0 for
 * languages without their own.
 */
using System.Globalization;

namespace Vorn.Data;

/// <summary>The platform's system-language numbers, as stored in the user's language setting.</summary>
public enum SystemLanguage
{
    /// <summary>
    /// The numbers are explicit because they are stored in user settings: renumbering or reusing
    /// one would make an existing setting read as another language.
    /// </summary>
    Afrikaans = 0,
    Arabic = 1,
    Basque = 2,
    Belarusian = 3,
    Bulgarian = 4,
    Catalan = 5,
    Chinese = 6,
    Czech = 7,
    Danish = 8,
    Dutch = 9,
    English = 10,
    Estonian = 11,
    Faroese = 12,
    Finnish = 13,
    French = 14,
    German = 15,
    Greek = 16,
    Hebrew = 17,
    Hungarian = 18,
    Icelandic = 19,
    Indonesian = 20,
    Italian = 21,
    Japanese = 22,
    Korean = 23,
    Latvian = 24,
    Lithuanian = 25,
    Norwegian = 26,
    Polish = 27,
    Portuguese = 28,
    Romanian = 29,
    Russian = 30,
    SerboCroatian = 31,
    Slovak = 32,
    Slovenian = 33,
    Spanish = 34,
    Swedish = 35,
    Thai = 36,
    Turkish = 37,
    Ukrainian = 38,
    Vietnamese = 39,
    ChineseSimplified = 40,
    ChineseTraditional = 41,
    Unknown = 42,
}

/// <summary>Maps the operating system's culture onto <see cref="SystemLanguage"/>.</summary>
public static class SystemLanguages
{
    /// <summary>The language of the current user interface culture.</summary>
    public static SystemLanguage Current() => FromCulture(CultureInfo.CurrentUICulture);

    /// <summary>
    /// Does not fail on an unlisted language but answers Unknown, which GameData.GetLanguageIdx
    /// sends to column 0, the Korean one. The general Chinese value is never returned here, since
    /// Chinese cultures resolve to one of the two scripts.
    /// </summary>
    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        string name = culture.Name;
        // A desktop with no language set (the C locale) reads as the invariant culture: show
        // English there rather than falling through to the table's first column.
        if (name.Length == 0)
        {
            return SystemLanguage.English;
        }
        // Chinese must be settled before the switch below, which has no "zh" arm: the two-letter
        // code carries no script, so without this branch Chinese would end as Unknown.
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            // The script tag or a region ending decides: "zh-Hant" and "zh-TW" give traditional,
            // while "zh-CN" and bare "zh" give simplified.
            bool traditional = name.Contains("Hant", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase);
            return traditional ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        }
        // The region is dropped here, so "pt-BR" and "pt-PT" both match "pt". Invariant lowering
        // keeps the match independent of the current culture; Turkish rules would turn "ID" into a
        // dotless i and miss "id". .NET gives a three-letter code for languages lacking a
        // two-letter one, and those reach the default arm.
        return culture.TwoLetterISOLanguageName.ToLowerInvariant() switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" => SystemLanguage.Hebrew,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            _ => SystemLanguage.Unknown,
        };
    }
}
