/*
 * Paints interface pieces straight in pixels, without UnitCanvas. The panels use the fixed size
 * constants, while the other shapes measure the canvas they are given. No state is kept.
 */
using Vorn.Game.Presentation.Atlas;
using static Vorn.Game.Presentation.Atlas.Paints;
using static Vorn.Game.Presentation.Atlas.Shapes;

namespace Vorn.Game.Presentation.Art;

/// <summary>White interface pieces, tinted when drawn: nine-slice panels, bars, discs and rings (pixel units).</summary>
public static class UiArt
{
    public const int PanelSize = 48;
    /// <summary>
    /// Must contain the whole rounded corner so that slicing never stretches a curve: 1 pixel of
    /// inset plus the radius of 12 makes 13.
    /// </summary>
    public const int PanelCorner = 14;
    public const int BarHeight = 16;

    public static void Panel(SpriteCanvas c) =>
        c.Fill(Box(PanelSize / 2f, PanelSize / 2f, PanelSize / 2f - 1, PanelSize / 2f - 1, PanelCorner - 2), Solid(0xFFFFFF));

    /// <summary>
    /// Inset and radius both change by 2.5, which keeps the border equally thick around the
    /// corners.
    /// </summary>
    public static void PanelBorder(SpriteCanvas c) =>
        c.Fill(Subtract(Box(PanelSize / 2f, PanelSize / 2f, PanelSize / 2f - 1, PanelSize / 2f - 1, PanelCorner - 2),
            Box(PanelSize / 2f, PanelSize / 2f, PanelSize / 2f - 3.5f, PanelSize / 2f - 3.5f, PanelCorner - 4.5f)), Solid(0xFFFFFF));

    public static void Bar(SpriteCanvas c) =>
        c.Fill(Box(c.Width / 2f, c.Height / 2f, c.Width / 2f - 1, c.Height / 2f - 1, c.Height / 2f - 1), Solid(0xFFFFFF));

    /// <summary>
    /// The radius comes from the width alone, so the canvas should be square.
    /// </summary>
    public static void Disc(SpriteCanvas c) => c.Fill(Circle(c.Width / 2f, c.Height / 2f, c.Width / 2f - 1.5f), Solid(0xFFFFFF));

    /// <summary>
    /// Half the thickness is taken off because the radius runs along the middle of the band; the
    /// outer edge then matches Disc.
    /// </summary>
    public static void Ring(SpriteCanvas c, float thickness) =>
        c.Fill(Shapes.Ring(c.Width / 2f, c.Height / 2f, c.Width / 2f - 1.5f - thickness / 2f, thickness), Solid(0xFFFFFF));

    /// <summary>Clear in the middle, darkening toward the rim: stretched over the screen to frame the view.</summary>
    public static void Vignette(SpriteCanvas c) =>
        c.Fill((_, _) => -1f, (x, y) =>
        {
            float dx = (x - c.Width / 2f) / (c.Width / 2f), dy = (y - c.Height / 2f) / (c.Height / 2f);
            // Dividing by the square root of 2 makes the corners 1 and the middle of each side
            // about 0.71.
            float r = MathF.Sqrt(dx * dx + dy * dy) / 1.4142f;
            // Clear up to 0.45, then rising to 1 in the corners. Mid-side gives 0.47, squared to
            // an alpha of about 0.22.
            float a = Math.Clamp((r - 0.45f) / 0.55f, 0f, 1f);
            return new System.Numerics.Vector4(1, 1, 1, a * a);
        });

    /// <summary>
    /// The 14-pixel inset leaves room for the 10-pixel feather, so the canvas must be larger than
    /// 28 pixels each way.
    /// </summary>
    public static void SoftShadow(SpriteCanvas c) =>
        c.Fill(Box(c.Width / 2f, c.Height / 2f, c.Width / 2f - 14, c.Height / 2f - 14, 10), Solid(0x000000, 0.6f), feather: 10f);
}
