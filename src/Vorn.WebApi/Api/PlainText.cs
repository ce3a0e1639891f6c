/*
 * Writes a short text reply with its status and, when given, a Retry-After of at least one second.
 */
using System.Globalization;

namespace Vorn.WebApi.Api;

/// <summary>Short plain-text answers: refusals and the internal-error reply.</summary>
public static class PlainText
{
    public static Task WriteAsync(HttpContext http, int status, string text, int? retryAfterSeconds = null)
    {
        // Status and headers can't change once the response has started, so the call then does
        // nothing.
        if (http.Response.HasStarted)
        {
            return Task.CompletedTask;
        }
        http.Response.StatusCode = status;
        http.Response.ContentType = "text/plain; charset=utf-8";
        if (retryAfterSeconds is { } seconds)
        {
            http.Response.Headers.RetryAfter = Math.Max(1, seconds).ToString(CultureInfo.InvariantCulture);
        }
        return http.Response.WriteAsync(text, http.RequestAborted);
    }
}
