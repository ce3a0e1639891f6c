/*
 * Keeps the battle's live particles and shot tails, ages them and draws them in three passes.
 * Update advances both lists by the frame time and drops what has expired; the draw methods read
 * the same lists without changing them. A particle belongs to one pass, picked by its Additive and
 * Ground flags, while tails go with the additive pass. No draw method begins or ends the batch, so
 * the caller must open it with a blend state that suits the pass.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Data.Common;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Atlas;
using Vorn.Game.Presentation.Camera;

namespace Vorn.Game.Presentation.World;

/// <summary>
/// Every one-shot visual of the battle: muzzle flashes, shot tails, blasts, impacts, explosions,
/// pickups, level-ups and dash trails. Particles live in one list that never shrinks its storage.
/// </summary>
public sealed partial class EffectSystem
{
    public const int MaxParticles = 6000;
    private readonly List<Particle> particles = new(1024);
    private readonly List<ShotTail> tails = new(128);
    private readonly RandomSource random = new(7);
    private readonly SpriteAtlas atlas;
    /// <summary>
    /// Looked up once in the constructor, so drawing needs no search by name.
    /// </summary>
    private readonly AtlasSprite glow, disc, ring, smoke, flash, streak, spark, debris, scorch;

    public EffectSystem(SpriteAtlas atlas)
    {
        this.atlas = atlas;
        glow = atlas.Get(SpriteNames.Glow);
        disc = atlas.Get(SpriteNames.Disc);
        ring = atlas.Get(SpriteNames.Ring);
        smoke = atlas.Get(SpriteNames.Smoke);
        flash = atlas.Get(SpriteNames.Flash);
        streak = atlas.Get(SpriteNames.Streak);
        spark = atlas.Get(SpriteNames.Spark);
        debris = atlas.Get(SpriteNames.Debris);
        scorch = atlas.Get(SpriteNames.Scorch);
    }

    public int Count => particles.Count + tails.Count;

    /// <summary>A shell's path from the muzzle to where it lands, eased out like the real flight.</summary>
    private struct ShotTail
    {
        public Vector2 From;
        public Vector2 To;
        public float Age;
        public float Duration;
    }

    public void Clear()
    {
        particles.Clear();
        tails.Clear();
    }

    public void Update(float dt)
    {
        // Runs backwards because a removal moves the last entry into slot i. That entry has
        // already been updated this frame, so nothing is skipped or aged twice. The list order is
        // not kept.
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            // Particle is a struct, so p is a copy and each path that keeps it must write it back.
            Particle p = particles[i];
            // Time left over from the delay is not carried into the age: with Delay 0.05 and dt
            // 0.1 the particle starts ageing from 0 at the next update.
            if (p.Delay > 0f)
            {
                p.Delay -= dt;
                particles[i] = p;
                continue;
            }
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                particles[i] = particles[^1];
                particles.RemoveAt(particles.Count - 1);
                continue;
            }
            p.Position += p.Velocity * dt;
            // The floor of 0 stops a long frame from reversing the motion: Drag 5 and dt 0.25
            // would give a factor of -0.25.
            p.Velocity *= MathF.Max(0f, 1f - p.Drag * dt);
            p.Rotation += p.Spin * dt;
            particles[i] = p;
        }
        for (int i = tails.Count - 1; i >= 0; i--)
        {
            ShotTail t = tails[i];
            t.Age += dt;
            // A tail lives for twice its Duration: the head flies during the first half and the
            // fade runs in the second.
            if (t.Age >= t.Duration * 2f)
            {
                tails[i] = tails[^1];
                tails.RemoveAt(tails.Count - 1);
                continue;
            }
            tails[i] = t;
        }
    }

    public void DrawGround(SpriteBatch batch, FollowCamera camera) => DrawParticles(batch, camera, additive: false, ground: true);

    public void DrawAir(SpriteBatch batch, FollowCamera camera) => DrawParticles(batch, camera, additive: false, ground: false);

    public void DrawAdditive(SpriteBatch batch, FollowCamera camera)
    {
        DrawTails(batch, camera);
        DrawParticles(batch, camera, additive: true, ground: false);
    }

    private void DrawParticles(SpriteBatch batch, FollowCamera camera, bool additive, bool ground)
    {
        Texture2D tex = atlas.Texture;
        foreach (Particle p in particles)
        {
            // Ground is compared just for particles that are not additive, so an additive one with
            // Ground set still shows in the additive pass.
            if (p.Additive != additive || (!additive && p.Ground != ground) || p.Delay > 0f || !camera.IsVisible(p.Position, p.Size * 2f + 1f))
            {
                continue;
            }
            float k = p.Progress;
            float size = MathHelper.Lerp(p.Size, p.SizeEnd, k) * camera.Zoom;
            Color c = Color.Lerp(p.ColourStart, p.ColourEnd, k);
            Vector2 screen = camera.WorldToScreen(p.Position);
            if (p.Stretch > 0f)
            {
                float speed = p.Velocity.Length();
                // World y points up and screen y down, so the angle changes sign.
                float rot = -MathF.Atan2(p.Velocity.Y, p.Velocity.X);
                // The length grows with the current speed: at speed 10 and Stretch 0.1 the sprite
                // is twice as long as wide, and drag shortens it again.
                batch.Scaled(tex, p.Sprite, screen, new Vector2(size * (1f + speed * p.Stretch), size), rot, c);
            }
            else
            {
                batch.Unit(tex, p.Sprite, screen, size, p.Rotation, c);
            }
        }
    }

    private void DrawTails(SpriteBatch batch, FollowCamera camera)
    {
        Texture2D tex = atlas.Texture;
        foreach (ShotTail t in tails)
        {
            float share = Math.Clamp(t.Age / t.Duration, 0f, 1f);
            // A quarter sine wave starts fast and ends slowly: halfway through Duration the head
            // has covered about 71 percent of the path.
            float head = MathF.Sin(share * MathF.PI / 2f);
            // The tail end follows the same curve 0.35 of Duration later. When the head lands, it
            // has covered about 85 percent, and it catches up at 1.35 times Duration.
            float tail = MathF.Sin(Math.Clamp((t.Age - t.Duration * 0.35f) / t.Duration, 0f, 1f) * MathF.PI / 2f);
            Vector2 a = Vector2.Lerp(t.From, t.To, tail);
            Vector2 b = Vector2.Lerp(t.From, t.To, head);
            Vector2 sa = camera.WorldToScreen(a), sb = camera.WorldToScreen(b);
            Vector2 d = sb - sa;
            float length = d.Length();
            float fade = t.Age > t.Duration ? 1f - (t.Age - t.Duration) / t.Duration : 1f;
            // Under one pixel there is no useful direction to draw along. This skips a tail at its
            // very start and again once both ends have met.
            if (length < 1f)
            {
                continue;
            }
            // Both points are already in screen space, so this angle needs no change of sign.
            float rot = MathF.Atan2(d.Y, d.X);
            float thickness = 0.5f * camera.Zoom;
            batch.Scaled(tex, streak, (sa + sb) / 2f, new Vector2(length / 1.8f, thickness), rot, new Color(255, 214, 140) * (0.9f * fade));
            batch.Unit(tex, glow, sb, 0.45f * camera.Zoom, 0f, new Color(255, 200, 120) * (0.8f * fade));
        }
    }

    /// <summary>
    /// At the cap a new particle is dropped silently and the live ones stay. Tails are not counted
    /// against the cap.
    /// </summary>
    private void Add(in Particle p)
    {
        if (particles.Count < MaxParticles)
        {
            particles.Add(p);
        }
    }

    private float Rand(float min, float max) => min + (max - min) * random.GetRandomFloat();

    private Vector2 RandomDirection()
    {
        (float x, float y) = random.GetRandomCircle();
        return new Vector2(x, y);
    }
}
