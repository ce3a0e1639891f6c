namespace Vorn.Testing;

/// <summary>A clock the test moves by hand; local time is UTC so days turn at midnight UTC.</summary>
public sealed class FakeClock : TimeProvider
{
    public FakeClock(DateTimeOffset start)
    {
        Now = start;
    }

    public DateTimeOffset Now { get; set; }

    public override DateTimeOffset GetUtcNow() => Now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void Advance(TimeSpan by) => Now += by;
}
