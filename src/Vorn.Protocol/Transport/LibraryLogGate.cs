using System.Text;
using LiteNetLib;

namespace Vorn.Protocol.Transport;

/// <summary>
/// LiteNetLib writes a console line for every datagram it cannot read, from its receive thread: a
/// garbage flood of 200 000 datagrams wrote over 100 000 lines. This gate takes those lines
/// instead, counts them by text, and hands a transport one summary line per interval. Its
/// <see cref="Shared"/> instance is installed process-wide by every transport.
/// </summary>
public sealed class LibraryLogGate : INetLogger
{
    /// <summary>Different texts kept apart; LiteNetLib has a few dozen, anything past this is counted together.</summary>
    public const int MaxTexts = 64;

    private const string OtherTexts = "(other texts)";

    public static readonly LibraryLogGate Shared = new(TimeSpan.FromSeconds(10));

    private readonly TimeSpan interval;
    private readonly object gate = new();
    private readonly Dictionary<string, long> counts = new(StringComparer.Ordinal);
    private TimeSpan nextReport;

    public LibraryLogGate(TimeSpan interval)
    {
        this.interval = interval;
    }

    /// <summary>Makes the shared gate LiteNetLib's logger; harmless to call again.</summary>
    public static void Install() => NetDebug.Logger = Shared;

    /// <summary>Counts a warning or error; LiteNetLib's trace and info lines are not kept.</summary>
    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        if (level is not (NetLogLevel.Warning or NetLogLevel.Error) || str is null)
        {
            return;
        }
        // The text without its arguments: arguments carry endpoints and would make every line new.
        lock (gate)
        {
            string key = counts.Count < MaxTexts || counts.ContainsKey(str) ? str : OtherTexts;
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
    }

    /// <summary>
    /// One line with every text counted since the last summary, once <paramref name="now"/> (any
    /// monotonic time) is an interval past it; false when it is too soon or nothing was counted.
    /// </summary>
    public bool TryTakeSummary(TimeSpan now, out string summary)
    {
        summary = "";
        lock (gate)
        {
            if (now < nextReport || counts.Count == 0)
            {
                return false;
            }
            nextReport = now + interval;
            var line = new StringBuilder("LiteNetLib reported ");
            bool first = true;
            foreach (KeyValuePair<string, long> entry in counts.OrderByDescending(e => e.Value))
            {
                line.Append(first ? "" : "; ").Append(entry.Value).Append(" x \"").Append(entry.Key).Append('"');
                first = false;
            }
            counts.Clear();
            summary = line.ToString();
            return true;
        }
    }
}
