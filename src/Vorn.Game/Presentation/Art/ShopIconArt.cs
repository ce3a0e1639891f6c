/*
 * Paints small symbols as layers on a unit canvas, from the base shape up to the highlights. Each
 * method stands alone and keeps no state, so the only order that matters is that of the calls
 * inside it: later shapes hide or tint earlier ones.
 */
using System.Numerics;
using Vorn.Game.Presentation.Atlas;
using static Vorn.Game.Presentation.Atlas.Paints;
using static Vorn.Game.Presentation.Atlas.Shapes;

namespace Vorn.Game.Presentation.Art;

/// <summary>The shop's and the account's symbols: coin, gem, check mark, lock and the placeholder portrait.</summary>
public static class ShopIconArt
{
    public static void Coin(UnitCanvas c)
    {
        Vector4 gold = Rgba(0xFFC93C);
        c.Solid(Circle(0, 0, 0.86f), Shade(gold, 0.82f), 0.08f, 0.2f);
        c.Fill(Circle(0, -0.04f, 0.7f), gold);
        c.Fill(Ring(0, -0.04f, 0.52f, 0.07f), Shade(gold, 0.72f));
        c.Fill(Star(0, -0.04f, 0.34f, 0.15f, 5), Shade(gold, 0.7f));
        c.Fill(Circle(-0.3f, -0.36f, 0.14f), Rgba(0xFFFFFF, 0.55f), featherUnits: 0.08f);
    }

    public static void Gem(UnitCanvas c)
    {
        Vector4 face = Rgba(0x4FD8FF);
        // This base stays visible as the left side of the stone. The facets painted over it reuse
        // its corners and meet at (0, 0.9), so moving a corner means moving it in each polygon
        // that shares it.
        c.Solid(Polygon(new(-0.85f, -0.28f), new(-0.45f, -0.78f), new(0.45f, -0.78f), new(0.85f, -0.28f), new(0, 0.9f)), Shade(face, 0.78f), 0.07f, 0.2f);
        c.Fill(Polygon(new(-0.45f, -0.78f), new(0.45f, -0.78f), new(0.28f, -0.28f), new(-0.28f, -0.28f)), Rgba(0xB8F2FF));
        c.Fill(Polygon(new(-0.28f, -0.28f), new(0.28f, -0.28f), new(0, 0.9f)), face);
        c.Fill(Polygon(new(0.28f, -0.28f), new(0.85f, -0.28f), new(0, 0.9f)), Shade(face, 0.62f));
        c.Fill(Circle(-0.22f, -0.55f, 0.1f), Rgba(0xFFFFFF, 0.8f), featherUnits: 0.06f);
    }

    public static void Check(UnitCanvas c)
    {
        c.Solid(Circle(0, 0, 0.9f), Rgba(0x4CC25E), 0.08f, 0.2f);
        // Both strokes share the point (-0.12, 0.34), which closes the corner of the tick.
        c.Fill(Union(Segment(-0.42f, 0.02f, -0.12f, 0.34f, 0.11f), Segment(-0.12f, 0.34f, 0.45f, -0.3f, 0.11f)), Rgba(0xFFFFFF));
    }

    public static void Lock(UnitCanvas c)
    {
        // Painted before the body, which starts at y = 0.3 - 0.45 = -0.15 and so hides the lower
        // part of the ring, leaving an arch.
        c.Fill(Ring(0, -0.3f, 0.38f, 0.12f), Rgba(0xB9C4D0));
        c.Solid(Box(0, 0.3f, 0.58f, 0.45f, 0.1f), Rgba(0x8D99A6), 0.07f, 0.2f);
        c.Fill(Circle(0, 0.24f, 0.12f), Rgba(0x1A1D22));
    }

    /// <summary>The picture shown while a profile picture loads, or for a guest.</summary>
    public static void Avatar(UnitCanvas c)
    {
        c.Fill(Circle(0, 0, 0.98f), Rgba(0x2A3B4F));
        // The shoulders are a circle reaching down to 0.95 + 0.68 = 1.63, so the figure is cut to
        // the 0.98 backdrop disc.
        c.Fill(Intersect(Union(Circle(0, -0.22f, 0.36f), Circle(0, 0.95f, 0.68f)), Circle(0, 0, 0.98f)), Rgba(0x8FA6BD));
        c.Fill(Ring(0, 0, 0.94f, 0.06f), Rgba(0xFFFFFF, 0.25f));
    }
}
