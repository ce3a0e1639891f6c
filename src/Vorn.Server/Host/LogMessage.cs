namespace Vorn.Server.Host;

/// <summary>One entry of the server log: its level tag, text, error flag and creation time.</summary>
public sealed class LogMessage
{
    public LogMessage(string id, string message, bool isError)
    {
        Id = id;
        Message = message;
        this.isError = isError;
        // A log line's date is the operator's wall clock, not the room's.
#pragma warning disable RS0030
        date = DateTime.UtcNow.ToLocalTime();
#pragma warning restore RS0030
    }

    /// <summary>The level tag: "[DEBUG]", "[ERROR]", "[SERVER]", "[INFO]" or "[WARN]".</summary>
    public string Id { get; }

    /// <summary>The level the tag stands for, as the programs' logging knows it.</summary>
    public Microsoft.Extensions.Logging.LogLevel Level => Id switch
    {
        ManagerLogger.DebugTag => Microsoft.Extensions.Logging.LogLevel.Debug,
        ManagerLogger.ErrorTag => Microsoft.Extensions.Logging.LogLevel.Error,
        ManagerLogger.WarningTag => Microsoft.Extensions.Logging.LogLevel.Warning,
        _ => Microsoft.Extensions.Logging.LogLevel.Information,
    };

    public string Message { get; }

    public readonly bool isError;

    /// <summary>Local date and time when the entry was made.</summary>
    public readonly DateTime date;

    public override string ToString() => Id + " " + Message;
}

/// <summary>Carries one log entry to the log's sink.</summary>
public sealed class LogMessageEventArgs : EventArgs
{
    public LogMessageEventArgs(LogMessage logMessage)
    {
        LogMessage = logMessage;
    }

    public LogMessage LogMessage { get; }
}
