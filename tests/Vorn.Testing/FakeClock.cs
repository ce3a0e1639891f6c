namespace Vorn.Testing;

/// <summary>A clock the test moves by hand; local time is UTC so days turn at midnight UTC.</summary>
public sealed class FakeClock : TimeProvider
{
    /// <summary>Where a clock made without a start begins: a weekday noon, UTC.</summary>
    public static readonly DateTimeOffset DefaultStart = new(2026, 3, 10, 12, 0, 0, TimeSpan.Zero);

    public FakeClock()
        : this(DefaultStart)
    {
    }

    public FakeClock(DateTimeOffset start)
    {
        Now = start;
    }

    public DateTimeOffset Now { get; set; }

    public override DateTimeOffset GetUtcNow() => Now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void Advance(TimeSpan by) => Now += by;
}
