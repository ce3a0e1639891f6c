using System.Diagnostics;

namespace Vorn.Server.Room;

/// <summary>What the last tick cost, in Stopwatch ticks: the whole tick and its physics step alone.</summary>
public struct TickTimings
{
    public long TickTicks;
    public long PhysicsTicks;

    public readonly double TickMilliseconds => TickTicks * 1000.0 / Stopwatch.Frequency;

    public readonly double PhysicsMilliseconds => PhysicsTicks * 1000.0 / Stopwatch.Frequency;
}
