using System.Diagnostics;

namespace Vorn.Protocol.Transport;

/// <summary>Messages and their bytes a transport has handed to the network, over all its connections (any thread may send).</summary>
public sealed class SendTotals
{
    /// <summary>
    /// One send in this many (counted per sending thread) is timed, and its time counted this many
    /// times: reading the clock twice for every message cost the room thread more than the hand-off itself.
    /// </summary>
    public const int TimedEvery = 16;

    [ThreadStatic]
    private static int sendsUntilTimed;

    private long messages;
    private long bytes;
    private long handOffTicks;

    public long Messages => Interlocked.Read(ref messages);

    /// <summary>Message bytes, without the datagram and reliability headers around them.</summary>
    public long Bytes => Interlocked.Read(ref bytes);

    /// <summary>
    /// Time the senders spent inside the connections' send calls: what a room thread waits on the
    /// transport to take its messages, summed over every thread that sent, estimated from a
    /// sample of one send in <see cref="TimedEvery"/>.
    /// </summary>
    public TimeSpan HandOffTime => Stopwatch.GetElapsedTime(0, Interlocked.Read(ref handOffTicks));

    /// <summary>The clock at the start of a send this thread times, or 0 for one it does not.</summary>
    internal static long StartOfTimedSend()
    {
        if (--sendsUntilTimed > 0)
        {
            return 0;
        }
        sendsUntilTimed = TimedEvery;
        return Stopwatch.GetTimestamp();
    }

    /// <summary>One message sent to <paramref name="connections"/> connections in one call that was timed whole from <paramref name="startTimestamp"/>.</summary>
    internal void AddToEach(int connections, int messageBytes, long startTimestamp)
    {
        Interlocked.Add(ref messages, connections);
        Interlocked.Add(ref bytes, (long)connections * messageBytes);
        Interlocked.Add(ref handOffTicks, Stopwatch.GetTimestamp() - startTimestamp);
    }

    /// <param name="startTimestamp">What <see cref="StartOfTimedSend"/> returned for this send.</param>
    internal void Add(int messageBytes, long startTimestamp)
    {
        Interlocked.Increment(ref messages);
        Interlocked.Add(ref bytes, messageBytes);
        if (startTimestamp != 0)
        {
            Interlocked.Add(ref handOffTicks, (Stopwatch.GetTimestamp() - startTimestamp) * TimedEvery);
        }
    }
}
