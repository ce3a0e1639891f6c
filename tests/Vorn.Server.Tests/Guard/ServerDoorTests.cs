using System.Net;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Transport;
using Vorn.Server.Host;
using Vorn.Server.Room;

namespace Vorn.Server.Tests.Guard;

/// <summary>What anyone can send without a connection: discovery pings and connect requests.</summary>
public sealed class ServerDoorTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly SimulatedClock clock = new(100);
    private readonly List<string> log = new();
    private readonly GameServer server;
    private readonly IPEndPoint from = new(IPAddress.Loopback, 45000);

    public ServerDoorTests()
    {
        var logger = new ManagerLogger { IsDebugEnabled = true };
        logger.NewLogMessageEvent = e => log.Add(e.LogMessage.Message);
        server = new GameServer(logger, new GameServerOptions { Offline = true, DataDirectory = dir.Path, Clock = clock });
        server.Init();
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

    private static IPEndPoint Host(int n) => new(new IPAddress([10, 1, (byte)(n >> 8), (byte)n]), 45000);

    [Fact]
    public void One_address_gets_its_share_of_pongs_whatever_its_ports_and_the_rest_is_noted_once()
    {
        for (int i = 0; i < 1000; i++)
        {
            server.OnUnconnectedData(new IPEndPoint(from.Address, 20000 + i % 50), Ping());
        }
        Assert.Equal(GameServer.PongsPerSecondPerAddress, Pongs);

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
            server.OnUnconnectedData(from, BitBuffer.FromBytes([DiscoveryPing.Marker, 1, 2, 3]));
        }

        Assert.Single(log, line => line.StartsWith("unreadable ping from " + from, StringComparison.Ordinal));
        Assert.DoesNotContain(log, line => line.StartsWith("Exception ", StringComparison.Ordinal));
    }

    [Fact]
    public void Unreadable_hails_are_denied_and_logged_once_an_interval()
    {
        var requests = Enumerable.Range(0, 51).Select(_ => new Request(from, BitBuffer.FromBytes([0xFF, 0xFF]))).ToList();
        foreach (Request request in requests.Take(50))
        {
            server.OnConnectionRequest(request);
        }
        clock.Advance(10);
        server.OnConnectionRequest(requests[50]);

        Assert.All(requests, r => Assert.True(r.Rejected));
        Assert.Equal(2, log.Count(line => line == "No Version - DENY"));
        Assert.Single(log, line => line.EndsWith("; 49 more since the last line)", StringComparison.Ordinal));
    }

    private sealed class Request(IPEndPoint remote, BitBuffer hail) : IConnectionRequest
    {
        public IPEndPoint RemoteEndPoint { get; } = remote;

        public BitBuffer Hail { get; } = hail;

        public bool Rejected { get; private set; }

        public INetConnection Accept() => throw new InvalidOperationException("A bad hail must not be let in.");

        public void Reject() => Rejected = true;
    }
}
