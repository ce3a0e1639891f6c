/*
 * Runs a master server on its worker, with an optional metrics endpoint beside it, while the
 * calling thread waits for a signal. The registration key is checked before a socket is opened,
 * and a missing key or an address that cannot be bound ends the run with exit code 1. After a
 * signal the master is stopped first, and the metrics endpoint is disposed as the method returns
 * with 0.
 */
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using System.Runtime.InteropServices;
using Vorn.Server.Master;
using Vorn.ServerApp.Metrics;

namespace Vorn.ServerApp;

/// <summary>Runs the master server until SIGINT or SIGTERM.</summary>
public static class MasterServerApp
{
    public static int Run(ServerAppOptions options, ILoggerFactory logs)
    {
        ILogger log = logs.CreateLogger("Vorn.ServerApp.Master");
        if (MasterServerOptions.ResolveRegistrationKey() is not { } key)
        {
            log.LogError("{Line}", MasterServerOptions.MissingKeyText);
            return 1;
        }
        var master = new MasterServer(new MasterServerOptions { BindAddress = options.Bind, Port = options.Port, RegistrationKey = key },
            line => log.LogInformation("{Line}", line));
        try
        {
            master.Start();
        }
        catch (SocketException ex)
        {
            log.LogError("cannot listen on {Address}:{Port}: {Reason}", options.Bind, options.Port, ex.Message);
            return 1;
        }

        // Disposed after the two registrations that follow, so no signal handler can touch it once
        // it is gone.
        using var stop = new ManualResetEventSlim();
        using PosixSignalRegistration sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, Request);
        using PosixSignalRegistration sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Request);

        master.RunOnWorker();
        log.LogInformation("master server listening on {Address}:{Port}", options.Bind, master.Port);
        using MetricsEndpoint? metrics = StartMetrics(options, master, log);
        stop.Wait();
        master.Stop();
        log.LogInformation("master server stopped");
        return 0;

        static MetricsEndpoint? StartMetrics(ServerAppOptions options, MasterServer master, ILogger log)
        {
            // Without a metrics port no figures are built and nothing is opened.
            if (options.MetricsPort is not { } port)
            {
                return null;
            }
            var figures = new MasterServerMetrics(master);
            return MetricsEndpoint.TryStart(options.Bind, port, figures.Registry, figures.UnhealthyReason, log);
        }

        void Request(PosixSignalContext context)
        {
            // Stops the default handling from ending the process, so the waiting thread can stop
            // the master itself.
            context.Cancel = true;
            stop.Set();
        }
    }
}
