using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

namespace Vorn.Data.Common;

/// <summary>How log lines are written on the console.</summary>
public enum LogFormat
{
    /// <summary>One line per entry: UTC time, level, category, text.</summary>
    Simple,

    /// <summary>One JSON object per line, for a log collector.</summary>
    Json,
}

/// <summary>
/// Every program's console log: one line per entry with a UTC timestamp and its level, warnings and
/// errors on standard error, as plain text or JSON.
/// </summary>
public static class ConsoleLogging
{
    /// <summary>The console format when the command line names none: "simple" or "json".</summary>
    public const string FormatVariable = "VORN_LOG_FORMAT";

    public const string TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ ";

    /// <summary>"simple" or "json" (any case); null for anything else.</summary>
    public static LogFormat? ParseFormat(string? text) => text?.ToLowerInvariant() switch
    {
        "simple" => LogFormat.Simple,
        "json" => LogFormat.Json,
        _ => null,
    };

    /// <summary>The format from <see cref="FormatVariable"/>, else simple.</summary>
    public static LogFormat FormatFromEnvironment() => ParseFormat(Environment.GetEnvironmentVariable(FormatVariable)) ?? LogFormat.Simple;

    /// <summary>Adds the console in <paramref name="format"/> to <paramref name="builder"/>.</summary>
    public static void Add(ILoggingBuilder builder, LogFormat format)
    {
        builder.AddConsole(console => console.LogToStandardErrorThreshold = LogLevel.Warning);
        if (format == LogFormat.Json)
        {
            builder.AddJsonConsole(json =>
            {
                json.TimestampFormat = TimestampFormat.TrimEnd();
                json.UseUtcTimestamp = true;
            });
            return;
        }
        builder.AddSimpleConsole(simple =>
        {
            simple.SingleLine = true;
            simple.TimestampFormat = TimestampFormat;
            simple.UseUtcTimestamp = true;
            simple.ColorBehavior = LoggerColorBehavior.Disabled;
        });
    }
}
