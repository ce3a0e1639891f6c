using System.Globalization;

namespace Vorn.Services.User;

/// <summary>
/// Moves a file that cannot be read out of the way, to "NAME.unreadable-UTC-TIME" beside it, so that
/// starting afresh never overwrites what the player had: the old file stays for them or for support.
/// </summary>
public static class UnreadableFile
{
    /// <summary>The new path, or null when the file could not be moved (the reason goes to <paramref name="failure"/>).</summary>
    public static string? SetAside(string path, DateTimeOffset now, out string? failure)
    {
        failure = null;
        string stamp = now.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + ".unreadable-" + stamp;
        for (int n = 2; File.Exists(target); n++)
        {
            target = path + ".unreadable-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            failure = ex.Message;
            return null;
        }
    }
}
