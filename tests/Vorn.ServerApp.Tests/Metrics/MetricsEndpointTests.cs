/*
 * Starts a metrics endpoint on a loopback port and checks its answers by path, method and health
 * state, then checks what happens when the port cannot be bound. The health answer comes from a
 * delegate handed to TryStart, so a test changes it by assigning a captured variable.
 */
using System.Net;
using System.Net.Sockets;
using Prometheus;
using Vorn.ServerApp.Metrics;

namespace Vorn.ServerApp.Tests.Metrics;

/// <summary>The operator's port over real HTTP on the loopback address.</summary>
public sealed class MetricsEndpointTests
{
    /// <summary>
    /// The timeout turns an endpoint that accepts a connection but does not answer into a failed
    /// test instead of a hung run.
    /// </summary>
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(20) };

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port. Disposing the probe on return releases that
        // port, so the endpoint can bind it by number.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    [Fact]
    public async Task Serves_the_registry_on_metrics_and_the_health_check_on_healthz()
    {
        CollectorRegistry registry = Prometheus.Metrics.NewCustomRegistry();
        Prometheus.Metrics.WithCustomRegistry(registry).CreateGauge("vorn_test_gauge", "A gauge.").Set(42);
        // The lambda passed to TryStart captures this variable, not its value: null reads as
        // healthy, and the text assigned further down becomes the body of the 503 answer.
        string? unhealthy = null;
        int port = FreePort();
        var log = new RecordingLogger();
        using MetricsEndpoint? endpoint = MetricsEndpoint.TryStart(IPAddress.Loopback, port, registry, () => unhealthy, log);
        Assert.NotNull(endpoint);
        var root = new Uri($"http://127.0.0.1:{port}/");

        string metrics = await Http.GetStringAsync(new Uri(root, "metrics"));
        Assert.Equal(42, MetricsText.Sample(metrics, "vorn_test_gauge"));

        using (HttpResponseMessage healthy = await Http.GetAsync(new Uri(root, "healthz")))
        {
            Assert.Equal(HttpStatusCode.OK, healthy.StatusCode);
            Assert.Equal("ok\n", await healthy.Content.ReadAsStringAsync());
        }
        unhealthy = "room has not ticked for 9.0 s";
        using (HttpResponseMessage stalled = await Http.GetAsync(new Uri(root, "healthz")))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, stalled.StatusCode);
            Assert.Equal(unhealthy + "\n", await stalled.Content.ReadAsStringAsync());
        }
        using (HttpResponseMessage other = await Http.GetAsync(new Uri(root, "admin")))
        {
            Assert.Equal(HttpStatusCode.NotFound, other.StatusCode);
        }
        using (HttpResponseMessage post = await Http.PostAsync(new Uri(root, "metrics"), new StringContent("x")))
        {
            // The path exists but takes no POST, so the answer is 405, unlike the 404 for an
            // unknown path.
            Assert.Equal(HttpStatusCode.MethodNotAllowed, post.StatusCode);
        }
    }

    [Fact]
    public void A_port_already_taken_gives_one_log_line_and_no_endpoint()
    {
        // The listener stays open until the test returns, so TryStart meets a port that is really
        // in use.
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        int port = ((IPEndPoint)holder.LocalEndpoint).Port;
        var log = new RecordingLogger();

        MetricsEndpoint? endpoint = MetricsEndpoint.TryStart(IPAddress.Loopback, port, Prometheus.Metrics.NewCustomRegistry(), () => null, log);

        Assert.Null(endpoint);
        (Microsoft.Extensions.Logging.LogLevel level, string line) = Assert.Single(log.Entries);
        Assert.StartsWith($"metrics not served on 127.0.0.1:{port}", line);
        Assert.Equal(Microsoft.Extensions.Logging.LogLevel.Warning, level);
    }
}
