/*
 * Keeps a parsed copy of each added font and answers per code point whether at least one of them
 * has a glyph, remembering each answer. Answers are not dropped when a font is added, so add all
 * fonts before the first query.
 */
using StbTrueTypeSharp;

namespace Vorn.Game.Presentation.Text;

/// <summary>Which characters the loaded fonts can draw, so typed text never shows empty boxes.</summary>
public sealed class GlyphCoverage
{
    private readonly List<StbTrueType.stbtt_fontinfo> fonts = [];
    private readonly Dictionary<int, bool> cache = [];

    public void Add(byte[] fontData)
    {
        StbTrueType.stbtt_fontinfo? info = StbTrueType.CreateFont(fontData, 0);
        if (info is not null)
        {
            fonts.Add(info);
        }
    }

    public int FontCount => fonts.Count;

    public bool CanDraw(int codepoint)
    {
        if (codepoint == ' ')
        {
            return true;
        }
        // Control characters are refused before any font is asked, even if a face maps them to a
        // glyph.
        if (codepoint < 0x20 || (codepoint >= 0x7F && codepoint < 0xA0))
        {
            return false;
        }
        if (!cache.TryGetValue(codepoint, out bool known))
        {
            // Glyph index 0 is the font's "missing" glyph, so any other index means the character
            // is there.
            known = fonts.Any(f => StbTrueType.stbtt_FindGlyphIndex(f, codepoint) != 0);
            cache[codepoint] = known;
        }
        return known;
    }

    /// <summary>The text without the characters no font can draw.</summary>
    public string Filter(string text)
    {
        var builder = new System.Text.StringBuilder(text.Length);
        // Runes keep a surrogate pair together, so a character beyond U+FFFF is kept or dropped
        // whole.
        foreach (System.Text.Rune rune in text.EnumerateRunes())
        {
            if (CanDraw(rune.Value))
            {
                builder.Append(rune.ToString());
            }
        }
        return builder.ToString();
    }
}
