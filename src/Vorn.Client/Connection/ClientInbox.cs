using System.Diagnostics.CodeAnalysis;
using Vorn.Protocol;
using Vorn.Protocol.Messages;

namespace Vorn.Client.Connection;

/// <summary>
/// The in-game messages received and waiting for the frame's handling step, in arrival order.
/// Each is a copy in a buffer of its own; handled buffers come back for the next messages, so a
/// running game receives without allocating.
/// </summary>
public sealed class ClientInbox
{
    private readonly Queue<BitBuffer> waiting = new(64);
    private readonly Stack<BitBuffer> spare = new(64);

    public int Count => waiting.Count;

    /// <summary>Keeps a copy of <paramref name="message"/>, read from its type byte on when it is taken.</summary>
    public void Keep(BitBuffer message, int start)
    {
        BitBuffer copy = spare.Count > 0 ? spare.Pop() : new BitBuffer(256);
        message.Position = start;
        copy.SetContents(message.AsSpan());
        copy.Position = start + MessageHeader.TypeBits;
        waiting.Enqueue(copy);
    }

    public bool TryTake([NotNullWhen(true)] out BitBuffer? message) => waiting.TryDequeue(out message);

    /// <summary>A taken message is handled: its buffer waits for the next one.</summary>
    public void Recycle(BitBuffer message) => spare.Push(message);

    /// <summary>Forgets every waiting message.</summary>
    public void Drop()
    {
        while (waiting.TryDequeue(out BitBuffer? message))
        {
            spare.Push(message);
        }
    }
}
