using System.Numerics;
using Vorn.Client.Input;

namespace Vorn.Client.Tanks;

public sealed partial class TankPlayer2
{
    /// <summary>Least stick deflection that steers.</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>
    /// Reads the own tank's input: the wanted angle (stick direction + 180 degrees, in [-180, 180]),
    /// whether to fire (pressed or held, reloaded; a shot ends the spawn protection: a press during the reload is not
    /// kept, but a held button fires the moment the reload ends) and whether to dash (held). Returns
    /// whether the angle differs from the direction the server last reported.
    /// </summary>
    public bool InputProc(in InputSnapshot input, bool isRight, out float targetAngle, out bool fire, out bool dash)
    {
        targetAngle = 0f;
        bool changed = false;
        float h = input.Stick.X;
        float v = input.Stick.Y;
        if (input.StickFromOnScreenJoystick && !isRight)
        {
            h = -h;
        }
        if (h != 0f || v != 0f)
        {
            var s = new Vector2(-h, v);
            if (s.Length() > StickDeadZone)
            {
                Vector2 half = s / 2f;
                float unsigned = MathF.Acos(Math.Clamp(half.X / half.Length(), -1f, 1f)) * 180f / MathF.PI;
                float sign = -v >= 0f ? 1f : -1f;
                targetAngle = AngleMath.WrapOnce(unsigned * sign);
                changed = !AngleMath.Approximately(targetAngle, curTargetAngle);
            }
        }
        fire = (input.Fire1Pressed || input.Fire1Held) && context.Now > lastFireTime + reloadTime;
        dash = input.Fire2Held;
        return changed;
    }
}
