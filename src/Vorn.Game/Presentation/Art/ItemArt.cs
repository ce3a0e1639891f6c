/*
 * Paints pickup pictures as stacks of shapes, each layer laid over the ones before it, so the
 * order of the calls decides what is seen. The methods share no state and do not call each other;
 * their coordinates run from about -1 to 1 around the pivot, and UnitCanvas scales them to pixels.
 */
using System.Numerics;
using Vorn.Game.Presentation.Atlas;
using static Vorn.Game.Presentation.Atlas.Paints;
using static Vorn.Game.Presentation.Atlas.Shapes;

namespace Vorn.Game.Presentation.Art;

/// <summary>Arena items, drawn in units of their half size.</summary>
public static class ItemArt
{
    public static void Crystal(UnitCanvas c, uint light, uint dark)
    {
        Sdf gem = Polygon(new(0, -0.95f), new(0.7f, -0.3f), new(0.5f, 0.8f), new(-0.5f, 0.8f), new(-0.7f, -0.3f));
        // Must come before the gem, which then covers all but a 0.08 rim of it. Solid would derive
        // both gradient ends from one colour; here they are two separate arguments.
        c.Fill(Grow(gem, 0.08f), Shade(Rgba(dark), 0.45f));
        c.Fill(gem, Linear(-0.5f, -0.8f, Rgba(light), 0.5f, 0.8f, Rgba(dark)));
        c.Fill(Polygon(new(0, -0.95f), new(0.7f, -0.3f), new(0, -0.1f), new(-0.7f, -0.3f)), Rgba(0xFFFFFF, 0.35f));
        c.Fill(Polygon(new(0, -0.1f), new(0.5f, 0.8f), new(-0.5f, 0.8f)), Rgba(0x000000, 0.15f));
        c.Fill(Circle(-0.25f, -0.45f, 0.12f), Rgba(0xFFFFFF, 0.8f), featherUnits: 0.06f);
    }

    public static void RepairKit(UnitCanvas c)
    {
        c.Solid(Box(0, 0, 0.82f, 0.7f, 0.2f), Rgba(0xF4F6F8), 0.09f, 0.12f);
        c.Fill(Box(0, -0.66f, 0.3f, 0.1f, 0.05f), Rgba(0x9AA3AE));
        c.Fill(Union(Box(0, 0.04f, 0.46f, 0.15f, 0.04f), Box(0, 0.04f, 0.15f, 0.46f, 0.04f)), Rgba(0x2FBF5A));
    }

    public static void ChangeBox(UnitCanvas c)
    {
        c.Solid(Box(0, 0, 0.8f, 0.8f, 0.22f), Rgba(0x8E5CE0), 0.09f, 0.25f);
        c.Fill(Shapes.Ring(0, 0, 0.42f, 0.12f), Rgba(0xFFFFFF));
        c.Fill(Polygon(new(0.42f, -0.62f), new(0.7f, -0.22f), new(0.18f, -0.22f)), Rgba(0xFFFFFF));
        // The previous triangle with every coordinate negated, a half turn about the centre;
        // change both together.
        c.Fill(Polygon(new(-0.42f, 0.62f), new(-0.7f, 0.22f), new(-0.18f, 0.22f)), Rgba(0xFFFFFF));
    }
}
