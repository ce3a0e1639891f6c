/*
 * Keeps log messages in memory in call order, each prefixed with I, W or E for its level, under a
 * lock so that several threads may log.
 */
using Vorn.Data;

namespace Vorn.Services.Tests.Support;

public sealed class RecordingLog : IDataLog
{
    private readonly List<string> lines = [];

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
            {
                // A copy, so tests can enumerate it while logging goes on.
                return lines.ToArray();
            }
        }
    }

    public string All => string.Join("\n", Lines);

    public void Info(string message) => Add("I " + message);

    public void Warning(string message) => Add("W " + message);

    public void Error(string message) => Add("E " + message);

    private void Add(string line)
    {
        lock (lines)
        {
            lines.Add(line);
        }
    }
}
