/*
 * Declares the command line options, checks their combination and turns a parse result into plain
 * settings for the run. Build gathers the static options into one command, and From reads the same
 * option objects back out of the result. Defaults live in the property initializers rather than in
 * the options, so an option left out yields null and From keeps the initial value.
 */
using System.CommandLine;
using Vorn.Data.Common;
using Vorn.Protocol.Transport;

namespace Vorn.Swarm;

/// <summary>The command line: which server (or the master listing them), how many players, for how long, and the servers' metrics port.</summary>
public sealed class SwarmOptions
{
    private static readonly Option<HostAndPort?> ConnectOption = ConnectOf();
    private static readonly Option<HostAndPort?> MasterOption = ProgramCommandLine.Value<HostAndPort?>("--master", "HOST:PORT",
        "Ask this master server for its game servers and spread the players over them, as a crowd finding games does (port 45001 when left out).",
        (string text, out HostAndPort? value) =>
        {
            // Port 45001 is filled in when the text names none; on failure the value is null and
            // false marks the text as invalid.
            bool ok = HostAndPort.TryParse(text, 45001, out HostAndPort parsed);
            value = ok ? parsed : null;
            return ok;
        });
    private static readonly Option<int?> ClientsOption = ProgramCommandLine.Int("--clients", "N", "Players (default 100).", 1, 2000);
    private static readonly Option<int?> SecondsOption = ProgramCommandLine.Int("--seconds", "S", "How long they play once all have joined (default 60).", 1, 86_400);
    /// <summary>
    /// Zero is allowed and makes every player's start time 0, so all join at once.
    /// </summary>
    private static readonly Option<int?> RampOption = ProgramCommandLine.Int("--ramp-seconds", "R", "Players join evenly over this many seconds (default 10).", 0, 3600);
    private static readonly Option<int?> MetricsPortOption = ProgramCommandLine.Int("--metrics-port", "N",
        "The servers' --metrics-port: their tick and room figures are read there, on each server's host, before and after.", 1, 65535);

    /// <summary>
    /// Must stay below the option fields: static initializers run in textual order, and Build would
    /// otherwise put null options into the command.
    /// </summary>
    public static RootCommand Command { get; } = Build();

    /// <summary>The one game server every player joins; null with <see cref="Master"/>.</summary>
    public HostAndPort? Server { get; private set; }

    /// <summary>The master server whose listed game servers the players are spread over.</summary>
    public HostAndPort? Master { get; private set; }

    public int Clients { get; private set; } = 100;

    public int Seconds { get; private set; } = 60;

    /// <summary>Connections are opened evenly over this many seconds, as a crowd arrives rather than in one instant.</summary>
    public double RampSeconds { get; private set; } = 10;

    /// <summary>The port each server's metrics are read at, on its own host.</summary>
    public int? MetricsPort { get; private set; }

    /// <summary>
    /// Expects a result that passed the validator; it does not check again that exactly one address
    /// was given. MetricsPort has no default, and null means no metrics are read.
    /// </summary>
    public static SwarmOptions From(ParseResult result)
    {
        var options = new SwarmOptions { Server = result.GetValue(ConnectOption), Master = result.GetValue(MasterOption) };
        options.Clients = result.GetValue(ClientsOption) ?? options.Clients;
        options.Seconds = result.GetValue(SecondsOption) ?? options.Seconds;
        options.RampSeconds = result.GetValue(RampOption) ?? options.RampSeconds;
        options.MetricsPort = result.GetValue(MetricsPortOption);
        return options;
    }

    private static RootCommand Build()
    {
        var root = new RootCommand("A swarm of players over real UDP with the game's own messages, and a report of what they saw.")
        {
            ConnectOption, MasterOption, ClientsOption, SecondsOption, RampOption, MetricsPortOption,
        };
        // Equal flags mean neither or both addresses were given, and both cases are errors.
        // Testing Implicit counts only options that were really typed.
        root.Validators.Add(result =>
        {
            bool connect = result.GetResult(ConnectOption) is { Implicit: false };
            bool master = result.GetResult(MasterOption) is { Implicit: false };
            if (connect == master)
            {
                result.AddError("give one of --connect HOST:PORT and --master HOST:PORT");
            }
        });
        ProgramCommandLine.Runnable(root);
        return root;
    }

    private static Option<HostAndPort?> ConnectOf()
    {
        Option<HostAndPort?> option = ProgramCommandLine.Value<HostAndPort?>("--connect", "HOST:PORT", "The game server the players join.",
            (string text, out HostAndPort? value) =>
            {
                // Unlike the master, a game server has no default port: 0 stands for a port left
                // out, and is then refused, so a bare host name fails.
                bool ok = HostAndPort.TryParse(text, 0, out HostAndPort parsed) && parsed.Port != 0;
                value = ok ? parsed : null;
                return ok;
            });
        // An alias of the same option, so the validator and From treat --server exactly as
        // --connect.
        option.Aliases.Add("--server");
        return option;
    }
}
