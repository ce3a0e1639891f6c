/*
 * Runs the transports over real loopback sockets and checks what each side's listener hears:
 * approval of hails, delivery of messages, unconnected pings and the reasons for a disconnect.
 * Each test makes its own LoopbackPair, connects if it needs to, acts, and polls until the
 * expected events have been recorded. In the status lists entry 0 is the outcome of connecting and
 * entry 1 the later disconnect.
 */
using Vorn.Protocol.Messages;
using Vorn.Protocol.Records;
using Vorn.Protocol.Transport;

namespace Vorn.Protocol.Tests.Transport;

public class LoopbackTransportTests
{
    /// <summary>
    /// With the right key versions 7 and 8 pass while 6 and 9 fail. A null version leaves the
    /// number out, which makes a hail that ends too early.
    /// </summary>
    [Theory]
    [InlineData("VornArena-2026", 8, true)]
    [InlineData("VornArena-2026", 7, true)]
    [InlineData("VornArena-2026", 6, false)]
    [InlineData("VornArena-2026", 9, false)]
    [InlineData("VornArena-2025", 8, false)]
    [InlineData("VornArena-2026", null, false)]
    public void HailDecidesApproval(string key, int? version, bool approved)
    {
        using var pair = new LoopbackPair();
        // Written field by field because the Hail type would not allow the version to be missing.
        var hail = new BitBuffer();
        hail.WriteString(key);
        if (version is int v)
        {
            hail.WriteInt32(v);
        }

        pair.Connect(hail);

        var (_, status, reason) = pair.ClientEvents.Statuses[0];
        Assert.Equal(approved ? ConnectionStatus.Connected : ConnectionStatus.Disconnected, status);
        // Both outcomes must carry a reason, an approval as well as a refusal.
        Assert.False(string.IsNullOrEmpty(reason));
        Assert.Single(pair.ServerEvents.Verdicts);
        Assert.Equal(approved, pair.ServerEvents.Verdicts[0] == HailVerdict.Approved);
        if (approved)
        {
            pair.PollUntil(() => pair.ServerEvents.Statuses.Count > 0, "the server's connected status");
            Assert.Equal(ConnectionStatus.Connected, pair.ServerEvents.Statuses[0].Status);
        }
        else
        {
            // A refused request never became a connection, so the server's listener hears no
            // status for it.
            Assert.Empty(pair.ServerEvents.Statuses);
        }
    }

    /// <summary>
    /// Delivery class, channel and length in bits. Lengths such as 203 bits, which take 26 bytes,
    /// test the padding of the last byte. Empty messages appear just for the sequenced classes,
    /// because the ordered and unordered reliable ones refuse them.
    /// </summary>
    public static TheoryData<DeliveryClass, int, int> Deliveries => new()
    {
        { DeliveryClass.ReliableOrdered, 0, 203 },
        { DeliveryClass.ReliableOrdered, 31, 9 },
        { DeliveryClass.ReliableSequenced, 3, 17 },
        { DeliveryClass.ReliableUnordered, 0, 41 },
        { DeliveryClass.UnreliableSequenced, 0, 100 },
        { DeliveryClass.UnreliableSequenced, 17, 1 },
        { DeliveryClass.UnreliableSequenced, 5, 0 },
        { DeliveryClass.ReliableSequenced, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Deliveries))]
    public void MessagesOfEachClassArriveByteForByteBothWays(DeliveryClass delivery, int channel, int bits)
    {
        using var pair = new LoopbackPair();
        INetConnection serverSide = pair.ConnectApproved();
        INetConnection clientSide = pair.Client.Connection!;

        var message = new BitBuffer();
        // Seeded with the length, so a failing case sends the same bits on the next run.
        var random = new Random(bits);
        for (int i = 0; i < bits; i++)
        {
            message.WriteBool(random.Next(2) == 1);
        }

        // An unreliable message may be lost, so it is sent again on each pass of the wait. Several
        // copies can then arrive, which is why the checks below look at the first entry and not at
        // the count.
        bool unreliable = delivery == DeliveryClass.UnreliableSequenced;
        clientSide.Send(message, delivery, channel);
        pair.PollUntil(() => pair.ServerEvents.Data.Count > 0, "the client's message",
            unreliable ? () => clientSide.Send(message, delivery, channel) : null);
        serverSide.Send(message, delivery, channel);
        pair.PollUntil(() => pair.ClientEvents.Data.Count > 0, "the server's message",
            unreliable ? () => serverSide.Send(message, delivery, channel) : null);

        foreach (var received in new[] { pair.ServerEvents.Data[0], pair.ClientEvents.Data[0] })
        {
            Assert.Equal(message.ToArray(), received.Bytes);
            Assert.Equal(delivery, received.Delivery);
            Assert.Equal(channel, received.Channel);
        }

        // The listener is given the same connection object each time, so callers can tell
        // connections apart by reference.
        Assert.Same(serverSide, pair.ServerEvents.Data[0].Connection);
    }

    /// <summary>
    /// The refusal comes as an exception from Send itself, before anything is polled, so the caller
    /// learns of it at once.
    /// </summary>
    [Theory]
    [InlineData(DeliveryClass.ReliableOrdered)]
    [InlineData(DeliveryClass.ReliableUnordered)]
    public void EmptyMessagesAreRefusedOnClassesThatWouldDropThem(DeliveryClass delivery)
    {
        using var pair = new LoopbackPair();
        INetConnection serverSide = pair.ConnectApproved();
        Assert.Throws<ArgumentException>(() => serverSide.Send(new BitBuffer(), delivery, 0));
    }

    [Fact]
    public void UnconnectedPingGetsItsPong()
    {
        using var pair = new LoopbackPair();
        var ping = new BitBuffer();
        new DiscoveryPing(1234.5678).Write(ping);

        // Works without a connection, so there is no Connect here. A lost datagram is not repeated
        // by the transport, hence the resend on each pass.
        pair.Client.SendUnconnected(pair.ServerEndPoint, ping);
        pair.PollUntil(() => pair.ClientEvents.Unconnected.Count > 0, "the pong",
            () => pair.Client.SendUnconnected(pair.ServerEndPoint, ping));

        var reader = BitBuffer.FromBytes(pair.ClientEvents.Unconnected[0].Bytes);
        // Reading the marker also moves the reader past it, to where DiscoveryPong.Read starts.
        Assert.Equal(DiscoveryPing.Marker, reader.ReadByte());
        DiscoveryPong pong = DiscoveryPong.Read(reader);
        // Rules out 0 first, so that the match below cannot come from two identifiers that were
        // not set.
        Assert.NotEqual(0, pair.Server.UniqueId);
        Assert.Equal(pair.Server.UniqueId, pong.ServerId);
        // The time sent in the ping comes back unchanged, which ties the pong to this ping.
        Assert.Equal(1234.5678, pong.EchoedTime);
        Assert.Equal(pair.ServerEndPoint, pair.ClientEvents.Unconnected[0].Sender);
    }

    [Fact]
    public void AllPlayersOfHundredTanksArrivesWhole()
    {
        using var pair = new LoopbackPair();
        INetConnection viewer = pair.ConnectApproved();

        // Levels run from 1 to 65 and start again: index 64 gives 65 and index 65 gives 1. The
        // differing values make swapped or shifted records show.
        var records = Enumerable.Range(0, 100)
            .Select(i => new TankStateRecord { Uid = (uint)i, X = i * 1.5f, Y = -i, HpRatio = 1, Level = 1 + (i % 65), FlagIdx = i })
            .ToArray();
        var message = new BitBuffer();
        AllPlayersMessage.Write(message, records);
        // 5 bytes come before the records and each record takes 20, so 5 + 100 x 20 = 2005. That
        // is more than a usual 1500-byte network packet holds, so the message must be split and
        // put together again.
        Assert.Equal(2005, message.LengthBytes);

        viewer.Send(message, AllPlayersMessage.Delivery, AllPlayersMessage.Channel);
        pair.PollUntil(() => pair.ClientEvents.Data.Count > 0, "the AllPlayers message");

        var received = pair.ClientEvents.Data[0];
        Assert.Equal(message.ToArray(), received.Bytes);
        Assert.Equal(DeliveryClass.ReliableOrdered, received.Delivery);
        var reader = BitBuffer.FromBytes(received.Bytes);
        // Skips the message's type byte, which AllPlayersMessage.Read does not expect.
        reader.ReadByte();
        Assert.Equal(
            records.Select(r => (r.Uid, r.X, r.Y, r.Level, r.FlagIdx)),
            AllPlayersMessage.Read(reader).Records.Select(r => (r.Uid, r.X, r.Y, r.Level, r.FlagIdx)));
    }

    [Fact]
    public void DisconnectReasonReachesBothSides()
    {
        using var pair = new LoopbackPair();
        INetConnection serverSide = pair.ConnectApproved();

        serverSide.Disconnect("Server Full");
        // Each side already holds its connected status, so a second entry on both means that both
        // have heard of the disconnect.
        pair.PollUntil(() => pair.ClientEvents.Statuses.Count > 1 && pair.ServerEvents.Statuses.Count > 1, "both disconnects");

        Assert.Equal((ConnectionStatus.Disconnected, "Server Full"), (pair.ClientEvents.Statuses[1].Status, pair.ClientEvents.Statuses[1].Reason));
        Assert.Equal((ConnectionStatus.Disconnected, "Server Full"), (pair.ServerEvents.Statuses[1].Status, pair.ServerEvents.Statuses[1].Reason));
        Assert.False(serverSide.IsConnected);
    }

    [Fact]
    public void ShutdownReasonReachesTheClient()
    {
        using var pair = new LoopbackPair();
        pair.ConnectApproved();
        Assert.Equal(1, pair.Server.ConnectedCount);

        pair.Server.Shutdown("dead");
        // Goes on pumping the server after Shutdown, so PumpOnce must stay callable on a stopped
        // server.
        pair.PollUntil(() => pair.ClientEvents.Statuses.Count > 1, "the client's disconnect");

        Assert.Equal((ConnectionStatus.Disconnected, "dead"), (pair.ClientEvents.Statuses[1].Status, pair.ClientEvents.Statuses[1].Reason));
        Assert.False(pair.Server.IsRunning);
        // A stopped server reports -1 in place of a port.
        Assert.Equal(-1, pair.Server.Port);
    }
}
