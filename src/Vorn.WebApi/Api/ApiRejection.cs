namespace Vorn.WebApi.Api;

/// <summary>A request refused before anything was stored: the status and a short reason for the caller.</summary>
public sealed class ApiRejection : Exception
{
    public ApiRejection(int status, string reason, int? retryAfterSeconds = null) : base(reason)
    {
        Status = status;
        RetryAfterSeconds = retryAfterSeconds;
    }

    public int Status { get; }

    /// <summary>For 429: when the caller may try again.</summary>
    public int? RetryAfterSeconds { get; }

    public static ApiRejection BadRequest(string reason) => new(StatusCodes.Status400BadRequest, reason);
}
