using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Atlas;
using Vorn.Game.Presentation.Camera;

namespace Vorn.Game.Presentation.World;

/// <summary>
/// The arena floor with its grid, the edge zone (where mines hit lingering tanks) and the void
/// beyond the rim. Arcs are drawn as short straight pieces: at radius 200 a piece of 0.6 degrees
/// bows by less than a hundredth of a unit.
/// </summary>
public sealed class GroundLayer
{
    public const float EdgeZoneShare = 0.9f;
    private const float StepDegrees = 0.6f;
    private const float GridStep = 2f;
    private const float MajorGridStep = 10f;

    /// <summary>The rim is drawn in this many pieces, which together go exactly once round.</summary>
    public static readonly int ArcPieces = (int)MathF.Round(360f / StepDegrees);

    public float ArenaRadius { get; set; } = 200f;

    public void Draw(SpriteBatch batch, SpriteAtlas atlas, FollowCamera camera, float time)
    {
        Texture2D tex = atlas.Texture;
        AtlasSprite white = atlas.White;
        Point vp = camera.Viewport;
        batch.Rect(tex, white, new Rectangle(0, 0, vp.X, vp.Y), Palette.Floor);

        (Vector2 min, Vector2 max) = camera.VisibleWorld(1f);
        float zoom = camera.Zoom;
        float zoneInner = ArenaRadius * EdgeZoneShare;

        // Alternating floor tiles give the ground some texture at no cost.
        float tile = MajorGridStep;
        for (float x = MathF.Floor(min.X / tile) * tile; x < max.X; x += tile)
        {
            for (float y = MathF.Floor(min.Y / tile) * tile; y < max.Y; y += tile)
            {
                if ((((int)MathF.Floor(x / tile) + (int)MathF.Floor(y / tile)) & 1) == 0)
                {
                    Vector2 c = camera.WorldToScreen(new Vector2(x + tile / 2, y + tile / 2));
                    batch.Quad(tex, white, c, new Vector2(tile * zoom + 0.5f), 0f, Palette.FloorAlt);
                }
            }
        }

        ForEachVisibleArc(camera, ArenaRadius, (u, t, step) =>
        {
            float mid = (zoneInner + ArenaRadius) / 2f;
            Vector2 c = camera.WorldToScreen(u * mid);
            float w = ArenaRadius * step * 1.04f * zoom;
            batch.Quad(tex, white, c, new Vector2(w, (ArenaRadius - zoneInner) * zoom + 1f), Rotation(u), Palette.EdgeZone);
        });

        DrawGrid(batch, tex, white, camera, min, max);

        ForEachVisibleArc(camera, ArenaRadius, (u, t, step) =>
        {
            // Hazard stripes across the zone.
            for (int k = 0; k < 2; k++)
            {
                float along = (k - 0.5f) * ArenaRadius * step * 0.5f;
                Vector2 p = u * (zoneInner + (ArenaRadius - zoneInner) * 0.5f) + t * along;
                batch.Quad(tex, white, camera.WorldToScreen(p), new Vector2(0.55f * zoom, (ArenaRadius - zoneInner) * 0.8f * zoom),
                    Rotation(u) + 0.6f, Palette.EdgeStripe * 0.16f);
            }
        });

        ForEachVisibleArc(camera, ArenaRadius, (u, t, step) =>
        {
            const float far = 140f;
            Vector2 c = camera.WorldToScreen(u * (ArenaRadius + far / 2f));
            float w = (ArenaRadius + far) * step * 1.06f * zoom;
            batch.Quad(tex, white, c, new Vector2(w, far * zoom), Rotation(u), Palette.Void);
        });

        float pulse = 0.75f + 0.25f * MathF.Sin(time * 4f);
        ForEachVisibleArc(camera, ArenaRadius, (u, t, step) =>
        {
            float w = ArenaRadius * step * 1.05f * zoom;
            batch.Quad(tex, white, camera.WorldToScreen(u * ArenaRadius), new Vector2(w, 0.35f * zoom), Rotation(u), Palette.EdgeLine * pulse);
            batch.Quad(tex, white, camera.WorldToScreen(u * (ArenaRadius + 0.45f)), new Vector2(w, 0.5f * zoom), Rotation(u), Palette.EdgeLine * 0.25f * pulse);
            if (((int)(MathF.Atan2(u.Y, u.X) / (step * 2f)) & 1) == 0)
            {
                float wi = zoneInner * step * 0.9f * zoom;
                batch.Quad(tex, white, camera.WorldToScreen(u * zoneInner), new Vector2(wi, 0.18f * zoom), Rotation(u), Palette.EdgeStripe * 0.85f);
            }
        });
    }

    private static void DrawGrid(SpriteBatch batch, Texture2D tex, AtlasSprite white, FollowCamera camera, Vector2 min, Vector2 max)
    {
        Point vp = camera.Viewport;
        float width = Math.Max(1f, camera.Zoom * 0.05f);
        for (float x = MathF.Floor(min.X / GridStep) * GridStep; x <= max.X; x += GridStep)
        {
            bool major = MathF.Abs(MathF.IEEERemainder(x, MajorGridStep)) < 0.01f;
            float sx = camera.WorldToScreen(new Vector2(x, 0)).X;
            batch.Quad(tex, white, new Vector2(sx, vp.Y / 2f), new Vector2(major ? width * 2 : width, vp.Y), 0f, Palette.Grid * (major ? 0.9f : 0.55f));
        }
        for (float y = MathF.Floor(min.Y / GridStep) * GridStep; y <= max.Y; y += GridStep)
        {
            bool major = MathF.Abs(MathF.IEEERemainder(y, MajorGridStep)) < 0.01f;
            float sy = camera.WorldToScreen(new Vector2(0, y)).Y;
            batch.Quad(tex, white, new Vector2(vp.X / 2f, sy), new Vector2(vp.X, major ? width * 2 : width), 0f, Palette.Grid * (major ? 0.9f : 0.55f));
        }
    }

    /// <summary>Screen rotation that lays a quad's height along the world direction u.</summary>
    private static float Rotation(Vector2 u) => -MathF.Atan2(u.Y, u.X) + MathF.PI / 2f;

    /// <summary>Calls back for every arc piece of the rim near the screen: radial unit u, tangent t, step in radians.</summary>
    private static void ForEachVisibleArc(FollowCamera camera, float radius, Action<Vector2, Vector2, float> piece)
    {
        float distance = camera.Centre.Length();
        (Vector2 min, Vector2 max) = camera.VisibleWorld(2f);
        float halfDiagonal = (max - min).Length() / 2f;
        if (distance + halfDiagonal < radius * EdgeZoneShare - 2f)
        {
            return;
        }
        // Whole pieces that close the circle: a count rounded down from 2 pi / step leaves a gap at angle 0.
        int count = ArcPieces;
        float step = MathF.PI * 2f / count;
        for (int i = 0; i < count; i++)
        {
            float a = i * step;
            var u = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Vector2 near = u * radius;
            if (Vector2.Distance(camera.Centre, near) > halfDiagonal + 30f)
            {
                continue;
            }
            piece(u, new Vector2(-u.Y, u.X), step);
        }
    }
}
