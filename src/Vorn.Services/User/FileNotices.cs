using System.Collections.Concurrent;

namespace Vorn.Services.User;

/// <summary>
/// What the player must hear about their files (a damaged record or settings file set aside). The
/// files are read before the window can show anything, so the messages wait here until it drains them.
/// </summary>
public sealed class FileNotices
{
    private readonly ConcurrentQueue<string> waiting = new();

    public void Add(string message) => waiting.Enqueue(message);

    /// <summary>The messages not yet shown, oldest first; each is given out once.</summary>
    public IReadOnlyList<string> Drain()
    {
        var messages = new List<string>();
        while (waiting.TryDequeue(out string? message))
        {
            messages.Add(message);
        }
        return messages;
    }
}
