using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Vorn.WebApi.Storage;

namespace Vorn.Benchmarks.WebApi;

/// <summary>
/// Record uploads ("UserSet2"'s store call) from <see cref="Writers"/> concurrent writers on the
/// 10 000-user database: each invocation saves <see cref="Saves"/> records, so the time per operation
/// is the time per save under that load. Every save's own latency is kept; the cleanup prints the
/// median and the 99th percentile (target: p99 of at most 50 ms with 32 writers).
///   dotnet run -c Release --project bench/Vorn.Benchmarks -- --filter '*StoreWrite*' --inProcess --warmupCount 3 --iterationCount 10
/// </summary>
[MedianColumn]
public class StoreWriteBenchmarks
{
    private const int Users = 10_000;
    private const int Saves = 512;
    private const int Samples = 1 << 16;

    private readonly double[] latencyMs = new double[Samples];
    private SqlStore store = null!;
    private long count;
    private int round;

    [Params(32)]
    public int Writers { get; set; }

    [Params("sqlite", "postgres")]
    public string Database { get; set; } = "sqlite";

    [GlobalSetup]
    public void Setup() => store = BenchDatabase.OpenAsync(Database, Users, DateTimeOffset.UtcNow).GetAwaiter().GetResult();

    [GlobalCleanup]
    public void Report()
    {
        int n = (int)Math.Min(count, Samples);
        double[] sorted = latencyMs[..n];
        Array.Sort(sorted);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// {Database}, {Writers} writers, over {n} saves: latency median {At(sorted, 0.5):0.00} ms, p99 {At(sorted, 0.99):0.00} ms, max {At(sorted, 1):0.00} ms"));
        (store as IDisposable)?.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Saves)]
    public Task Save()
    {
        int next = -1;
        int seed = Interlocked.Increment(ref round) * Saves;
        // Each writer on a thread of its own: SQLite's calls complete synchronously, so writers
        // started on this thread alone would run one after the other.
        return Task.WhenAll(Enumerable.Range(0, Writers).Select(_ => Task.Run(async () =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < Saves)
            {
                long start = Stopwatch.GetTimestamp();
                await store.SaveUserAsync(Upload((seed + i) * 7_919 % Users, (seed + i) % 97), DateTimeOffset.UtcNow);
                latencyMs[(int)(Interlocked.Increment(ref count) - 1) & (Samples - 1)] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        })));
    }

    private static UserUpload Upload(int user, int score)
    {
        string muid = BenchDatabase.UserId(user);
        return new UserUpload(muid, "sns-" + muid, "G", 1, "bench " + user, score, "{\"userid\":\"" + muid + "\",\"item\":[]}", 1,
            "", "unknown", "1.0.0");
    }

    private static double At(double[] sorted, double q) =>
        sorted.Length == 0 ? 0 : sorted[(int)Math.Round(q * (sorted.Length - 1))];
}
