using System.Diagnostics.CodeAnalysis;

namespace Vorn.Server.Sim.Tanks;

/// <summary>
/// The tanks that left one room, kept to serve as the room's next tanks, so tanks coming and
/// going build nothing once the room is warm. A tank rests before it serves again: whatever still
/// points at it for a while (a blast in flight, a bot's target, a viewer's last tank) sees the
/// tank that left, dead and gone, as it would if the tank were never used again.
/// </summary>
public sealed class TankPool
{
    private readonly Queue<(Tank Tank, double LeftAt)> resting = new();
    private readonly double restSeconds;

    public TankPool(double restSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(restSeconds);
        this.restSeconds = restSeconds;
    }

    /// <summary>Tanks in the pool, rested or not.</summary>
    public int Count => resting.Count;

    /// <summary>A tank that left its room at <paramref name="now"/>, out of the world already.</summary>
    public void Give(Tank tank, double now)
    {
        ArgumentNullException.ThrowIfNull(tank);
        resting.Enqueue((tank, now));
    }

    /// <summary>The tank that left first, once it has rested; it still needs its next life (<see cref="Tank.Spawn"/>).</summary>
    public bool TryTake(double now, [NotNullWhen(true)] out Tank? tank)
    {
        if (resting.TryPeek(out var first) && now >= first.LeftAt + restSeconds)
        {
            resting.Dequeue();
            tank = first.Tank;
            return true;
        }
        tank = null;
        return false;
    }
}
