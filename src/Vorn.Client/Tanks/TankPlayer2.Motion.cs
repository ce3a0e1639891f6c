using System.Numerics;

namespace Vorn.Client.Tanks;

public sealed partial class TankPlayer2
{
    /// <summary>
    /// One frame of smoothing: within 0.14 s of the last record the pose heads for it; after that it
    /// drifts along the last movement and turns towards the wanted direction. Nothing while dead.
    /// </summary>
    public void MoveUpdate()
    {
        if (isDead)
        {
            return;
        }
        float dt = context.DeltaTime;
        float step = Math.Clamp(SmoothFactor * dt, 0f, 1f);
        float d = (float)((context.Now - _lastUpdateTime) / _timePerUpdate);
        if (d <= 1f)
        {
            // Each pose angle is wrapped after its step: a turret that keeps going round must not wind
            // on past a turn, or everything that compares it with a heading has to unwind it first.
            float turret = AngleMath.Wrap(AngleMath.LerpAngle(lastTurretAngle, curTurretAngle, d));
            TurretAngle = AngleMath.Wrap(AngleMath.LerpAngle(TurretAngle, turret, step));
            lastTurretAngle = turret;

            float body = AngleMath.LerpAngle(BodyAngle, curAngle, d);
            BodyAngle = AngleMath.Wrap(AngleMath.LerpAngle(BodyAngle, body, step));
            FireDirectionAngle = AngleMath.Wrap(AngleMath.LerpAngle(FireDirectionAngle, lastTurretAngle, step));
            InputArrowAngle = clientTargetAngle - 180f;

            _lastVelocity = targetPosition - Position;
            _nextPosition = Vector2.Lerp(Position, targetPosition, Math.Clamp(d, 0f, 1f));
            Position = Vector2.Lerp(Position, _nextPosition, step);
            return;
        }

        const float toRad = MathF.PI / 180f;
        float wanted = curTargetAngle * toRad + MathF.PI;
        curAngle = AngleMath.AngleLerp(curAngle * toRad, AngleMath.WrapRadians(wanted), rotSpeed * dt) / toRad;
        curTurretAngle = AngleMath.AngleLerp(curTurretAngle * toRad, AngleMath.WrapRadians(wanted), turretRotSpeed * dt) / toRad;
        TurretAngle = AngleMath.Wrap(AngleMath.LerpAngle(TurretAngle, curTurretAngle, step));
        BodyAngle = AngleMath.Wrap(AngleMath.LerpAngle(BodyAngle, curAngle, step));
        FireDirectionAngle = AngleMath.Wrap(AngleMath.LerpAngle(FireDirectionAngle, curTurretAngle, step));
        InputArrowAngle = clientTargetAngle - 180f;

        float length = _lastVelocity.Length();
        if (length > 1e-5f)
        {
            Position += _lastVelocity / length * speed * dt * dt * (1f - dt);
        }
    }
}
