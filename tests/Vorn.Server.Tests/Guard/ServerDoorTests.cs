/*
 * Tests what the server does with traffic from addresses that have not logged in, on an offline
 * server whose simulated clock moves only when a test moves it. The pong tests feed
 * OnUnconnectedData and count answers by their log lines, as there is no socket to watch. The
 * connect tests feed OnConnectionRequest: Request carries a given hail and must be refused,
 * GoodRequest carries a valid one and records the server's answer. Knock completes an accepted
 * request with a Connected status, Close ends it, and the login time takes effect when
 * SweepConnections is called.
 */
using System.Net;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Transport;
using Vorn.Server.Host;
using Vorn.Server.Room;

namespace Vorn.Server.Tests.Guard;

/// <summary>
/// What anyone can send without a connection: discovery pings and connect requests, and what the
/// connections let in may hold of the door (per address, still logging in, the time a login may take).
/// </summary>
public sealed class ServerDoorTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly List<string> log = new();
    private readonly SimulatedClock clock;
    private readonly GameServer server;
    private readonly IPEndPoint from = new(IPAddress.Loopback, 45000);
    private int nextPort = 50000;

    public ServerDoorTests()
    {
        var logger = new ManagerLogger { IsDebugEnabled = true };
        logger.NewLogMessageEvent = e => log.Add(e.LogMessage.Message);
        // The room builds the server and its clock, which starts at 100; both are kept so that the
        // tests move the same clock the server reads.
        var offline = new OfflineRoom(new OfflineRoomOptions { Seed = 1, DataDirectory = dir.Path, ClockStart = 100, Logger = logger });
        clock = offline.Clock;
        server = offline.Server;
    }

    public void Dispose() => dir.Dispose();

    private static BitBuffer Ping()
    {
        var buffer = new BitBuffer();
        new DiscoveryPing(1.5).Write(buffer);
        return buffer;
    }

    private int Pongs => log.Count(line => line.StartsWith("Sending pong", StringComparison.Ordinal));

    private int PongsTo(IPEndPoint to) => log.Count(line => line == "Sending pong to client " + to);

    /// <summary>
    /// Lies in 10.1.x.x, apart from the 10.0.x.x of Address; 999 becomes 10.1.3.231.
    /// </summary>
    private static IPEndPoint Host(int n) => new(new IPAddress([10, 1, (byte)(n >> 8), (byte)n]), 45000);

    [Fact]
    public void One_address_gets_its_share_of_pongs_whatever_its_ports_and_the_rest_is_noted_once()
    {
        for (int i = 0; i < 1000; i++)
        {
            // Cycles through 50 ports of one address, so a limit kept by port would let more pongs
            // through.
            server.OnUnconnectedData(new IPEndPoint(from.Address, 20000 + i % 50), Ping());
        }
        Assert.Equal(GameServer.PongsPerSecondPerAddress, Pongs);

        // One second restores the full share, hence twice the share in total, while the note about
        // the limit is still written once for both floods.
        clock.Advance(1);
        for (int i = 0; i < 1000; i++)
        {
            server.OnUnconnectedData(from, Ping());
        }
        Assert.Equal(2 * GameServer.PongsPerSecondPerAddress, Pongs);
        Assert.Single(log, line => line.StartsWith("answering at most", StringComparison.Ordinal));
    }

    [Fact]
    public void Twenty_flooding_addresses_leave_an_honest_pinger_every_pong()
    {
        IPEndPoint honest = Host(999);
        // Each round sends 1000 flood pings before the honest one and lasts 0.25 s, so the honest
        // address asks four times a second over 4 seconds. All 16 answers show that floods from
        // others do not use up what it may have.
        for (int round = 0; round < 16; round++)
        {
            for (int flooder = 0; flooder < 20; flooder++)
            {
                for (int i = 0; i < 50; i++)
                {
                    server.OnUnconnectedData(Host(flooder), Ping());
                }
            }
            server.OnUnconnectedData(honest, Ping());
            clock.Advance(0.25);
        }

        Assert.Equal(16, PongsTo(honest));
    }

    [Fact]
    public void Over_all_addresses_pongs_stay_within_the_servers_rate()
    {
        // Each host stays exactly within its own share, so only the limit over all addresses can
        // hold pongs back. With the clock still, twice the rate for one second goes out at once,
        // which is the burst allowed.
        for (int host = 0; host < 300; host++)
        {
            for (int i = 0; i < GameServer.PongsPerSecondPerAddress; i++)
            {
                server.OnUnconnectedData(Host(host), Ping());
            }
        }

        Assert.Equal(2 * GameServer.PongsPerSecond, Pongs);
    }

    [Fact]
    public void Unreadable_pings_write_one_line_without_a_stack()
    {
        for (int i = 0; i < 1000; i++)
        {
            // The marker makes it count as a ping, and the three bytes after it do not make a
            // readable one.
            server.OnUnconnectedData(from, BitBuffer.FromBytes([DiscoveryPing.Marker, 1, 2, 3]));
        }

        Assert.Single(log, line => line.StartsWith("unreadable ping from " + from, StringComparison.Ordinal));
        Assert.DoesNotContain(log, line => line.StartsWith("Exception ", StringComparison.Ordinal));
    }

    [Fact]
    public void Unreadable_hails_are_denied_and_logged_once_an_interval()
    {
        // ToList keeps the same 51 objects for sending and for checking; a lazy sequence would
        // make new ones that the server never saw.
        var requests = Enumerable.Range(0, 51).Select(_ => new Request(from, BitBuffer.FromBytes([0xFF, 0xFF]))).ToList();
        foreach (Request request in requests.Take(50))
        {
            server.OnConnectionRequest(request);
        }
        // The first 50 hails leave one deny line and 49 held back; 10 s later the next one may log
        // again, which gives two deny lines and one line with the count 49.
        clock.Advance(10);
        server.OnConnectionRequest(requests[50]);

        Assert.All(requests, r => Assert.True(r.Rejected));
        Assert.Equal(2, log.Count(line => line == "No Version - DENY"));
        Assert.Single(log, line => line.EndsWith("; 49 more since the last line)", StringComparison.Ordinal));
    }

    private ConnectionBudgetSettings Limits => server.Budget.Settings;

    private static IPAddress Address(int n) => new([10, 0, (byte)(n >> 8), (byte)n]);

    /// <summary>A connect request with a good hail from <paramref name="address"/>, answered as the transport would.</summary>
    private GoodRequest Knock(IPAddress address)
    {
        var request = new GoodRequest(new IPEndPoint(address, nextPort++));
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
        // Materialised at once, as enumerating again would knock again. All 564 come at the same
        // moment, and those above LoggingInPerAddress are refused with a reason but share a single
        // log line.
        List<GoodRequest> flood = Enumerable.Range(0, 564).Select(_ => Knock(Address(1))).ToList();
        GoodRequest honest = Knock(Address(2));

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
        server.currentGameRoom!.Guard.MarkLoggedIn(player);

        // Checks both sides of the limit: one second short keeps the silent connection, one second
        // over closes it, and a later sweep adds no second disconnect.
        clock.Advance(Limits.LoginSeconds - 1);
        server.SweepConnections();
        Assert.Empty(silent.Disconnects);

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
            // Each login mark takes a connection out of the smaller logging-in cap, so that only
            // PerAddress remains to stop the next knock.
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
            // Different addresses keep the per-address caps out of play, and the step of 0.01 s
            // gives each arrival its own place in the order.
            crowd.Add(Knock(Address(100 + i)).Accepted!);
            clock.Advance(0.01);
        }
        RecordingConnection player = crowd[5];
        server.currentGameRoom!.Guard.MarkLoggedIn(player);

        GoodRequest first = Knock(Address(1));
        GoodRequest second = Knock(Address(2));

        Assert.NotNull(first.Accepted);
        Assert.NotNull(second.Accepted);
        // One place was freed by the login; the newcomer after it takes the place of the longest waiting.
        Assert.Equal([DisconnectReasons.ServerBusy], crowd[0].Disconnects);
        Assert.All(crowd.Skip(1), c => Assert.Empty(c.Disconnects));
        Assert.Single(log, line => line.StartsWith(DisconnectReasons.ServerBusy + ": closing", StringComparison.Ordinal));
    }

    private sealed class Request(IPEndPoint remote, BitBuffer hail) : IConnectionRequest
    {
        public IPEndPoint RemoteEndPoint { get; } = remote;

        public BitBuffer Hail { get; } = hail;

        public bool Rejected { get; private set; }

        /// <summary>
        /// Throws so that letting in a bad hail does not pass unnoticed; the server is expected to
        /// call Reject, which sets the flag the test checks.
        /// </summary>
        public INetConnection Accept() => throw new InvalidOperationException("A bad hail must not be let in.");

        public void Reject() => Rejected = true;
    }

    /// <summary>A connect request with a good hail, answered as the transport would answer it.</summary>
    private sealed class GoodRequest(IPEndPoint remote) : IConnectionRequest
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
