using System.Globalization;
using System.Net;
using Vorn.Protocol.Transport;
using Vorn.Server.Host;

namespace Vorn.ServerApp;

/// <summary>The dedicated server's command line.</summary>
public sealed class ServerAppOptions
{
    public const string Usage =
        "usage: Vorn.ServerApp [--port N] [--bind ADDRESS] [--data-dir DIR] [--max-players N] [--map-radius R]\n" +
        "                      [--name NAME] [--debug-log] [--set KEY=VALUE]... [--simulate SECONDS [--viewers N] [--seed N] [--viewer-skill skilled|human]]\n" +
        "                      [--master HOST:PORT [--advertise HOST:PORT]] [--metrics-port N] [--connections-per-address N]\n" +
        "       Vorn.ServerApp --master [--port N] [--bind ADDRESS] [--metrics-port N]   (the master server)";

    /// <summary>The game server's port when none is given: the system chooses.</summary>
    public const int DefaultGamePort = 0;

    /// <summary>The port given with --port; null leaves it to the mode's default.</summary>
    public int? RequestedPort { get; private set; }

    /// <summary>The UDP port to listen on: the one given, else 45001 for the master server and the system's choice for a game server.</summary>
    public int Port => RequestedPort ?? (IsMasterServer ? Vorn.Server.Master.MasterServerOptions.DefaultPort : DefaultGamePort);

    /// <summary>"--master" alone: run the master server instead of a game server.</summary>
    public bool IsMasterServer { get; private set; }

    /// <summary>"--master HOST:PORT": the master server this game server registers with.</summary>
    public HostAndPort? MasterServer { get; private set; }

    /// <summary>"--advertise HOST:PORT": the address players should use, when the master cannot see it (NAT, containers).</summary>
    public HostAndPort? Advertise { get; private set; }

    /// <summary>"--metrics-port N": serve Prometheus metrics and the health endpoint on this TCP port.</summary>
    public int? MetricsPort { get; private set; }
    public IPAddress Bind { get; private set; } = IPAddress.Loopback;
    public string? DataDir { get; private set; }
    public int MaxPlayers { get; private set; } = 500;

    /// <summary>"--connections-per-address N": open connections one address may hold (a load test from one host needs more).</summary>
    public int ConnectionsPerAddress { get; private set; } = new ConnectionBudgetSettings().PerAddress;
    public float MapRadius { get; private set; } = 200f;
    public string Name { get; private set; } = "dedicated";
    public bool DebugLog { get; private set; }
    public double? SimulateSeconds { get; private set; }
    public int Viewers { get; private set; } = 100;
    public int Seed { get; private set; } = 1;

    /// <summary>How well the simulation's viewers play ("--viewer-skill skilled|human").</summary>
    public Vorn.Client.Autoplay.PilotSkill ViewerSkill { get; private set; } = Vorn.Client.Autoplay.PilotSkill.Skilled;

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
            if (arg == "--master" && (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)))
            {
                options.IsMasterServer = true;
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
                "--port" => TryInt(value, 0, 65535, v => options.RequestedPort = v),
                "--master" => TryHostAndPort(value, Vorn.Server.Master.MasterServerOptions.DefaultPort, v => options.MasterServer = v),
                "--advertise" => TryHostAndPort(value, 0, v => options.Advertise = v),
                "--metrics-port" => TryInt(value, 1, 65535, v => options.MetricsPort = v),
                "--bind" => TryAddress(value, v => options.Bind = v),
                "--data-dir" => TrySet(value, v => options.DataDir = v),
                "--max-players" => TryInt(value, 1, 512, v => options.MaxPlayers = v),
                "--connections-per-address" => TryInt(value, 1, 100000, v => options.ConnectionsPerAddress = v),
                "--map-radius" => TryFloat(value, GameServerOptions.MinMapRadius, GameServerOptions.MaxMapRadius, v => options.MapRadius = v),
                "--name" => value.Length <= Vorn.Server.Master.MasterServerRegistry.MaxNameLength && TrySet(value, v => options.Name = v),
                "--simulate" => TryFloat(value, 0.05f, 86400f, v => options.SimulateSeconds = v),
                "--viewers" => TryInt(value, 0, 500, v => options.Viewers = v),
                "--seed" => TryInt(value, int.MinValue, int.MaxValue, v => options.Seed = v),
                "--viewer-skill" => Vorn.Client.Autoplay.PilotSkill.Parse(value) is { } skill && TrySet(value, _ => options.ViewerSkill = skill),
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
        if (options.IsMasterServer && (options.SimulateSeconds is not null || options.Advertise is not null))
        {
            error = "--master alone runs the master server; it takes only --port, --bind, --metrics-port and --debug-log";
            return null;
        }
        return options;
    }

    private static bool TryHostAndPort(string value, int defaultPort, Action<HostAndPort> set)
    {
        if (!HostAndPort.TryParse(value, defaultPort, out HostAndPort parsed))
        {
            return false;
        }
        set(parsed);
        return true;
    }

    private static bool IsKnown(string arg) => arg is "--port" or "--bind" or "--data-dir" or "--max-players"
        or "--map-radius" or "--name" or "--simulate" or "--viewers" or "--seed" or "--viewer-skill" or "--set" or "--master" or "--advertise"
        or "--metrics-port" or "--connections-per-address";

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
