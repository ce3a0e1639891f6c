using System.Net;
using System.Text;
using Microsoft.Extensions.Logging;
using Prometheus;

namespace Vorn.ServerApp.Metrics;

/// <summary>
/// The operator's HTTP port: <c>/metrics</c> in Prometheus text from one registry, and
/// <c>/healthz</c> (200 "ok", or 503 with the reason the health check gives). Anything else is 404.
/// </summary>
public sealed class MetricsEndpoint : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly CollectorRegistry registry;
    private readonly Func<string?> unhealthyReason;
    private readonly ILogger log;
    private Task? serving;

    /// <param name="unhealthyReason">Null when the server is healthy, else why it is not.</param>
    private MetricsEndpoint(CollectorRegistry registry, Func<string?> unhealthyReason, ILogger log)
    {
        this.registry = registry;
        this.unhealthyReason = unhealthyReason;
        this.log = log;
    }

    /// <summary>Listens on <paramref name="address"/>:<paramref name="port"/>; null (with one log line) when the port cannot be had.</summary>
    public static MetricsEndpoint? TryStart(IPAddress address, int port, CollectorRegistry registry, Func<string?> unhealthyReason, ILogger log)
    {
        var endpoint = new MetricsEndpoint(registry, unhealthyReason, log);
        string host = address.Equals(IPAddress.Any) ? "+" : address.ToString();
        endpoint.listener.Prefixes.Add($"http://{host}:{port}/");
        if (IPAddress.IsLoopback(address))
        {
            // The listener matches the Host header too: let "localhost" reach the loopback port.
            endpoint.listener.Prefixes.Add($"http://localhost:{port}/");
        }
        try
        {
            endpoint.listener.Start();
        }
        catch (HttpListenerException ex)
        {
            log.LogWarning("metrics not served on {Host}:{Port}: {Reason}", host, port, ex.Message);
            endpoint.listener.Close();
            return null;
        }
        endpoint.serving = Task.Run(endpoint.ServeAsync);
        log.LogInformation("metrics on http://{Host}:{Port}/metrics, health on /healthz", host, port);
        return endpoint;
    }

    public void Dispose()
    {
        listener.Close();
        serving?.Wait(TimeSpan.FromSeconds(2));
    }

    private async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            try
            {
                await AnswerAsync(context).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is HttpListenerException or IOException)
            {
                // The scraper went away mid-answer; the next scrape starts afresh.
                log.LogWarning("metrics request not answered: {Reason}", ex.Message);
            }
            finally
            {
                context.Response.Close();
            }
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        HttpListenerResponse response = context.Response;
        string path = context.Request.Url?.AbsolutePath ?? "";
        if (context.Request.HttpMethod is not ("GET" or "HEAD"))
        {
            response.StatusCode = 405;
            return;
        }
        switch (path)
        {
            case "/metrics":
                response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
                await registry.CollectAndExportAsTextAsync(response.OutputStream).ConfigureAwait(false);
                break;
            case "/healthz":
                string? reason = unhealthyReason();
                response.StatusCode = reason is null ? 200 : 503;
                response.ContentType = "text/plain; charset=utf-8";
                byte[] body = Encoding.UTF8.GetBytes((reason ?? "ok") + "\n");
                await response.OutputStream.WriteAsync(body).ConfigureAwait(false);
                break;
            default:
                response.StatusCode = 404;
                break;
        }
    }
}
