/*
 * Builds a game server from the options, runs it on its worker and blocks the calling thread until
 * a signal sets the stop event. Metrics, the Agones sidecar calls and the master registration are
 * started only once the server is running, and each stays null when it is not configured. Shutdown
 * keeps a fixed order: allocation looks and registration end, the bot roster is saved, the server
 * stops, and Agones is told last. The exit code is 1 when the server cannot start and 0 after a
 * stop by signal.
 */
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using System.Runtime.InteropServices;
using Vorn.Protocol.Transport;
using Vorn.Server.Host;
using Vorn.ServerApp.Agones;
using Vorn.ServerApp.Metrics;

namespace Vorn.ServerApp;

/// <summary>Hosts one game server until SIGINT or SIGTERM, then saves the bot roster and stops cleanly.</summary>
public static class DedicatedServer
{
    /// <summary>The sidecar may come up after the server: the address is asked for this many times, a second apart.</summary>
    public const int AgonesAddressAttempts = 10;

    public static readonly TimeSpan AgonesAddressPause = TimeSpan.FromSeconds(1);

    public static int Run(ServerAppOptions options, ILoggerFactory logs)
    {
        ILogger log = logs.CreateLogger("Vorn.ServerApp");
        var logger = new ManagerLogger();
        ServerLogging.Route(logger, logs.CreateLogger("Vorn.Server"));

        GameServer server;
        try
        {
            server = new GameServer(logger, new GameServerOptions
            {
                BindAddress = options.Bind,
                Port = options.Port,
                ReceiveBroadcasts = true,
                MaxPlayers = options.MaxPlayers,
                ConnectionBudget = ConnectionBudgetSettings.ForAddressCap(options.ConnectionsPerAddress),
                MapRadius = options.MapRadius,
                Name = options.Name,
                DataDirectory = options.DataDir,
                Tables = TableChoice.WithOverrides(options),
            });
            server.Init();
        }
        catch (SocketException ex)
        {
            // Nothing else has been started yet, so returning here leaves no helper to stop.
            log.LogError("cannot listen on {Address}:{Port}: {Reason}", options.Bind, options.Port, ex.Message);
            return 1;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.LogError("cannot start the server: {Reason}", ex.Message);
            return 1;
        }

        // Declared before the signal registrations and so disposed after them: a late signal
        // cannot set a disposed event.
        using var stop = new ManualResetEventSlim();
        using PosixSignalRegistration sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, Request);
        using PosixSignalRegistration sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Request);

        server.RunOnWorker();
        log.LogInformation("listening on {Address}:{Port}", options.Bind, server.Port);
        using MetricsEndpoint? metrics = StartMetrics(options, server, log);
        using AgonesSdk? agones = AgonesSdk.FromEnvironment(Environment.GetEnvironmentVariable(AgonesSdk.PortVariable), logs.CreateLogger("Vorn.ServerApp.Agones"));
        HostAndPort? agonesAddress = null;
        AgonesAllocation? allocation = null;
        if (agones is not null)
        {
            // Sent only after the worker runs. The result is ignored: a failed call is logged by
            // the SDK and the server plays on without it.
            agones.ReadyAsync().GetAwaiter().GetResult();
            agones.StartHealthPings(RoomTicks(server));
            allocation = new AgonesAllocation(agones, () => server.currentGameRoom?.SeatsTaken ?? 0, () => server.ConnectionCount);
            allocation.Start();
            // Asked only when there is a master to tell and no address was given by hand. This
            // blocks the start: at worst 10 requests of 3 s each and 9 pauses of 1 s, about 39 s.
            if (options.MasterServer is not null && options.Advertise is null)
            {
                // Inside the pod the server sees only the pod's address; players need the node's.
                agonesAddress = agones.PublicAddressAsync(AgonesAddressAttempts, AgonesAddressPause).GetAwaiter().GetResult();
            }
        }
        using MasterRegistrationTimer? registration = MasterRegistrationTimer.TryStart(options, server, agonesAddress, log);
        // A signal that came during the start has already set the event, so this returns at once.
        stop.Wait();

        logger.AddLogServer("stopping");
        allocation?.Dispose();
        registration?.Stop();
        try
        {
            server.SaveBotData();
        }
        catch (Exception ex)
        {
            // Catches everything, so that a roster that cannot be written does not keep the steps
            // below from running.
            logger.AddLogError("Bot roster not saved: " + ex.Message);
        }
        server.Stop(DisconnectReasons.ServerShuttingDown);
        agones?.ShutdownAsync().GetAwaiter().GetResult();
        logger.AddLogServer("stopped");
        return 0;

        void Request(PosixSignalContext context)
        {
            // Cancels the default handling, which would end the process before the steps after the
            // wait could run. A second signal only sets the event again.
            context.Cancel = true;
            stop.Set();
        }
    }

    /// <summary>True when the room has ticked since the last time it was asked.</summary>
    private static Func<bool> RoomTicks(GameServer server)
    {
        // Kept between calls by the returned delegate, so each ask uses up the progress seen.
        // Asked at ticks 40, 40 and 55 it answers true, false, true. Without a room the count is
        // -1, the starting value, which reads as not moving.
        long last = -1;
        return () =>
        {
            long ticks = server.currentGameRoom?.TickCount ?? -1;
            bool moved = ticks != last;
            last = ticks;
            return moved;
        };
    }

    private static MetricsEndpoint? StartMetrics(ServerAppOptions options, GameServer server, ILogger log)
    {
        if (options.MetricsPort is not { } port)
        {
            return null;
        }
        var figures = new GameServerMetrics(server, () => server.Clock.Now);
        return MetricsEndpoint.TryStart(options.Bind, port, figures.Registry, figures.UnhealthyReason, log);
    }
}
