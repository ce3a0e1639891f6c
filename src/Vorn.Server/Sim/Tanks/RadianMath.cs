/*
 * Keeps angles in one range and turns them the short way round: AngleLerp picks the nearer of two
 * equivalent targets, then passes the blended angle through Wrap.
 */
namespace Vorn.Server.Sim.Tanks;

/// <summary>Angles in radians, wrapped into (-pi, pi].</summary>
public static class RadianMath
{
    public const float TwoPi = MathF.PI * 2f;

    public static float Wrap(float angle)
    {
        if (float.IsNaN(angle) || float.IsInfinity(angle))
        {
            return 0f;
        }
        if (angle > MathF.PI || angle <= -MathF.PI)
        {
            angle = MathF.IEEERemainder(angle, TwoPi);
            // IEEERemainder can return exactly -pi, which the range excludes; adding a turn makes
            // it pi.
            if (angle <= -MathF.PI)
            {
                angle += TwoPi;
            }
            else if (angle > MathF.PI)
            {
                angle -= TwoPi;
            }
        }
        return angle;
    }

    public static float DegreesToRadians(float degrees) => degrees * (MathF.PI / 180f);

    public static float RadiansToDegrees(float radians) => radians * (180f / MathF.PI);

    /// <summary>
    /// Shortest-way interpolation from <paramref name="nowrap"/> towards <paramref name="wraps"/> by
    /// the fraction <paramref name="lerp"/> (not clamped), wrapped.
    /// </summary>
    public static float AngleLerp(float nowrap, float wraps, float lerp)
    {
        float from = nowrap;
        float to = wraps;
        float target;
        if (to < from)
        {
            float alt = to + TwoPi;
            // From 3.0 to -3.0, alt is about 3.28, only 0.28 away against 6.0, so the angle rises
            // past pi and Wrap returns it to -3.0 at lerp 1.
            target = (alt - from) > (from - to) ? to : alt;
        }
        else if (to > from)
        {
            float alt = to - TwoPi;
            // An exact half turn keeps to here and takes alt above, so ties turn in the positive
            // direction.
            target = (to - from) > (from - alt) ? alt : to;
        }
        else
        {
            return from;
        }
        return Wrap(from + (target - from) * lerp);
    }
}
