using System.Net;
using System.Net.Sockets;
using Vorn.ServerApp.Agones;

namespace Vorn.ServerApp.Tests.Agones;

/// <summary>The SDK calls against a local stand-in for the Agones sidecar.</summary>
public sealed class AgonesSdkTests : IDisposable
{
    private readonly HttpListener sidecar = new();
    private readonly List<string> calls = new();
    private readonly List<string> log = new();
    private readonly int port;
    private readonly Task serving;
    private HttpStatusCode answer = HttpStatusCode.OK;

    public AgonesSdkTests()
    {
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        sidecar.Prefixes.Add($"http://localhost:{port}/");
        sidecar.Start();
        serving = Task.Run(ServeAsync);
    }

    private async Task ServeAsync()
    {
        while (sidecar.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await sidecar.GetContextAsync();
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException)
            {
                return;
            }
            using var reader = new StreamReader(context.Request.InputStream);
            string body = await reader.ReadToEndAsync();
            lock (calls)
            {
                calls.Add($"{context.Request.HttpMethod} {context.Request.Url!.AbsolutePath} {context.Request.ContentType} {body}");
            }
            context.Response.StatusCode = (int)answer;
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        sidecar.Close();
        serving.Wait(TimeSpan.FromSeconds(5));
    }

    [Fact]
    public async Task Ready_health_and_shutdown_are_empty_json_posts_to_the_sidecar()
    {
        using var sdk = new AgonesSdk(new HttpClient(), port, log.Add);

        Assert.True(await sdk.ReadyAsync());
        Assert.True(await sdk.HealthAsync());
        Assert.True(await sdk.ShutdownAsync());

        Assert.Equal(
            ["POST /ready application/json; charset=utf-8 {}", "POST /health application/json; charset=utf-8 {}", "POST /shutdown application/json; charset=utf-8 {}"],
            calls);
        Assert.Empty(log);
    }

    [Fact]
    public async Task Failing_health_is_logged_once_until_a_ping_gets_through_again()
    {
        using var sdk = new AgonesSdk(new HttpClient(), port, log.Add);
        answer = HttpStatusCode.InternalServerError;

        Assert.False(await sdk.ReadyAsync());
        Assert.False(await sdk.HealthAsync());
        Assert.False(await sdk.HealthAsync());
        answer = HttpStatusCode.OK;
        Assert.True(await sdk.HealthAsync());
        answer = HttpStatusCode.InternalServerError;
        Assert.False(await sdk.HealthAsync());

        Assert.Equal(["Agones ready failed: HTTP 500", "Agones health failed: HTTP 500", "Agones health failed: HTTP 500"], log);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("http", 1)]
    [InlineData("70000", 1)]
    public void The_port_variable_unset_means_no_agones_and_a_bad_one_is_named(string? value, int lines)
    {
        Assert.Null(AgonesSdk.FromEnvironment(value, log.Add));
        Assert.Equal(lines, log.Count);
    }
}
