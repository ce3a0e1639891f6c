using Vorn.Data;

namespace Vorn.Game.Presentation.Localisation;

/// <summary>The codes of the language table ("en", "ko", "zh-Hans" ...), one a column, from its "LANGUAGE_KEY" row.</summary>
public static class LanguageCodes
{
    public static IReadOnlyList<string> From(GameDataObject asset)
    {
        LanguageData? row = asset.languageData.dataArray.FirstOrDefault(d => d.key == GameData.LanguageKeyName);
        return row is null ? [] : [.. row.languages.Take(GameData.LanguageCount)];
    }

    /// <summary>The language of a code, any case; null for a code the table lacks.</summary>
    public static SystemLanguage? Find(GameDataObject asset, string code)
    {
        IReadOnlyList<string> codes = From(asset);
        for (int i = 0; i < codes.Count; i++)
        {
            if (string.Equals(codes[i], code, StringComparison.OrdinalIgnoreCase))
            {
                return GameData.GetLanguageFromIdx(i);
            }
        }
        return null;
    }
}
