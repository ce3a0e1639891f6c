using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

namespace Vorn.Server.Host;

/// <summary>How log lines are written on the console.</summary>
public enum LogFormat
{
    /// <summary>One line per entry: UTC time, level, category, text.</summary>
    Simple,

    /// <summary>One JSON object per line, for a log collector.</summary>
    Json,
}

/// <summary>
/// The programs' logging: Microsoft.Extensions.Logging to the console, one line per entry with a UTC
/// timestamp and its level, warnings and errors on standard error; and the bridge that carries the
/// server log's entries into it at their levels.
/// </summary>
public static class ServerLogging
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

    /// <summary>
    /// A factory writing to the console in <paramref name="format"/> from Information up (Debug too
    /// with <paramref name="debug"/>); <paramref name="more"/> adds further providers. Dispose it to flush.
    /// </summary>
    public static ILoggerFactory Create(LogFormat format, bool debug, Action<ILoggingBuilder>? more = null) =>
        LoggerFactory.Create(builder =>
        {
            builder.SetMinimumLevel(debug ? LogLevel.Debug : LogLevel.Information);
            builder.AddConsole(console => console.LogToStandardErrorThreshold = LogLevel.Warning);
            if (format == LogFormat.Json)
            {
                builder.AddJsonConsole(json =>
                {
                    json.TimestampFormat = TimestampFormat.TrimEnd();
                    json.UseUtcTimestamp = true;
                });
            }
            else
            {
                builder.AddSimpleConsole(simple =>
                {
                    simple.SingleLine = true;
                    simple.TimestampFormat = TimestampFormat;
                    simple.UseUtcTimestamp = true;
                    simple.ColorBehavior = LoggerColorBehavior.Disabled;
                });
            }
            more?.Invoke(builder);
        });

    /// <summary>Sends every entry of <paramref name="log"/> to <paramref name="logger"/> at its level; debug entries only when that level is on.</summary>
    public static void Route(ManagerLogger log, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(logger);
        log.IsDebugEnabled = logger.IsEnabled(LogLevel.Debug);
        log.NewLogMessageEvent = args => logger.Log(args.LogMessage.Level, "{Message}", args.LogMessage.Message);
    }
}
