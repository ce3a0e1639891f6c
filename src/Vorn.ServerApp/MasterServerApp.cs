using System.Net.Sockets;
using System.Runtime.InteropServices;
using Vorn.Server.Master;
using Vorn.ServerApp.Metrics;

namespace Vorn.ServerApp;

/// <summary>Runs the master server until SIGINT or SIGTERM.</summary>
public static class MasterServerApp
{
    public static int Run(ServerAppOptions options, TextWriter output)
    {
        if (MasterServerOptions.ResolveRegistrationKey() is not { } key)
        {
            ConsoleLines.Write(output, MasterServerOptions.MissingKeyText);
            return 1;
        }
        var master = new MasterServer(new MasterServerOptions { BindAddress = options.Bind, Port = options.Port, RegistrationKey = key },
            line => ConsoleLines.Write(output, line));
        try
        {
            master.Start();
        }
        catch (SocketException ex)
        {
            ConsoleLines.Write(output, $"cannot listen on {options.Bind}:{options.Port}: {ex.Message}");
            return 1;
        }

        using var stop = new ManualResetEventSlim();
        using PosixSignalRegistration sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, Request);
        using PosixSignalRegistration sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Request);

        master.RunOnWorker();
        ConsoleLines.Write(output, $"master server listening on {options.Bind}:{master.Port}");
        using MetricsEndpoint? metrics = StartMetrics(options, master, output);
        stop.Wait();
        master.Stop();
        ConsoleLines.Write(output, "master server stopped");
        return 0;

        static MetricsEndpoint? StartMetrics(ServerAppOptions options, MasterServer master, TextWriter output)
        {
            if (options.MetricsPort is not { } port)
            {
                return null;
            }
            var figures = new MasterServerMetrics(master);
            return MetricsEndpoint.TryStart(options.Bind, port, figures.Registry, figures.UnhealthyReason, line => ConsoleLines.Write(output, line));
        }

        void Request(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.Set();
        }
    }
}
