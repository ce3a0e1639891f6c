using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Client.World;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Sound;

namespace Vorn.Game.Presentation.Hud;

/// <summary>
/// Warns before the first mine: once the own tank drives past <see cref="WarnShare"/> of the arena's
/// radius (the mines begin at 0.9), the screen's edges pulse red, stronger the nearer the mines, and
/// an alarm sounds on the way in and again now and then while the tank stays.
/// </summary>
public sealed class EdgeWarning
{
    /// <summary>Share of the arena radius from which the warning shows.</summary>
    public const float WarnShare = 0.84f;

    /// <summary>Share of the arena radius at which the mines begin.</summary>
    public const float MineShare = 0.9f;

    /// <summary>Seconds between alarms while the tank stays near the edge.</summary>
    public const float RepeatSeconds = 2.5f;

    private const int Bands = 10;
    private const int BandPixels = 7;
    private float untilNextAlarm;
    private float time;

    /// <summary>0 when the tank is clear of the edge, rising to 1 where the mines begin.</summary>
    public float Strength { get; private set; }

    public void Update(WorldState world, float deltaSeconds)
    {
        ArgumentNullException.ThrowIfNull(world);
        time += deltaSeconds;
        OwnTankShare(world, out bool present, out float share);
        float strength = present ? Math.Clamp((share - WarnShare) / (MineShare - WarnShare), 0f, 1f) : 0f;
        if (strength > 0f)
        {
            untilNextAlarm -= deltaSeconds;
            if (Strength <= 0f || untilNextAlarm <= 0f)
            {
                SoundManager.Instance.PlaySFX(SoundIds.EdgeWarning);
                untilNextAlarm = RepeatSeconds;
            }
        }
        else
        {
            untilNextAlarm = 0f;
        }
        Strength = strength;
    }

    /// <summary>Red bands along all four edges, fading inward, pulsing twice a second.</summary>
    public void Draw(SpriteBatch batch, UiKit ui, Point viewport)
    {
        ArgumentNullException.ThrowIfNull(batch);
        ArgumentNullException.ThrowIfNull(ui);
        if (Strength <= 0f)
        {
            return;
        }
        float pulse = 0.55f + 0.45f * MathF.Sin(time * MathF.PI * 4f);
        Rectangle white = ui.Atlas.White.Source;
        for (int band = 0; band < Bands; band++)
        {
            float fade = 1f - band / (float)Bands;
            Color colour = Palette.Danger * (0.5f * Strength * pulse * fade * fade);
            int inset = band * BandPixels;
            batch.Draw(ui.Texture, new Rectangle(inset, inset, viewport.X - 2 * inset, BandPixels), white, colour);
            batch.Draw(ui.Texture, new Rectangle(inset, viewport.Y - inset - BandPixels, viewport.X - 2 * inset, BandPixels), white, colour);
            batch.Draw(ui.Texture, new Rectangle(inset, inset + BandPixels, BandPixels, viewport.Y - 2 * inset - 2 * BandPixels), white, colour);
            batch.Draw(ui.Texture, new Rectangle(viewport.X - inset - BandPixels, inset + BandPixels, BandPixels, viewport.Y - 2 * inset - 2 * BandPixels), white, colour);
        }
    }

    private static void OwnTankShare(WorldState world, out bool present, out float share)
    {
        present = world.myTank is { isDead: false } && world.shapeRadius > 0f;
        share = present ? world.myTank!.Position.Length() / world.shapeRadius : 0f;
    }
}
