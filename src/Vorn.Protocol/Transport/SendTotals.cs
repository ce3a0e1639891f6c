namespace Vorn.Protocol.Transport;

/// <summary>Messages and their bytes a transport has handed to the network, over all its connections (any thread may send).</summary>
public sealed class SendTotals
{
    private long messages;
    private long bytes;

    public long Messages => Interlocked.Read(ref messages);

    /// <summary>Message bytes, without the datagram and reliability headers around them.</summary>
    public long Bytes => Interlocked.Read(ref bytes);

    internal void Add(int messageBytes)
    {
        Interlocked.Increment(ref messages);
        Interlocked.Add(ref bytes, messageBytes);
    }
}
