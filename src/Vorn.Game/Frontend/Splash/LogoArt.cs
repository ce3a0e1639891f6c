using System.Numerics;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Atlas;
using static Vorn.Game.Presentation.Atlas.Paints;
using static Vorn.Game.Presentation.Atlas.Shapes;

namespace Vorn.Game.Frontend.Splash;

/// <summary>
/// The two emblems of the splash, painted in units of half the picture's height: the publisher's
/// (a teal hexagon badge with a bold P cut from a ring and a bar) and the game's (a gold crosshair
/// over a turret and barrel, with chevrons either side).
/// </summary>
public static class LogoArt
{
    public const int Size = 256;

    public static SpriteCanvas Publisher()
    {
        var canvas = new SpriteCanvas(Size, Size);
        var c = new UnitCanvas(canvas, Size / 2f - 6f);
        Sdf hexagon = Star(0, 0, 0.96f, 0.96f * MathF.Cos(MathF.PI / 6), 6, 0f);
        c.Fill(Grow(hexagon, 0.03f), Rgba(0x0B1A22));
        c.Fill(hexagon, Linear(-0.6f, -0.8f, Rgba(0x2FB7A6), 0.6f, 0.8f, Rgba(0x136B78)));
        c.Fill(Subtract(hexagon, Grow(Star(0, 0, 0.84f, 0.84f * MathF.Cos(MathF.PI / 6), 6, 0f), 0f)), Rgba(0xFFFFFF, 0.18f));
        // The P: a round bowl on a stem.
        Sdf bowl = Shapes.Ring(0.06f, -0.18f, 0.3f, 0.16f);
        Sdf stem = Box(-0.24f, 0.08f, 0.09f, 0.56f, 0.04f);
        Sdf letter = Union(Subtract(bowl, Box(-0.34f, -0.18f, 0.1f, 0.5f)), stem);
        c.Fill(Offset(letter, 0.03f, 0.04f), Rgba(0x06262C, 0.55f));
        c.Fill(letter, Linear(0f, -0.6f, Rgba(0xFFFFFF), 0f, 0.7f, Rgba(0xD8F4EF)));
        c.Fill(Circle(0.42f, 0.44f, 0.07f), Rgba(0xFFC648));
        return canvas;
    }

    public static SpriteCanvas Game()
    {
        var canvas = new SpriteCanvas(Size, Size);
        var c = new UnitCanvas(canvas, Size / 2f - 6f);
        Vector4 gold = Palette.ToVector(Palette.Accent), deep = Palette.ToVector(Palette.AccentDark);
        c.Fill(Circle(0, 0, 0.98f), Radial(0, 0, 0.98f, Rgba(0x24323F), Rgba(0x0E141C)));
        c.Fill(Shapes.Ring(0, 0, 0.86f, 0.07f), Solid(gold));
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            c.Fill(Segment(d.X * 0.62f, d.Y * 0.62f, d.X * 0.95f, d.Y * 0.95f, 0.045f), Solid(gold));
        }
        // The turret seen from above, its barrel up toward the crosshair's top.
        c.Solid(Segment(0, -0.05f, 0, -0.72f, 0.085f), Rgba(0x8CB84C), 0.04f);
        c.Solid(Circle(0, 0.08f, 0.34f), Rgba(0x6E9A44), 0.05f);
        c.Fill(Circle(0, 0.08f, 0.14f), Solid(Shade(Rgba(0x6E9A44), 0.7f)));
        // Two chevrons under the turret: the tank surging forward.
        foreach (float y in new[] { 0.52f, 0.68f })
        {
            c.Fill(Union(Segment(-0.26f, y + 0.1f, 0f, y, 0.035f), Segment(0f, y, 0.26f, y + 0.1f, 0.035f)), Solid(deep));
        }
        return canvas;
    }
}
