using System.Globalization;
using BenchmarkDotNet.Attributes;
using Vorn.Server.Host;
using Vorn.Server.Room;

namespace Vorn.Benchmarks.Server;

/// <summary>
/// One full tick of a room at full load, with 100 viewers and with 400 (the broadcast and the
/// notices grow with the viewers, the physics does not). The room times its own physics step inside every tick,
/// on the same bodies in the same run; the cleanup prints the medians of both and their ratio
/// (target: a full tick of at most twice the physics step).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RoomTickBenchmarks
{
    private const int Samples = 1 << 16;

    private readonly double[] tickMs = new double[Samples];
    private readonly double[] physicsMs = new double[Samples];
    private HeadlessRoom headless = null!;
    private long count;

    [Params(FullRoom.Viewers, 400)]
    public int Viewers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        headless = FullRoom.Build(viewers: Viewers);
        count = 0;
        Console.WriteLine($"// viewers {Viewers}, tanks {FullRoom.CountTanks(headless.Room)}, items {headless.Room._itemManager.ItemCount}, " +
            $"boss {(headless.Room._bossManager.currentBoss != null ? "present" : "absent")}");
    }

    [Benchmark(Description = "full tick (viewers' commands, simulation, combat, broadcast, items, managers)")]
    public void FullTick()
    {
        headless.Step();
        int at = (int)(count++ & (Samples - 1));
        tickMs[at] = headless.Room.LastTickTimings.TickMilliseconds;
        physicsMs[at] = headless.Room.LastTickTimings.PhysicsMilliseconds;
    }

    [GlobalCleanup]
    public void Report()
    {
        int n = (int)Math.Min(count, Samples);
        double tick = Median(tickMs, n);
        double physics = Median(physicsMs, n);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// {Viewers} viewers, over {n} ticks: room tick median {tick:0.000} ms, physics step median {physics:0.000} ms, tick/physics ratio {tick / physics:0.00}"));
    }

    private static double Median(double[] values, int n)
    {
        if (n == 0)
        {
            return 0;
        }
        double[] sorted = values[..n];
        Array.Sort(sorted);
        return sorted[n / 2];
    }
}
