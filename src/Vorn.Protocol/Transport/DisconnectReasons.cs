namespace Vorn.Protocol.Transport;

/// <summary>Reason texts that both sides act on, not only print.</summary>
public static class DisconnectReasons
{
    /// <summary>The server has no room for another person: sent with the refused connect request or after the login.</summary>
    public const string ServerFull = "Server Full";
}
