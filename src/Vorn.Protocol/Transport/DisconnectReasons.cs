namespace Vorn.Protocol.Transport;

/// <summary>Reason texts that both sides act on, not only print.</summary>
public static class DisconnectReasons
{
    /// <summary>The server has no room for another person: sent with the refused connect request or after the login.</summary>
    public const string ServerFull = "Server Full";

    /// <summary>The transport heard nothing from the other side for too long.</summary>
    public const string TimedOut = "Connection timed out";

    /// <summary>A client lets go of a connection it lost, to come back on a new one: its tank should wait.</summary>
    public const string ConnectionLost = "Connection lost";

    /// <summary>A returning login showed a key that opens no seat: too late, or the tank was destroyed meanwhile.</summary>
    public const string SeatGone = "Seat gone";

    /// <summary>A returning login showed the key of a tank whose player is still connected and talking: nothing is handed over.</summary>
    public const string SeatInUse = "Seat in use";

    /// <summary>The peer began a message longer than any the game sends; the connection is closed before it is reassembled.</summary>
    public const string MessageTooLarge = "Message too large";

    /// <summary>The sender's address already holds as many connections as one address may.</summary>
    public const string TooManyConnections = "Too many connections";

    /// <summary>As many connections as the server lets log in at once were still logging in, and this one had waited longest.</summary>
    public const string ServerBusy = "Server busy";

    /// <summary>The connection did not log in within the time the server gives it.</summary>
    public const string LoginTimedOut = "Login timed out";

    /// <summary>The player came back on a new connection; the old one, still open, is closed with this.</summary>
    public const string Replaced = "Replaced by a new connection";

    /// <summary>The dedicated server is stopping: every connection closes with this.</summary>
    public const string ServerShuttingDown = "Server shutting down";

    /// <summary>The game's own single-player server is stopping.</summary>
    public const string ServerStopped = "dead";

    /// <summary>The server closed a connection that sent more messages than it allows.</summary>
    public const string TooManyMessages = "Too many messages";

    /// <summary>True for the reasons of a connection that was lost rather than closed by either side.</summary>
    public static bool IsLoss(string? reason) => reason is TimedOut or ConnectionLost;
}
