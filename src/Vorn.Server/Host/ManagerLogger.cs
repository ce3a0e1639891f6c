namespace Vorn.Server.Host;

/// <summary>
/// The server log. Every server part writes through it; the host decides where entries go by
/// setting <see cref="NewLogMessageEvent"/>. Debug entries are dropped at once unless
/// <see cref="IsDebugEnabled"/> is set. The process-wide log is <see cref="getInstance"/>;
/// tests and embedded hosts may make their own.
/// </summary>
public sealed class ManagerLogger
{
    public const string DebugTag = "[DEBUG]";
    public const string ErrorTag = "[ERROR]";
    public const string ServerTag = "[SERVER]";
    public const string InfoTag = "[INFO]";
    public const string WarningTag = "[WARN]";

    private static readonly Lazy<ManagerLogger> Shared = new(() => new ManagerLogger(), LazyThreadSafetyMode.ExecutionAndPublication);

    private volatile bool isDebugEnabled;
    private volatile Action<LogMessageEventArgs>? sink;

    public static ManagerLogger getInstance() => Shared.Value;

    /// <summary>A log with debug entries on that hands every entry to <paramref name="line"/> as "[LEVEL] text".</summary>
    public static ManagerLogger Writing(Action<string> line)
    {
        ArgumentNullException.ThrowIfNull(line);
        return new ManagerLogger { IsDebugEnabled = true, NewLogMessageEvent = e => line(e.LogMessage.ToString()) };
    }

    public bool IsDebugEnabled
    {
        get => isDebugEnabled;
        set => isDebugEnabled = value;
    }

    /// <summary>The sink: one handler that receives every entry; none means entries are dropped.</summary>
    public Action<LogMessageEventArgs>? NewLogMessageEvent
    {
        get => sink;
        set => sink = value;
    }

    public void AddLogDebug(string message)
    {
        if (!isDebugEnabled)
        {
            return;
        }
        AddLogMessage(new LogMessage(DebugTag, message, isError: false));
    }

    public void AddLogError(string message) => AddLogMessage(new LogMessage(ErrorTag, message, isError: true));

    public void AddLogServer(string message) => AddLogMessage(new LogMessage(ServerTag, message, isError: false));

    /// <summary>A fact an operator wants at every start (addresses, settings, counts): never filtered, not an error.</summary>
    public void AddLogInfo(string message) => AddLogMessage(new LogMessage(InfoTag, message, isError: false));

    /// <summary>Something from outside that was refused (bad input, an unreadable hail): not the server's own fault.</summary>
    public void AddLogWarning(string message) => AddLogMessage(new LogMessage(WarningTag, message, isError: false));

    /// <summary>Logs an exception the way every server loop does: its message, then its stack trace.</summary>
    public void AddLogException(Exception exception)
    {
        AddLogError("Exception " + exception.Message);
        AddLogError(exception.StackTrace ?? "");
    }

    public void AddLogMessage(LogMessage logMessage)
    {
        ArgumentNullException.ThrowIfNull(logMessage);
        sink?.Invoke(new LogMessageEventArgs(logMessage));
    }
}
