/*
 * Runs the client's MasterServerManager against a real master server and two real game servers
 * over loopback sockets. The constructor starts the master first, because every registration needs
 * its port, and then starts each game server on a worker. A test sends the registrations with Tick
 * and waits in PumpUntil, which drives the master, and discovery when given, from the test's own
 * thread. Nothing reaches the master's state without that pumping, so each wait has to go through
 * it.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Vorn.Client.Connection;
using Vorn.Client.Discovery;
using Vorn.Data.Common;
using Vorn.Protocol.Transport;
using Vorn.Server.Host;
using Vorn.Server.Master;
using GameServerInfo = Vorn.Client.Discovery.GameServerInfo;

namespace Vorn.Client.Tests.Integration;

/// <summary>A master server and two game servers registered with it, all on loopback, found by the client's discovery.</summary>
[Collection(nameof(InProcessServer))]
public sealed class DiscoveryLoopbackTests : IDisposable
{
    private const string Key = "discovery-key";
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name gives every test a data
    /// directory of its own.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "vorn-discovery-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Concurrent, so a line can be added on another thread while a failing wait reads the last
    /// ten.
    /// </summary>
    private readonly ConcurrentQueue<string> log = new();
    private readonly MasterServer master;
    private readonly List<GameServer> servers = new();
    private readonly List<MasterRegistration> registrations = new();

    public DiscoveryLoopbackTests()
    {
        Directory.CreateDirectory(dataDir);
        // Port 0 lets the system pick a free port, so the real number is read from master.Port
        // only after Start.
        master = new MasterServer(new MasterServerOptions { Port = 0, RegistrationKey = Key }, log.Enqueue);
        master.Start();
        var masterEndPoint = new IPEndPoint(IPAddress.Loopback, master.Port);
        foreach (string name in new[] { "alpha", "beta" })
        {
            var server = new GameServer(new ManagerLogger(), new GameServerOptions
            {
                Name = name,
                DataDirectory = dataDir,
                Random = new RandomSource(3),
            });
            server.Init();
            server.RunOnWorker();
            servers.Add(server);
            // Added in step with the servers, so index 0 is "alpha" in both lists; the clean-stop
            // test relies on that to know that "beta" remains.
            registrations.Add(new MasterRegistration(server, masterEndPoint, Key, new IPEndPoint(IPAddress.Any, 0), log.Enqueue));
        }
    }

    public void Dispose()
    {
        // The servers stop before their data directory is deleted, as they may still hold files in
        // it.
        foreach (GameServer server in servers)
        {
            server.Stop("test over");
        }
        master.Stop();
        // A directory that cannot be removed, for example because a file is still open, must not
        // fail a test that has passed.
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Pumps the master and steps discovery in frames at least <paramref name="frameSeconds"/> apart (real time).</summary>
    private void PumpUntil(Func<bool> done, string what, MasterServerManager? discovery = null, double frameSeconds = 0)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "Gave up waiting for " + what + "; log: " + string.Join(" | ", log.TakeLast(10)));
            // The master is pumped on every pass, even when no discovery frame is due, so slow
            // client frames do not delay its answers.
            master.PumpOnce();
            double now = clock.Elapsed.TotalSeconds;
            if (now - last >= frameSeconds)
            {
                // Discovery gets the real time since its last frame, not a fixed step. With
                // frameSeconds 0.25, a pass at 0.10 s is skipped and one at 0.26 s updates with
                // 0.26.
                discovery?._Update((float)(now - last));
                last = now;
            }
        }
    }

    [Fact]
    public void Slow_frames_do_not_make_the_servers_look_slow()
    {
        foreach (MasterRegistration registration in registrations)
        {
            // A tick with no elapsed time is enough to send the first registration.
            registration.Tick(0);
        }
        PumpUntil(() => master.RegisteredCount == 2, "both registrations");
        // Work handed to discovery runs inline on the calling thread, so callbacks arrive inside
        // PumpUntil or the request itself and need no locking.
        using var discovery = new MasterServerManager(new HostAndPort("127.0.0.1", master.Port), new UdpDiscoveryPeerFactory(),
            new IPNetworkFactory(), null, work => work(), log.Enqueue);
        GameServerInfo? chosen = null;
        bool answered = false;
        discovery.UpdateFromMasterServer((_, server) => (chosen, answered) = (server, true), false);

        // Frames of a quarter of a second: a pong read at the next frame would look 0.25 s slow.
        PumpUntil(() => answered, "the discovery answer", discovery, frameSeconds: 0.25);
        Assert.NotNull(chosen);
        // The limit of 0.05 s is well below the 0.25 s frame, so it can hold only if a pong is
        // timed on arrival and not when the next frame reads it.
        Assert.All(discovery.GetServerList(), s => Assert.True(s.canConnect && s.lastPing < 0.05, s.ToString()));
    }

    [Fact]
    public void Both_registered_servers_are_listed_pinged_and_one_is_chosen_then_the_cache_answers()
    {
        foreach (MasterRegistration registration in registrations)
        {
            registration.Tick(0);
        }
        PumpUntil(() => master.RegisteredCount == 2, "both registrations");

        using var discovery = new MasterServerManager(new HostAndPort("127.0.0.1", master.Port), new UdpDiscoveryPeerFactory(),
            new IPNetworkFactory(), null, work => work(), log.Enqueue);
        var results = new List<(bool Reached, GameServerInfo? Server)>();
        discovery.UpdateFromMasterServer((reached, server) => results.Add((reached, server)), false);
        // Waits for both servers to be connectable and not for the callback, so the first request
        // may still be open here and the choice is made between two measured pings.
        PumpUntil(() => discovery.GetServerList() is { Count: 2 } listed && listed.All(s => s.canConnect), "both pongs", discovery);

        // Within a second of the first request: the cache answers both callers at once, with no new list.
        long listsSent = master.ListsSent;
        discovery.UpdateFromMasterServer((reached, server) => results.Add((reached, server)), false);
        Assert.Equal(listsSent, master.ListsSent);
        Assert.Equal(2, results.Count);

        (bool reached, GameServerInfo? chosen) = results[0];
        Assert.True(reached);
        Assert.NotNull(chosen);
        Assert.Same(chosen, results[1].Server);
        // The unique id leads back to the server that was chosen, whose own port must be the one
        // listed with the loopback address.
        Assert.Equal(new IPEndPoint(IPAddress.Loopback, servers.Single(s => s.UniqueId == chosen.uniqueID).Port), chosen.hostInfo[0]);
        IReadOnlyList<GameServerInfo> all = discovery.GetServerList();
        Assert.Equal(["alpha", "beta"], all.Select(s => s.gameServerName).Order());
        Assert.All(all, s => Assert.True(s.lastPing < MasterServerManager.MaxPingSeconds, s.ToString()));
        // The lowest ping wins: with 0.001 s and 0.003 s, the first server is chosen.
        Assert.Equal(all.Min(s => s.lastPing), chosen.lastPing);
    }

    [Fact]
    public void Clean_stop_unregisters_and_a_silent_server_is_dropped()
    {
        foreach (MasterRegistration registration in registrations)
        {
            registration.Tick(0);
        }
        // The registrations must be ticked to read their receipts, so the condition does it
        // itself. It starts once the master knows both, and All stops at the first one still
        // unacknowledged, leaving the next for a later pass.
        PumpUntil(() => master.RegisteredCount == 2 && registrations.All(r => { r.Tick(0.1); return r.IsAcknowledged; }), "both receipts");

        registrations[0].Unregister();
        PumpUntil(() => master.RegisteredCount == 1, "the clean stop");
        // The huge time makes "beta" count as silent for too long at once, without a real wait.
        master.Housekeeping(double.MaxValue / 2);
        Assert.Equal(0, master.RegisteredCount);
        Assert.Contains(log, line => line.StartsWith("dropped \"beta\"", StringComparison.Ordinal));
    }
}
