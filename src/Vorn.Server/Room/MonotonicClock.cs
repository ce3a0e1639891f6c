using System.Diagnostics;

namespace Vorn.Server.Room;

/// <summary>Wall-time monotonic clock for a live server, counting seconds from its creation.</summary>
public sealed class MonotonicClock : IGameClock
{
    private readonly long start = Stopwatch.GetTimestamp();

    // The live server's one wall-time source; everything else in the room reads IGameClock.
#pragma warning disable RS0030
    public double Now => Stopwatch.GetElapsedTime(start).TotalSeconds;
#pragma warning restore RS0030
}
