namespace Vorn.Data.Common;

/// <summary>
/// How wide a nickname is on the play panel and above a tank: one unit a character, two for
/// Hangul and CJK characters, at most 14 units. The client's name field and the server's login
/// both keep names within it.
/// </summary>
public static class NicknameWidth
{
    public const int MaxUnits = 14;

    public static bool IsWide(int codepoint) =>
        codepoint is (>= 0x1100 and <= 0x11FF)     // Hangul Jamo
            or (>= 0x2E80 and <= 0x2EFF)           // CJK Radicals Supplement
            or (>= 0x3000 and <= 0x303F)           // CJK Symbols and Punctuation
            or (>= 0x3200 and <= 0x32FF)           // Enclosed CJK Letters and Months
            or (>= 0x3300 and <= 0x33FF)           // CJK Compatibility
            or (>= 0x3400 and <= 0x4DBF)           // CJK Unified Ideographs Extension A
            or (>= 0x4E00 and <= 0x9FFF)           // CJK Unified Ideographs
            or (>= 0xAC00 and <= 0xD7AF)           // Hangul Syllables
            or (>= 0xFE30 and <= 0xFE4F);          // CJK Compatibility Forms

    /// <summary>Length plus one more for every wide character.</summary>
    public static int Units(string text)
    {
        int units = 0;
        foreach (char c in text)
        {
            units += IsWide(c) ? 2 : 1;
        }
        return units;
    }

    /// <summary>Cuts the last character off while the text is over the limit; a surrogate pair goes whole.</summary>
    public static string Clamp(string text)
    {
        while (text.Length > 0 && Units(text) > MaxUnits)
        {
            int cut = text.Length - 1;
            if (cut > 0 && char.IsLowSurrogate(text[cut]) && char.IsHighSurrogate(text[cut - 1]))
            {
                cut--;
            }
            text = text[..cut];
        }
        return text;
    }
}
