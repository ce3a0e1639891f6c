using System.Threading.RateLimiting;
using Vorn.WebApi.Api;

namespace Vorn.WebApi.Guard;

/// <summary>
/// Writes per user id: a token bucket of <c>rate</c> a second holding twice that, one per user id;
/// buckets of ids that went quiet are dropped by the limiter itself.
/// </summary>
public sealed class WriteLimiter : IDisposable
{
    private readonly PartitionedRateLimiter<string>? limiter;

    /// <param name="rate">Writes a second; 0 turns the limit off.</param>
    public WriteLimiter(int rate)
    {
        if (rate > 0)
        {
            limiter = PartitionedRateLimiter.Create<string, string>(muid => RateLimitPartition.GetTokenBucketLimiter(muid, _ =>
                AddressRateLimit.Bucket(rate)), StringComparer.Ordinal);
        }
    }

    /// <summary>Throws 429 with a retry time when the user id has written too often.</summary>
    public void Require(string muid)
    {
        if (limiter is null)
        {
            return;
        }
        using RateLimitLease lease = limiter.AttemptAcquire(muid);
        if (!lease.IsAcquired)
        {
            throw new ApiRejection(StatusCodes.Status429TooManyRequests, "too many writes for this user id", AddressRateLimit.RetryAfterSeconds(lease));
        }
    }

    public void Dispose() => limiter?.Dispose();
}
