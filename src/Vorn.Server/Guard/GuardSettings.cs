namespace Vorn.Server.Guard;

/// <summary>
/// Per-connection limits. A client sends at most about 30 messages a second in play (steering
/// every 0.05 s, shots, dashes, a ranking and a name request a second), so the defaults leave it
/// twice that with room for a burst.
/// </summary>
public sealed record GuardSettings
{
    /// <summary>Messages a connection may send a second, sustained.</summary>
    public double MessagesPerSecond { get; init; } = 60;

    /// <summary>Messages a connection may send at once before the sustained rate applies.</summary>
    public double MessageBurst { get; init; } = 120;

    /// <summary>Shortest time between two logins of one connection that are answered.</summary>
    public double LoginInterval { get; init; } = 1.0;

    /// <summary>Consecutive seconds with dropped messages after which the connection is closed.</summary>
    public int AbuseSeconds { get; init; } = 5;

    /// <summary>Seconds between two log lines of one kind about one connection.</summary>
    public double LogInterval { get; init; } = 10.0;
}
