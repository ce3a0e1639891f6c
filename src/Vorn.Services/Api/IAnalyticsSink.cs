namespace Vorn.Services.Api;

/// <summary>Where analytics events go; the desktop build has no analytics back-end by default.</summary>
public interface IAnalyticsSink
{
    void TrackEvent(string eventId, string eventLabel, IReadOnlyDictionary<string, object?> parameters);
}

/// <summary>Drops every event.</summary>
public sealed class NoAnalytics : IAnalyticsSink
{
    public static readonly NoAnalytics Instance = new();

    public void TrackEvent(string eventId, string eventLabel, IReadOnlyDictionary<string, object?> parameters)
    {
    }
}
