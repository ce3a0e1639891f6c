using System.Net;

namespace Vorn.Server.Master;

/// <summary>How the master server listens and whom it lists.</summary>
public sealed class MasterServerOptions
{
    public const int DefaultPort = 45001;

    /// <summary>The registration key game servers share with the master. There is no built-in one: a known key lets anyone register.</summary>
    public const string RegistrationKeyVariable = "VORN_MASTER_KEY";

    public IPAddress BindAddress { get; init; } = IPAddress.Loopback;

    public int Port { get; init; } = DefaultPort;

    /// <summary>The key every registration must carry; from VORN_MASTER_KEY unless given; null when that is not set.</summary>
    public string? RegistrationKey { get; init; } = ResolveRegistrationKey();

    /// <summary>Entries one address may hold: a host running several game servers behind one address.</summary>
    public int EntriesPerAddress { get; init; } = 32;

    /// <summary>Silence after which a game server's entry is dropped (servers refresh every 2 s).</summary>
    public double EntryLifetimeSeconds { get; init; } = 6.0;

    /// <summary>Datagrams taken a second from one source address, whatever its ports.</summary>
    public int DatagramsPerSecondPerAddress { get; init; } = 20;

    /// <summary>
    /// Reply bytes sent a second to one address (bursts of twice that): about five lists. A request
    /// is small and a list is not, so this, not the request rate, bounds what any address can be sent.
    /// </summary>
    public int ReplyBytesPerSecondPerAddress { get; init; } = 6000;

    /// <summary>How often one line sums up the refused datagrams, when there were any.</summary>
    public double RefusalReportSeconds { get; init; } = 10.0;

    /// <summary>The key from VORN_MASTER_KEY; null when it is not set.</summary>
    public static string? ResolveRegistrationKey(Func<string, string?>? environment = null) =>
        (environment ?? Environment.GetEnvironmentVariable)(RegistrationKeyVariable) is { Length: > 0 } key ? key : null;

    /// <summary>What the operator is told when the key is missing.</summary>
    public const string MissingKeyText = RegistrationKeyVariable + " is not set: the master server and its game servers need the same registration key";
}
