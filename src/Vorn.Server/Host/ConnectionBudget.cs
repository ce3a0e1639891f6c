using System.Net;
using Vorn.Protocol.Transport;

namespace Vorn.Server.Host;

/// <summary>
/// What one sender can hold of the server's door: at most <see cref="ConnectionBudgetSettings.PerAddress"/>
/// connections from one address, of which at most <see cref="ConnectionBudgetSettings.LoggingInPerAddress"/>
/// still logging in; at most <see cref="ConnectionBudgetSettings.LoggingIn"/> connections logging in
/// over all addresses, a newcomer beyond that taking the place of the one that has waited longest
/// (an honest login takes one round trip, so it is in before many others arrive); and a connection
/// that has not logged in within <see cref="ConnectionBudgetSettings.LoginSeconds"/> is to be closed.
/// Silent connections then cost a seat for a few seconds at most, and a crowd of them, from one
/// address or from many, never shuts the door on anyone else. Used on the pump thread only.
/// </summary>
public sealed class ConnectionBudget
{
    private readonly ConnectionBudgetSettings settings;
    private readonly Dictionary<INetConnection, (IPAddress Address, double OpenedAt)> open = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<INetConnection> loggingIn = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<IPAddress, int> perAddress = new();
    private readonly Func<INetConnection, bool> isLoggedIn;

    /// <param name="isLoggedIn">Whether the room has taken a login from the connection (read from the room thread's mark).</param>
    public ConnectionBudget(ConnectionBudgetSettings settings, Func<INetConnection, bool> isLoggedIn)
    {
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.isLoggedIn = isLoggedIn ?? throw new ArgumentNullException(nameof(isLoggedIn));
    }

    public ConnectionBudgetSettings Settings => settings;

    /// <summary>Connections still to log in, as of the last look.</summary>
    public int LoggingInCount => loggingIn.Count;

    /// <summary>Open connections from <paramref name="address"/>.</summary>
    public int From(IPAddress address) => perAddress.GetValueOrDefault(address);

    /// <summary>The reason to turn a connect request from <paramref name="address"/> away, or null to let it in.</summary>
    public string? Refusal(IPAddress address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (From(address) >= settings.PerAddress)
        {
            return DisconnectReasons.TooManyConnections;
        }
        loggingIn.RemoveWhere(c => isLoggedIn(c));
        return loggingIn.Count(c => open[c].Address.Equals(address)) >= settings.LoggingInPerAddress ? DisconnectReasons.TooManyConnections : null;
    }

    /// <summary>
    /// A connection was let in at <paramref name="now"/>; its login time starts. When as many are
    /// logging in as the server lets, gives the one that has waited longest, to be closed with
    /// <see cref="DisconnectReasons.ServerBusy"/> (it no longer counts as logging in); else null.
    /// </summary>
    public INetConnection? Opened(INetConnection connection, double now)
    {
        ArgumentNullException.ThrowIfNull(connection);
        IPAddress address = connection.RemoteEndPoint.Address;
        if (!open.TryAdd(connection, (address, now)))
        {
            return null;
        }
        perAddress[address] = From(address) + 1;
        loggingIn.RemoveWhere(c => isLoggedIn(c));
        INetConnection? oldest = null;
        if (loggingIn.Count >= settings.LoggingIn)
        {
            oldest = loggingIn.MinBy(c => open[c].OpenedAt);
            loggingIn.Remove(oldest!);
        }
        loggingIn.Add(connection);
        return oldest;
    }

    /// <summary>A connection closed; asking twice is harmless.</summary>
    public void Closed(INetConnection connection)
    {
        if (!open.Remove(connection, out (IPAddress Address, double OpenedAt) entry))
        {
            return;
        }
        loggingIn.Remove(connection);
        int left = From(entry.Address) - 1;
        if (left > 0)
        {
            perAddress[entry.Address] = left;
        }
        else
        {
            perAddress.Remove(entry.Address);
        }
    }

    /// <summary>
    /// The connections whose login time ran out at <paramref name="now"/> without a login; each is
    /// named once (it still counts for its address until it has closed).
    /// </summary>
    public List<INetConnection> TakeOverdue(double now)
    {
        var overdue = new List<INetConnection>();
        foreach (INetConnection connection in loggingIn)
        {
            if (!isLoggedIn(connection) && now - open[connection].OpenedAt > settings.LoginSeconds)
            {
                overdue.Add(connection);
            }
        }
        loggingIn.RemoveWhere(c => isLoggedIn(c) || overdue.Contains(c));
        return overdue;
    }
}
