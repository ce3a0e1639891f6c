namespace Vorn.Server.Host;

/// <summary>How many connections one address, and everyone still logging in, may hold.</summary>
public sealed record ConnectionBudgetSettings
{
    /// <summary>Open connections one address may hold: a household or a LAN party behind one router, a returning player's old connection.</summary>
    public int PerAddress { get; init; } = 8;

    /// <summary>Connections that have not logged in yet, over all addresses: a login takes one round trip.</summary>
    public int LoggingIn { get; init; } = 32;

    /// <summary>Connections of one address that have not logged in yet: half of <see cref="PerAddress"/>.</summary>
    public int LoggingInPerAddress { get; init; } = 4;

    /// <summary>Time a new connection has to log in before it is closed.</summary>
    public double LoginSeconds { get; init; } = 10;

    /// <summary>
    /// The defaults with another cap per address; a raised cap (a load test from one host) lets half
    /// of it log in at once, so a crowd arriving together is not turned away.
    /// </summary>
    public static ConnectionBudgetSettings ForAddressCap(int perAddress)
    {
        return new ConnectionBudgetSettings { PerAddress = perAddress, LoggingInPerAddress = Math.Max(1, perAddress / 2) };
    }

    /// <summary>No limits at all: simulated players that all share one made-up address.</summary>
    public static readonly ConnectionBudgetSettings Unlimited = new()
    {
        PerAddress = int.MaxValue,
        LoggingIn = int.MaxValue,
        LoggingInPerAddress = int.MaxValue,
        LoginSeconds = double.PositiveInfinity,
    };
}
