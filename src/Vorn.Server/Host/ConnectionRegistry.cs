using Vorn.Protocol;
using Vorn.Protocol.Transport;

namespace Vorn.Server.Host;

/// <summary>
/// The server's open connections. The pump thread adds and removes; the room thread sends to
/// all of them from a snapshot, so no lock is held while sending.
/// </summary>
public sealed class ConnectionRegistry
{
    private readonly object gate = new();
    private volatile INetConnection[] snapshot = [];

    public int Count => snapshot.Length;

    public IReadOnlyList<INetConnection> All => snapshot;

    public void Add(INetConnection connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        lock (gate)
        {
            if (Array.IndexOf(snapshot, connection) < 0)
            {
                snapshot = [.. snapshot, connection];
            }
        }
    }

    public void Remove(INetConnection connection)
    {
        lock (gate)
        {
            int index = Array.IndexOf(snapshot, connection);
            if (index >= 0)
            {
                INetConnection[] next = new INetConnection[snapshot.Length - 1];
                Array.Copy(snapshot, 0, next, 0, index);
                Array.Copy(snapshot, index + 1, next, index, next.Length - index);
                snapshot = next;
            }
        }
    }

    /// <summary>One message to every connection, its bytes queued once for all of them (PLAYERDEAD goes out so on every tick).</summary>
    public void SendToAll(BitBuffer message, DeliveryClass delivery, int channel) =>
        FanOut.SendToEach(snapshot, message, delivery, channel);
}
