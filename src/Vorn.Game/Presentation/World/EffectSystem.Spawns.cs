/*
 * Turns game events such as shots, shell landings, kills, pickups, level-ups, dashes and mine hits
 * into short-lived visual effects. The methods work out positions, sizes, speeds and colours and
 * pass them as Particle values to Add; shot tails go to the tails list instead. Sizes and speeds
 * are mostly multiples of a radius or scale given by the caller, with Rand and RandomDirection
 * varying repeated pieces. LandingCountdown and Blast both take a delay, so calling them together
 * with the same value makes the blast begin as the countdown ring runs out.
 */
using Microsoft.Xna.Framework;
using Vorn.Data;
using Vorn.Game.Presentation.Art;

namespace Vorn.Game.Presentation.World;

public sealed partial class EffectSystem
{
    /// <summary>
    /// Multiplying a Color by a number scales its alpha along with red, green and blue. Any of
    /// these times 0f is therefore fully transparent black, which is how the particles below fade
    /// out, whichever colour is named in ColourEnd.
    /// </summary>
    private static readonly Color Fire = new(255, 176, 72);
    private static readonly Color FireHot = new(255, 236, 180);
    private static readonly Color Ember = new(255, 96, 40);
    private static readonly Color SmokeGrey = new(60, 62, 68);

    /// <summary>
    /// Adds two brief additive sprites for the flash and two slower smoke puffs that drift along
    /// the heading. The scale changes the sizes only; the smoke's speed and the lifetimes stay the
    /// same.
    /// </summary>
    public void MuzzleFlash(Vector2 at, float headingDegrees, float scale)
    {
        // The sprite's rotation runs opposite to the world heading, so the angle is negated here
        // but not in dir below. A heading of 90 gives a rotation of about -1.57 while dir is (0,
        // 1).
        float rot = -MathHelper.ToRadians(headingDegrees);
        Add(new Particle { Sprite = flash, Position = at, Size = 0.7f * scale, SizeEnd = 0.3f * scale, Life = 0.09f, Rotation = rot, ColourStart = FireHot, ColourEnd = Fire * 0f, Additive = true });
        Add(new Particle { Sprite = glow, Position = at, Size = 1.1f * scale, SizeEnd = 0.5f * scale, Life = 0.12f, ColourStart = Fire * 0.8f, ColourEnd = Fire * 0f, Additive = true });
        var dir = new Vector2(MathF.Cos(MathHelper.ToRadians(headingDegrees)), MathF.Sin(MathHelper.ToRadians(headingDegrees)));
        for (int i = 0; i < 2; i++)
        {
            Add(new Particle { Sprite = smoke, Position = at, Velocity = dir * Rand(1.5f, 3f) + RandomDirection() * 0.6f, Drag = 3f, Size = 0.35f * scale, SizeEnd = 0.9f * scale, Life = Rand(0.35f, 0.6f), Rotation = Rand(0, 6.28f), Spin = Rand(-1, 1), ColourStart = new Color(190, 190, 196) * 0.5f, ColourEnd = SmokeGrey * 0f });
        }
    }

    /// <summary>
    /// Tails are capped at 512; once the list is full, a new one is dropped without notice. The
    /// duration is the delay but at least 0.05, so a delay of zero still gives a tail with a
    /// positive duration.
    /// </summary>
    public void ShotTailTo(Vector2 from, Vector2 to, float delay)
    {
        if (tails.Count < 512)
        {
            tails.Add(new ShotTail { From = from, To = to, Duration = Math.Max(0.05f, delay) });
        }
    }

    /// <summary>
    /// Where and when a shell lands: a ring on the landing point that closes onto the blast's reach
    /// just as the shell comes down, so the player sees the spot and the moment together: in the
    /// own colour for the own shells, in the danger colour for everyone else's, to step out of.
    /// </summary>
    public void LandingCountdown(Vector2 at, float radius, float delay, bool own)
    {
        // Without time to count down or an area to mark there is nothing to show, and the delay is
        // used directly as the particles' Life below.
        if (delay <= 0f || radius <= 0f)
        {
            return;
        }
        Color colour = own ? Palette.Own : Palette.Danger;
        // The ring starts at this fraction of its colour and strengthens to the full colour by the
        // end of its life, so it is plainest at the moment of landing.
        float start = own ? 0.35f : 0.45f;
        (float size, float sizeEnd) = LandingRing(radius);
        // Life equals the delay, which ties the end of the shrinking to the landing. For a radius
        // of 3 the ring goes from size 6 to 3, while the centre dot grows from 0.36 to 0.6.
        Add(new Particle { Sprite = ring, Ground = true, Position = at, Size = size, SizeEnd = sizeEnd, Life = delay, ColourStart = colour * start, ColourEnd = colour });
        Add(new Particle { Sprite = disc, Ground = true, Position = at, Size = sizeEnd * 0.12f, SizeEnd = sizeEnd * 0.2f, Life = delay, ColourStart = colour * 0.5f, ColourEnd = colour * 0.9f });
        if (!own)
        {
            // The blast's reach itself, faint, so the spot to leave is plain before the ring closes on it.
            Add(new Particle { Sprite = disc, Ground = true, Position = at, Size = sizeEnd, SizeEnd = sizeEnd, Life = delay, ColourStart = colour * 0.1f, ColourEnd = colour * 0.25f });
        }
    }

    /// <summary>The countdown ring's size when the shell leaves and when it lands: it closes onto the blast's reach.</summary>
    private static (float Start, float End) LandingRing(float radius) => (radius * 2f, radius);

    /// <summary>A shell landing: flash, fireball, shock ring, sparks and a scorch mark.</summary>
    public void Blast(Vector2 at, float radius, float delay = 0f)
    {
        // Tiny or zero radii are raised to 0.4 so that the blast can still be seen; everything
        // below scales from r, not from radius.
        float r = Math.Max(0.4f, radius);
        Add(new Particle { Sprite = scorch, Ground = true, Position = at, Size = r * 0.8f, SizeEnd = r * 0.9f, Life = 2f, Delay = delay, Rotation = Rand(0, 6.28f), ColourStart = Color.White * 0.4f, ColourEnd = Color.White * 0f });
        Add(new Particle { Sprite = glow, Position = at, Size = r * 1.8f, SizeEnd = r * 1.1f, Life = 0.25f, Delay = delay, ColourStart = Fire * 0.75f, ColourEnd = Ember * 0f, Additive = true });
        Add(new Particle { Sprite = flash, Position = at, Size = r * 0.9f, SizeEnd = r * 0.4f, Life = 0.12f, Delay = delay, Rotation = Rand(0, 6.28f), ColourStart = FireHot * 0.6f, ColourEnd = Fire * 0f, Additive = true });
        Add(new Particle { Sprite = ring, Position = at, Size = r * 0.5f, SizeEnd = r * 1.5f, Life = 0.3f, Delay = delay, ColourStart = new Color(255, 230, 190) * 0.9f, ColourEnd = Fire * 0f, Additive = true });
        for (int i = 0; i < 6; i++)
        {
            // Speed grows with r, so sparks of a larger blast fly further in the same lifetime:
            // the random factor of 4 to 9 becomes 8 to 18 at r = 2.
            Add(new Particle { Sprite = spark, Position = at, Velocity = RandomDirection() * Rand(4f, 9f) * r, Drag = 5f, Size = 0.18f, SizeEnd = 0.05f, Life = Rand(0.2f, 0.4f), Delay = delay, Stretch = 0.08f, ColourStart = FireHot, ColourEnd = Ember * 0f, Additive = true });
        }
        for (int i = 0; i < 3; i++)
        {
            // Smoke waits 0.05 longer than the rest, so the flash and glow show first.
            Add(new Particle { Sprite = smoke, Position = at + RandomDirection() * r * 0.3f, Velocity = RandomDirection() * Rand(0.3f, 1f), Drag = 1f, Size = r * 0.6f, SizeEnd = r * 1.3f, Life = Rand(0.6f, 1.0f), Delay = delay + 0.05f, Rotation = Rand(0, 6.28f), Spin = Rand(-0.8f, 0.8f), ColourStart = SmokeGrey * 0.55f, ColourEnd = SmokeGrey * 0f });
        }
    }

    /// <summary>A tank blown apart: a big fireball, flying debris, embers and a lingering smoke column.</summary>
    public void Explosion(Vector2 at, float size, bool boss)
    {
        // The minimum of 1 is applied before the boss factor, so a boss of size 0.5 gets s = 1.6
        // and one of size 2 gets 3.2.
        float s = Math.Max(1f, size) * (boss ? 1.6f : 1f);
        // The scorch mark has the longest Life here, 5, and outlasts the smoke, which is gone
        // after at most 0.3 of delay plus 2.8 of life.
        Add(new Particle { Sprite = scorch, Ground = true, Position = at, Size = s * 2f, SizeEnd = s * 2.2f, Life = 5f, Rotation = Rand(0, 6.28f), ColourStart = Color.White * 0.8f, ColourEnd = Color.White * 0f });
        Add(new Particle { Sprite = glow, Position = at, Size = s * 5f, SizeEnd = s * 2f, Life = 0.45f, ColourStart = FireHot, ColourEnd = Ember * 0f, Additive = true });
        Add(new Particle { Sprite = ring, Position = at, Size = s * 0.6f, SizeEnd = s * 4f, Life = 0.45f, ColourStart = Color.White * 0.9f, ColourEnd = Fire * 0f, Additive = true });
        for (int i = 0; i < 10; i++)
        {
            // One direction serves for both the offset and the velocity, so each fireball piece
            // moves straight away from the centre. Two separate draws would send some of them back
            // across it.
            Vector2 d = RandomDirection();
            Add(new Particle { Sprite = disc, Position = at + d * Rand(0, 0.6f) * s, Velocity = d * Rand(1f, 3f) * s, Drag = 4f, Size = Rand(0.5f, 0.9f) * s, SizeEnd = 0.1f * s, Life = Rand(0.3f, 0.55f), ColourStart = Fire * 0.55f, ColourEnd = Ember * 0f, Additive = true });
        }
        for (int i = 0; i < 14; i++)
        {
            Add(new Particle { Sprite = spark, Position = at, Velocity = RandomDirection() * Rand(6f, 14f) * s, Drag = 3.5f, Size = 0.25f, SizeEnd = 0.05f, Life = Rand(0.4f, 0.8f), Stretch = 0.06f, ColourStart = FireHot, ColourEnd = Ember * 0f, Additive = true });
        }
        for (int i = 0; i < 8; i++)
        {
            Add(new Particle { Sprite = debris, Position = at, Velocity = RandomDirection() * Rand(3f, 8f) * s, Drag = 2.5f, Size = Rand(0.15f, 0.3f) * s, SizeEnd = 0.1f * s, Life = Rand(0.8f, 1.4f), Rotation = Rand(0, 6.28f), Spin = Rand(-12f, 12f), ColourStart = Color.White, ColourEnd = Color.White * 0f });
        }
        for (int i = 0; i < 8; i++)
        {
            // Random delays from 0.05 to 0.3 stagger the puffs, and the constant (0.2, 0.5) added
            // to the velocity makes them drift together as a column instead of spreading evenly.
            Add(new Particle { Sprite = smoke, Position = at + RandomDirection() * Rand(0, 0.8f) * s, Velocity = RandomDirection() * Rand(0.3f, 1.2f) + new Vector2(0.2f, 0.5f), Drag = 0.6f, Size = Rand(0.8f, 1.3f) * s, SizeEnd = Rand(2f, 3f) * s, Life = Rand(1.6f, 2.8f), Delay = Rand(0.05f, 0.3f), Rotation = Rand(0, 6.28f), Spin = Rand(-0.6f, 0.6f), ColourStart = new Color(48, 46, 50) * 0.75f, ColourEnd = SmokeGrey * 0f });
        }
    }

    public void Pickup(Vector2 at, ItemType item)
    {
        // EXP has no case of its own and takes the default colour, as does any other item not
        // listed.
        Color c = item switch
        {
            ItemType.REPAIR => new Color(110, 255, 140),
            ItemType.TANK_CHANGE => new Color(200, 140, 255),
            ItemType.LEVELUP => new Color(255, 220, 90),
            _ => new Color(120, 230, 255),
        };
        Add(new Particle { Sprite = ring, Position = at, Size = 0.6f, SizeEnd = 1.8f, Life = 0.35f, ColourStart = c, ColourEnd = c * 0f, Additive = true });
        // EXP gets a smaller burst: 5 glows and the ring, against 12 and the ring for other items.
        int count = item == ItemType.EXP ? 5 : 12;
        for (int i = 0; i < count; i++)
        {
            Vector2 d = RandomDirection();
            Add(new Particle { Sprite = glow, Position = at + d * 0.4f, Velocity = d * Rand(1.5f, 3.5f), Drag = 3f, Size = 0.3f, SizeEnd = 0.05f, Life = Rand(0.3f, 0.6f), ColourStart = c, ColourEnd = c * 0f, Additive = true });
        }
    }

    /// <summary>
    /// The size is used without a minimum, so the caller must pass a positive one for the rings and
    /// glow to show.
    /// </summary>
    public void LevelUp(Vector2 at, float size)
    {
        Color gold = new(255, 214, 90);
        Add(new Particle { Sprite = ring, Position = at, Size = size * 0.8f, SizeEnd = size * 3.2f, Life = 0.6f, ColourStart = gold, ColourEnd = gold * 0f, Additive = true });
        // Starting 0.12 late with the same Life, this smaller ring follows the first one outwards
        // and ends at 0.72.
        Add(new Particle { Sprite = ring, Position = at, Size = size * 0.5f, SizeEnd = size * 2.4f, Life = 0.6f, Delay = 0.12f, ColourStart = Color.White * 0.8f, ColourEnd = gold * 0f, Additive = true });
        Add(new Particle { Sprite = glow, Position = at, Size = size * 3f, SizeEnd = size * 1.5f, Life = 0.5f, ColourStart = gold * 0.7f, ColourEnd = gold * 0f, Additive = true });
        for (int i = 0; i < 16; i++)
        {
            Vector2 d = RandomDirection();
            // Sparks start at a distance set by size, around the tank and not on top of it, and
            // the added (0, 2) pulls the whole burst towards positive Y.
            Add(new Particle { Sprite = spark, Position = at + d * size, Velocity = d * Rand(2f, 5f) + new Vector2(0, 2f), Drag = 2f, Size = 0.22f, SizeEnd = 0.06f, Life = Rand(0.5f, 0.9f), Stretch = 0.1f, ColourStart = Color.White, ColourEnd = gold * 0f, Additive = true });
        }
    }

    /// <summary>Booster exhaust behind a dashing tank.</summary>
    public void DashPuff(Vector2 at, float headingDegrees, float radius)
    {
        float a = MathHelper.ToRadians(headingDegrees);
        var back = new Vector2(-MathF.Cos(a), -MathF.Sin(a));
        // A quarter turn of back, giving the axis across the tank. At heading 0, back is (-1, 0)
        // and side is (0, -1).
        var side = new Vector2(-back.Y, back.X);
        // The step of 2 visits only -1 and 1, one exhaust on either side. With radius 1 and
        // heading 0 they sit at (-0.9, 0.35) and (-0.9, -0.35) from the tank's centre.
        for (int k = -1; k <= 1; k += 2)
        {
            Vector2 p = at + back * radius * 0.9f + side * k * radius * 0.35f;
            Add(new Particle { Sprite = glow, Position = p, Velocity = back * Rand(2f, 4f) + side * Rand(-0.5f, 0.5f), Drag = 4f, Size = radius * 0.55f, SizeEnd = radius * 0.1f, Life = 0.25f, ColourStart = new Color(120, 200, 255), ColourEnd = new Color(60, 80, 255) * 0f, Additive = true });
        }
        Add(new Particle { Sprite = smoke, Position = at + back * radius, Velocity = back * Rand(0.5f, 1.5f), Drag = 2f, Size = radius * 0.4f, SizeEnd = radius * 1.1f, Life = 0.5f, Rotation = Rand(0, 6.28f), ColourStart = new Color(200, 210, 230) * 0.25f, ColourEnd = Color.White * 0f });
    }

    public void MineHit(Vector2 at)
    {
        // With radius 1.4 and no delay, the blast's own ring grows from 0.7 to 2.1 in 0.3. The red
        // ring added next reaches 3 in 0.5, so it stays visible after that one and sets a mine
        // apart from a shell.
        Blast(at, 1.4f);
        Add(new Particle { Sprite = ring, Position = at, Size = 0.5f, SizeEnd = 3f, Life = 0.5f, ColourStart = new Color(255, 90, 70), ColourEnd = Ember * 0f, Additive = true });
    }
}
