/*
 * Sends a master server two datagrams it must refuse and reads the counters back through the
 * exported Prometheus text, so the reason labels are checked in the form a scraper receives.
 */
using System.Net;
using Vorn.Protocol;
using Vorn.Server.Master;
using Vorn.ServerApp.Metrics;

namespace Vorn.ServerApp.Tests.Metrics;

public class MasterServerMetricsTests
{
    [Fact]
    public async Task Refused_datagrams_are_counted_under_their_reason_and_every_reason_is_listed()
    {
        using var master = new MasterServer(new MasterServerOptions { RegistrationKey = "metrics-key" }, _ => { }, () => 0);
        var metrics = new MasterServerMetrics(master);
        var sender = new IPEndPoint(IPAddress.Loopback, 50000);
        // A lone type byte of 77 must count as unknown_type, while the empty buffer sent after it
        // has no type byte to read and must count as malformed.
        var unknown = new BitBuffer();
        unknown.WriteByte(77);
        master.OnUnconnectedData(sender, unknown);
        master.OnUnconnectedData(sender, new BitBuffer());

        string text = await MetricsText.ExportAsync(metrics.Registry);

        Assert.Equal(1, MetricsText.Sample(text, "vorn_master_refused_datagrams_total{reason=\"unknown_type\"}"));
        Assert.Equal(1, MetricsText.Sample(text, "vorn_master_refused_datagrams_total{reason=\"malformed\"}"));
        // Reasons that have not occurred must still be exported: Sample returns null for a missing
        // line, which would not equal 0.
        Assert.Equal(0, MetricsText.Sample(text, "vorn_master_refused_datagrams_total{reason=\"wrong_key\"}"));
        Assert.Equal(0, MetricsText.Sample(text, "vorn_master_refused_datagrams_total{reason=\"registry_full\"}"));
        Assert.Equal(0, MetricsText.Sample(text, "vorn_master_servers"));
        Assert.Equal("master server is not listening", metrics.UnhealthyReason());
    }
}
