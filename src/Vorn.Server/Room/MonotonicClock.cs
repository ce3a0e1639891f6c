using System.Diagnostics;

namespace Vorn.Server.Room;

/// <summary>Wall-time monotonic clock for a live server, counting seconds from its creation.</summary>
public sealed class MonotonicClock : IGameClock
{
    private readonly long start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(start).TotalSeconds;
}
