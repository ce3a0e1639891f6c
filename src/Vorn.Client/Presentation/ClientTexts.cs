namespace Vorn.Client.Presentation;

/// <summary>The localisation keys and plain messages the client shows.</summary>
public static class ClientTexts
{
    public const string Loading = "LOADING_01";
    public const string QuitQuestion = "MAIN_01";
    public const string ReviveQuestion = "PLAY_06";
    public const string NotEnoughGems = "SHOP_NOT_ENOUGH_GEM";

    /// <summary>Shown while the client tries to come back after a lost connection.</summary>
    public const string Reconnecting = "LOADING_RECONNECT";

    /// <summary>A round ended because the connection was lost.</summary>
    public const string ConnectionLost = "PLAY_END_LOST";

    /// <summary>A round ended because the game server is shutting down.</summary>
    public const string ServerShuttingDown = "PLAY_END_SHUTDOWN";

    /// <summary>The game server closed the connection for sending too many messages.</summary>
    public const string TooManyMessages = "PLAY_END_FLOOD";

    /// <summary>The player came back on a new connection and the server closed this one.</summary>
    public const string ReplacedByNewConnection = "PLAY_END_REPLACED";

    /// <summary>The game server closed the connection for a reason of its own, shown as "{0}".</summary>
    public const string ClosedByServer = "PLAY_END_CLOSED";

    /// <summary>A paid revive could not connect; "{0}" is the number of gems given back.</summary>
    public const string ReviveFailed = "PLAY_REVIVE_FAILED";

    public const string ConnectFailed = "Could not reach the game server. Please try again.";
    public const string ServerNotStarted = "The game server could not be started.";
    public const string ServerFull = "The game server is full. Try another server, or play alone.";
}
