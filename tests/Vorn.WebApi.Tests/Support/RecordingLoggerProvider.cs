/*
 * Collects what the host logs into one queue shared by the loggers this provider creates. Each
 * logger turns an event into text at once and adds it there, so a test can search the text while
 * the server is still running.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Vorn.WebApi.Tests.Support;

/// <summary>Keeps every log line the host writes, with its exception, for the tests to read.</summary>
public sealed class RecordingLoggerProvider : ILoggerProvider
{
    /// <summary>
    /// A concurrent queue, because requests log from several threads while a test reads.
    /// </summary>
    private readonly ConcurrentQueue<string> lines = new();

    /// <summary>
    /// Copies the queue at each call, so a list already taken does not grow.
    /// </summary>
    public IReadOnlyList<string> Lines => lines.ToArray();

    public string All => string.Join("\n", lines);

    public ILogger CreateLogger(string categoryName) => new Recorder(this, categoryName);

    public void Dispose()
    {
    }

    private sealed class Recorder(RecordingLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// A line reads like "Warning Category: message"; an exception follows on new lines with
        /// its type and stack trace, so searches cover its text too.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.lines.Enqueue(logLevel + " " + category + ": " + formatter(state, exception) + (exception is null ? "" : "\n" + exception));
    }
}
