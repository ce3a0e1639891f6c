using System.Numerics;

namespace Vorn.Client.Autoplay;

/// <summary>What the pilot saw of one tank at one moment: where it was, where its turret pointed
/// (degrees), its HP share, level, protection and whether it lay destroyed.</summary>
public readonly record struct Sighting(double Time, Vector2 Position, float Turret, float Hp, int Level, bool Protected, bool Dead);

/// <summary>
/// What the pilot has seen of the other tanks, kept for a moment so that it acts on what it saw a
/// human reaction time ago rather than on the latest frame: a short track of sightings per tank.
/// </summary>
public sealed class SightMemory
{
    /// <summary>Seconds of track kept per tank.</summary>
    public const double KeepSeconds = 1.0;

    private readonly Dictionary<uint, List<Sighting>> tracks = new();
    private readonly List<uint> stale = new();

    /// <summary>Notes what a tank looks like now.</summary>
    public void See(uint uid, in Sighting sighting)
    {
        if (!tracks.TryGetValue(uid, out var track))
        {
            track = new List<Sighting>(64);
            tracks.Add(uid, track);
        }
        track.Add(sighting);
        int old = 0;
        while (old < track.Count - 1 && track[old + 1].Time < sighting.Time - KeepSeconds)
        {
            old++;
        }
        track.RemoveRange(0, old);
    }

    /// <summary>Forgets tanks not seen for a while (gone out of sight, destroyed, removed).</summary>
    public void Forget(double now)
    {
        stale.Clear();
        foreach (var (uid, track) in tracks)
        {
            if (track[^1].Time < now - KeepSeconds)
            {
                stale.Add(uid);
            }
        }
        foreach (uint uid in stale)
        {
            tracks.Remove(uid);
        }
    }

    /// <summary>
    /// How the tank looked at <paramref name="at"/> (its position between the two nearest sightings)
    /// and how fast it moved then; false when the tank was not in sight at that time, as a person
    /// who has not noticed it yet, or had left the sight well before.
    /// </summary>
    public bool Recall(uint uid, double at, double velocitySpan, out Sighting seen, out Vector2 velocity)
    {
        seen = default;
        velocity = Vector2.Zero;
        if (!tracks.TryGetValue(uid, out var track) || track[0].Time > at || track[^1].Time < at - 0.25)
        {
            return false;
        }
        Sighting last = LastAt(track, at);
        seen = last with { Position = PositionAt(track, at) };
        Vector2 before = PositionAt(track, at - velocitySpan);
        double span = Math.Min(velocitySpan, at - track[0].Time);
        velocity = span > 1e-3 ? (seen.Position - before) / (float)span : Vector2.Zero;
        return true;
    }

    private static Sighting LastAt(List<Sighting> track, double at)
    {
        for (int i = track.Count - 1; i > 0; i--)
        {
            if (track[i - 1].Time <= at)
            {
                return track[i - 1];
            }
        }
        return track[0];
    }

    private static Vector2 PositionAt(List<Sighting> track, double at)
    {
        if (at <= track[0].Time)
        {
            return track[0].Position;
        }
        for (int i = track.Count - 1; i > 0; i--)
        {
            if (track[i - 1].Time <= at)
            {
                Sighting a = track[i - 1];
                Sighting b = track[i];
                float f = b.Time > a.Time ? (float)Math.Clamp((at - a.Time) / (b.Time - a.Time), 0, 1) : 1f;
                return Vector2.Lerp(a.Position, b.Position, f);
            }
        }
        return track[^1].Position;
    }
}
