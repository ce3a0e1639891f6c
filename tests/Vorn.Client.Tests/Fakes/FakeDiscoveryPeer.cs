/*
 * Stands in for the discovery network: Send records outgoing datagrams, and Deliver queues
 * incoming ones until Poll hands them to the client's receiver. The factory keeps the peer it
 * created last, so a test can reach it.
 */
using System.Net;
using Vorn.Client.Discovery;
using Vorn.Protocol;

namespace Vorn.Client.Tests.Fakes;

/// <summary>A discovery peer that records what is sent and delivers what the test scripts on the next poll.</summary>
internal sealed class FakeDiscoveryPeer : IDiscoveryPeer
{
    private readonly DiscoveryReceiver receive;
    private readonly Func<double> clock;
    private readonly Queue<(IPEndPoint From, byte[] Bytes)> incoming = new();

    public FakeDiscoveryPeer(DiscoveryReceiver receive, Func<double> clock)
    {
        this.receive = receive;
        this.clock = clock;
    }

    public List<(IPEndPoint To, byte[] Bytes)> Sent { get; } = new();

    public void Start()
    {
    }

    public void Send(IPEndPoint target, BitBuffer datagram)
    {
        // The list is its own lock, so sends from several threads cannot corrupt it.
        lock (Sent)
        {
            Sent.Add((target, datagram.ToArray()));
        }
    }

    public void Deliver(IPEndPoint from, BitBuffer datagram) => incoming.Enqueue((from, datagram.ToArray()));

    public int Poll()
    {
        int n = 0;
        while (incoming.TryDequeue(out var datagram))
        {
            // The clock is read at the poll, so the arrival time is that of the poll and not of
            // the Deliver call.
            receive(datagram.From, BitBuffer.FromBytes(datagram.Bytes), clock());
            n++;
        }
        return n;
    }

    public void Dispose()
    {
    }
}

internal sealed class FakeDiscoveryPeerFactory : IDiscoveryPeerFactory
{
    /// <summary>
    /// Null until the client first asks for a discovery peer.
    /// </summary>
    public FakeDiscoveryPeer? Last { get; private set; }

    public IDiscoveryPeer Create(DiscoveryReceiver receive, Func<double> clock) => Last = new FakeDiscoveryPeer(receive, clock);
}
