using System.Text;
using Vorn.Data.Common;

namespace Vorn.Game.Frontend;

/// <summary>
/// The nickname field's rules: at most 14 units, where each Hangul or CJK character counts twice;
/// an empty name at play time becomes "Player" and three digits.
/// </summary>
public static class NicknameRules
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

    /// <summary>Cuts the last character off while the text is over the limit.</summary>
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

    /// <summary>Adds typed text to the field: undrawable characters dropped, the limit applied.</summary>
    public static string Append(string current, string typed, Func<int, bool> canDraw)
    {
        var builder = new StringBuilder(current);
        foreach (Rune rune in typed.EnumerateRunes())
        {
            if (!Rune.IsControl(rune) && canDraw(rune.Value))
            {
                builder.Append(rune.ToString());
                string clamped = Clamp(builder.ToString());
                builder.Clear().Append(clamped);
            }
        }
        return builder.ToString();
    }

    /// <summary>The name to play under: the trimmed field, or a generated "Player" name when it is empty.</summary>
    public static (string Name, bool Generated) ForPlay(string field, RandomSource random)
    {
        string trimmed = field.Trim();
        return trimmed.Length > 0 ? (trimmed, false) : ("Player" + random.GetRandomInt(100, 1000), true);
    }
}
