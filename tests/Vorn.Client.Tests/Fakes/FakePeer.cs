/*
 * Fakes the client's connection and its local server. Each peer holds a queue of listener calls:
 * the Raise methods and Disconnect fill it, and Poll runs it, so the listener hears nothing
 * outside a poll. Sends, disconnect reasons and server starts are recorded for assertions. The
 * factory keeps its peers in creation order, which lets a test count connection attempts.
 */
using Vorn.Client.Connection;
using Vorn.Protocol;

namespace Vorn.Client.Tests.Fakes;

/// <summary>A client peer whose events the test scripts and whose sends it records.</summary>
internal sealed class FakePeer : IClientPeer
{
    private readonly IClientPeerListener listener;
    private readonly Queue<Action> events = new();

    public FakePeer(IClientPeerListener listener)
    {
        this.listener = listener;
    }

    public (string Host, int Port, byte[] Hail)? Connected { get; private set; }
    public List<(byte[] Bytes, DeliveryClass Delivery, int Channel)> Sent { get; } = new();
    public List<string> Disconnects { get; } = new();
    public string? ShutdownReason { get; private set; }

    public void Start()
    {
    }

    public void Connect(string host, int port, BitBuffer hail) => Connected = (host, port, hail.ToArray());

    public void Send(BitBuffer message, DeliveryClass delivery, int channel) => Sent.Add((message.ToArray(), delivery, channel));

    /// <summary>Like the real transport, a local disconnect reports a disconnected status on the next poll.</summary>
    public void Disconnect(string reason)
    {
        Disconnects.Add(reason);
        events.Enqueue(() => listener.OnStatusChanged(false, reason));
    }

    public void Shutdown(string reason)
    {
        ShutdownReason = reason;
        // Drops what is still queued, so a disconnect followed by a shutdown is never reported.
        // When a listener shuts the peer down from inside an event, this also ends the running
        // Poll loop.
        events.Clear();
    }

    public int Poll()
    {
        int n = 0;
        while (events.TryDequeue(out Action? e))
        {
            e();
            n++;
        }
        return n;
    }

    public void RaiseConnected() => events.Enqueue(() => listener.OnStatusChanged(true, "Connected"));

    public void RaiseDisconnected(string reason) => events.Enqueue(() => listener.OnStatusChanged(false, reason));

    public void RaiseData(BitBuffer message)
    {
        // The bytes are taken when the event is raised, and the listener gets a new buffer at
        // delivery that starts at the type byte.
        byte[] bytes = message.ToArray();
        events.Enqueue(() => listener.OnData(BitBuffer.FromBytes(bytes)));
    }

    /// <summary>The sent messages of one type, as buffers positioned after the type byte.</summary>
    public List<BitBuffer> SentOf(PacketType type)
    {
        var result = new List<BitBuffer>();
        foreach ((byte[] bytes, _, _) in Sent)
        {
            // The length check keeps an empty message from failing on the type byte.
            if (bytes.Length > 0 && bytes[0] == (byte)type)
            {
                BitBuffer b = BitBuffer.FromBytes(bytes);
                b.ReadByte();
                result.Add(b);
            }
        }
        return result;
    }
}

internal sealed class FakePeerFactory : IClientPeerFactory
{
    public List<FakePeer> Peers { get; } = new();

    /// <summary>
    /// Throws when no connection was attempted, so tests check the count first where that can
    /// happen.
    /// </summary>
    public FakePeer Last => Peers[^1];

    public IClientPeer Create(NetGameConfiguration configuration, IClientPeerListener listener)
    {
        var peer = new FakePeer(listener);
        Peers.Add(peer);
        return peer;
    }
}

internal sealed class FakeLocalServer : ILocalServerHost
{
    public bool IsRunning { get; set; }
    public int Port { get; set; } = 45555;
    public int Starts { get; private set; }
    public int Stops { get; private set; }
    public bool FailsToStart { get; set; }

    public void Start()
    {
        // A failed start counts too, and leaves IsRunning false.
        Starts++;
        IsRunning = !FailsToStart;
    }

    public void Stop()
    {
        Stops++;
        IsRunning = false;
    }
}
