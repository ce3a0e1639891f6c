/*
 * Turns the command line into a checked set of options. Parse reads name and value pairs in order,
 * and the two Try helpers validate each value before handing it to a setter, so a rejected value
 * is never stored. The result is either complete options with a null error, or null with the
 * reason.
 */
using System.Globalization;
using Vorn.Protocol.Transport;

namespace Vorn.Swarm;

/// <summary>The command line: which server, how many players, for how long, and where the server's metrics are.</summary>
public sealed class SwarmOptions
{
    public const string Usage =
        "usage: Vorn.Swarm --server HOST:PORT [--clients N] [--seconds S] [--metrics HOST:PORT] [--ramp-seconds R]";

    public HostAndPort Server { get; private set; }

    public int Clients { get; private set; } = 100;

    public int Seconds { get; private set; } = 60;

    /// <summary>Connections are opened evenly over this many seconds, as a crowd arrives rather than in one instant.</summary>
    public double RampSeconds { get; private set; } = 10;

    public HostAndPort? Metrics { get; private set; }

    /// <summary>
    /// Stops at the first problem. Options left out keep their defaults, and a repeated option
    /// takes the last value.
    /// </summary>
    public static SwarmOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new SwarmOptions();
        bool haveServer = false;
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            // Every option takes a value, so a name in last place is an error even if the name is
            // unknown.
            if (i + 1 >= args.Count)
            {
                error = name + " needs a value";
                return null;
            }
            string value = args[++i];
            // Unknown names give false and share the message for bad values, such as "bad option
            // --clients 2001".
            bool ok = name switch
            {
                "--server" => haveServer = TryEndPoint(value, v => options.Server = v),
                "--metrics" => TryEndPoint(value, v => options.Metrics = v),
                "--clients" => TryInt(value, 1, 2000, v => options.Clients = v),
                "--seconds" => TryInt(value, 1, 86_400, v => options.Seconds = v),
                "--ramp-seconds" => TryInt(value, 0, 3600, v => options.RampSeconds = v),
                _ => false,
            };
            if (!ok)
            {
                error = $"bad option {name} {value}";
                return null;
            }
        }
        if (!haveServer)
        {
            error = "--server HOST:PORT is required";
            return null;
        }
        return options;
    }

    private static bool TryEndPoint(string text, Action<HostAndPort> set)
    {
        // Port 0 is refused because nothing can be reached on it.
        if (!HostAndPort.TryParse(text, 0, out HostAndPort value) || value.Port == 0)
        {
            return false;
        }
        set(value);
        return true;
    }

    private static bool TryInt(string text, int min, int max, Action<int> set)
    {
        // Both bounds are inclusive; the invariant culture makes parsing independent of the
        // machine's locale.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) || value < min || value > max)
        {
            return false;
        }
        set(value);
        return true;
    }
}
