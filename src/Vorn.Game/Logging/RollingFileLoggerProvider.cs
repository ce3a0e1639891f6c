using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Vorn.Game.Logging;

/// <summary>
/// The game's log file: every entry as one line ("UTC time level: category text") in
/// "vorn-YYYYMMDD.log" under the given folder, a new file each UTC day and whenever one reaches
/// <see cref="MaxFileBytes"/> ("vorn-YYYYMMDD-1.log", ...); only the newest <see cref="KeptFiles"/>
/// files stay. A folder that cannot be written leaves the game running with its console log alone.
/// </summary>
public sealed class RollingFileLoggerProvider : ILoggerProvider
{
    public const string FilePrefix = "vorn-";
    public const string FileExtension = ".log";

    private readonly string folder;
    private readonly TimeProvider clock;
    private readonly Lock gate = new();
    private StreamWriter? writer;
    private string? currentDay;
    private bool broken;

    public RollingFileLoggerProvider(string folder, TimeProvider? clock = null, long maxFileBytes = 4 * 1024 * 1024, int keptFiles = 10)
    {
        this.folder = folder;
        this.clock = clock ?? TimeProvider.System;
        MaxFileBytes = maxFileBytes;
        KeptFiles = keptFiles;
    }

    public long MaxFileBytes { get; }

    public int KeptFiles { get; }

    /// <summary>The file written last; null before the first entry or when the folder cannot be written.</summary>
    public string? CurrentFile { get; private set; }

    public ILogger CreateLogger(string categoryName) => new FileLogger(this, categoryName);

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }

    private void Write(LogLevel level, string category, string text, Exception? exception)
    {
        DateTimeOffset now = clock.GetUtcNow();
        string line = now.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + " " + Short(level) + ": "
            + category + " " + text + (exception is null ? "" : Environment.NewLine + exception);
        lock (gate)
        {
            if (broken)
            {
                return;
            }
            try
            {
                string day = now.UtcDateTime.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
                if (writer is null || day != currentDay || writer.BaseStream.Length >= MaxFileBytes)
                {
                    Open(day);
                }
                writer!.WriteLine(line);
                writer.Flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                broken = true;
                writer?.Dispose();
                writer = null;
                Console.Error.WriteLine("The log file under " + folder + " cannot be written (" + ex.Message + "); logging to the console only.");
            }
        }
    }

    private void Open(string day)
    {
        writer?.Dispose();
        Directory.CreateDirectory(folder);
        // The day's last part goes on while it has room; the next part follows the highest there is,
        // so that parts already dropped are not written again.
        int last = new DirectoryInfo(folder).GetFiles(FilePrefix + day + "*" + FileExtension).Select(f => PartOf(f.Name, day)).DefaultIfEmpty(-1).Max();
        string path = PathOf(day, Math.Max(last, 0));
        if (File.Exists(path) && new FileInfo(path).Length >= MaxFileBytes)
        {
            path = PathOf(day, last + 1);
        }
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        currentDay = day;
        CurrentFile = path;
        foreach (FileInfo old in new DirectoryInfo(folder).GetFiles(FilePrefix + "*" + FileExtension)
            .OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal).Skip(KeptFiles))
        {
            if (old.FullName != path)
            {
                old.Delete();
            }
        }
    }

    private string PathOf(string day, int part) =>
        Path.Combine(folder, FilePrefix + day + (part == 0 ? "" : "-" + part.ToString(CultureInfo.InvariantCulture)) + FileExtension);

    /// <summary>0 for "vorn-DAY.log", N for "vorn-DAY-N.log", -1 for any other name.</summary>
    private static int PartOf(string name, string day)
    {
        string stem = name[..^FileExtension.Length];
        string first = FilePrefix + day;
        if (stem == first)
        {
            return 0;
        }
        return stem.StartsWith(first + "-", StringComparison.Ordinal)
            && int.TryParse(stem.AsSpan(first.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int part) ? part : -1;
    }

    private static string Short(LogLevel level) => level switch
    {
        LogLevel.Trace => "trce",
        LogLevel.Debug => "dbug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "fail",
        _ => "crit",
    };

    private sealed class FileLogger(RollingFileLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel))
            {
                owner.Write(logLevel, category, formatter(state, exception), exception);
            }
        }
    }
}
