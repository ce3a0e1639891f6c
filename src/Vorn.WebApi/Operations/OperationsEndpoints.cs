using Vorn.WebApi.Guard;
using Vorn.WebApi.Storage;

namespace Vorn.WebApi.Operations;

/// <summary>
/// What the operator sees of the service: one log line per request (method, command, status, time,
/// address; never a body or a key), the request series, GET /metrics and GET /healthz (200 "ok" while
/// the database answers, 503 with the reason when it does not).
/// </summary>
public static class OperationsEndpoints
{
    /// <summary>Placed first, so the line and the series see every answer, refusals and errors included.</summary>
    public static void UseRequestLog(WebApplication app, WebApiMetrics metrics, TimeProvider clock)
    {
        ILogger logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Vorn.WebApi.Requests");
        app.Use(async (http, next) =>
        {
            long started = clock.GetTimestamp();
            try
            {
                await next(http);
            }
            finally
            {
                TimeSpan elapsed = clock.GetElapsedTime(started);
                string command = metrics.CommandOf(http.Request.Path);
                int status = http.Response.StatusCode;
                metrics.Count(command, status, elapsed);
                // Scrapes and health checks come every few seconds: kept out of the ordinary log.
                LogLevel level = command is "healthz" or "metrics" ? LogLevel.Debug : LogLevel.Information;
                logger.Log(level, "{Method} {Command} {Status} {Milliseconds} ms from {Address}", LogText.Escape(http.Request.Method), command, status,
                    Math.Round(elapsed.TotalMilliseconds, 1), http.Connection.RemoteIpAddress);
            }
        });
    }

    public static void Map(WebApplication app, WebApiMetrics metrics, IVornStore store, ILogger logger)
    {
        app.MapGet(WebApiMetrics.MetricsPath, async http =>
        {
            http.Response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
            await metrics.Registry.CollectAndExportAsTextAsync(http.Response.Body, http.RequestAborted);
        });
        app.MapGet(WebApiMetrics.HealthPath, async http =>
        {
            string? problem = null;
            try
            {
                await store.GetSchemaVersionAsync(http.RequestAborted);
            }
            catch (Exception ex) when (Hosting.WebApiProgram.IsStorageFailure(ex))
            {
                problem = "database unreachable: " + ex.Message;
                logger.LogWarning("Health check failed: {Problem}", problem);
            }
            http.Response.StatusCode = problem is null ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable;
            http.Response.ContentType = "text/plain; charset=utf-8";
            await http.Response.WriteAsync((problem ?? "ok") + "\n", http.RequestAborted);
        });
    }
}
