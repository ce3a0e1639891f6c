using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Vorn.WebApi.Api;
using Vorn.WebApi.Operations;

namespace Vorn.WebApi.Guard;

/// <summary>
/// Requests per client address through ASP.NET Core's rate limiter: a token bucket of the set rate a
/// second holding twice that. A refused request gets 429 with Retry-After; the log gets one line per
/// interval with the count, however hard the flood.
/// </summary>
public static class AddressRateLimit
{
    /// <summary>The bucket both limits use: <paramref name="rate"/> tokens a second, bursts of twice that, no queue.</summary>
    public static TokenBucketRateLimiterOptions Bucket(int rate) => new()
    {
        TokenLimit = 2 * rate,
        TokensPerPeriod = rate,
        ReplenishmentPeriod = TimeSpan.FromSeconds(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    public static int RetryAfterSeconds(RateLimitLease lease) =>
        lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan wait) ? (int)Math.Ceiling(wait.TotalSeconds) : 1;

    /// <param name="rate">Requests a second per address; 0 adds no limiter.</param>
    public static void Add(IServiceCollection services, int rate)
    {
        if (rate <= 0)
        {
            return;
        }
        services.AddRateLimiter(options =>
        {
            // The operator's scrapes and health checks are never refused: they come from one address, often.
            options.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(http =>
                http.Request.Path.Value is WebApiMetrics.HealthPath or WebApiMetrics.MetricsPath
                    ? RateLimitPartition.GetNoLimiter("")
                    : RateLimitPartition.GetTokenBucketLimiter(http.Connection.RemoteIpAddress?.ToString() ?? "unknown", _ => Bucket(rate)));
            options.OnRejected = (rejected, ct) =>
            {
                HttpContext http = rejected.HttpContext;
                http.RequestServices.GetRequiredService<RefusalLog>().Count(http.Connection.RemoteIpAddress?.ToString() ?? "unknown");
                return new ValueTask(PlainText.WriteAsync(http, StatusCodes.Status429TooManyRequests, "too many requests from this address",
                    RetryAfterSeconds(rejected.Lease)));
            };
        });
        services.AddSingleton<RefusalLog>();
    }

    public static void Use(WebApplication app, int rate)
    {
        if (rate > 0)
        {
            app.UseRateLimiter();
        }
    }

    /// <summary>Counts refusals and writes at most one line per interval, naming the count and the latest address.</summary>
    public sealed class RefusalLog(ILogger<RefusalLog> logger, TimeProvider clock)
    {
        private static readonly TimeSpan Interval = TimeSpan.FromSeconds(10);
        private readonly Lock gate = new();
        private DateTimeOffset nextLine = DateTimeOffset.MinValue;
        private long refused;

        public void Count(string address)
        {
            long count;
            lock (gate)
            {
                refused++;
                DateTimeOffset now = clock.GetUtcNow();
                if (now < nextLine)
                {
                    return;
                }
                nextLine = now + Interval;
                count = refused;
                refused = 0;
            }
            logger.LogWarning("Rate limit: refused {Count} request(s) since the last report, the latest from {Address}",
                count.ToString(CultureInfo.InvariantCulture), address);
        }
    }
}
