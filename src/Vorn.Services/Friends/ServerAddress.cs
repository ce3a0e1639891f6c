using System.Globalization;

namespace Vorn.Services.Friends;

/// <summary>
/// A game server's address as presence and invite codes carry it: "HOST:PORT", the host a name,
/// an IPv4 address or a bracketed IPv6 address, the port from 1 to 65535.
/// </summary>
public static class ServerAddress
{
    public const int MaxLength = 100;

    public static bool IsValid(string text)
    {
        int colon = text.LastIndexOf(':');
        if (text.Length > MaxLength || colon <= 0 || colon == text.Length - 1)
        {
            return false;
        }
        string host = text[..colon];
        if (!int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535)
        {
            return false;
        }
        if (host.StartsWith('[') && host.EndsWith(']') && host.Length > 2)
        {
            return host[1..^1].All(c => char.IsAsciiHexDigit(c) || c is ':' or '.');
        }
        return host.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-');
    }
}
