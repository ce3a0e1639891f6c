using System.Globalization;

namespace Vorn.Protocol.Transport;

/// <summary>A "HOST:PORT" text as players and operators type it ("[::1]:45001" for IPv6; the port may be left out).</summary>
public readonly record struct HostAndPort(string Host, int Port)
{
    public override string ToString() => Host.Contains(':', StringComparison.Ordinal) ? "[" + Host + "]:" + Port : Host + ":" + Port;

    /// <summary>Reads "HOST", "HOST:PORT", "[V6]" or "[V6]:PORT"; a missing port becomes <paramref name="defaultPort"/>.</summary>
    public static bool TryParse(string? text, int defaultPort, out HostAndPort result)
    {
        result = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }
        string value = text.Trim();
        string host;
        string? port = null;
        if (value.StartsWith('['))
        {
            int close = value.IndexOf(']', StringComparison.Ordinal);
            if (close < 2)
            {
                return false;
            }
            host = value[1..close];
            string rest = value[(close + 1)..];
            if (rest.Length > 0)
            {
                if (rest[0] != ':')
                {
                    return false;
                }
                port = rest[1..];
            }
        }
        else
        {
            int colon = value.LastIndexOf(':');
            if (colon >= 0 && value.IndexOf(':', StringComparison.Ordinal) != colon)
            {
                // A bare IPv6 address: no port can be told apart from it.
                host = value;
            }
            else if (colon >= 0)
            {
                host = value[..colon];
                port = value[(colon + 1)..];
            }
            else
            {
                host = value;
            }
        }
        int number = defaultPort;
        if (port is not null && (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out number) || number is < 1 or > 65535))
        {
            return false;
        }
        if (host.Length == 0 || host.Any(char.IsWhiteSpace))
        {
            return false;
        }
        result = new HostAndPort(host, number);
        return true;
    }
}
