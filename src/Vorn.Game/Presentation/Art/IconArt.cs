/*
 * Paints flags, medals, rank badges and small symbols from combined distance shapes.
 * GameArt.Describe registers each method as an atlas recipe, passing a flag index, medal rank or
 * tier where the picture varies. The origin is the centre and y grows downwards, so negative y is
 * the top. Each picture is built from back to front, and reordering the calls changes what covers
 * what. Nothing is kept between calls, so the same argument gives the same picture.
 */
using System.Numerics;
using Vorn.Game.Presentation.Atlas;
using static Vorn.Game.Presentation.Atlas.Paints;
using static Vorn.Game.Presentation.Atlas.Shapes;

namespace Vorn.Game.Presentation.Art;

/// <summary>Flags, medals, rank icons and HUD symbols, drawn in units of their half height.</summary>
public static class IconArt
{
    /// <summary>
    /// Flag picks from this table by random position, so adding, removing or reordering entries
    /// changes the existing flags.
    /// </summary>
    private static readonly uint[] FlagColours =
    [
        0xD52B1E, 0xFFFFFF, 0x0039A6, 0x009246, 0xFFCE00, 0x000000, 0x0072C6, 0xEF7D00,
        0x6CACE4, 0x8C1D40, 0x007A3D, 0xF4E400,
    ];

    /// <summary>One of the 118 country-style flags; the layout and colours follow from the index.</summary>
    public static void Flag(UnitCanvas c, int index)
    {
        // Seeding from the index makes each flag repeatable: index 1 has seed 7936. The number and
        // order of the picks below are part of the result too.
        var rng = new Random(index * 7919 + 17);
        Vector4 Pick() => Rgba(FlagColours[rng.Next(FlagColours.Length)]);
        Vector4 a = Pick(), b = Pick(), d = Pick();
        while (b == a)
        {
            b = Pick();
        }
        // Only neighbouring colours must differ: b is never a and d is never b, but d may equal a,
        // as in a white, red, white flag.
        while (d == b)
        {
            d = Pick();
        }
        Sdf field = Box(0, 0, 1.45f, 0.95f, 0.12f);
        // Painted before the field and slightly larger, so only a dark rim stays visible around
        // it.
        c.Fill(Grow(field, 0.07f), Rgba(0x000000, 0.55f));
        c.Fill(field, a);
        // Colour a already covers the field, and each layout adds b, and in some cases d, on top.
        // Intersecting with the field clips stripes to its rounded corners.
        switch (index % 8)
        {
            case 0:
                // Box takes half sizes: the middle band runs from -0.48 to 0.48 and the next from
                // there to the right edge, leaving the left third in colour a.
                c.Fill(Intersect(field, Box(0, 0, 0.48f, 1f)), b);
                c.Fill(Intersect(field, Box(0.97f, 0, 0.49f, 1f)), d);
                break;
            case 1:
                c.Fill(Intersect(field, Box(0, 0, 1.5f, 0.32f)), b);
                c.Fill(Intersect(field, Box(0, 0.64f, 1.5f, 0.32f)), d);
                break;
            case 2:
                c.Fill(Intersect(field, Box(0, 0.48f, 1.5f, 0.48f)), b);
                break;
            case 3:
                c.Fill(Intersect(field, Union(Box(-0.4f, 0, 0.16f, 1f), Box(0, 0, 1.5f, 0.16f))), b);
                break;
            case 4:
                c.Fill(Circle(0, 0, 0.48f), b);
                break;
            case 5:
                c.Fill(Star(0, 0, 0.55f, 0.22f, 5), b);
                break;
            case 6:
                c.Fill(Intersect(field, Polygon(new(-1.5f, -1f), new(0.2f, 0), new(-1.5f, 1f))), b);
                break;
            default:
                // 0.58 radians is the slope of the field's diagonal (0.95 over 1.45), and a half
                // length of 2 exceeds the 1.73 to a corner, so the band runs from corner to
                // corner.
                c.Fill(Intersect(field, Box(0, 0, 2f, 0.24f, 0, 0.58f)), b);
                c.Fill(Star(-0.85f, -0.5f, 0.3f, 0.12f, 5), d);
                break;
        }
        // A faint gloss over the upper part, drawn last so that it lies over the layout.
        c.Fill(Intersect(field, Box(0, -0.7f, 1.5f, 0.25f)), Rgba(0xFFFFFF, 0.12f));
    }

    public static void Medal(UnitCanvas c, int rank)
    {
        // Rank 0 is gold and 1 silver; any other value, even one out of range, gives bronze.
        uint face = rank switch { 0 => 0xFFC93C, 1 => 0xCFD6DE, _ => 0xD98C4A };
        uint ribbon = rank switch { 0 => 0xD6453D, 1 => 0x3D7BD6, _ => 0x3DAA5A };
        c.Solid(Polygon(new(-0.55f, -0.95f), new(-0.1f, -0.95f), new(0.15f, 0.0f), new(-0.3f, 0.0f)), Rgba(ribbon), 0.06f);
        c.Solid(Polygon(new(0.55f, -0.95f), new(0.1f, -0.95f), new(-0.15f, 0.0f), new(0.3f, 0.0f)), Shade(Rgba(ribbon), 0.85f), 0.06f);
        // Drawn after the ribbons so that the disc, whose top is at -0.28, hides their lower ends
        // at 0.
        c.Solid(Circle(0, 0.3f, 0.58f), Rgba(face), 0.08f, 0.3f);
        c.Fill(Star(0, 0.32f, 0.36f, 0.15f, 5), Shade(Rgba(face), 0.7f));
        c.Fill(Circle(-0.2f, 0.05f, 0.12f), Rgba(0xFFFFFF, 0.6f), featherUnits: 0.06f);
    }

    /// <summary>Rank insignia: chevrons, then bars, then stars, then a crown, by tier.</summary>
    public static void RankIcon(UnitCanvas c, int tier)
    {
        Vector4 gold = Rgba(0xFFCF4A), silver = Rgba(0xDCE3EA), bronze = Rgba(0xD08A4E);
        c.Fill(Circle(0, 0, 0.96f), Rgba(0x0E141C, 0.85f));
        c.Fill(Shapes.Ring(0, 0, 0.88f, 0.08f), tier >= 6 ? gold : tier >= 3 ? silver : bronze);
        Vector4 col = tier >= 6 ? gold : tier >= 3 ? silver : bronze;
        // Each group of three tiers counts 1, 2, 3. Tiers 0 to 2 show bronze chevrons, 3 to 5
        // small silver stars and 6 to 8 larger gold stars, so tier 4 has two silver stars. From 9
        // on the count is unused and a crown is drawn.
        int count = tier % 3 + 1;
        if (tier < 3)
        {
            for (int i = 0; i < count; i++)
            {
                // Centres the stack: three chevrons sit at -0.22, 0.1 and 0.42. The 0.1 makes up
                // for the shape reaching 0.32 above y but only 0.14 below it.
                float y = (i - (count - 1) / 2f) * 0.32f + 0.1f;
                c.Solid(Polygon(new(-0.5f, y), new(0, y - 0.32f), new(0.5f, y), new(0.5f, y + 0.14f), new(0, y - 0.18f), new(-0.5f, y + 0.14f)), col, 0.04f, 0.3f);
            }
        }
        else if (tier < 9)
        {
            for (int i = 0; i < count; i++)
            {
                // Centres the row: one star at 0, two at -0.21 and 0.21, three at -0.42, 0 and
                // 0.42.
                float x = (i - (count - 1) / 2f) * 0.42f;
                c.Solid(Star(x, 0, tier < 6 ? 0.26f : 0.3f, 0.11f, 5), col, 0.04f, 0.3f);
            }
        }
        else
        {
            c.Solid(Polygon(new(-0.55f, 0.35f), new(-0.6f, -0.3f), new(-0.28f, 0.0f), new(0, -0.45f), new(0.28f, 0.0f), new(0.6f, -0.3f), new(0.55f, 0.35f)), gold, 0.05f, 0.3f);
        }
    }

    public static void Crown(UnitCanvas c)
    {
        c.Solid(Polygon(new(-0.8f, 0.55f), new(-0.9f, -0.45f), new(-0.4f, 0.0f), new(0, -0.7f), new(0.4f, 0.0f), new(0.9f, -0.45f), new(0.8f, 0.55f)), Rgba(0xFF4B3A), 0.08f, 0.3f);
        c.Fill(Circle(0, 0.2f, 0.13f), Rgba(0xFFE27A));
    }

    public static void Skull(UnitCanvas c)
    {
        Vector4 bone = Rgba(0xF2F0E8);
        // Cranium and jaw are joined before painting, so Solid treats them as one shape with no
        // seam between them.
        c.Solid(Union(Circle(0, -0.15f, 0.66f), Box(0, 0.5f, 0.36f, 0.28f, 0.1f)), bone, 0.08f, 0.15f);
        c.Fill(Circle(-0.26f, -0.12f, 0.17f), Rgba(0x1A1D22));
        c.Fill(Circle(0.26f, -0.12f, 0.17f), Rgba(0x1A1D22));
        c.Fill(Polygon(new(0, 0.12f), new(0.09f, 0.3f), new(-0.09f, 0.3f)), Rgba(0x1A1D22));
        c.Fill(Box(-0.12f, 0.62f, 0.035f, 0.14f), Rgba(0x1A1D22));
        c.Fill(Box(0.12f, 0.62f, 0.035f, 0.14f), Rgba(0x1A1D22));
    }

    public static void Trophy(UnitCanvas c)
    {
        Vector4 gold = Rgba(0xFFC93C);
        c.Solid(Union(Polygon(new(-0.6f, -0.8f), new(0.6f, -0.8f), new(0.42f, 0.05f), new(-0.42f, 0.05f)), Circle(0, -0.1f, 0.32f)), gold, 0.07f, 0.3f);
        c.Fill(Ring(-0.6f, -0.45f, 0.22f, 0.1f), Shade(gold, 0.8f));
        c.Fill(Ring(0.6f, -0.45f, 0.22f, 0.1f), Shade(gold, 0.8f));
        // The stem overlaps both neighbours, from 0.1 inside the cup to 0.6 inside the base, so no
        // gap shows.
        c.Solid(Box(0, 0.35f, 0.1f, 0.25f), gold, 0.06f);
        c.Solid(Box(0, 0.72f, 0.45f, 0.14f, 0.05f), Shade(gold, 0.85f), 0.06f);
    }

    public static void Bolt(UnitCanvas c) =>
        c.Solid(Polygon(new(0.2f, -0.95f), new(-0.55f, 0.1f), new(-0.05f, 0.1f), new(-0.25f, 0.95f), new(0.55f, -0.15f), new(0.05f, -0.15f)), Rgba(0xFFB338), 0.07f, 0.3f);

    public static void Shell(UnitCanvas c)
    {
        // The circle's radius equals the box's half width, so the nose runs smoothly into the
        // case.
        c.Solid(Union(Box(0, 0.2f, 0.3f, 0.6f, 0.06f), Circle(0, -0.38f, 0.3f)), Rgba(0xE7B450), 0.07f, 0.3f);
        c.Fill(Box(0, 0.68f, 0.36f, 0.1f, 0.03f), Rgba(0x9A6A24));
    }

    /// <summary>
    /// Plain white, so a tint at draw time shows in its own colour.
    /// </summary>
    public static void Pin(UnitCanvas c) => c.Solid(Circle(0, 0, 0.7f), Rgba(0xFFFFFF), 0.22f, 0.15f);
}
