using System.Net;

namespace Vorn.Server.Master;

/// <summary>How the master server listens and whom it lists.</summary>
public sealed class MasterServerOptions
{
    public const int DefaultPort = 45001;

    /// <summary>The registration key game servers share with the master; VORN_MASTER_KEY overrides the default.</summary>
    public const string DefaultRegistrationKey = "VornMaster-2026";

    public const string RegistrationKeyVariable = "VORN_MASTER_KEY";

    public IPAddress BindAddress { get; init; } = IPAddress.Loopback;

    public int Port { get; init; } = DefaultPort;

    public string RegistrationKey { get; init; } = ResolveRegistrationKey();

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

    /// <summary>The key from VORN_MASTER_KEY, else the built-in default.</summary>
    public static string ResolveRegistrationKey(Func<string, string?>? environment = null) =>
        (environment ?? Environment.GetEnvironmentVariable)(RegistrationKeyVariable) is { Length: > 0 } key ? key : DefaultRegistrationKey;
}
