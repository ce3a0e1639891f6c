using Vorn.Services.User;

namespace Vorn.WebApi.Storage;

/// <summary>
/// The best kill count inside an uploaded user record. The client takes its best score back from the
/// server, so the server's best must never fall below what the record itself says.
/// </summary>
public static class UserDataBestKill
{
    /// <summary>The record's "BestKill", or 0 when the text is not a readable record.</summary>
    public static int Read(string userData)
    {
        LoginInfo? info = LoginInfoJson.TryRead(userData);
        if (info?.item is null)
        {
            return 0;
        }
        return Math.Max(0, info.BestKill);
    }
}
