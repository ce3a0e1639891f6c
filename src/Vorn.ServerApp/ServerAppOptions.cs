using System.Globalization;
using System.Net;

namespace Vorn.ServerApp;

/// <summary>The dedicated server's command line.</summary>
public sealed class ServerAppOptions
{
    public const string Usage =
        "usage: Vorn.ServerApp [--port N] [--bind ADDRESS] [--data-dir DIR] [--max-players N] [--map-radius R]\n" +
        "                      [--name NAME] [--debug-log] [--set KEY=VALUE]... [--simulate SECONDS [--viewers N] [--seed N]]";

    public int Port { get; private set; }
    public IPAddress Bind { get; private set; } = IPAddress.Loopback;
    public string? DataDir { get; private set; }
    public int MaxPlayers { get; private set; } = 500;
    public float MapRadius { get; private set; } = 200f;
    public string Name { get; private set; } = "dedicated";
    public bool DebugLog { get; private set; }
    public double? SimulateSeconds { get; private set; }
    public int Viewers { get; private set; } = 100;
    public int Seed { get; private set; } = 1;

    /// <summary>Game settings overridden for this run ("--set KEY=VALUE").</summary>
    public List<(string Key, int Value)> SettingOverrides { get; } = new();

    /// <summary>Parses the arguments; returns null and sets <paramref name="error"/> when they are wrong.</summary>
    public static ServerAppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new ServerAppOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg == "--debug-log")
            {
                options.DebugLog = true;
                continue;
            }
            if (i + 1 >= args.Count)
            {
                error = $"option {arg} needs a value";
                return null;
            }
            string value = args[++i];
            bool ok = arg switch
            {
                "--port" => TryInt(value, 0, 65535, v => options.Port = v),
                "--bind" => TryAddress(value, v => options.Bind = v),
                "--data-dir" => TrySet(value, v => options.DataDir = v),
                "--max-players" => TryInt(value, 1, 512, v => options.MaxPlayers = v),
                "--map-radius" => TryFloat(value, 10f, 10000f, v => options.MapRadius = v),
                "--name" => TrySet(value, v => options.Name = v),
                "--simulate" => TryFloat(value, 0.05f, 86400f, v => options.SimulateSeconds = v),
                "--viewers" => TryInt(value, 0, 500, v => options.Viewers = v),
                "--seed" => TryInt(value, int.MinValue, int.MaxValue, v => options.Seed = v),
                "--set" => TrySetting(value, options.SettingOverrides),
                _ => false,
            };
            if (!ok)
            {
                error = arg.StartsWith("--", StringComparison.Ordinal) && IsKnown(arg)
                    ? $"bad value \"{value}\" for {arg}"
                    : $"unknown option {arg}";
                return null;
            }
        }
        return options;
    }

    private static bool IsKnown(string arg) => arg is "--port" or "--bind" or "--data-dir" or "--max-players"
        or "--map-radius" or "--name" or "--simulate" or "--viewers" or "--seed" or "--set";

    private static bool TrySetting(string value, List<(string Key, int Value)> overrides)
    {
        int eq = value.IndexOf('=', StringComparison.Ordinal);
        if (eq <= 0 || !int.TryParse(value.AsSpan(eq + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed))
        {
            return false;
        }
        overrides.Add((value[..eq], parsed));
        return true;
    }

    private static bool TrySet(string value, Action<string> set)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return false;
        }
        set(value);
        return true;
    }

    private static bool TryInt(string value, int min, int max, Action<int> set)
    {
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed) || parsed < min || parsed > max)
        {
            return false;
        }
        set(parsed);
        return true;
    }

    private static bool TryFloat(string value, float min, float max, Action<float> set)
    {
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float parsed) || parsed < min || parsed > max)
        {
            return false;
        }
        set(parsed);
        return true;
    }

    private static bool TryAddress(string value, Action<IPAddress> set)
    {
        if (!IPAddress.TryParse(value, out IPAddress? address) || address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork)
        {
            return false;
        }
        set(address);
        return true;
    }
}
