using System.Diagnostics;
using LiteNetLib;

namespace Vorn.Protocol.Transport;

/// <summary>
/// One message for many connections. The server's connections queue it with its bytes copied
/// once for all of them; any other connection gets its own <see cref="INetConnection.Send"/>.
/// Each connection's messages still leave in the order they were sent, whether one by one or so.
/// </summary>
public static class FanOut
{
    /// <summary>Sends <paramref name="message"/> to every connection in <paramref name="connections"/>, as each one's own Send would.</summary>
    public static void SendToEach(ReadOnlySpan<INetConnection> connections, BitBuffer message, DeliveryClass delivery, int channel)
    {
        ArgumentNullException.ThrowIfNull(message);

        // The first connection tells the kind: a server's are all queued, a headless room's none,
        // so a headless broadcast is not walked twice. Any mix still reaches everyone.
        if (connections.IsEmpty || connections[0] is not IQueuedTarget { Queue: not null } queued)
        {
            foreach (INetConnection connection in connections)
            {
                connection.Send(message, delivery, channel);
            }
            return;
        }

        DeliveryMethod method = LiteNetConnection.CheckedMethod(message, delivery, channel);
        OutgoingQueue queue = queued.Queue!;
        foreach (INetConnection connection in connections)
        {
            if (!(connection is IQueuedTarget target && target.Queue == queue))
            {
                connection.Send(message, delivery, channel);
            }
        }
        long start = Stopwatch.GetTimestamp();
        ReadOnlySpan<byte> bytes = message.AsSpan();
        int sent = queue.AddSendToEach(connections, bytes, method, (byte)channel);
        queued.Totals.AddToEach(sent, bytes.Length, start);
    }
}
