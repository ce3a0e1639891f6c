/*
 * Builds colour functions that SpriteCanvas.Fill evaluates at pixel centres; each factory captures
 * its arguments in the returned function, so paints share no state. Colours stay straight here
 * because Fill multiplies RGB by alpha itself.
 */
using System.Numerics;

namespace Vorn.Game.Presentation.Atlas;

/// <summary>Colour at a point, straight (not premultiplied) RGBA in 0..1.</summary>
public delegate Vector4 Paint(float x, float y);

public static class Paints
{
    /// <summary>
    /// Reads red from bits 16 to 23, green from 8 to 15 and blue from 0 to 7; higher bits are
    /// ignored.
    /// </summary>
    public static Vector4 Rgba(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public static Paint Solid(Vector4 colour) => (_, _) => colour;

    public static Paint Solid(uint rgb, float alpha = 1f) => Solid(Rgba(rgb, alpha));

    /// <summary>Blends from c0 at (x0, y0) to c1 at (x1, y1), clamped beyond the ends.</summary>
    public static Paint Linear(float x0, float y0, Vector4 c0, float x1, float y1, Vector4 c1)
    {
        float dx = x1 - x0, dy = y1 - y0;
        // The floor avoids 0 / 0 when both ends coincide.
        float len2 = MathF.Max(dx * dx + dy * dy, 1e-6f);
        return (x, y) =>
        {
            // From (0, 0) to (10, 0), a point at x = 5 gives 50 / 100 = 0.5.
            float t = Math.Clamp(((x - x0) * dx + (y - y0) * dy) / len2, 0f, 1f);
            return Vector4.Lerp(c0, c1, t);
        };
    }

    public static Paint Radial(float cx, float cy, float r, Vector4 inner, Vector4 outer) =>
        (x, y) =>
        {
            float t = Math.Clamp(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r, 0f, 1f);
            return Vector4.Lerp(inner, outer, t);
        };

    public static Vector4 Shade(Vector4 colour, float factor) =>
        new(Math.Clamp(colour.X * factor, 0, 1), Math.Clamp(colour.Y * factor, 0, 1), Math.Clamp(colour.Z * factor, 0, 1), colour.W);

    public static Vector4 WithAlpha(Vector4 colour, float alpha) => new(colour.X, colour.Y, colour.Z, alpha);
}
