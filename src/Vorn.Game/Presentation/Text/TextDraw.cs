/*
 * Measures, shortens and draws single strings with a given font. Both draw methods multiply the
 * measured size by the pivot to find the top left corner, then round it to whole pixels; Outlined
 * also scales the text and can stroke it. Fit only returns a string, which the caller then draws.
 */
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Vorn.Game.Presentation.Text;

/// <summary>Text with a dark outline so it reads on any background; anchored by a 0..1 pivot.</summary>
public static class TextDraw
{
    public static Vector2 Measure(SpriteFontBase font, string text) =>
        string.IsNullOrEmpty(text) ? Vector2.Zero : font.MeasureString(text);

    /// <summary>The text as it fits a width: whole, or cut at a character and ended with an ellipsis.</summary>
    public static string Fit(SpriteFontBase font, string text, float width)
    {
        if (string.IsNullOrEmpty(text) || Measure(font, text).X <= width)
        {
            return text ?? "";
        }
        const string ellipsis = "…";
        // Cutting by text elements keeps combining marks and surrogate pairs with their base
        // character.
        System.Globalization.StringInfo info = new(text);
        int low = 0, high = info.LengthInTextElements;
        // The longest prefix (in whole text elements) that fits with the ellipsis.
        while (low < high)
        {
            // Rounds up so that low = mid always moves on: with low 0 and high 1, mid is 1, where
            // rounding down would give 0 and loop forever.
            int mid = (low + high + 1) / 2;
            if (Measure(font, info.SubstringByTextElements(0, mid).TrimEnd() + ellipsis).X <= width)
            {
                low = mid;
            }
            else
            {
                high = mid - 1;
            }
        }
        // When not even one element fits, the ellipsis comes back alone, even if it is wider than
        // the width.
        return low == 0 ? ellipsis : info.SubstringByTextElements(0, low).TrimEnd() + ellipsis;
    }

    public static void Outlined(SpriteBatch batch, SpriteFontBase font, string text, Vector2 position, Color colour,
        Vector2 pivot, float scale = 1f, int outline = 2, float alpha = 1f)
    {
        if (string.IsNullOrEmpty(text) || alpha <= 0f)
        {
            return;
        }
        Vector2 size = font.MeasureString(text) * scale;
        // Pivot (0.5, 0.5) centres the text on the position: a 100 by 20 text at (300, 200) starts
        // at (250, 190).
        Vector2 at = position - size * pivot;
        at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
        if (outline > 0)
        {
            font.DrawText(batch, text, at, colour * alpha, 0f, Vector2.Zero, new Vector2(scale), 0f, 0f, 0f,
                TextStyle.None, FontSystemEffect.Stroked, outline);
        }
        else
        {
            font.DrawText(batch, text, at, colour * alpha, 0f, Vector2.Zero, new Vector2(scale));
        }
    }

    public static void Plain(SpriteBatch batch, SpriteFontBase font, string text, Vector2 position, Color colour, Vector2 pivot, float alpha = 1f)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        Vector2 size = font.MeasureString(text);
        Vector2 at = position - size * pivot;
        font.DrawText(batch, text, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), colour * alpha);
    }
}
