namespace Vorn.WebApi.Api;

/// <summary>A request refused before anything was stored: the status and a short reason for the caller.</summary>
public sealed class ApiRejection : Exception
{
    public ApiRejection(int status, string reason) : base(reason)
    {
        Status = status;
    }

    public int Status { get; }

    public static ApiRejection BadRequest(string reason) => new(StatusCodes.Status400BadRequest, reason);
}
