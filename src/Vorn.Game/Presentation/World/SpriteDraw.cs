/*
 * Adds drawing calls to SpriteBatch that size atlas sprites in screen pixels. Unit and Scaled work
 * from a sprite's UnitPixels and turn it about its Origin; Quad, Rect and Line stretch a small
 * patch of the white sprite; Panel and Bar cut a sprite into slices so that corners and ends keep
 * their shape. The batch must already be begun, and the texture must be the one the sprite's
 * Source rectangle refers to. Layer depth is 0 throughout, so in a deferred batch later calls
 * cover earlier ones.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Presentation.Atlas;

namespace Vorn.Game.Presentation.World;

/// <summary>Drawing atlas sprites by size in pixels, plus lines and rectangles from the white sprite.</summary>
public static class SpriteDraw
{
    /// <summary>Premultiplied additive: effects add their light to what is below.</summary>
    public static readonly BlendState Additive = new()
    {
        ColorSourceBlend = Blend.One,
        AlphaSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.One,
        AlphaDestinationBlend = Blend.One,
    };

    /// <summary>Draws a sprite so that one of its drawing units covers unitOnScreen pixels.</summary>
    public static void Unit(this SpriteBatch batch, Texture2D atlas, AtlasSprite sprite, Vector2 screen, float unitOnScreen,
        float rotation, Color colour)
    {
        // With UnitPixels 32 and a wanted 48 pixels the scale is 1.5.
        float scale = unitOnScreen / sprite.UnitPixels;
        batch.Draw(atlas, screen, sprite.Source, colour, rotation, sprite.Origin, scale, SpriteEffects.None, 0f);
    }

    /// <summary>
    /// Like Unit, but with a size for each axis. The scale applies before the rotation, so X runs
    /// along the turned sprite and not along the screen.
    /// </summary>
    public static void Scaled(this SpriteBatch batch, Texture2D atlas, AtlasSprite sprite, Vector2 screen, Vector2 unitOnScreen,
        float rotation, Color colour)
    {
        var scale = new Vector2(unitOnScreen.X / sprite.UnitPixels, unitOnScreen.Y / sprite.UnitPixels);
        batch.Draw(atlas, screen, sprite.Source, colour, rotation, sprite.Origin, scale, SpriteEffects.None, 0f);
    }

    /// <summary>A filled rectangle centred on a point, turned by rotation.</summary>
    public static void Quad(this SpriteBatch batch, Texture2D atlas, AtlasSprite white, Vector2 centre, Vector2 size, float rotation, Color colour)
    {
        // A 2 by 2 patch taken 2 pixels inside the sprite, so that texture filtering does not pull
        // in neighbouring sprites at the edge.
        Rectangle src = new(white.Source.X + 2, white.Source.Y + 2, 2, 2);
        // The origin (1, 1) is the middle of the patch, and size is halved because the patch is 2
        // pixels wide: 100 pixels need a scale of 50.
        batch.Draw(atlas, centre, src, colour, rotation, new Vector2(1f, 1f), size / 2f, SpriteEffects.None, 0f);
    }

    public static void Rect(this SpriteBatch batch, Texture2D atlas, AtlasSprite white, Rectangle area, Color colour)
    {
        Rectangle src = new(white.Source.X + 2, white.Source.Y + 2, 2, 2);
        // A zero origin puts the patch's top left corner on the area's, where Quad would centre
        // it.
        batch.Draw(atlas, new Vector2(area.X, area.Y), src, colour, 0f, Vector2.Zero,
            new Vector2(area.Width / 2f, area.Height / 2f), SpriteEffects.None, 0f);
    }

    public static void Line(this SpriteBatch batch, Texture2D atlas, AtlasSprite white, Vector2 a, Vector2 b, float width, Color colour)
    {
        Vector2 d = b - a;
        float length = d.Length();
        // Points this close together give no usable direction, so nothing is drawn.
        if (length < 0.01f)
        {
            return;
        }
        // Quad centres on the midpoint, so the width spreads evenly to both sides of the line.
        batch.Quad(atlas, white, (a + b) / 2f, new Vector2(length, width), MathF.Atan2(d.Y, d.X), colour);
    }

    /// <summary>A nine-slice panel of any size from a rounded sprite (corner = slice size in pixels on the sprite).</summary>
    public static void Panel(this SpriteBatch batch, Texture2D atlas, AtlasSprite sprite, Rectangle area, int corner, Color colour, float cornerScale = 1f)
    {
        Rectangle s = sprite.Source;
        int c = corner;
        int dc = Math.Max(1, (int)MathF.Round(c * cornerScale));
        // Opposite corners may not overlap, so each gets at most half the area: a corner of 12 at
        // scale 0.5 is 6 pixels, but in an area 8 high it shrinks to 4.
        dc = Math.Min(dc, Math.Min(area.Width / 2, area.Height / 2));
        // Four cut positions bound three slices on each axis. Source and target arrays pair up
        // index by index, so slice i runs from entry i to i + 1 in both.
        int[] sx = [s.X, s.X + c, s.Right - c, s.Right];
        int[] sy = [s.Y, s.Y + c, s.Bottom - c, s.Bottom];
        int[] dx = [area.X, area.X + dc, area.Right - dc, area.Right];
        int[] dy = [area.Y, area.Y + dc, area.Bottom - dc, area.Bottom];
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                var src = new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
                var dst = new Rectangle(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
                // Slices can be empty: corners of 4 in an area 8 high leave no middle row.
                if (dst.Width > 0 && dst.Height > 0 && src.Width > 0 && src.Height > 0)
                {
                    batch.Draw(atlas, dst, src, colour);
                }
            }
        }
    }

    /// <summary>A horizontal bar from the capsule sprite: three slices so the round ends keep their shape.</summary>
    public static void Bar(this SpriteBatch batch, Texture2D atlas, AtlasSprite sprite, Rectangle area, Color colour)
    {
        if (area.Width <= 0 || area.Height <= 0)
        {
            return;
        }
        Rectangle s = sprite.Source;
        // The caps are taken as half the sprite's height, the radius of a capsule's round end.
        int cap = s.Height / 2;
        // A bar narrower than it is tall gets squeezed caps, which keeps the middle from going
        // negative: 5 wide and 8 high gives caps of 2 and a middle of 1.
        int dcap = Math.Min(area.Height / 2, area.Width / 2);
        batch.Draw(atlas, new Rectangle(area.X, area.Y, dcap, area.Height), new Rectangle(s.X, s.Y, cap, s.Height), colour);
        batch.Draw(atlas, new Rectangle(area.X + dcap, area.Y, area.Width - 2 * dcap, area.Height), new Rectangle(s.X + cap, s.Y, s.Width - 2 * cap, s.Height), colour);
        batch.Draw(atlas, new Rectangle(area.Right - dcap, area.Y, dcap, area.Height), new Rectangle(s.Right - cap, s.Y, cap, s.Height), colour);
    }
}
