/*
 * Draws the tanks in three passes over the same sequence: shadows, bodies, then glows.
 * WorldRenderer calls the first two inside one alpha-blended batch, so every shadow lies below
 * every hull, and the glows inside a later additive batch. Each pass skips tanks that Shown
 * rejects and scales its sprites by DrawRadius times the camera zoom. Nothing is remembered
 * between frames; motion comes from the time argument and from the tank's own state.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Client.Tanks;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Atlas;
using Vorn.Game.Presentation.Camera;

namespace Vorn.Game.Presentation.World;

/// <summary>Draws the tanks: soft shadows, hull, turret, booster glow, spawn shield and the own tank's heading arrow.</summary>
public sealed class TankLayer
{
    /// <summary>
    /// Shadow shift for a tank of radius 1. DrawShadows multiplies it by the drawn radius, so a
    /// boss at 2.3 gets (0.506, -0.69).
    /// </summary>
    private static readonly Vector2 ShadowOffset = new(0.22f, -0.3f);
    private readonly SpriteAtlas atlas;
    private readonly TankSprites sprites;
    private readonly AtlasSprite shield, glow, chevron;

    public TankLayer(SpriteAtlas atlas, TankSprites sprites)
    {
        this.atlas = atlas;
        this.sprites = sprites;
        shield = atlas.Get(SpriteNames.Shield);
        glow = atlas.Get(SpriteNames.Glow);
        chevron = atlas.Get(SpriteNames.Chevron);
    }

    /// <summary>Half size in world units of a tank as drawn.</summary>
    public static float DrawRadius(TankPlayer2 tank) =>
        tank.isBoss ? TankSprites.BossHalfLength : tank.Radius > 0f ? tank.Radius : 1f;

    public void DrawShadows(SpriteBatch batch, FollowCamera camera, IEnumerable<TankPlayer2> tanks)
    {
        foreach (TankPlayer2 tank in tanks)
        {
            if (!Shown(tank, camera))
            {
                continue;
            }
            float r = DrawRadius(tank);
            AtlasSprite shadow = tank.isBoss ? sprites.BossShadow : sprites.For(tank.tankDataIdx, tank.curSkin, Stage(tank)).Shadow;
            // The offset is added in world space before the camera conversion, so it grows with
            // zoom and does not turn with the hull.
            Vector2 at = camera.WorldToScreen(tank.Position.ToXna() + ShadowOffset * r);
            batch.Unit(atlas.Texture, shadow, at, r * camera.Zoom, FollowCamera.ScreenRotation(tank.BodyAngle), Color.White);
        }
    }

    public void DrawBodies(SpriteBatch batch, FollowCamera camera, IEnumerable<TankPlayer2> tanks, float time)
    {
        Texture2D tex = atlas.Texture;
        foreach (TankPlayer2 tank in tanks)
        {
            if (!Shown(tank, camera))
            {
                continue;
            }
            // Only the bodies swell during growth; shadows and glows keep the plain DrawRadius.
            float r = DrawRadius(tank) * GrowthPop(tank);
            Vector2 at = camera.WorldToScreen(tank.Position.ToXna());
            float unit = r * camera.Zoom;
            if (tank.isBoss)
            {
                batch.Unit(tex, sprites.BossBody, at, unit, FollowCamera.ScreenRotation(tank.BodyAngle), Color.White);
                // Hull and turret share one centre but turn separately. The batch is deferred and
                // keeps call order, so the turret has to come second to lie on top.
                batch.Unit(tex, sprites.BossTurret, at, unit, FollowCamera.ScreenRotation(tank.TurretAngle), Color.White);
            }
            else
            {
                var (body, turret, _) = sprites.For(tank.tankDataIdx, tank.curSkin, Stage(tank));
                batch.Unit(tex, body, at, unit, FollowCamera.ScreenRotation(tank.BodyAngle), Color.White);
                batch.Unit(tex, turret, at, unit, FollowCamera.ScreenRotation(tank.TurretAngle), Color.White);
            }
            if (tank.curInvincibility)
            {
                // Swings between 0.35 and 0.75 about once a second; adding uid shifts the phase so
                // neighbouring shields do not pulse in step.
                float pulse = 0.55f + 0.2f * MathF.Sin(time * 6f + tank.uid);
                batch.Unit(tex, shield, at, unit * 1.45f, time * 0.8f, new Color(120, 220, 255) * pulse);
            }
            if (tank.IsMine && !tank.isDead)
            {
                float a = MathHelper.ToRadians(tank.InputArrowAngle);
                // Keeps the arrow clear of the hull even when OwnArrowDistance is small: with
                // radius 1 and distance 0 it sits at 1.3 + 0.35 = 1.65 world units from the
                // centre.
                float d = Math.Max(tank.OwnArrowDistance, DrawRadius(tank) + 0.3f) + 0.35f;
                Vector2 tip = tank.Position.ToXna() + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d;
                batch.Unit(tex, chevron, camera.WorldToScreen(tip), 0.32f * camera.Zoom, FollowCamera.ScreenRotation(tank.InputArrowAngle), Palette.Own * 0.9f);
            }
        }
    }

    /// <summary>The additive part: booster glow under dashing tanks.</summary>
    public void DrawGlows(SpriteBatch batch, FollowCamera camera, IEnumerable<TankPlayer2> tanks, float time)
    {
        foreach (TankPlayer2 tank in tanks)
        {
            if (!Shown(tank, camera) || !tank.IsDashing)
            {
                continue;
            }
            float r = DrawRadius(tank);
            float a = MathHelper.ToRadians(tank.BodyAngle);
            // Steps back from the centre against the hull's heading, to just inside the drawn
            // radius.
            Vector2 back = tank.Position.ToXna() - new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.95f;
            // Ranges from 0.6 to 1, with uid again separating the tanks.
            float flicker = 0.8f + 0.2f * MathF.Sin(time * 40f + tank.uid);
            batch.Unit(atlas.Texture, glow, camera.WorldToScreen(back), r * 0.9f * camera.Zoom, 0f, new Color(110, 190, 255) * flicker);
        }
    }

    /// <summary>
    /// A tank without a model, or with a negative index, counts as stage 0. The upper limit is
    /// applied in TankSprites.For.
    /// </summary>
    public static int Stage(TankPlayer2 tank) => Math.Max(0, tank.Model?.prevIdx ?? 0);

    /// <summary>A short swell while the model grows into a new stage.</summary>
    private static float GrowthPop(TankPlayer2 tank)
    {
        if (tank.Model is not { IsAnimating: true } model)
        {
            return 1f;
        }
        float k = Math.Clamp(model.AnimationTime / (5f * Vorn.Client.Aim.TankUpgradeSet.CurveLength), 0f, 1f);
        // Starts and ends at exactly 1, so the size does not jump. Halfway, at k = 0.5, it is 1 +
        // 0.18 * 1 * 0.75 = 1.135.
        return 1f + 0.18f * MathF.Sin(k * MathF.PI) * (1f - k * 0.5f);
    }

    /// <summary>
    /// The 1.6 margin keeps a tank whose centre has just left the view but whose sprites may still
    /// reach into it.
    /// </summary>
    private static bool Shown(TankPlayer2 tank, FollowCamera camera) =>
        tank.isVisible && !tank.isDead && camera.IsVisible(tank.Position.ToXna(), DrawRadius(tank) * 1.6f);
}
