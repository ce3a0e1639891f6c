/*
 * Defines the command line once as static option objects and turns a parsed result into plain
 * properties for the rest of the program. Build hangs the options on a root command and a "master"
 * subcommand and adds the rules on which may be combined; From later uses the same objects as keys
 * to read the values back. Each option yields null when it was not given, and From then falls back
 * to a default, so a new option needs a field, a place in Build, and a property that From fills.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Net;
using Vorn.Data.Common;
using Vorn.Protocol.Transport;
using Vorn.Server.Host;
using Vorn.Server.Master;

namespace Vorn.ServerApp;

/// <summary>
/// The dedicated server's command line: a game server (or, with --simulate, a room with no network),
/// and the "master" command for the master server. Options that do not apply to the mode chosen are refused.
/// </summary>
public sealed class ServerAppOptions
{
    /// <summary>
    /// Build registers the subcommand under this name and From compares against it to tell the
    /// modes apart, so both must use the constant.
    /// </summary>
    public const string MasterCommandName = "master";

    /// <summary>The game server's port when none is given: the system chooses.</summary>
    public const int DefaultGamePort = 0;

    /// <summary>
    /// Static initialisers run in textual order, and Command further down calls Build, which reads
    /// these fields. They must stay above Command, or Build would put nulls into the root command.
    /// </summary>
    private static readonly Option<int?> PortOption = PortOf("The UDP port to listen on (default: the system chooses; 0 does too).");
    private static readonly Option<IPAddress?> BindOption = BindOf();
    private static readonly Option<int?> MetricsPortOption = MetricsPortOf();
    private static readonly Option<string?> DataDirOption = ProgramCommandLine.Text("--data-dir", "DIR",
        "The data folder (bot roster, table snapshot; default VORN_DATA_DIR, else ~/.local/share/vorn).");
    /// <summary>
    /// The 500 in the help text is typed by hand; the value used is the initialiser of MaxPlayers,
    /// so change the two together.
    /// </summary>
    private static readonly Option<int?> MaxPlayersOption = ProgramCommandLine.Int("--max-players", "N", "People seated at most (default 500).", 1, 512);
    /// <summary>
    /// The help text and the ConnectionsPerAddress property both take the default from a new
    /// ConnectionBudgetSettings, so they cannot drift apart.
    /// </summary>
    private static readonly Option<int?> ConnectionsPerAddressOption = ProgramCommandLine.Int("--connections-per-address", "N",
        $"Open connections one address may hold (default {new ConnectionBudgetSettings().PerAddress}; a load test from one host needs more).", 1, 100000);
    private static readonly Option<double?> MapRadiusOption = ProgramCommandLine.Number("--map-radius", "R", "The arena's radius (default 200).",
        GameServerOptions.MinMapRadius, GameServerOptions.MaxMapRadius);
    /// <summary>
    /// Blank names are refused, and an accepted name is kept as typed, surrounding spaces included.
    /// Length counts UTF-16 units, so a character outside the basic plane, such as most emoji, uses
    /// two.
    /// </summary>
    private static readonly Option<string?> NameOption = ProgramCommandLine.Value<string?>("--name", "NAME",
        $"The name the server list shows (at most {MasterServerRegistry.MaxNameLength} characters; default \"dedicated\").",
        (string text, out string? value) =>
        {
            value = text;
            return !string.IsNullOrWhiteSpace(text) && text.Length <= MasterServerRegistry.MaxNameLength;
        });
    private static readonly Option<bool> DebugLogOption = ProgramCommandLine.Flag("--debug-log", "Log the room's debug entries too.");
    private static readonly Option<List<(string Key, int Value)>> SetOption = SetOf();
    private static readonly Option<HostAndPort?> MasterOption = HostAndPortOf("--master",
        "Register with this master server so that players find this one (port 45001 when left out).", MasterServerOptions.DefaultPort);
    private static readonly Option<HostAndPort?> AdvertiseOption = HostAndPortOf("--advertise",
        "The address players should use, when the master cannot see it (NAT, containers).", 0);
    /// <summary>
    /// The bounds run from one 0.05 s room tick to one day (24 x 3600 = 86400 s).
    /// </summary>
    private static readonly Option<double?> SimulateOption = ProgramCommandLine.Number("--simulate", "SECONDS",
        "Run a room with no network at full speed for this much game time and print what happened.", 0.05, 86400);
    private static readonly Option<int?> ViewersOption = ProgramCommandLine.Int("--viewers", "N", "With --simulate: autopiloted viewers (default 100).", 0, 500);
    /// <summary>
    /// PilotSkill.Parse gives null for a word it does not know, and that null is what makes the
    /// option refuse the text.
    /// </summary>
    private static readonly Option<Vorn.Client.Autoplay.PilotSkill?> ViewerSkillOption = ProgramCommandLine.Value<Vorn.Client.Autoplay.PilotSkill?>(
        "--viewer-skill", "skilled|human", "With --simulate: how well the viewers play (default skilled; human is the yardstick for balance).",
        (string text, out Vorn.Client.Autoplay.PilotSkill? value) =>
        {
            value = Vorn.Client.Autoplay.PilotSkill.Parse(text);
            return value is not null;
        });
    /// <summary>
    /// The whole int range is allowed, so negative seeds are accepted too.
    /// </summary>
    private static readonly Option<int?> SeedOption = ProgramCommandLine.Int("--seed", "N", "With --simulate: the viewers' seed (default 1).", int.MinValue, int.MaxValue);

    /// <summary>
    /// The master command has its own objects for the names it shares with the game server, such as
    /// --port and --bind. From must read the object that belongs to the command chosen; the other
    /// one would not hold what the user typed.
    /// </summary>
    private static readonly Option<LogFormat?> LogFormatOption = LogFormatOf();
    private static readonly Option<LogFormat?> MasterLogFormatOption = LogFormatOf();
    private static readonly Option<int?> MasterPortOption = PortOf("The UDP port to listen on (default 45001).");
    private static readonly Option<IPAddress?> MasterBindOption = BindOf();
    private static readonly Option<int?> MasterMetricsPortOption = MetricsPortOf();

    /// <summary>The program's whole command line, for parsing and for --help.</summary>
    public static RootCommand Command { get; } = Build();

    /// <summary>The port given with --port; null leaves it to the mode's default.</summary>
    public int? RequestedPort { get; private set; }

    /// <summary>The UDP port to listen on: the one given, else 45001 for the master server and the system's choice for a game server.</summary>
    public int Port => RequestedPort ?? (IsMasterServer ? MasterServerOptions.DefaultPort : DefaultGamePort);

    /// <summary>The "master" command: run the master server instead of a game server.</summary>
    public bool IsMasterServer { get; private set; }

    /// <summary>"--master HOST:PORT": the master server this game server registers with.</summary>
    public HostAndPort? MasterServer { get; private set; }

    /// <summary>"--advertise HOST:PORT": the address players should use, when the master cannot see it (NAT, containers).</summary>
    public HostAndPort? Advertise { get; private set; }

    /// <summary>"--metrics-port N": serve Prometheus metrics and the health endpoint on this TCP port.</summary>
    public int? MetricsPort { get; private set; }
    /// <summary>
    /// Loopback means only this machine can reach the server until --bind names another address.
    /// </summary>
    public IPAddress Bind { get; private set; } = IPAddress.Loopback;
    /// <summary>
    /// Null when not given; it is passed on as null, and DataFolder.Resolve picks the folder.
    /// </summary>
    public string? DataDir { get; private set; }
    public int MaxPlayers { get; private set; } = 500;

    /// <summary>"--connections-per-address N": open connections one address may hold (a load test from one host needs more).</summary>
    public int ConnectionsPerAddress { get; private set; } = new ConnectionBudgetSettings().PerAddress;
    public float MapRadius { get; private set; } = 200f;
    public string Name { get; private set; } = "dedicated";
    public bool DebugLog { get; private set; }

    /// <summary>"--log-format simple|json": how log lines are written (default VORN_LOG_FORMAT, else simple).</summary>
    public LogFormat LogFormat { get; private set; } = LogFormat.Simple;
    /// <summary>
    /// Null means no simulation; any value makes the program run the simulation instead of a
    /// server.
    /// </summary>
    public double? SimulateSeconds { get; private set; }
    public int Viewers { get; private set; } = 100;
    public int Seed { get; private set; } = 1;

    /// <summary>How well the simulation's viewers play ("--viewer-skill skilled|human").</summary>
    public Vorn.Client.Autoplay.PilotSkill ViewerSkill { get; private set; } = Vorn.Client.Autoplay.PilotSkill.Skilled;

    /// <summary>Game settings overridden for this run ("--set KEY=VALUE").</summary>
    public List<(string Key, int Value)> SettingOverrides { get; } = new();

    /// <summary>Parses the arguments; returns null and sets <paramref name="error"/> (one line per problem) when they are wrong.</summary>
    public static ServerAppOptions? Parse(IReadOnlyList<string> args, out string? error) =>
        ProgramCommandLine.Read(Command, args, From, out error);

    /// <summary>The options of a command line that parsed without errors.</summary>
    public static ServerAppOptions From(ParseResult result)
    {
        // The initialisers of the new object are the defaults: a line below that ends in "??
        // options.X" keeps the initial value when the option is missing.
        var options = new ServerAppOptions();
        // The master branch returns early, so properties that only a game server uses keep their
        // initial values.
        if (result.CommandResult.Command.Name == MasterCommandName)
        {
            options.IsMasterServer = true;
            // Stays null when missing, so that Port can choose by mode. A given 0 is not null:
            // "master --port 0" yields port 0, not 45001.
            options.RequestedPort = result.GetValue(MasterPortOption);
            options.Bind = result.GetValue(MasterBindOption) ?? IPAddress.Loopback;
            options.MetricsPort = result.GetValue(MasterMetricsPortOption);
            // The command line wins; the environment is asked only when the option is missing.
            options.LogFormat = result.GetValue(MasterLogFormatOption) ?? ConsoleLogging.FormatFromEnvironment();
            return options;
        }
        options.RequestedPort = result.GetValue(PortOption);
        options.Bind = result.GetValue(BindOption) ?? IPAddress.Loopback;
        options.MetricsPort = result.GetValue(MetricsPortOption);
        options.MasterServer = result.GetValue(MasterOption);
        options.Advertise = result.GetValue(AdvertiseOption);
        options.DataDir = result.GetValue(DataDirOption);
        // For example, "--max-players 40" gives 40, and leaving it out keeps 500.
        options.MaxPlayers = result.GetValue(MaxPlayersOption) ?? options.MaxPlayers;
        options.ConnectionsPerAddress = result.GetValue(ConnectionsPerAddressOption) ?? options.ConnectionsPerAddress;
        // The option is a double while the property is a float, so the chosen value is narrowed
        // here, after the range check on the double.
        options.MapRadius = (float)(result.GetValue(MapRadiusOption) ?? options.MapRadius);
        options.Name = result.GetValue(NameOption) ?? options.Name;
        options.DebugLog = result.GetValue(DebugLogOption);
        options.LogFormat = result.GetValue(LogFormatOption) ?? ConsoleLogging.FormatFromEnvironment();
        options.SimulateSeconds = result.GetValue(SimulateOption);
        options.Viewers = result.GetValue(ViewersOption) ?? options.Viewers;
        options.Seed = result.GetValue(SeedOption) ?? options.Seed;
        options.ViewerSkill = result.GetValue(ViewerSkillOption) ?? options.ViewerSkill;
        // Pairs keep the order typed, repeated keys included, and TableChoice applies them in that
        // order. Without --set the list stays empty, which TableChoice takes as nothing to
        // override.
        options.SettingOverrides.AddRange(result.GetValue(SetOption) ?? []);
        return options;
    }

    /// <summary>
    /// Runs once, from the initialiser of Command. The validators are stored here and run at each
    /// parse.
    /// </summary>
    private static RootCommand Build()
    {
        var root = new RootCommand("Vorn's dedicated game server. Prints \"listening on ADDRESS:PORT\" once it listens; stops cleanly on SIGINT or SIGTERM.")
        {
            PortOption, BindOption, DataDirOption, MaxPlayersOption, ConnectionsPerAddressOption, MapRadiusOption, NameOption, DebugLogOption,
            SetOption, MasterOption, AdvertiseOption, MetricsPortOption, LogFormatOption, SimulateOption, ViewersOption, SeedOption, ViewerSkillOption,
        };
        // Options missing from this list still work in a simulation: --data-dir, --debug-log,
        // --set and the three viewer options. A new option that only makes sense with a network
        // belongs in the list.
        ProgramCommandLine.RefuseWith(root, SimulateOption, "the simulation runs a room with no network",
            PortOption, BindOption, MaxPlayersOption, ConnectionsPerAddressOption, MapRadiusOption, NameOption, MasterOption, AdvertiseOption,
            MetricsPortOption, LogFormatOption);
        // Covers the opposite direction and the --advertise rule: options that need another option
        // beside them.
        root.Validators.Add(result =>
        {
            if (result.GetResult(SimulateOption) is null)
            {
                // An implicit result is one the parser made from a default, not something typed,
                // so only explicit ones count. Each gets its own error: "--viewers 5 --seed 2"
                // without --simulate reports two.
                foreach (Option option in new Option[] { ViewersOption, SeedOption, ViewerSkillOption }.Where(o => result.GetResult(o) is { Implicit: false }))
                {
                    result.AddError($"{option.Name} applies only with --simulate");
                }
            }
            // An advertised address is only of use to a master server, so it is refused when none
            // is named.
            if (result.GetResult(AdvertiseOption) is { Implicit: false } && result.GetResult(MasterOption) is null)
            {
                result.AddError("--advertise applies only with --master HOST:PORT");
            }
        });
        // These four are the only options added to the subcommand, and they are the ones the
        // master branch of From reads.
        var master = new Command(MasterCommandName, "Run the master server, which keeps the list of game servers.")
        {
            MasterPortOption, MasterBindOption, MasterMetricsPortOption, MasterLogFormatOption,
        };
        // The root is a mode of its own, not just a holder for the subcommand, so both commands
        // are made runnable.
        ProgramCommandLine.Runnable(root);
        ProgramCommandLine.Runnable(master);
        root.Subcommands.Add(master);
        return root;
    }

    /// <summary>
    /// Returns a new option at each call, because the root and the master command each need their
    /// own.
    /// </summary>
    private static Option<LogFormat?> LogFormatOf() => ProgramCommandLine.Value<LogFormat?>("--log-format", "simple|json",
        $"Log lines as plain text or one JSON object each (default {ConsoleLogging.FormatVariable}, else simple).",
        (string text, out LogFormat? value) =>
        {
            // Null is also how a missing option looks, so an unknown word must return false here;
            // otherwise it would pass for "not given" and fall back to the environment.
            value = ConsoleLogging.ParseFormat(text);
            return value is not null;
        });

    /// <summary>
    /// Zero is within the range because it asks the system to choose a port.
    /// </summary>
    private static Option<int?> PortOf(string description) => ProgramCommandLine.Int("--port", "N", description, 0, 65535);

    /// <summary>
    /// Starts at 1, unlike --port: zero is refused, so the operator always names the port to
    /// scrape.
    /// </summary>
    private static Option<int?> MetricsPortOf() => ProgramCommandLine.Int("--metrics-port", "N",
        "Serve Prometheus metrics at http://BIND:N/metrics and the health check at /healthz.", 1, 65535);

    /// <summary>
    /// Only literal addresses pass, since TryParse looks up no host names: "localhost" is refused.
    /// </summary>
    private static Option<IPAddress?> BindOf() => ProgramCommandLine.Value<IPAddress?>("--bind", "ADDRESS",
        "The IPv4 address to listen on (default 127.0.0.1; 0.0.0.0 for every interface).",
        (string text, out IPAddress? value) =>
        {
            // TryParse accepts IPv6 as well, so the family check is what turns away "::1".
            bool ok = IPAddress.TryParse(text, out value) && value.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork;
            return ok;
        });

    /// <summary>
    /// The default port is handed to HostAndPort.TryParse for text that names no port: 45001 for
    /// --master, 0 for --advertise.
    /// </summary>
    private static Option<HostAndPort?> HostAndPortOf(string name, string description, int defaultPort) =>
        ProgramCommandLine.Value<HostAndPort?>(name, "HOST:PORT", description, (string text, out HostAndPort? value) =>
        {
            bool ok = HostAndPort.TryParse(text, defaultPort, out HostAndPort parsed);
            // A failed parse leaves null, not whatever the parser put in its out variable.
            value = ok ? parsed : null;
            return ok;
        });

    /// <summary>
    /// Gathers all uses of --set into one list of key and number pairs.
    /// </summary>
    private static Option<List<(string Key, int Value)>> SetOf()
    {
        // Each --set takes one pair, so two settings are written "--set a=1 --set b=2"; in "--set
        // a=1 b=2" the second pair does not belong to the option.
        var option = new Option<List<(string Key, int Value)>>("--set")
        {
            Description = "Override one game setting for this run (may be given again).",
            HelpName = "KEY=VALUE",
            AllowMultipleArgumentsPerToken = false,
        };
        option.CustomParser = argument =>
        {
            var settings = new List<(string Key, int Value)>();
            // The argument holds the tokens of every --set on the command line, in the order
            // typed.
            foreach (Token token in argument.Tokens)
            {
                string text = token.Value;
                int eq = text.IndexOf('=', StringComparison.Ordinal);
                // Splits at the first "=": "speed=5" has it at index 5, giving key "speed" and
                // value 5. An index of -1 (no sign) or 0 (no key) is refused, as are "speed=",
                // "a=b=3" and numbers beyond int. A sign is allowed, so "speed=-5" works, and the
                // invariant culture keeps the reading the same on every machine.
                if (eq <= 0 || !int.TryParse(text.AsSpan(eq + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed))
                {
                    // The error makes the whole parse fail, so the partial list returned is not
                    // used. Reading stops here, and later bad pairs are not reported in the same
                    // run.
                    argument.AddError($"bad value \"{text}\" for --set");
                    return settings;
                }
                // The key is stored exactly as typed and is not compared with the known settings
                // here.
                settings.Add((text[..eq], parsed));
            }
            return settings;
        };
        return option;
    }
}
