using Prometheus;
using Vorn.Services.Coupons;

namespace Vorn.WebApi.Operations;

/// <summary>
/// The service's Prometheus series, in a registry of its own (several hosts may share a process in
/// tests): requests and their latency by command and status, and rate-limit refusals by command.
/// A command is a known web API command or coupon route; anything else counts as "unknown" or
/// "other", so callers cannot grow the series without bound.
/// </summary>
public sealed class WebApiMetrics
{
    public const string HealthPath = "/healthz";
    public const string MetricsPath = "/metrics";

    private readonly Counter requests;
    private readonly Histogram latency;
    private readonly Counter rateLimited;
    private readonly Func<string, bool> isApiCommand;

    public WebApiMetrics(Func<string, bool> isApiCommand)
    {
        this.isApiCommand = isApiCommand;
        Registry = Prometheus.Metrics.NewCustomRegistry();
        DotNetStats.Register(Registry);
        MetricFactory factory = Prometheus.Metrics.WithCustomRegistry(Registry);
        requests = factory.CreateCounter("vorn_webapi_requests_total", "Requests answered, by command and HTTP status.",
            new CounterConfiguration { LabelNames = ["command", "status"] });
        latency = factory.CreateHistogram("vorn_webapi_request_seconds", "Time from a request's arrival to its answer, by command.",
            new HistogramConfiguration { LabelNames = ["command"], Buckets = Histogram.ExponentialBuckets(0.0005, 2, 14) });
        rateLimited = factory.CreateCounter("vorn_webapi_rate_limited_total", "Requests refused with 429 by the address or the write limit, by command.",
            new CounterConfiguration { LabelNames = ["command"] });
    }

    public CollectorRegistry Registry { get; }

    /// <summary>The label for a request path: the web API command, the coupon route, the operator's paths, or "unknown"/"other".</summary>
    public string CommandOf(PathString path)
    {
        if (path.StartsWithSegments("/api3", StringComparison.Ordinal, out PathString rest))
        {
            string name = rest.Value?.TrimStart('/') ?? "";
            return isApiCommand(name) ? name : "unknown";
        }
        return path.Value switch
        {
            CouponService.OpenPath => "coupon_open",
            CouponService.ExchangePath => "coupon_exchange",
            HealthPath => "healthz",
            MetricsPath => "metrics",
            _ => "other",
        };
    }

    public void Count(string command, int status, TimeSpan elapsed)
    {
        requests.WithLabels(command, status.ToString(System.Globalization.CultureInfo.InvariantCulture)).Inc();
        latency.WithLabels(command).Observe(elapsed.TotalSeconds);
        if (status == StatusCodes.Status429TooManyRequests)
        {
            rateLimited.WithLabels(command).Inc();
        }
    }
}
