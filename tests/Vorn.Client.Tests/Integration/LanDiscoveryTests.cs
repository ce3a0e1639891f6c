using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Vorn.Client.Connection;
using Vorn.Client.Discovery;
using Vorn.Data.Common;
using Vorn.Protocol.Transport;
using Vorn.Server.Host;
using Vorn.Testing;
using GameServerInfo = Vorn.Client.Discovery.GameServerInfo;

namespace Vorn.Client.Tests.Integration;

/// <summary>
/// A real game server, listening as a LAN dedicated server does, answers the browser's broadcast
/// ping. The broadcast goes to the loopback network's broadcast address, as VORN_LAN_BROADCAST
/// 127.255.255.255 sets it, so no real LAN is needed.
/// </summary>
[Collection(nameof(InProcessServer))]
public sealed class LanDiscoveryTests : IDisposable
{
    /// <summary>The loopback network's broadcast address: reaches servers bound to every address, on this machine only.</summary>
    private static readonly IPAddress LoopbackBroadcast = IPAddress.Parse("127.255.255.255");

    /// <summary>Generous: the machine may be busy, and a lost datagram costs one more refresh.</summary>
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(30);

    private readonly TempDir dataDir = new("vorn-lan-");
    private readonly List<string> log = new();
    private readonly GameServer server;

    public LanDiscoveryTests()
    {
        server = StartOnALanPort();
        server.RunOnWorker();
    }

    public void Dispose()
    {
        server.Stop("test over");
        dataDir.Dispose();
    }

    /// <summary>A server on the first of the LAN look-up's ports that is free on this machine, bound as a LAN server is.</summary>
    private GameServer StartOnALanPort()
    {
        for (int port = MasterServerManager.FirstLanPort; port < MasterServerManager.FirstLanPort + MasterServerManager.LanPortCount; port++)
        {
            var candidate = new GameServer(new ManagerLogger(), new GameServerOptions
            {
                Name = "lan",
                BindAddress = IPAddress.Any,
                Port = port,
                ReceiveBroadcasts = true,
                DataDirectory = dataDir.Path,
                Random = new RandomSource(5),
            });
            try
            {
                candidate.Init();
                return candidate;
            }
            catch (SocketException)
            {
                // Taken by something else on this machine: the look-up pings the next ones too.
            }
        }
        throw new InvalidOperationException("every LAN look-up port is taken on this machine");
    }

    [Fact]
    public async Task The_browsers_broadcast_ping_finds_a_real_server_on_the_local_network()
    {
        using var discovery = new MasterServerManager(null, new UdpDiscoveryPeerFactory(), new IPNetworkFactory(), null, work => work(), log.Add)
        {
            LanBroadcast = LoopbackBroadcast,
        };
        var clock = Stopwatch.StartNew();
        double lastRefresh = double.NegativeInfinity;
        double lastFrame = 0;
        GameServerInfo? found = null;
        // A pong slower than the browser's limit marks the server unreachable; on a busy machine the next one will do.
        while (found is not { canConnect: true })
        {
            Assert.True(clock.Elapsed < Deadline, "no pong from the LAN server on port " + server.Port + "; log: " + string.Join(" | ", log.TakeLast(5)));
            double now = clock.Elapsed.TotalSeconds;
            if (now - lastRefresh >= 1.0)
            {
                // As the player presses refresh again: a broadcast datagram may be lost on a busy machine.
                discovery.Refresh();
                lastRefresh = now;
            }
            discovery._Update((float)(now - lastFrame));
            lastFrame = now;
            found = discovery.GetServerList().SingleOrDefault(s => s.uniqueID == server.UniqueId);
            if (found is not { canConnect: true })
            {
                // A frame's pause on a real socket, as the window's frame loop has between polls.
                await Task.Delay(5);
            }
        }

        Assert.Equal(server.Port, found.hostInfo[0]!.Port);
        Assert.True(IPAddress.IsLoopback(found.hostInfo[0]!.Address), found.hostInfo[0]!.ToString());
        Assert.StartsWith("LAN ", found.gameServerName, StringComparison.Ordinal);
    }
}
