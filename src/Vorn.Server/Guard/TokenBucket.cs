namespace Vorn.Server.Guard;

/// <summary>
/// A rate limit that allows bursts: it holds up to <c>capacity</c> tokens, refills at
/// <c>rate</c> tokens a second, and every admitted event takes one.
/// </summary>
public sealed class TokenBucket
{
    private readonly double capacity;
    private readonly double rate;
    private double tokens;
    private double last;

    public TokenBucket(double capacity, double rate, double now)
    {
        if (capacity < 1 || rate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(capacity), "A bucket needs room for one token and a positive refill rate.");
        }
        this.capacity = capacity;
        this.rate = rate;
        tokens = capacity;
        last = now;
    }

    /// <summary>Takes a token if one is there; a clock that steps back refills nothing.</summary>
    public bool TryTake(double now) => TryTake(now, 1);

    /// <summary>Takes <paramref name="amount"/> tokens if that many are there (a reply's bytes), else none.</summary>
    public bool TryTake(double now, double amount)
    {
        if (now > last)
        {
            tokens = Math.Min(capacity, tokens + (now - last) * rate);
            last = now;
        }
        if (tokens < amount)
        {
            return false;
        }
        tokens -= amount;
        return true;
    }
}
