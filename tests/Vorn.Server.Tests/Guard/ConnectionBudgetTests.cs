/*
 * Drives the server's connection budget without a network: the constructor builds an offline
 * GameServer on a hand-moved clock, and Knock plays the transport by handing it a request and, if
 * that is accepted, reporting the connection as connected. The tests then mark connections as
 * logged in through the room's guard, move the clock and call SweepConnections themselves. Results
 * are read from each request's Accepted and Reason, the Disconnects of each RecordingConnection
 * and the lines in log. Limits come from the server's own settings, so the tests state relations
 * between caps and not fixed numbers.
 */
using System.Net;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Transport;
using Vorn.Server.Host;
using Vorn.Server.Room;

namespace Vorn.Server.Tests.Guard;

/// <summary>
/// The door's budget, driven by hand on an offline server: connections per address, connections
/// still logging in, and the time a login may take.
/// </summary>
public sealed class ConnectionBudgetTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly SimulatedClock clock = new(100);
    private readonly List<string> log = new();
    private readonly GameServer server;
    /// <summary>
    /// Goes up with each knock, so connections from one address differ in port and only the address
    /// ties them together.
    /// </summary>
    private int nextPort = 50000;

    public ConnectionBudgetTests()
    {
        var logger = new ManagerLogger { IsDebugEnabled = true };
        logger.NewLogMessageEvent = e => log.Add(e.LogMessage.Message);
        server = new GameServer(logger, new GameServerOptions { Offline = true, DataDirectory = dir.Path, Clock = clock });
        server.Init();
    }

    public void Dispose() => dir.Dispose();

    private ConnectionBudgetSettings Limits => server.Budget.Settings;

    private static IPAddress Address(int n) => new([10, 0, (byte)(n >> 8), (byte)n]);

    /// <summary>A connect request with a good hail from <paramref name="address"/>, answered as the transport would.</summary>
    private Request Knock(IPAddress address)
    {
        var request = new Request(new IPEndPoint(address, nextPort++));
        server.OnConnectionRequest(request);
        if (request.Accepted is { } connection)
        {
            server.OnStatusChanged(connection, ConnectionStatus.Connected, "Connected");
        }
        return request;
    }

    private void Close(RecordingConnection connection) => server.OnStatusChanged(connection, ConnectionStatus.Disconnected, "Closed");

    [Fact]
    public void One_address_holds_a_handful_of_connections_and_everyone_else_still_gets_in()
    {
        // ToList matters: Knock has side effects, and a lazy sequence would knock again in each
        // assertion below. The clock stands still throughout, so no place is freed by time.
        List<Request> flood = Enumerable.Range(0, 564).Select(_ => Knock(Address(1))).ToList();
        Request honest = Knock(Address(2));

        // Silent, they are all still logging in: an address has fewer of those than connections.
        Assert.Equal(Limits.LoggingInPerAddress, flood.Count(r => r.Accepted != null));
        Assert.All(flood.Skip(Limits.LoggingInPerAddress), r => Assert.Equal(DisconnectReasons.TooManyConnections, r.Reason));
        Assert.NotNull(honest.Accepted);
        Assert.Single(log, line => line.StartsWith(DisconnectReasons.TooManyConnections + ": turned", StringComparison.Ordinal));

        // A closed connection frees its place for the same address.
        Close(flood[0].Accepted!);
        Assert.NotNull(Knock(Address(1)).Accepted);
    }

    [Fact]
    public void A_connection_that_does_not_log_in_in_time_is_closed_and_one_that_does_is_kept()
    {
        RecordingConnection silent = Knock(Address(1)).Accepted!;
        RecordingConnection player = Knock(Address(2)).Accepted!;
        // Marked directly in the room's guard, with no login message sent; this is what exempts
        // the connection from the login time.
        server.currentGameRoom!.Guard.MarkLoggedIn(player);

        clock.Advance(Limits.LoginSeconds - 1);
        server.SweepConnections();
        Assert.Empty(silent.Disconnects);

        // Now LoginSeconds + 1 have passed since the knock, so this sweep closes the silent one.
        // The further sweep shows the closing is not repeated, although no Disconnected status has
        // been reported for it.
        clock.Advance(2);
        server.SweepConnections();
        clock.Advance(1);
        server.SweepConnections();

        Assert.Equal([DisconnectReasons.LoginTimedOut], silent.Disconnects);
        Assert.Empty(player.Disconnects);
        Assert.Single(log, line => line.Contains("no login within", StringComparison.Ordinal));
    }

    [Fact]
    public void Logged_in_players_fill_an_address_up_to_its_cap()
    {
        List<RecordingConnection> household = [];
        for (int i = 0; i < Limits.PerAddress; i++)
        {
            RecordingConnection player = Knock(Address(1)).Accepted!;
            // Marked before the next knock, or the lower cap on connections still logging in would
            // refuse this address before PerAddress is reached.
            server.currentGameRoom!.Guard.MarkLoggedIn(player);
            household.Add(player);
        }

        Assert.Equal(DisconnectReasons.TooManyConnections, Knock(Address(1)).Reason);
        Assert.All(household, p => Assert.Empty(p.Disconnects));
    }

    [Fact]
    public void A_crowd_still_logging_in_from_many_addresses_gives_way_to_a_newcomer_oldest_first()
    {
        List<RecordingConnection> crowd = [];
        for (int i = 0; i < Limits.LoggingIn; i++)
        {
            crowd.Add(Knock(Address(100 + i)).Accepted!);
            // Each arrival gets its own time, which makes crowd[0] plainly the oldest.
            clock.Advance(0.01);
        }
        RecordingConnection player = crowd[5];
        server.currentGameRoom!.Guard.MarkLoggedIn(player);

        Request first = Knock(Address(1));
        Request second = Knock(Address(2));

        Assert.NotNull(first.Accepted);
        Assert.NotNull(second.Accepted);
        // One place was freed by the login; the newcomer after it takes the place of the longest waiting.
        Assert.Equal([DisconnectReasons.ServerBusy], crowd[0].Disconnects);
        Assert.All(crowd.Skip(1), c => Assert.Empty(c.Disconnects));
        Assert.Single(log, line => line.StartsWith(DisconnectReasons.ServerBusy + ": closing", StringComparison.Ordinal));
    }

    private sealed class Request(IPEndPoint remote) : IConnectionRequest
    {
        public IPEndPoint RemoteEndPoint { get; } = remote;

        public BitBuffer Hail { get; } = new Hail(GameServerOptions.DefaultAccessKey, ProtocolVersion.Current).ToBuffer();

        public RecordingConnection? Accepted { get; private set; }

        public string? Reason { get; private set; }

        public INetConnection Accept() => Accepted = new RecordingConnection(RemoteEndPoint);

        public void Reject() => Reason = "";

        public void Reject(string reason) => Reason = reason;
    }
}
