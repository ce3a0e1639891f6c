namespace Vorn.Client.Tanks;

/// <summary>The angle helpers the tank views smooth with.</summary>
public static class AngleMath
{
    /// <summary>Brings degrees into [-180, 180] by adding or subtracting 360 once.</summary>
    public static float WrapOnce(float degrees)
    {
        if (degrees > 180f)
        {
            return degrees - 360f;
        }
        if (degrees < -180f)
        {
            return degrees + 360f;
        }
        return degrees;
    }

    /// <summary>Brings degrees into [-180, 180), however many turns they hold.</summary>
    public static float Wrap(float degrees) =>
        // Most smoothed angles are in range already: skip the division for them.
        degrees is >= -180f and < 180f ? degrees : degrees - 360f * MathF.Floor((degrees + 180f) / 360f);

    /// <summary>Shortest-way interpolation of degrees with t clamped to [0, 1]; the result is not wrapped.</summary>
    public static float LerpAngle(float from, float to, float t)
    {
        float delta = Repeat(to - from, 360f);
        if (delta > 180f)
        {
            delta -= 360f;
        }
        return from + delta * Math.Clamp(t, 0f, 1f);
    }

    /// <summary>
    /// Turning in radians: heads from a towards b the short way round by fraction t and wraps the
    /// result into (-pi, pi]. The fraction is clamped to [0, 1] so that a long frame (turn rate times
    /// delta above 1) stops at b instead of turning past it.
    /// </summary>
    public static float AngleLerp(float a, float b, float t)
    {
        float goal;
        if (a > b)
        {
            goal = (b + MathF.Tau - a) > (a - b) ? b : b + MathF.Tau;
        }
        else if (a < b)
        {
            goal = (b - a) > (a - (b - MathF.Tau)) ? b - MathF.Tau : b;
        }
        else
        {
            return a;
        }
        return WrapRadians(a + (goal - a) * Math.Clamp(t, 0f, 1f));
    }

    /// <summary>Wraps radians into (-pi, pi].</summary>
    public static float WrapRadians(float radians)
    {
        float r = radians % MathF.Tau;
        if (r <= -MathF.PI)
        {
            r += MathF.Tau;
        }
        else if (r > MathF.PI)
        {
            r -= MathF.Tau;
        }
        return r;
    }

    /// <summary>Unity-style approximate equality of two floats.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    private static float Repeat(float value, float length) =>
        Math.Clamp(value - MathF.Floor(value / length) * length, 0f, length);
}
