namespace Vorn.Server.Guard;

/// <summary>
/// Per-connection limits. Our client sends up to about 90 messages a second in play: a dash on
/// every frame (60 a second) while the button is held, steering every 0.05 s, its shots, and a
/// ranking and a name request a second. The defaults leave room above that and for a burst
/// when a slow frame makes the game catch up.
/// </summary>
public sealed record GuardSettings
{
    /// <summary>Messages a connection may send a second, sustained.</summary>
    public double MessagesPerSecond { get; init; } = 120;

    /// <summary>Messages a connection may send at once before the sustained rate applies.</summary>
    public double MessageBurst { get; init; } = 240;

    /// <summary>Shortest time between two logins of one connection that are answered.</summary>
    public double LoginInterval { get; init; } = 1.0;

    /// <summary>Consecutive seconds with dropped messages after which the connection is closed.</summary>
    public int AbuseSeconds { get; init; } = 5;

    /// <summary>
    /// The room's tick: a dash sets a flag the next tick reads, so one dash a tick is all a held
    /// button can do; the others of the same tick are skipped before they count against the rate.
    /// </summary>
    public double TickSeconds { get; init; } = Room.GameRoom.TickSeconds;

    /// <summary>Seconds between two log lines of one kind about one connection.</summary>
    public double LogInterval { get; init; } = 10.0;
}
