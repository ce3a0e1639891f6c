namespace Vorn.Services.Api;

/// <summary>One queued web API request: the command, its key/value table and the completion.</summary>
public sealed class RequestData
{
    public string reqID = "";
    public string api = "";
    public Dictionary<string, object?> data = new(StringComparer.Ordinal);

    /// <summary>Receives the decrypted reply text, or null when the exchange failed.</summary>
    public Action<string?>? onComplete;
}
