/*
 * Holds a list of short-lived text entries in the order they were added. Add makes the text once,
 * Update ages the entries and drops those past their lifetime, and Draw works out position, size
 * and opacity from the age alone. Update therefore has to run each frame for the numbers to move
 * or go away.
 */
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Game.Presentation.Art;
using Vorn.Game.Presentation.Camera;
using Vorn.Game.Presentation.Text;

namespace Vorn.Game.Presentation.World;

/// <summary>Damage figures that pop up where a blast hit and drift away: critical hits red and half again as large.</summary>
public sealed class DamageNumbers
{
    /// <summary>Seconds a number stays (the damage text's despawn timer).</summary>
    public const float Lifetime = 1f;
    private const int Capacity = 256;
    private readonly List<Entry> entries = new(Capacity);
    private readonly GameFonts fonts;

    public DamageNumbers(GameFonts fonts)
    {
        this.fonts = fonts;
    }

    public int Count => entries.Count;

    private struct Entry
    {
        public Vector2 World;
        public string Text;
        public bool Critical;
        public float Age;
        public float Drift;
    }

    public void Add(Vector2 world, int damage, bool critical)
    {
        // New entries go to the end, so index 0 is the oldest and makes room for the new one.
        if (entries.Count >= Capacity)
        {
            entries.RemoveAt(0);
        }
        // The count picks one of five sideways drifts from -0.3 to 0.3, so numbers added together
        // fan out: with 8 entries present, 8 % 5 - 2 = 1 gives 0.15.
        entries.Add(new Entry { World = world, Text = damage.ToString(System.Globalization.CultureInfo.InvariantCulture), Critical = critical, Drift = (entries.Count % 5 - 2) * 0.15f });
    }

    public void Clear() => entries.Clear();

    public void Update(float dt)
    {
        // Runs backwards so that a removal does not shift an entry still to be visited.
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            Entry e = entries[i];
            e.Age += dt;
            if (e.Age >= Lifetime)
            {
                entries.RemoveAt(i);
                continue;
            }
            // Entry is a struct, so the aged copy has to be written back.
            entries[i] = e;
        }
    }

    public void Draw(SpriteBatch batch, FollowCamera camera)
    {
        SpriteFontBase font = fonts.Bold(20f);
        foreach (Entry e in entries)
        {
            float k = e.Age / Lifetime;
            // The climb starts fast and slows to 1.4 units: halfway through its life a number has
            // already risen 1.05.
            Vector2 world = e.World + new Vector2(e.Drift * k, 1.4f * (1f - (1f - k) * (1f - k)));
            if (!camera.IsVisible(world, 2f))
            {
                continue;
            }
            // Starts at 1.48 times the size and shrinks to normal over the first 12% of its life.
            float pop = k < 0.12f ? 1f + (0.12f - k) * 4f : 1f;
            float scale = (e.Critical ? 1.5f : 1f) * pop;
            // Opaque until 70% of its life, then fades evenly: at 85% alpha is 0.5.
            float alpha = k > 0.7f ? 1f - (k - 0.7f) / 0.3f : 1f;
            TextDraw.Outlined(batch, font, e.Text, camera.WorldToScreen(world), e.Critical ? Palette.Critical : Palette.Damage,
                new Vector2(0.5f, 0.5f), scale, 2, alpha);
        }
    }
}
