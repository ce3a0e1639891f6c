/*
 * Checks what AgonesSdk sends to the sidecar's HTTP port, what it returns and what it logs. xUnit
 * makes a new instance of the class for each test case, so each starts with its own sidecar, port
 * and empty log. A test sets the sidecar's answer, awaits SDK calls, then compares results,
 * recorded calls and log lines. The two theories call static methods directly, without an SDK
 * instance.
 */
using System.Net;
using Vorn.Protocol.Transport;
using Vorn.ServerApp.Agones;

namespace Vorn.ServerApp.Tests.Agones;

/// <summary>The SDK calls against a local stand-in for the Agones sidecar.</summary>
public sealed class AgonesSdkTests : IDisposable
{
    private readonly FakeAgonesSidecar sidecar = new();
    private readonly RecordingLogger log = new();

    public void Dispose() => sidecar.Dispose();

    [Fact]
    public async Task Ready_health_and_shutdown_are_empty_json_posts_to_the_sidecar()
    {
        using var sdk = new AgonesSdk(new HttpClient(), sidecar.Port, log);

        Assert.True(await sdk.ReadyAsync());
        Assert.True(await sdk.HealthAsync());
        Assert.True(await sdk.ShutdownAsync());

        // The whole list is compared in order, so a repeated call or one out of turn fails as
        // well.
        Assert.Equal(
            ["POST /ready application/json; charset=utf-8 {}", "POST /health application/json; charset=utf-8 {}", "POST /shutdown application/json; charset=utf-8 {}"],
            sidecar.Calls);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public async Task Failing_health_is_logged_once_until_a_ping_gets_through_again()
    {
        using var sdk = new AgonesSdk(new HttpClient(), sidecar.Port, log);
        sidecar.Answer = HttpStatusCode.InternalServerError;

        Assert.False(await sdk.ReadyAsync());
        // The ready failure before this has its own line and does not use up the health line: this
        // first failed ping is still logged.
        Assert.False(await sdk.HealthAsync());
        Assert.False(await sdk.HealthAsync());
        sidecar.Answer = HttpStatusCode.OK;
        // This success ends the run of failures, so the next failed ping is logged afresh. Four
        // health pings answered 500, 500, 200, 500 thus leave two lines.
        Assert.True(await sdk.HealthAsync());
        sidecar.Answer = HttpStatusCode.InternalServerError;
        Assert.False(await sdk.HealthAsync());

        Assert.Equal(["Agones ready failed: HTTP 500", "Agones health failed: HTTP 500", "Agones health failed: HTTP 500"], log.Messages);
        Assert.All(log.Entries, e => Assert.Equal(Microsoft.Extensions.Logging.LogLevel.Warning, e.Level));
    }

    /// <summary>
    /// Unset and empty both mean no Agones and log nothing. "http" is no number and 70000 is above
    /// 65535, the highest port, so each also gives null but leaves one line.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("http", 1)]
    [InlineData("70000", 1)]
    public void The_port_variable_unset_means_no_agones_and_a_bad_one_is_named(string? value, int lines)
    {
        Assert.Null(AgonesSdk.FromEnvironment(value, log));
        Assert.Equal(lines, log.Entries.Count);
    }

    [Fact]
    public async Task The_public_address_is_the_gameservers_status_address_and_default_port()
    {
        // The default port stands second, so code that simply took the first port would give 7001
        // and fail.
        sidecar.GameServerJson = """
            {"object_meta":{"name":"vorn-x7k2p"},"status":{"state":"Ready","address":"203.0.113.7",
             "ports":[{"name":"metrics","port":7001},{"name":"default","port":7654}]}}
            """;
        using var sdk = new AgonesSdk(new HttpClient(), sidecar.Port, log);

        Assert.Equal(new HostAndPort("203.0.113.7", 7654), await sdk.PublicAddressAsync(3, TimeSpan.Zero));
        // The first answer is good, so just one of the three allowed attempts is used.
        Assert.Equal(["GET /gameserver"], sidecar.Calls);
        Assert.Equal(["Agones public address 203.0.113.7:7654"], log.Messages);
    }

    [Fact]
    public async Task Without_an_address_the_sdk_asks_again_then_gives_up_in_one_line()
    {
        sidecar.GameServerJson = """{"status":{"state":"Scheduled","address":"","ports":[]}}""";
        using var sdk = new AgonesSdk(new HttpClient(), sidecar.Port, log);

        // An empty address is asked for again like a missing one. All three attempts are spent,
        // with no pause between them, and leave one line rather than three.
        Assert.Null(await sdk.PublicAddressAsync(3, TimeSpan.Zero));
        Assert.Equal(3, sidecar.Calls.Count);
        Assert.Equal(["Agones gameserver gave no public address (no status.address and port in its answer)"], log.Messages);
    }

    /// <summary>
    /// A lone port is taken whatever its name; "default" wins over an earlier port, and its number
    /// may be a string. A default port of 0 is passed over for 7300, which has no name. The
    /// remaining rows, wrong shapes and text that is not JSON among them, must give false and not
    /// throw.
    /// </summary>
    [Theory]
    [InlineData("""{"status":{"address":"10.0.0.5","ports":[{"name":"game","port":7100}]}}""", "10.0.0.5:7100")]
    [InlineData("""{"status":{"address":"10.0.0.5","ports":[{"name":"a","port":7100},{"name":"default","port":"7200"}]}}""", "10.0.0.5:7200")]
    [InlineData("""{"status":{"address":"node.example","ports":[{"name":"default","port":0},{"port":7300}]}}""", "node.example:7300")]
    [InlineData("""{"status":{"address":"10.0.0.5","ports":[]}}""", null)]
    [InlineData("""{"status":{"address":"10.0.0.5"}}""", null)]
    [InlineData("""{"status":{"ports":[{"name":"default","port":7654}]}}""", null)]
    [InlineData("""{"status":"Ready"}""", null)]
    [InlineData("""[1,2]""", null)]
    [InlineData("""not json""", null)]
    public void The_status_record_is_read_leniently_and_refused_without_both_parts(string json, string? expected)
    {
        bool read = AgonesGameServerStatus.TryReadAddress(json, out HostAndPort address);

        // A refusal is turned into null, so the out value is looked at only after a successful
        // read.
        Assert.Equal(expected, read ? address.ToString() : null);
    }
}
