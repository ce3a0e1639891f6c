/*
 * Paints tanks and the boss as layers of signed-distance shapes on a UnitCanvas, which turns
 * drawing units into pixels. Shadow, body and turret are separate drawings around the same origin,
 * and the shadow reuses the body's hull shape so the two outlines agree. Later fills cover earlier
 * ones, so the order of calls within a method is the stacking order, from tracks up to hull
 * fittings, or from barrels up to the hatch. Only the turret methods return data: the muzzle
 * positions, in the same units as the drawing. Nothing is kept between calls; the static fields
 * are fixed colours.
 */
using System.Numerics;
using Vorn.Game.Presentation.Atlas;
using static Vorn.Game.Presentation.Atlas.Paints;
using static Vorn.Game.Presentation.Atlas.Shapes;

namespace Vorn.Game.Presentation.Art;

/// <summary>
/// The tank designs. Drawn facing +x in units of the tank's radius; hull styles vary by tank type,
/// paint by skin, and each of the six upgrade stages bolts on more: a second barrel, side armour
/// and a third, a rear engine and a fourth, heavy barrels with armour skirts and a turret collar,
/// and at last glowing power lines, track rams and a glowing core.
/// </summary>
public static class TankArt
{
    /// <summary>Drawing units across a tank sprite: the radius is 1, so the sprite spans -1.5..1.5.</summary>
    public const float SpanUnits = 3f;
    /// <summary>
    /// Styles wrap around this count, so style 7 draws as style 1. A new hull needs its own case in
    /// both Hull and the dome switch of DrawTurret, since the last style is drawn by the default
    /// arm.
    /// </summary>
    public const int HullStyles = 6;
    /// <summary>
    /// Stages run from 0 to 5. The body tests them with &gt;=, so each stage keeps the parts of
    /// those below it.
    /// </summary>
    public const int Stages = 6;

    /// <summary>Barrels of the last stages: the widest shot pattern has four targets.</summary>
    public const int MaxBarrels = 4;

    /// <summary>
    /// These colours are the same for every skin; a skin supplies only the primary and secondary
    /// paint and the pattern.
    /// </summary>
    private static readonly Vector4 TrackDark = Rgba(0x25282E);
    private static readonly Vector4 TrackLight = Rgba(0x3D424B);
    private static readonly Vector4 Metal = Rgba(0x59606B);
    private static readonly Vector4 MetalDark = Rgba(0x2E333B);
    private static readonly Vector4 Glow = Rgba(0xFFB347);

    /// <summary>
    /// Every outline is mirrored about y = 0 and points its front to +x, which the paired fittings
    /// in DrawBody rely on.
    /// </summary>
    public static Sdf Hull(int style) => (style % HullStyles) switch
    {
        0 => Box(0, 0, 0.8f, 0.5f, 0.16f),
        1 => Grow(Polygon(new(0.9f, 0), new(0.5f, 0.46f), new(-0.74f, 0.46f), new(-0.74f, -0.46f), new(0.5f, -0.46f)), 0.05f),
        2 => Union(Circle(0.05f, 0, 0.6f), Box(-0.42f, 0, 0.4f, 0.44f, 0.14f)),
        3 => Grow(Polygon(new(0.86f, 0), new(0.46f, 0.48f), new(-0.56f, 0.48f), new(-0.8f, 0), new(-0.56f, -0.48f), new(0.46f, -0.48f)), 0.04f),
        4 => Grow(Polygon(new(0.9f, 0.32f), new(0.62f, 0.56f), new(-0.82f, 0.56f), new(-0.82f, -0.56f), new(0.62f, -0.56f), new(0.9f, -0.32f)), 0.05f),
        _ => Segment(-0.6f, 0, 0.62f, 0, 0.42f),
    };

    private static Sdf Tracks(int style)
    {
        // Style 4 has the widest flat sides, 0.56 plus 0.05 of growth, so its tracks move out by
        // 0.04. The side armour and skirts in DrawBody repeat this shift and must change with it.
        float off = (style % HullStyles) == 4 ? 0.7f : 0.66f;
        return Union(Box(0, off, 0.94f, 0.23f, 0.14f), Box(0, -off, 0.94f, 0.23f, 0.14f));
    }

    /// <summary>
    /// Tracks and hull are joined before filling, so their overlap is not darkened twice. The stage
    /// plays no part: one shadow serves all stages of a style.
    /// </summary>
    public static void DrawShadow(UnitCanvas c, int style) =>
        c.Fill(Union(Tracks(style), Hull(style)), Rgba(0x000000, 0.5f), featherUnits: 0.14f);

    public static void DrawBody(UnitCanvas c, int style, Palette.SkinColours skin, int stage)
    {
        Sdf tracks = Tracks(style);
        // The grown shape goes down first; the track fill then leaves a dark rim 0.05 wide.
        c.Fill(Grow(tracks, 0.05f), Shade(TrackDark, 0.5f));
        c.Fill(tracks, TrackDark);
        // Nine tread bars from x = -0.8 to 0.8. Each box is tall enough to cross both tracks, and
        // the intersection cuts away what lies between and beyond them.
        for (int i = -4; i <= 4; i++)
        {
            float x = i * 0.2f;
            c.Fill(Intersect(tracks, Box(x, 0, 0.045f, 1f)), TrackLight);
        }
        if (stage >= 2)
        {
            // Keeps the armour just inside the outer track edge: 0.78 + 0.1 = 0.88 against 0.66 +
            // 0.23 = 0.89.
            float off = (style % HullStyles) == 4 ? 0.82f : 0.78f;
            c.Solid(Box(0.05f, off, 0.72f, 0.1f, 0.06f), skin.Secondary, 0.04f);
            c.Solid(Box(0.05f, -off, 0.72f, 0.1f, 0.06f), skin.Secondary, 0.04f);
        }

        if (stage >= 4)
        {
            // Armour skirts over the tracks, three plates a side.
            float off = (style % HullStyles) == 4 ? 0.72f : 0.68f;
            // Plates are 0.5 long at a pitch of 0.56, leaving gaps of 0.06 that their 0.04
            // outlines close into dark seams.
            for (int i = -1; i <= 1; i++)
            {
                c.Solid(Box(i * 0.56f, off, 0.25f, 0.2f, 0.05f), Shade(skin.Secondary, 0.85f), 0.04f, 0.3f);
                c.Solid(Box(i * 0.56f, -off, 0.25f, 0.2f, 0.05f), Shade(skin.Secondary, 0.85f), 0.04f, 0.3f);
                c.Fill(Circle(i * 0.56f, off, 0.04f), MetalDark);
                c.Fill(Circle(i * 0.56f, -off, 0.04f), MetalDark);
            }
        }
        if (stage >= 5)
        {
            // Glowing power lines along the skirts and rams at the track fronts.
            float off = (style % HullStyles) == 4 ? 0.72f : 0.68f;
            foreach (float y in new[] { -off, off })
            {
                // The wide faint band is the halo; the thin opaque line is painted over its
                // middle.
                c.Fill(Box(0, y, 0.8f, 0.09f), Glow, featherUnits: 0.08f, opacity: 0.4f);
                c.Fill(Box(0, y, 0.8f, 0.025f), Glow);
                c.Solid(Polygon(new(1.14f, y), new(0.9f, y + 0.2f), new(0.9f, y - 0.2f)), Metal, 0.03f, 0.35f);
            }
        }
        // The hull comes after everything on the tracks, so it hides their inner edges. Fittings
        // that sit on the hull must follow it.
        Sdf hull = Hull(style);
        c.Solid(hull, skin.Primary, 0.06f, 0.22f);
        DrawPattern(c, hull, skin);
        // The hull minus its shrunken copy leaves a band 0.07 wide along the inside of the edge.
        // It is painted after the pattern so the highlight also runs over the pattern.
        c.Fill(Subtract(hull, Grow(hull, -0.07f)), Rgba(0xFFFFFF, 0.16f));

        // Panel lines and rivets.
        c.Fill(Intersect(Grow(hull, -0.1f), Box(-0.5f, 0, 0.015f, 0.6f)), Rgba(0x000000, 0.28f));
        foreach (float y in new[] { -0.34f, 0.34f })
        {
            c.Fill(Circle(-0.64f, y, 0.035f), Rgba(0x000000, 0.35f));
            c.Fill(Circle(0.5f, y, 0.035f), Rgba(0x000000, 0.35f));
        }

        if (stage >= 1)
        {
            c.Solid(Box(0.78f, 0, 0.1f, 0.34f, 0.05f), Metal, 0.04f, 0.3f);
            c.Fill(Box(0.78f, 0, 0.02f, 0.26f), MetalDark);
        }
        if (stage >= 3)
        {
            c.Solid(Box(-0.76f, 0, 0.12f, 0.3f, 0.05f), MetalDark, 0.04f);
            c.Fill(Box(-0.84f, 0.15f, 0.05f, 0.06f, 0.02f), Glow);
            c.Fill(Box(-0.84f, -0.15f, 0.05f, 0.06f, 0.02f), Glow);
            c.Solid(Polygon(new(0.98f, 0.5f), new(0.72f, 0.62f), new(0.72f, 0.4f)), Metal, 0.03f, 0.3f);
            c.Solid(Polygon(new(0.98f, -0.5f), new(0.72f, -0.62f), new(0.72f, -0.4f)), Metal, 0.03f, 0.3f);
        }
    }

    private static void DrawPattern(UnitCanvas c, Sdf hull, Palette.SkinColours skin)
    {
        // Shrinking the clip shape keeps the pattern 0.05 away from the hull edge. A pattern
        // number without a case leaves the plain primary colour.
        Sdf inner = Grow(hull, -0.05f);
        switch (skin.Pattern)
        {
            case 1:
                // Slanted stripes: the boxes are turned by 0.5 radians and are long enough to be
                // cut off by the hull rather than end inside it.
                c.Fill(Intersect(inner, Box(-0.1f, 0, 0.09f, 1f, 0, 0.5f)), skin.Secondary, opacity: 0.9f);
                c.Fill(Intersect(inner, Box(0.22f, 0, 0.05f, 1f, 0, 0.5f)), skin.Secondary, opacity: 0.9f);
                break;
            case 2:
                c.Fill(Intersect(inner, Union(Union(Circle(-0.4f, 0.22f, 0.17f), Circle(0.2f, -0.24f, 0.2f)),
                    Union(Circle(0.46f, 0.2f, 0.12f), Circle(-0.2f, -0.3f, 0.1f)))), skin.Secondary, opacity: 0.85f);
                break;
            case 3:
                c.Fill(Intersect(inner, Box(0, 0.13f, 1f, 0.06f)), skin.Secondary, opacity: 0.95f);
                c.Fill(Intersect(inner, Box(0, -0.13f, 1f, 0.06f)), skin.Secondary, opacity: 0.95f);
                break;
        }
    }

    /// <summary>Draws the turret and returns its fire points (barrel tips) in radius units.</summary>
    public static List<Vector2> DrawTurret(UnitCanvas c, int style, Palette.SkinColours skin, int stage)
    {
        // Filled in the order of the barrel table, one point per barrel. In the table, y is the
        // barrel's offset where it starts at x = 0.1, and angle is its outward turn in radians. No
        // row may exceed MaxBarrels.
        var points = new List<Vector2>();
        (float y, float length, float angle)[] barrels = stage switch
        {
            0 => [(0f, 1.16f, 0f)],
            1 => [(-0.15f, 1.1f, 0f), (0.15f, 1.1f, 0f)],
            2 => [(0f, 1.24f, 0f), (-0.2f, 0.96f, -0.24f), (0.2f, 0.96f, 0.24f)],
            3 => [(-0.1f, 1.24f, 0f), (0.1f, 1.24f, 0f), (-0.26f, 0.98f, -0.3f), (0.26f, 0.98f, 0.3f)],
            _ => [(-0.11f, 1.34f, 0f), (0.11f, 1.34f, 0f), (-0.28f, 1.08f, -0.28f), (0.28f, 1.08f, 0.28f)],
        };
        // Half the barrel's thickness, as Box takes half extents. Stage 3 sets its middle pair at
        // ±0.1, so 0.085 leaves 0.03 between them.
        float width = stage switch
        {
            0 => 0.11f,
            >= 4 => 0.1f,
            _ => 0.085f,
        };
        foreach ((float y, float length, float angle) in barrels)
        {
            float ca = MathF.Cos(angle), sa = MathF.Sin(angle);
            // With y = 0.2, length = 0.96 and angle = 0.24, the tip lands near (1.03, 0.43). The
            // longest barrel ends at x = 1.44; its muzzle and outline reach 1.495, just inside the
            // sprite's 1.5, so a longer one would be cut off.
            float tipX = 0.1f + length * ca, tipY = y + length * sa;
            float midX = 0.1f + length * 0.5f * ca, midY = y + length * 0.5f * sa;
            c.Solid(Box(midX, midY, length * 0.5f, width, 0.03f, angle), Metal, 0.045f, 0.35f);
            // The muzzle sleeve is centred 0.06 behind the tip and is 0.08 half-long, so it ends
            // 0.02 past the fire point.
            c.Solid(Box(tipX - 0.06f * ca, tipY - 0.06f * sa, 0.08f, width + 0.035f, 0.03f, angle), MetalDark, 0.035f, 0.3f);
            if (stage >= 4)
            {
                // Heavy barrels: a muzzle brake, and on the last stage a glowing bore.
                c.Solid(Box(tipX - 0.2f * ca, tipY - 0.2f * sa, 0.05f, width + 0.06f, 0.02f, angle), MetalDark, 0.03f, 0.3f);
                if (stage >= 5)
                {
                    c.Fill(Circle(tipX, tipY, 0.05f), Glow, featherUnits: 0.04f);
                }
            }
            points.Add(new Vector2(tipX, tipY));
        }

        // Drawn after the barrels so that it covers their rear ends. In style 3 the inner radius
        // is the outer one times cos(30°), which puts the inner corners on the edges of a regular
        // hexagon, so the star becomes a plain hexagon.
        Sdf dome = (style % HullStyles) switch
        {
            0 => Circle(0, 0, 0.42f),
            1 => Box(-0.04f, 0, 0.44f, 0.36f, 0.14f),
            2 => Circle(0, 0, 0.46f),
            3 => Grow(Star(0, 0, 0.4f, 0.4f * MathF.Cos(MathF.PI / 6), 6, 0f), 0.02f),
            4 => Box(-0.06f, 0, 0.5f, 0.4f, 0.1f),
            _ => Union(Circle(0.04f, 0, 0.34f), Box(-0.22f, 0, 0.22f, 0.3f, 0.12f)),
        };
        if (stage >= 4)
        {
            // Painted before the dome, so only the rim outside the dome and its outline stays
            // visible.
            c.Solid(Grow(dome, 0.07f), Metal, 0.04f, 0.3f);   // the turret's armour collar
        }
        c.Solid(dome, Paints.Shade(skin.Primary, 1.08f), 0.06f, 0.26f);
        c.Fill(Subtract(dome, Grow(dome, -0.06f)), Rgba(0xFFFFFF, 0.18f));
        if (stage >= 5)
        {
            // Wider than the hatch painted next (0.24 against 0.15), so the glow shows as a ring
            // around it.
            c.Fill(Circle(-0.1f, 0, 0.24f), Glow, featherUnits: 0.1f, opacity: 0.55f);
        }
        c.Solid(Circle(-0.1f, 0, 0.15f), skin.Secondary, 0.035f, 0.3f);
        // The glint is shifted towards negative x and y, the side from which UnitCanvas.Solid
        // lights its gradient.
        c.Fill(Circle(-0.14f, -0.04f, 0.05f), Rgba(0xFFFFFF, 0.45f));
        return points;
    }

    /// <summary>The boss: a long armoured hull with glowing seams, drawn in units of half its length.</summary>
    public static void DrawBossShadow(UnitCanvas c) => c.Fill(BossHull(), Rgba(0x000000, 0.55f), featherUnits: 0.1f);

    /// <summary>
    /// Shared by the boss's shadow and body, so both keep the same outline.
    /// </summary>
    private static Sdf BossHull() =>
        Grow(Polygon(new(1.0f, 0), new(0.78f, 0.46f), new(0.3f, 0.62f), new(-0.82f, 0.62f), new(-0.96f, 0.4f),
            new(-0.96f, -0.4f), new(-0.82f, -0.62f), new(0.3f, -0.62f), new(0.78f, -0.46f)), 0.03f);

    public static void DrawBossBody(UnitCanvas c)
    {
        Vector4 armour = Rgba(0x3A2A33), plate = Rgba(0x5A2F3A), seam = Rgba(0xFF3B30);
        // The tracks reach y = 0.76 and the hull's side 0.65, so only a dark strip shows once the
        // hull is painted.
        c.Fill(Grow(Union(Box(0, 0.56f, 0.92f, 0.16f, 0.08f), Box(0, -0.56f, 0.92f, 0.16f, 0.08f)), 0.04f), Shade(TrackDark, 0.5f));
        Sdf hull = BossHull();
        c.Solid(hull, armour, 0.05f, 0.25f);
        c.Solid(Grow(Polygon(new(0.82f, 0), new(0.5f, 0.36f), new(-0.6f, 0.36f), new(-0.6f, -0.36f), new(0.5f, -0.36f)), 0.02f), plate, 0.03f, 0.25f);
        foreach (float y in new[] { -0.48f, 0.48f })
        {
            c.Fill(Box(-0.2f, y, 0.5f, 0.018f), seam, opacity: 0.9f);
            c.Fill(Box(-0.2f, y, 0.5f, 0.05f), seam, featherUnits: 0.04f, opacity: 0.35f);
        }
        for (int i = 0; i < 3; i++)
        {
            // Three spikes a side, at x = 0.6, 0.24 and -0.12, each with its tip set slightly back
            // from the middle of its base.
            float x = 0.6f - i * 0.36f;
            c.Solid(Polygon(new(x + 0.1f, 0.62f), new(x - 0.1f, 0.62f), new(x - 0.02f, 0.8f)), Metal, 0.02f, 0.3f);
            c.Solid(Polygon(new(x + 0.1f, -0.62f), new(x - 0.1f, -0.62f), new(x - 0.02f, -0.8f)), Metal, 0.02f, 0.3f);
        }
        c.Fill(Box(-0.9f, 0.22f, 0.05f, 0.08f, 0.02f), Glow);
        c.Fill(Box(-0.9f, -0.22f, 0.05f, 0.08f, 0.02f), Glow);
    }

    public static List<Vector2> DrawBossTurret(UnitCanvas c)
    {
        Vector4 armour = Rgba(0x4A3440), seam = Rgba(0xFF3B30);
        var points = new List<Vector2>();
        foreach (float y in new[] { -0.14f, 0.14f })
        {
            c.Solid(Box(0.5f, y, 0.42f, 0.075f, 0.02f), Metal, 0.035f, 0.35f);
            c.Solid(Box(0.88f, y, 0.07f, 0.1f, 0.02f), MetalDark, 0.03f, 0.3f);
            // The fire point is the front end of the muzzle sleeve, 0.88 + 0.07. The barrel at
            // negative y comes first.
            points.Add(new Vector2(0.95f, y));
        }
        // The same trick as the hexagonal tank dome: cos(π/8) with eight points gives a regular
        // octagon.
        Sdf dome = Grow(Star(0, 0, 0.36f, 0.36f * MathF.Cos(MathF.PI / 8), 8, 0f), 0.02f);
        c.Solid(dome, armour, 0.05f, 0.3f);
        c.Fill(Ring(0, 0, 0.22f, 0.03f), seam);
        // A soft red disc under a smaller pale one makes the core look hottest in the middle.
        c.Fill(Circle(0, 0, 0.12f), seam, featherUnits: 0.06f);
        c.Fill(Circle(0, 0, 0.07f), Rgba(0xFFE0C0));
        return points;
    }
}
