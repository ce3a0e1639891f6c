using Vorn.Data.Common;
using Microsoft.Extensions.Logging;
using Vorn.Game.Logging;
using Vorn.Server.Host;

namespace Vorn.Game;

/// <summary>
/// The game's log: Information and Error entries through Microsoft.Extensions.Logging, to the console
/// and to a rolling file under the data folder's logs/. Until <see cref="Start"/> (unit tests, the
/// listing switches) entries are plain console lines, errors prefixed.
/// </summary>
public static class GameLog
{
    public const string Category = "Vorn.Game";
    public const string FolderName = "logs";

    private static readonly object Gate = new();
    private static ILogger? logger;

    /// <summary>The console in the format <see cref="ConsoleLogging.FormatVariable"/> names and the file log under <paramref name="dataDir"/>; dispose to flush.</summary>
    public static ILoggerFactory Start(string dataDir)
    {
        ILoggerFactory logs = ServerLogging.Create(ConsoleLogging.FormatFromEnvironment(), debug: false,
            builder => builder.AddProvider(new RollingFileLoggerProvider(Path.Combine(dataDir, FolderName))));
        logger = logs.CreateLogger(Category);
        return logs;
    }

    public static void Info(string message) => Write(LogLevel.Information, message, "");

    public static void Warning(string message) => Write(LogLevel.Warning, message, "");

    public static void Error(string message) => Write(LogLevel.Error, message, "[ERROR] ");

    private static void Write(LogLevel level, string message, string consolePrefix)
    {
        if (logger is { } log)
        {
            log.Log(level, "{Message}", message);
            return;
        }
        lock (Gate)
        {
            Console.WriteLine(consolePrefix + message);
        }
    }
}
