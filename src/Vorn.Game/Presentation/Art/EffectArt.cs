/*
 * Paints the effect sprites as layered distance shapes, one method per picture. GameArt.Describe
 * hands each method to the atlas builder, which supplies the canvas; the origin is the centre and
 * a square canvas reaches from -1 to 1 on both axes. Within a method the order of fills matters,
 * since later ones lie over earlier ones. Most pictures are white so that a tint gives them their
 * colour, but Debris is grey and Scorch black.
 */
using System.Numerics;
using Vorn.Game.Presentation.Atlas;
using static Vorn.Game.Presentation.Atlas.Paints;
using static Vorn.Game.Presentation.Atlas.Shapes;

namespace Vorn.Game.Presentation.Art;

/// <summary>White effect pictures, tinted and blended at draw time; all are drawn in units of their half size.</summary>
public static class EffectArt
{
    private static readonly Vector4 White = Rgba(0xFFFFFF);
    /// <summary>
    /// White with zero alpha, so a gradient towards it loses only opacity and does not darken on
    /// the way.
    /// </summary>
    private static readonly Vector4 Clear = Rgba(0xFFFFFF, 0f);

    public static void Glow(UnitCanvas c) =>
        c.Fill(Circle(0, 0, 1f), (x, y) =>
        {
            float t = Math.Clamp(MathF.Sqrt(x * x + y * y), 0f, 1f);
            // Squared falloff: alpha is 1 at the centre, 0.25 at half radius and 0 at the rim. The
            // clamp on t matters because beyond radius 1 the square would start to rise again.
            float a = (1f - t) * (1f - t);
            return new Vector4(1, 1, 1, a);
        });

    public static void Disc(UnitCanvas c) => c.Fill(Circle(0, 0, 0.96f), White);

    /// <summary>
    /// Shapes.Ring must stay qualified, because inside this class the plain name Ring means this
    /// method.
    /// </summary>
    public static void Ring(UnitCanvas c) =>
        c.Fill(Shapes.Ring(0, 0, 0.86f, 0.14f), (x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            // Brightest on the circle of radius 0.86 and fading linearly to both sides: at 0.90
            // alpha is about 0.56. The floor of 0.2 keeps the outer parts of the band faintly
            // visible.
            return new Vector4(1, 1, 1, Math.Clamp(1f - MathF.Abs(r - 0.86f) / 0.09f, 0.2f, 1f));
        });

    public static void Smoke(UnitCanvas c)
    {
        c.Fill(Circle(0, 0, 0.7f), Radial(0, 0, 0.8f, Rgba(0xFFFFFF, 0.8f), Clear), featherUnits: 0.25f);
        // Two smaller off-centre puffs break up the round outline of the first.
        c.Fill(Circle(-0.3f, -0.25f, 0.45f), Rgba(0xFFFFFF, 0.35f), featherUnits: 0.2f);
        c.Fill(Circle(0.32f, 0.2f, 0.4f), Rgba(0xFFFFFF, 0.3f), featherUnits: 0.2f);
    }

    public static void Flash(UnitCanvas c)
    {
        c.Fill(Circle(0, 0, 0.5f), Radial(0, 0, 0.55f, White, Clear), featherUnits: 0.1f);
        c.Fill(Star(0, 0, 0.98f, 0.22f, 4, 0f), Radial(0, 0, 1f, White, Rgba(0xFFFFFF, 0.1f)));
        // The second star is shorter and turned by 45 degrees, so long and short rays alternate,
        // eight in all.
        c.Fill(Star(0, 0, 0.6f, 0.16f, 4, MathF.PI / 4), Radial(0, 0, 0.6f, White, Rgba(0xFFFFFF, 0.1f)));
    }

    /// <summary>A streak, bright at its head (+x) and fading along its tail.</summary>
    public static void Streak(UnitCanvas c) =>
        c.Fill(Segment(-0.95f, 0, 0.85f, 0, 0.12f), (x, _) => new Vector4(1, 1, 1, Math.Clamp((x + 1f) / 1.85f, 0f, 1f)), featherUnits: 0.05f);

    public static void Spark(UnitCanvas c) =>
        c.Fill(Polygon(new(1f, 0), new(0, 0.22f), new(-1f, 0), new(0, -0.22f)), White);

    public static void Debris(UnitCanvas c) =>
        c.Solid(Polygon(new(0.8f, 0.1f), new(0.2f, 0.85f), new(-0.7f, 0.5f), new(-0.6f, -0.6f), new(0.5f, -0.7f)), Rgba(0x6A6F78), 0.12f, 0.3f);

    /// <summary>
    /// The gradient reaches zero only at radius 1, outside the 0.75 circle, so the feather has to
    /// finish the fade at the edge.
    /// </summary>
    public static void Scorch(UnitCanvas c) =>
        c.Fill(Circle(0, 0, 0.75f), Radial(0, 0, 1f, Rgba(0x000000, 0.75f), Rgba(0x000000, 0f)), featherUnits: 0.25f);

    public static void Shield(UnitCanvas c)
    {
        c.Fill(Circle(0, 0, 0.97f), (x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            // The sixth power keeps the inside clear: alpha is 0.08 at the centre, still about
            // 0.09 at half radius, and 0.63 at radius 1.
            return new Vector4(1, 1, 1, 0.08f + 0.55f * MathF.Pow(Math.Clamp(r, 0, 1), 6f));
        });
        c.Fill(Shapes.Ring(0, 0, 0.93f, 0.05f), White);
        c.Fill(Circle(-0.42f, -0.45f, 0.16f), Rgba(0xFFFFFF, 0.55f), featherUnits: 0.12f);
    }

    public static void AimMarker(UnitCanvas c)
    {
        c.Fill(Shapes.Ring(0, 0, 0.8f, 0.1f), White);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2;
            // Each tick is turned by its own angle, so its long side points outwards and covers
            // radius 0.6 to 1.0 across the ring.
            c.Fill(Box(MathF.Cos(a) * 0.8f, MathF.Sin(a) * 0.8f, 0.2f, 0.05f, 0.03f, a), White);
        }
        c.Fill(Circle(0, 0, 0.09f), White);
    }

    public static void Chevron(UnitCanvas c) =>
        c.Fill(Grow(Polygon(new(0.9f, 0), new(-0.5f, 0.7f), new(-0.2f, 0), new(-0.5f, -0.7f)), 0.06f), White);
}
