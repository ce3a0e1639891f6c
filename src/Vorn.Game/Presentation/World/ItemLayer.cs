/*
 * Draws the items lying in the arena in two passes, both sized by HalfSize and culled against the
 * camera. DrawGlows paints a pulsing halo coloured by item type, and Draw paints a shadow with the
 * swaying sprite over it. The layer stores nothing about the items: their motion is worked out
 * afresh from the time argument and the item's uid.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Client.World;
using Vorn.Data;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Atlas;
using Vorn.Game.Presentation.Camera;

namespace Vorn.Game.Presentation.World;

/// <summary>Experience crystals (sized by value), repair kits and tank-change boxes, bobbing and glowing.</summary>
public sealed class ItemLayer
{
    public const float ExpHalfSize = 0.28f;
    public const float BoxHalfSize = 0.55f;
    private readonly SpriteAtlas atlas;
    private readonly AtlasSprite exp, expTank, repair, change, glow, shadow;

    public ItemLayer(SpriteAtlas atlas)
    {
        this.atlas = atlas;
        exp = atlas.Get(SpriteNames.ItemExp);
        expTank = atlas.Get(SpriteNames.ItemExpTank);
        repair = atlas.Get(SpriteNames.ItemRepair);
        change = atlas.Get(SpriteNames.ItemChange);
        glow = atlas.Get(SpriteNames.Glow);
        shadow = atlas.Get(SpriteNames.Scorch);
    }

    public void DrawGlows(SpriteBatch batch, FollowCamera camera, IEnumerable<TankItem> items, float time)
    {
        foreach (TankItem item in items)
        {
            Vector2 p = item.Position.ToXna();
            float size = HalfSize(item);
            if (!camera.IsVisible(p, size * 3f))
            {
                continue;
            }
            // Swings between 0.3 and 0.8. The uid shifts the phase so that neighbouring items do
            // not pulse in step.
            float pulse = 0.55f + 0.25f * MathF.Sin(time * 3f + item.uid * 0.7f);
            batch.Unit(atlas.Texture, glow, camera.WorldToScreen(p), size * 2.4f * camera.Zoom, 0f, GlowColour(item.itemType) * pulse);
        }
    }

    public void Draw(SpriteBatch batch, FollowCamera camera, IEnumerable<TankItem> items, float time)
    {
        Texture2D tex = atlas.Texture;
        foreach (TankItem item in items)
        {
            Vector2 p = item.Position.ToXna();
            float size = HalfSize(item);
            if (!camera.IsVisible(p, size * 2f))
            {
                continue;
            }
            float phase = time * 2.2f + item.uid * 0.37f;
            float bob = MathF.Sin(phase) * 0.06f * size;
            Vector2 screen = camera.WorldToScreen(p + new Vector2(0, bob));
            // Placed from p without the bob, so the shadow stays still while the item moves above
            // it. The negative y puts it lower on the screen.
            batch.Unit(tex, shadow, camera.WorldToScreen(p + new Vector2(0.08f, -0.2f) * size), size * 0.8f * camera.Zoom, 0f, Color.White * 0.45f);
            // A sway to and fro, not a full turn: crystals reach 0.35 radians, about 20 degrees,
            // and boxes 0.08, under 5 degrees.
            float spin = item.itemType is ItemType.EXP or ItemType.EXP_TANK ? MathF.Sin(phase * 0.5f) * 0.35f : MathF.Sin(phase * 0.7f) * 0.08f;
            batch.Unit(tex, Sprite(item.itemType), screen, size * camera.Zoom, spin, Color.White);
        }
    }

    /// <summary>
    /// Half the item's size in world units. Scale counts for the two experience types alone: at
    /// Scale 2 a crystal gets 0.56, while a box stays at 0.55.
    /// </summary>
    public static float HalfSize(TankItem item) => item.itemType switch
    {
        ItemType.EXP or ItemType.EXP_TANK => ExpHalfSize * item.Scale,
        _ => BoxHalfSize,
    };

    /// <summary>
    /// A type without an arm of its own, EXP among them, gets the plain crystal.
    /// </summary>
    private AtlasSprite Sprite(ItemType type) => type switch
    {
        ItemType.EXP_TANK => expTank,
        ItemType.REPAIR => repair,
        ItemType.TANK_CHANGE => change,
        _ => exp,
    };

    private static Color GlowColour(ItemType type) => type switch
    {
        ItemType.EXP_TANK => new Color(255, 180, 60),
        ItemType.REPAIR => new Color(90, 255, 120),
        ItemType.TANK_CHANGE => new Color(190, 120, 255),
        _ => new Color(80, 200, 255),
    };
}
