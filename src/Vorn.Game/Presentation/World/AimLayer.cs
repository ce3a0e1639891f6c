/*
 * Places one marker for each shown aim point of the own tank, turning its offset by the fire
 * direction and passing it through the camera. The tank's target controller supplies the points
 * and their readiness; this class keeps only the sprites, so each frame is drawn from the
 * arguments alone.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Client.Aim;
using Vorn.Client.Tanks;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Atlas;
using Vorn.Game.Presentation.Camera;

namespace Vorn.Game.Presentation.World;

/// <summary>Where the own tank's shells will land: one marker per shell, bright and turning when the gun is ready.</summary>
public sealed class AimLayer
{
    private readonly SpriteAtlas atlas;
    private readonly AtlasSprite marker, disc;

    public AimLayer(SpriteAtlas atlas)
    {
        this.atlas = atlas;
        marker = atlas.Get(SpriteNames.AimMarker);
        disc = atlas.Get(SpriteNames.Glow);
    }

    public void Draw(SpriteBatch batch, FollowCamera camera, TankPlayer2? own, float reloadFill, float time)
    {
        if (own is null || own.isDead || !own.isVisible)
        {
            return;
        }
        TargetController aim = own.targetController;
        ReadOnlySpan<AimMarker> markers = aim.Markers;
        float heading = MathHelper.ToRadians(own.FireDirectionAngle);
        float cos = MathF.Cos(heading), sin = MathF.Sin(heading);
        Vector2 origin = own.Position.ToXna();
        for (int i = 0; i < markers.Length; i++)
        {
            AimMarker m = markers[i];
            if (!m.Shown)
            {
                continue;
            }
            Vector2 local = aim.RootLocalPosition.ToXna() + m.LocalPosition.ToXna();
            // Rotates the tank-local offset by the heading: at 90 degrees, local (2, 0) lands at
            // origin + (0, 2).
            Vector2 world = origin + new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
            Vector2 screen = camera.WorldToScreen(world);
            // The floor of 0.35 world units keeps a marker with a tiny spread visible.
            float size = Math.Max(0.35f, m.Size) * camera.Zoom;
            if (m.IsReady)
            {
                // Swings between 0.7 and 1.0 of the size, about once a second.
                float pulse = 0.85f + 0.15f * MathF.Sin(time * 6f);
                batch.Unit(atlas.Texture, disc, screen, size * 1.1f, 0f, Palette.Accent * 0.22f);
                batch.Unit(atlas.Texture, marker, screen, size * pulse, time * 1.5f, Palette.Accent * 0.95f);
            }
            else
            {
                // The fill runs down as the gun loads: at 1 the marker has 0.6 of its size, at 0
                // it has 0.9.
                float charged = 1f - Math.Clamp(reloadFill, 0f, 1f);
                batch.Unit(atlas.Texture, marker, screen, size * (0.6f + 0.3f * charged), 0f, Palette.TextDim * 0.55f);
            }
        }
    }
}
