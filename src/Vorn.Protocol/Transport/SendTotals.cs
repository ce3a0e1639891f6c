using System.Diagnostics;

namespace Vorn.Protocol.Transport;

/// <summary>Messages and their bytes a transport has handed to the network, over all its connections (any thread may send).</summary>
public sealed class SendTotals
{
    private long messages;
    private long bytes;
    private long handOffTicks;

    public long Messages => Interlocked.Read(ref messages);

    /// <summary>Message bytes, without the datagram and reliability headers around them.</summary>
    public long Bytes => Interlocked.Read(ref bytes);

    /// <summary>
    /// Time the senders spent inside the connections' send calls: what a room thread waits on the
    /// transport to take its messages, summed over every thread that sent.
    /// </summary>
    public TimeSpan HandOffTime => Stopwatch.GetElapsedTime(0, Interlocked.Read(ref handOffTicks));

    internal void Add(int messageBytes, long startTimestamp)
    {
        Interlocked.Increment(ref messages);
        Interlocked.Add(ref bytes, messageBytes);
        Interlocked.Add(ref handOffTicks, Stopwatch.GetTimestamp() - startTimestamp);
    }
}
