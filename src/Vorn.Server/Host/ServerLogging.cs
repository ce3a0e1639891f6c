using Microsoft.Extensions.Logging;
using Vorn.Data.Common;

namespace Vorn.Server.Host;

/// <summary>The servers' and the game's logging factory, and the bridge that carries the server log's entries into it at their levels.</summary>
public static class ServerLogging
{
    /// <summary>
    /// A factory writing to the console in <paramref name="format"/> from Information up (Debug too
    /// with <paramref name="debug"/>); <paramref name="more"/> adds further providers. Dispose it to flush.
    /// </summary>
    public static ILoggerFactory Create(LogFormat format, bool debug, Action<ILoggingBuilder>? more = null) =>
        LoggerFactory.Create(builder =>
        {
            builder.SetMinimumLevel(debug ? LogLevel.Debug : LogLevel.Information);
            ConsoleLogging.Add(builder, format);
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
