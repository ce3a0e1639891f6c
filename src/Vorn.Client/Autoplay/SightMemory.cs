using System.Numerics;

namespace Vorn.Client.Autoplay;

/// <summary>
/// What the pilot has seen of the other tanks, kept for a moment so that it acts on what it saw a
/// human reaction time ago rather than on the latest frame: a short track of positions per tank.
/// </summary>
public sealed class SightMemory
{
    /// <summary>Seconds of track kept per tank.</summary>
    public const double KeepSeconds = 1.0;

    private readonly Dictionary<uint, List<(double Time, Vector2 Position, float Turret)>> tracks = new();
    private readonly List<uint> stale = new();

    /// <summary>Notes where a tank is now and where its turret points (degrees).</summary>
    public void See(uint uid, double now, Vector2 position, float turret)
    {
        if (!tracks.TryGetValue(uid, out var track))
        {
            track = new List<(double, Vector2, float)>(64);
            tracks.Add(uid, track);
        }
        track.Add((now, position, turret));
        int old = 0;
        while (old < track.Count - 1 && track[old + 1].Time < now - KeepSeconds)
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
    /// Where the tank was at <paramref name="at"/>, how fast it moved and where its turret pointed
    /// then, from the track; false when the tank was not yet in sight at that time, as a person who
    /// has not noticed it yet.
    /// </summary>
    public bool Recall(uint uid, double at, double velocitySpan, out Vector2 position, out Vector2 velocity, out float turret)
    {
        position = velocity = Vector2.Zero;
        turret = 0f;
        if (!tracks.TryGetValue(uid, out var track) || track[0].Time > at)
        {
            return false;
        }
        position = PositionAt(track, at);
        turret = TurretAt(track, at);
        Vector2 before = PositionAt(track, at - velocitySpan);
        double span = Math.Min(velocitySpan, at - track[0].Time);
        velocity = span > 1e-3 ? (position - before) / (float)span : Vector2.Zero;
        return true;
    }

    private static float TurretAt(List<(double Time, Vector2 Position, float Turret)> track, double at)
    {
        for (int i = track.Count - 1; i > 0; i--)
        {
            if (track[i - 1].Time <= at)
            {
                return track[i - 1].Turret;
            }
        }
        return track[0].Turret;
    }

    private static Vector2 PositionAt(List<(double Time, Vector2 Position, float Turret)> track, double at)
    {
        if (at <= track[0].Time)
        {
            return track[0].Position;
        }
        for (int i = track.Count - 1; i > 0; i--)
        {
            if (track[i - 1].Time <= at)
            {
                var (t0, p0, _) = track[i - 1];
                var (t1, p1, _) = track[i];
                float f = t1 > t0 ? (float)Math.Clamp((at - t0) / (t1 - t0), 0, 1) : 1f;
                return Vector2.Lerp(p0, p1, f);
            }
        }
        return track[^1].Position;
    }
}
