/*
 * Runs deploy/healthz.sh under bash against a MetricsEndpoint on a free loopback port and compares
 * the script's exit code.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Vorn.ServerApp.Metrics;

namespace Vorn.ServerApp.Tests.Deploy;

/// <summary>The images' HEALTHCHECK script against the server's own health endpoint on loopback.</summary>
public sealed class HealthCheckScriptTests
{
    /// <summary>
    /// The rows are a healthy server, one that answers but gives a reason for being unhealthy, and
    /// a port where nothing listens. The last two must both exit with 1.
    /// </summary>
    [Theory]
    [InlineData(null, true, 0)]
    [InlineData("room has not ticked for 4.0 s", true, 1)]
    [InlineData(null, false, 1)]
    public void Succeeds_only_while_healthz_answers_200(string? unhealthyReason, bool listening, int exitCode)
    {
        int port = FreePort();
        using MetricsEndpoint? endpoint = listening
            ? MetricsEndpoint.TryStart(IPAddress.Loopback, port, Prometheus.Metrics.NewCustomRegistry(), () => unhealthyReason, new RecordingLogger())
            : null;
        // Without this check, an endpoint that failed to start would pass the unhealthy row, since
        // a silent port gives exit code 1 too.
        Assert.Equal(listening, endpoint is not null);

        var info = new ProcessStartInfo("bash") { RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(BuildContext.OfRepository().Root, "deploy", "healthz.sh"));
        info.ArgumentList.Add(port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using Process check = Process.Start(info)!;
        // Returns once the script's error stream closes, so the wait below is normally short.
        check.StandardError.ReadToEnd();
        Assert.True(check.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Equal(exitCode, check.ExitCode);
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
