/*
 * Runs the master server over real UDP sockets on the loopback interface, from registration
 * through listing to removal, and under a flood of bad datagrams. The test thread drives the
 * master: PumpUntil alternates master.PumpOnce with a Poll of each peer until a condition holds or
 * the deadline passes. Peers made through Peer join a shared list, which is what gets them polled
 * and disposed. Replies land in a peer's Received queue, and a test must take each one out before
 * waiting for the next.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Transport;
using Vorn.Server.Master;
using Vorn.Server.Tests.Host;

namespace Vorn.Server.Tests.Master;

/// <summary>The master server on a loopback port, pumped by the test; peers are real transports.</summary>
public sealed class MasterServerLoopbackTests : IDisposable
{
    /// <summary>
    /// The master is started with this key, and a registration carrying any other is refused.
    /// </summary>
    private const string Key = "loopback-key";
    private readonly ConcurrentQueue<string> log = new();
    private readonly MasterServer master;
    private readonly List<DatagramPeer> peers = new();

    public MasterServerLoopbackTests()
    {
        // Port 0 lets the system choose a free port, so the real number is known only after Start.
        // MasterEndPoint reads it from there.
        master = new MasterServer(new MasterServerOptions { Port = 0, RegistrationKey = Key }, log.Enqueue);
        master.Start();
    }

    private IPEndPoint MasterEndPoint => new(IPAddress.Loopback, master.Port);

    public void Dispose()
    {
        foreach (DatagramPeer peer in peers)
        {
            peer.Dispose();
        }
        master.Stop();
    }

    /// <summary>
    /// Create peers here and not with the constructor: one missing from the list would never be
    /// polled by PumpUntil, and a wait for its reply would run into the deadline.
    /// </summary>
    private DatagramPeer Peer(IPAddress? bind = null)
    {
        var peer = new DatagramPeer(bind);
        peers.Add(peer);
        return peer;
    }

    private void PumpUntil(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        // The condition is checked before the first pump, so a wait that is already satisfied
        // returns at once. On a timeout the message carries the master's log, which usually tells
        // why no reply came.
        while (!done())
        {
            Assert.True(clock.Elapsed < LiveServer.Deadline, "Gave up waiting for " + what + "; log: " + string.Join(" | ", log));
            master.PumpOnce();
            foreach (DatagramPeer peer in peers)
            {
                peer.Transport.Poll();
            }
        }
    }

    /// <summary>
    /// Takes a message's own Write method, so requests to send and replies to expect are built in
    /// the same way and can be compared byte for byte.
    /// </summary>
    private static BitBuffer Datagram(Action<BitBuffer> write)
    {
        var buffer = new BitBuffer();
        write(buffer);
        buffer.WritePadBits();
        return buffer;
    }

    /// <summary>
    /// Registers as a game server does: the first registration is answered with a challenge at the
    /// peer's endpoint, the second carries its token back and gets the receipt, which is returned.
    /// </summary>
    private byte[] Register(DatagramPeer server, HostRegistration registration)
    {
        server.Transport.SendUnconnected(MasterEndPoint, Datagram(registration.Write));
        PumpUntil(() => !server.Received.IsEmpty, "the challenge");
        // Taking the challenge out matters: left in the queue, it would end the wait for the
        // receipt immediately and be returned in its place.
        server.Received.TryDequeue(out byte[]? challengeBytes);
        var reader = BitBuffer.FromBytes(challengeBytes!);
        // The type byte comes first and is not part of what RegistrationChallenge.Read expects, so
        // it has to be consumed here.
        Assert.Equal((byte)MasterServerMessageType.RegistrationChallenge, reader.ReadByte());
        RegistrationChallenge challenge = RegistrationChallenge.Read(reader);
        // A challenged server does not count as registered yet. This also limits the helper to the
        // first registration of a test, since an earlier one would make the count 1.
        Assert.Equal(0, master.RegisteredCount);

        // Only the token differs from the first message, and it leaves from the same socket.
        server.Transport.SendUnconnected(MasterEndPoint, Datagram((registration with { Token = challenge.Token }).Write));
        PumpUntil(() => !server.Received.IsEmpty, "the receipt");
        server.Received.TryDequeue(out byte[]? receipt);
        return receipt!;
    }

    /// <summary>
    /// Sums over the whole enum, so a refusal is counted whatever its reason.
    /// </summary>
    private long RefusedTotal() => Enum.GetValues<RefusalReason>().Sum(master.Refused);

    [Fact]
    public void Registered_server_is_acknowledged_listed_byte_for_byte_and_gone_after_a_clean_stop()
    {
        DatagramPeer server = Peer();
        DatagramPeer client = Peer();
        byte[] receipt = Register(server, new HostRegistration(Key, 77, new IPEndPoint(IPAddress.Any, 0), 500, 3, "alpha", 8));
        var expectedReceipt = Datagram(new RegistrationAck(77).Write);
        Assert.Equal(expectedReceipt.ToArray(), receipt);

        client.Transport.SendUnconnected(MasterEndPoint, Datagram(new HostListRequest(8).Write));
        PumpUntil(() => !client.Received.IsEmpty, "the list");
        client.Received.TryDequeue(out byte[]? list);
        // The server advertised no address of its own, so the list must show the endpoint its
        // datagrams came from, in both address fields of the entry.
        var serverEndPoint = new IPEndPoint(IPAddress.Loopback, server.Transport.LocalPort);
        byte[] expected = Datagram(new HostList([new HostListEntry(77, serverEndPoint, serverEndPoint, 500, 3, "alpha", 8)]).Write).ToArray();
        Assert.Equal(expected, list);

        // Nothing is read back after the unregistration; the test watches the master's count
        // instead. It is sent from the socket that registered.
        server.Transport.SendUnconnected(MasterEndPoint, Datagram(new HostUnregistration(Key, 77).Write));
        PumpUntil(() => master.RegisteredCount == 0, "the clean stop");
    }

    [Fact]
    public void Flood_of_wrong_keys_and_garbage_is_counted_by_reason_and_the_list_still_answers()
    {
        DatagramPeer server = Peer();
        Register(server, new HostRegistration(Key, 5, new IPEndPoint(IPAddress.Any, 0), 500, 0, "alpha", 8));

        // A second loopback address keeps the flooder's rate limit apart from that of the server
        // and client, which must still be served.
        DatagramPeer flooder = Peer(IPAddress.Parse("127.0.0.2"));
        // One of each kind: a well-formed registration with a wrong key, a registration cut off
        // after two bytes, and a type byte the master does not know.
        byte[][] hostile =
        [
            Datagram(new HostRegistration("guess", 6, new IPEndPoint(IPAddress.Any, 0), 500, 0, "evil", 8).Write).ToArray(),
            [(byte)MasterServerMessageType.RegisterHost, 0xFF, 0xFF],
            [0x7E, 1, 2, 3],
        ];
        const int sent = 300;
        for (int i = 0; i < sent; i++)
        {
            flooder.Transport.SendUnconnected(MasterEndPoint, BitBuffer.FromBytes(hostile[i % hostile.Length]));
            // Pumping after every 50 sends keeps the master's receive buffer from filling up. A
            // datagram dropped by the system would never be counted, and the exact total of 300
            // would not be reached.
            if (i % 50 == 49)
            {
                master.PumpOnce();
            }
        }
        DatagramPeer client = Peer();
        client.Transport.SendUnconnected(MasterEndPoint, Datagram(new HostListRequest(8).Write));
        PumpUntil(() => !client.Received.IsEmpty && RefusedTotal() == sent, "the list and every refusal");

        Assert.Equal(1, master.RegisteredCount);
        Assert.True(master.Refused(RefusalReason.WrongKey) >= 1);
        Assert.True(master.Refused(RefusalReason.Malformed) >= 1);
        Assert.True(master.Refused(RefusalReason.UnknownType) >= 1);
        // At most 60 of the 300 may get as far as having their contents checked, so at least 240
        // must be turned away by the rate limit.
        Assert.True(master.Refused(RefusalReason.RateLimited) >= sent - 3 * 20, "one address is held to its rate");
        // A time this far ahead makes the summary of refusals due at once, without waiting in real
        // time.
        master.Housekeeping(double.MaxValue / 2);
        Assert.Contains(log, line => line.StartsWith("refused " + sent + " datagrams: ", StringComparison.Ordinal));
    }

    /// <summary>A bare transport that keeps every unconnected datagram it hears.</summary>
    private sealed class DatagramPeer : ITransportListener, IDisposable
    {
        /// <param name="bind">Another loopback address stands for another host.</param>
        public DatagramPeer(IPAddress? bind)
        {
            // Without a bind address the socket listens on all interfaces, and traffic to the
            // master then comes from the ordinary loopback address.
            Transport = new ClientTransport(this, new ClientTransportSettings { BindAddress = bind ?? IPAddress.Any });
            Transport.Start();
        }

        public ClientTransport Transport { get; }

        public ConcurrentQueue<byte[]> Received { get; } = new();

        public void Dispose() => Transport.Dispose();

        /// <summary>
        /// Peers exchange only connectionless datagrams with the master, so the callbacks for
        /// connections have nothing to do.
        /// </summary>
        public void OnStatusChanged(INetConnection connection, ConnectionStatus status, string reason)
        {
        }

        public void OnData(INetConnection connection, BitBuffer message, DeliveryClass delivery, int channel)
        {
        }

        /// <summary>
        /// Keeps the raw bytes, which lets a test either parse them again or compare the whole
        /// datagram.
        /// </summary>
        public void OnUnconnectedData(IPEndPoint sender, BitBuffer datagram) => Received.Enqueue(datagram.ToArray());

        public void OnTransportWarning(string text)
        {
        }
    }
}
