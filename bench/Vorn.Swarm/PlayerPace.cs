namespace Vorn.Swarm;

/// <summary>
/// When a swarm player steers, shoots, dashes and asks for the ranking: the pace of a person at
/// the keyboard, well under the server's per-connection limit (120 messages a second, burst 240).
/// Steering goes out every 0.05 s like the game's own, a shot when the last one was heard back or
/// given up on, a short held dash every few seconds, and the ranking and names once a second.
/// </summary>
public sealed class PlayerPace
{
    public const double MoveInterval = 0.05;
    public const double ShotInterval = 0.8;

    /// <summary>A shot not heard back within this time was refused (reloading) or lost.</summary>
    public const double EchoGiveUp = 2.0;

    public const double DashHold = 0.25;
    public const double DashFrame = 1.0 / 60;
    public const double AskInterval = 1.0;

    private readonly Random random;
    private double nextMove;
    private double nextTurn;
    private double nextShot;
    private double nextDashStart;
    private double dashUntil;
    private double nextDashFrame;
    private double nextAsk;
    private float heading;
    private float targetHeading;

    public PlayerPace(Random random, double now)
    {
        this.random = random;
        Restart(now);
    }

    /// <summary>Steering heading in [-1, 1] (degrees / 180), drifting toward a target that changes every few seconds.</summary>
    public float Heading => heading;

    /// <summary>A new round: everything starts again from <paramref name="now"/>, spread so players do not act in step.</summary>
    public void Restart(double now)
    {
        nextMove = now + random.NextDouble() * MoveInterval;
        nextTurn = now;
        nextShot = now + 0.5 + random.NextDouble();
        nextDashStart = now + 2 + random.NextDouble() * 4;
        dashUntil = double.NegativeInfinity;
        nextAsk = now + random.NextDouble() * AskInterval;
        heading = (float)(random.NextDouble() * 2 - 1);
        targetHeading = heading;
    }

    public bool MoveDue(double now)
    {
        if (now < nextMove)
        {
            return false;
        }
        nextMove = now + MoveInterval;
        if (now >= nextTurn)
        {
            targetHeading = (float)(random.NextDouble() * 2 - 1);
            nextTurn = now + 1 + random.NextDouble() * 2;
        }
        heading = Steer(heading, targetHeading, 0.05f);
        return true;
    }

    /// <summary>A shot is due when the previous one was heard back a moment ago, or never was.</summary>
    public bool ShotDue(double now, double lastShot, bool echoPending)
    {
        if (now < nextShot || (echoPending && now - lastShot < EchoGiveUp))
        {
            return false;
        }
        nextShot = now + ShotInterval + random.NextDouble() * 0.4;
        return true;
    }

    public bool DashDue(double now)
    {
        if (now >= nextDashStart)
        {
            dashUntil = now + DashHold;
            nextDashStart = now + 3 + random.NextDouble() * 3;
            nextDashFrame = now;
        }
        if (now > dashUntil || now < nextDashFrame)
        {
            return false;
        }
        nextDashFrame = now + DashFrame;
        return true;
    }

    public bool AskDue(double now)
    {
        if (now < nextAsk)
        {
            return false;
        }
        nextAsk = now + AskInterval;
        return true;
    }

    /// <summary>Turns from one heading toward another the short way round the circle ([-1, 1] wraps at ±1).</summary>
    public static float Steer(float from, float to, float step)
    {
        float delta = to - from;
        if (delta > 1)
        {
            delta -= 2;
        }
        else if (delta < -1)
        {
            delta += 2;
        }
        float next = from + Math.Clamp(delta, -step, step);
        return next > 1 ? next - 2 : next < -1 ? next + 2 : next;
    }
}
