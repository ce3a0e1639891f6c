using System.Net;

namespace Vorn.Server.Master;

/// <summary>
/// At most so many datagrams a second from one source endpoint; the rest are refused. The table of
/// sources is bounded: when a flood of new sources fills it, it starts afresh.
/// </summary>
public sealed class SourceRateLimiter
{
    public const int MaxSources = 8192;

    private readonly int perSecond;
    private readonly Dictionary<IPEndPoint, Window> windows = new();

    public SourceRateLimiter(int perSecond)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(perSecond, 1);
        this.perSecond = perSecond;
    }

    /// <summary>Counts one datagram from <paramref name="source"/>; false when it is over the limit.</summary>
    public bool Allow(IPEndPoint source, double now)
    {
        if (!windows.TryGetValue(source, out Window window) || now - window.Start >= 1.0)
        {
            if (windows.Count >= MaxSources)
            {
                windows.Clear();
            }
            windows[source] = new Window(now, 1);
            return true;
        }
        if (window.Count >= perSecond)
        {
            return false;
        }
        windows[source] = window with { Count = window.Count + 1 };
        return true;
    }

    private readonly record struct Window(double Start, int Count);
}
