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

    public const string ConnectFailed = "Could not reach the game server. Please try again.";
    public const string ServerNotStarted = "The game server could not be started.";
    public const string ServerFull = "The game server is full. Try another server, or play alone.";
    public const string ConnectionLost = "The connection to the game server was lost.";
}
