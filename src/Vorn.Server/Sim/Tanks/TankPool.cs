using System.Diagnostics.CodeAnalysis;

namespace Vorn.Server.Sim.Tanks;

/// <summary>
/// The tanks that left one room, kept to serve as the room's next tanks, so tanks coming and
/// going build nothing once the room is warm. A tank rests before it serves again: whatever still
/// points at it for a while (a blast in flight, a bot's target, a viewer's last tank) sees the
/// tank that left, dead and gone, as it would if the tank were never used again. Tanks that never
/// lived, built with the room, serve when no tank has rested.
/// </summary>
public sealed class TankPool
{
    private readonly Queue<(Tank Tank, double LeftAt)> resting;
    private readonly Stack<Tank> unused;
    private readonly double restSeconds;

    /// <summary>A pool with room for <paramref name="capacity"/> tanks before it grows.</summary>
    public TankPool(double restSeconds, int capacity = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(restSeconds);
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        this.restSeconds = restSeconds;
        resting = new Queue<(Tank, double)>(capacity);
        unused = new Stack<Tank>(capacity);
    }

    /// <summary>Tanks in the pool, rested or not, unused ones included.</summary>
    public int Count => resting.Count + unused.Count;

    /// <summary>A tank that has not lived yet, to serve as soon as it is needed.</summary>
    public void Stock(Tank tank)
    {
        ArgumentNullException.ThrowIfNull(tank);
        unused.Push(tank);
    }

    /// <summary>A tank that left its room at <paramref name="now"/>, out of the world already.</summary>
    public void Give(Tank tank, double now)
    {
        ArgumentNullException.ThrowIfNull(tank);
        resting.Enqueue((tank, now));
    }

    /// <summary>The tank that left first, once it has rested, or an unused one; it still needs its next life (<see cref="Tank.Spawn"/>).</summary>
    public bool TryTake(double now, [NotNullWhen(true)] out Tank? tank)
    {
        if (resting.TryPeek(out var first) && now >= first.LeftAt + restSeconds)
        {
            resting.Dequeue();
            tank = first.Tank;
            return true;
        }
        return unused.TryPop(out tank);
    }
}
