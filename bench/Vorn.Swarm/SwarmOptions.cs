using System.CommandLine;
using Vorn.Data.Common;
using Vorn.Protocol.Transport;

namespace Vorn.Swarm;

/// <summary>The command line: which server, how many players, for how long, and the server's metrics port.</summary>
public sealed class SwarmOptions
{
    private static readonly Option<HostAndPort?> ConnectOption = ConnectOf();
    private static readonly Option<int?> ClientsOption = ProgramCommandLine.Int("--clients", "N", "Players (default 100).", 1, 2000);
    private static readonly Option<int?> SecondsOption = ProgramCommandLine.Int("--seconds", "S", "How long they play once all have joined (default 60).", 1, 86_400);
    private static readonly Option<int?> RampOption = ProgramCommandLine.Int("--ramp-seconds", "R", "Players join evenly over this many seconds (default 10).", 0, 3600);
    private static readonly Option<int?> MetricsPortOption = ProgramCommandLine.Int("--metrics-port", "N",
        "The server's --metrics-port: its tick and room figures are read there, on the --connect host, before and after.", 1, 65535);

    public static RootCommand Command { get; } = Build();

    public HostAndPort Server { get; private set; }

    public int Clients { get; private set; } = 100;

    public int Seconds { get; private set; } = 60;

    /// <summary>Connections are opened evenly over this many seconds, as a crowd arrives rather than in one instant.</summary>
    public double RampSeconds { get; private set; } = 10;

    /// <summary>The server's metrics address: the --connect host at the --metrics-port.</summary>
    public HostAndPort? Metrics { get; private set; }

    public static SwarmOptions From(ParseResult result)
    {
        var options = new SwarmOptions { Server = result.GetValue(ConnectOption)!.Value };
        options.Clients = result.GetValue(ClientsOption) ?? options.Clients;
        options.Seconds = result.GetValue(SecondsOption) ?? options.Seconds;
        options.RampSeconds = result.GetValue(RampOption) ?? options.RampSeconds;
        if (result.GetValue(MetricsPortOption) is { } port)
        {
            options.Metrics = new HostAndPort(options.Server.Host, port);
        }
        return options;
    }

    private static RootCommand Build()
    {
        var root = new RootCommand("A swarm of players over real UDP with the game's own messages, and a report of what they saw.")
        {
            ConnectOption, ClientsOption, SecondsOption, RampOption, MetricsPortOption,
        };
        ProgramCommandLine.Runnable(root);
        return root;
    }

    private static Option<HostAndPort?> ConnectOf()
    {
        Option<HostAndPort?> option = ProgramCommandLine.Value<HostAndPort?>("--connect", "HOST:PORT", "The game server the players join.",
            (string text, out HostAndPort? value) =>
            {
                bool ok = HostAndPort.TryParse(text, 0, out HostAndPort parsed) && parsed.Port != 0;
                value = ok ? parsed : null;
                return ok;
            });
        option.Aliases.Add("--server");
        option.Required = true;
        return option;
    }
}
