using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Client.Tanks;
using Vorn.Client.World;
using Vorn.Game.Presentation.Atlas;
using Vorn.Game.Presentation.Camera;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Presentation.World;

/// <summary>
/// Draws the battle from the client's world mirror. Everything but text comes from the one atlas,
/// so the whole world takes four sprite batches (alpha, additive light, overlays, text) however
/// many tanks and items are in view; the draw calls it took are counted every frame.
/// </summary>
public sealed class WorldRenderer
{
    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly SpriteAtlas atlas;
    private readonly GroundLayer ground = new();
    private readonly TankLayer tanks;
    private readonly ItemLayer items;
    private readonly AimLayer aim;
    private readonly List<TankPlayer2> visibleTanks = new(512);

    public WorldRenderer(GraphicsDevice device, SpriteBatch batch, SpriteAtlas atlas, GameFonts fonts, TankSprites sprites, LevelIcons levelIcons)
    {
        this.device = device;
        this.batch = batch;
        this.atlas = atlas;
        tanks = new TankLayer(atlas, sprites);
        items = new ItemLayer(atlas);
        aim = new AimLayer(atlas);
        Effects = new EffectSystem(atlas);
        Damage = new DamageNumbers(fonts);
        Panels = new PanelLayer(atlas, fonts, levelIcons);
    }

    public FollowCamera Camera { get; } = new();
    public EffectSystem Effects { get; }
    public DamageNumbers Damage { get; }
    public PanelLayer Panels { get; }

    /// <summary>Draw calls the world took in the last frame.</summary>
    public int LastWorldDrawCalls { get; private set; }

    /// <summary>Sprites the world drew in the last frame.</summary>
    public long LastWorldSprites { get; private set; }

    public float ArenaRadius
    {
        get => ground.ArenaRadius;
        set => ground.ArenaRadius = value;
    }

    /// <summary>Seconds between two puffs of a dashing tank's booster trail.</summary>
    public const float TrailInterval = 0.035f;

    private float trailClock;

    public void Update(float dt, WorldState world)
    {
        trailClock += dt;
        if (trailClock >= TrailInterval)
        {
            trailClock = 0f;
            foreach (TankPlayer2 tank in world.GameStatePlayer.Values)
            {
                if (tank.IsDashing && tank.isVisible && !tank.isDead && Camera.IsVisible(tank.Position.ToXna(), 4f))
                {
                    Effects.DashPuff(tank.Position.ToXna(), tank.BodyAngle, TankLayer.DrawRadius(tank));
                }
            }
        }
        Effects.Update(dt);
        Damage.Update(dt);
    }

    public void Draw(WorldState world, float time)
    {
        long callsBefore = device.Metrics.DrawCount;
        long spritesBefore = device.Metrics.SpriteCount;
        visibleTanks.Clear();
        foreach (TankPlayer2 tank in world.GameStatePlayer.Values)
        {
            visibleTanks.Add(tank);
        }
        // Bosses and the own tank on top of the crowd.
        visibleTanks.Sort((a, b) => Order(a).CompareTo(Order(b)));
        IEnumerable<TankItem> shownItems = world.ItemArray.Values;

        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        ground.Draw(batch, atlas, Camera, time);
        Effects.DrawGround(batch, Camera);
        items.Draw(batch, Camera, shownItems, time);
        tanks.DrawShadows(batch, Camera, visibleTanks);
        tanks.DrawBodies(batch, Camera, visibleTanks, time);
        Effects.DrawAir(batch, Camera);
        batch.End();

        batch.Begin(SpriteSortMode.Deferred, SpriteDraw.Additive, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        items.DrawGlows(batch, Camera, shownItems, time);
        tanks.DrawGlows(batch, Camera, visibleTanks, time);
        Effects.DrawAdditive(batch, Camera);
        batch.End();

        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        aim.Draw(batch, Camera, world.myTank, world.Reload.Fill, time);
        DrawFrame(world.myTank, time);
        Panels.DrawSprites(batch, Camera, visibleTanks, world.myTank is { isDead: true } ? world.Killer : null);
        batch.End();

        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        Panels.DrawText(batch);
        Damage.Draw(batch, Camera);
        batch.End();

        LastWorldDrawCalls = (int)(device.Metrics.DrawCount - callsBefore);
        LastWorldSprites = device.Metrics.SpriteCount - spritesBefore;
    }

    /// <summary>A dark frame around the view, turning red and pulsing while the own tank is badly hurt.</summary>
    private void DrawFrame(TankPlayer2? own, float time)
    {
        AtlasSprite vignette = atlas.Get(Art.SpriteNames.UiVignette);
        var screen = new Rectangle(0, 0, Camera.Viewport.X, Camera.Viewport.Y);
        batch.Draw(atlas.Texture, screen, vignette.Source, Color.Black * 0.5f);
        if (own is { isDead: false } && own.hp < LowHealth)
        {
            float danger = 1f - own.hp / LowHealth;
            float pulse = 0.6f + 0.4f * MathF.Sin(time * 7f);
            batch.Draw(atlas.Texture, screen, vignette.Source, new Color(255, 40, 30) * (0.8f * danger * pulse));
        }
    }

    /// <summary>Health share below which the screen's rim warns the player.</summary>
    public const float LowHealth = 0.3f;

    private static int Order(TankPlayer2 tank) => tank.IsMine ? 2 : tank.isBoss ? 1 : 0;
}
