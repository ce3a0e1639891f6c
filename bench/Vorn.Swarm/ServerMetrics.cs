using System.Globalization;

namespace Vorn.Swarm;

/// <summary>
/// The game server's own figures, read from its Prometheus text (<c>--metrics-port</c>): the room
/// tick time histogram and totals, the time spent handing sends to the transport, and the people and bots in the room.
/// </summary>
public sealed record ServerMetrics(IReadOnlyDictionary<string, double> Samples)
{
    public const string TickSeconds = "vorn_tick_seconds";

    /// <summary>The physics step's part of each tick, a histogram with the tick's buckets.</summary>
    public const string PhysicsSeconds = "vorn_physics_seconds";

    public const string ProcessCpuSeconds = "process_cpu_seconds_total";

    public const string SendHandOffSeconds = "vorn_send_handoff_seconds_total";

    /// <summary>The garbage collector's generations, as the process figures count them.</summary>
    public static readonly int[] Generations = [0, 1, 2];

    /// <summary>The process figures' count of collections of one generation.</summary>
    public static string Collections(int generation) => "dotnet_collection_count_total{generation=\"" + generation + "\"}";

    /// <summary>How much a counter grew a minute between two readings.</summary>
    public static double? PerMinute(ServerMetrics first, ServerMetrics last, string counter, double wallSeconds) =>
        wallSeconds > 0 ? (last.Sample(counter) - first.Sample(counter)) * 60 / wallSeconds : null;

    public double? Sample(string name) => Samples.TryGetValue(name, out double value) ? value : null;

    /// <summary>
    /// The tick time below which <paramref name="quantile"/> of the ticks between two readings fell,
    /// from the histogram's buckets, interpolated within the bucket as Prometheus' histogram_quantile does.
    /// </summary>
    public static double? TickQuantileBetween(ServerMetrics first, ServerMetrics last, double quantile) =>
        QuantileBetween(first, last, TickSeconds, quantile);

    /// <summary>As <see cref="TickQuantileBetween"/>, for any of the server's histograms.</summary>
    public static double? QuantileBetween(ServerMetrics first, ServerMetrics last, string histogram, double quantile)
    {
        string prefix = histogram + "_bucket{le=\"";
        var buckets = new List<(double Le, double Count)>();
        foreach ((string name, double count) in last.Samples)
        {
            if (name.StartsWith(prefix, StringComparison.Ordinal))
            {
                string le = name[prefix.Length..^2];
                double bound = le == "+Inf" ? double.PositiveInfinity : double.Parse(le, CultureInfo.InvariantCulture);
                buckets.Add((bound, count - (first.Sample(name) ?? 0)));
            }
        }
        buckets.Sort((a, b) => a.Le.CompareTo(b.Le));
        if (buckets.Count == 0 || buckets[^1].Count <= 0)
        {
            return null;
        }
        double rank = quantile * buckets[^1].Count;
        double lower = 0;
        double below = 0;
        foreach ((double le, double count) in buckets)
        {
            if (count >= rank)
            {
                return double.IsPositiveInfinity(le) ? lower : lower + ((le - lower) * (rank - below) / Math.Max(count - below, 1e-9));
            }
            (lower, below) = (le, count);
        }
        return lower;
    }

    /// <summary>Average tick time between two readings (seconds), from the histogram's sum and count.</summary>
    public static double? MeanTickBetween(ServerMetrics first, ServerMetrics last) => MeanBetween(first, last, TickSeconds);

    /// <summary>Average of one of the server's histograms between two readings, from its sum and count.</summary>
    public static double? MeanBetween(ServerMetrics first, ServerMetrics last, string histogram)
    {
        double? sum = last.Sample(histogram + "_sum") - first.Sample(histogram + "_sum");
        double? count = last.Sample(histogram + "_count") - first.Sample(histogram + "_count");
        return count > 0 ? sum / count : null;
    }

    /// <summary>Share of the wall time between two readings that a counter of seconds grew by (ticking, or handing sends over).</summary>
    public static double? ShareOfWallTime(ServerMetrics first, ServerMetrics last, string secondsCounter, double wallSeconds) =>
        wallSeconds > 0 ? (last.Sample(secondsCounter) - first.Sample(secondsCounter)) / wallSeconds : null;

    /// <summary>Reads the sample lines ("name{labels} value"); comments and unreadable lines are skipped.</summary>
    public static ServerMetrics Parse(string text)
    {
        var samples = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (string raw in text.Split('\n'))
        {
            string line = raw.Trim();
            int space = line.LastIndexOf(' ');
            if (line.Length == 0 || line[0] == '#' || space <= 0)
            {
                continue;
            }
            if (double.TryParse(line[(space + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double value))
            {
                samples[line[..space]] = value;
            }
        }
        return new ServerMetrics(samples);
    }

    /// <summary>Fetches <c>/metrics</c>; null (with the reason written) when the server does not answer.</summary>
    public static async Task<ServerMetrics?> FetchAsync(HttpClient http, Uri metrics, TextWriter output)
    {
        try
        {
            return Parse(await http.GetStringAsync(metrics).ConfigureAwait(false));
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
        {
            output.WriteLine("metrics not read from " + metrics + ": " + ex.Message);
            return null;
        }
    }
}
