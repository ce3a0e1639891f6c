/*
 * Prefixes each message with its level and appends it to one list, so tests can check both text
 * and order.
 */
using Vorn.Data;

namespace Vorn.Data.Tests.Support;

/// <summary>Keeps every reported line as "LEVEL message".</summary>
public sealed class RecordingDataLog : IDataLog
{
    public List<string> Lines { get; } = [];

    public void Info(string message) => Lines.Add("INFO " + message);

    public void Warning(string message) => Lines.Add("WARNING " + message);

    public void Error(string message) => Lines.Add("ERROR " + message);
}
