/*
 * Renders each log call to text at the moment it arrives and stores it with its level under one
 * lock, so that tests can read the entries while other threads are still logging.
 */
using Microsoft.Extensions.Logging;

namespace Vorn.ServerApp.Tests;

/// <summary>Keeps every entry logged to it, its level and text, for the tests to read.</summary>
public sealed class RecordingLogger : ILogger
{
    private readonly List<(LogLevel Level, string Message)> entries = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        get
        {
            lock (entries)
            {
                // A copy is returned because the list may grow after the lock is released, which
                // would break a caller's enumeration.
                return entries.ToArray();
            }
        }
    }

    public IReadOnlyList<string> Messages => Entries.Select(e => e.Message).ToArray();

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        lock (entries)
        {
            // Only the formatter's text is kept, so an exception shows up just as far as the
            // formatter includes it.
            entries.Add((logLevel, formatter(state, exception)));
        }
    }
}
