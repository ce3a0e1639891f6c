namespace Vorn.Server.Guard;

/// <summary>
/// Keeps a flood of bad input from flooding the log: one line per kind per interval, and the
/// next line that is written says how many were held back in between. Safe from any thread.
/// </summary>
public sealed class LogLimiter
{
    private readonly double interval;
    private readonly Dictionary<string, (double Next, int Held)> kinds = new(StringComparer.Ordinal);
    private readonly object gate = new();

    public LogLimiter(double interval)
    {
        this.interval = interval;
    }

    /// <summary>
    /// True when a line of this kind may be written now; <paramref name="held"/> is the number of
    /// lines of the kind held back since the last one written. False counts the line as held back.
    /// </summary>
    public bool TryWrite(string kind, double now, out int held)
    {
        lock (gate)
        {
            if (kinds.TryGetValue(kind, out (double Next, int Held) state) && state.Next > now)
            {
                kinds[kind] = (state.Next, state.Held + 1);
                held = 0;
                return false;
            }
            kinds[kind] = (now + interval, 0);
            held = state.Held;
            return true;
        }
    }

    /// <summary>Every kind with lines still held back, and how many; clears them.</summary>
    public List<(string Kind, int Held)> TakeHeld()
    {
        var result = new List<(string Kind, int Held)>();
        lock (gate)
        {
            foreach (KeyValuePair<string, (double Next, int Held)> entry in kinds)
            {
                if (entry.Value.Held > 0)
                {
                    result.Add((entry.Key, entry.Value.Held));
                }
            }
            kinds.Clear();
        }
        return result;
    }
}
