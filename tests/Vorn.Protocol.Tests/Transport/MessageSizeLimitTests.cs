/*
 * Checks the server's limit on incoming message size over a real loopback connection. Each test
 * builds its own LoopbackPair, connects with a valid hail, sends zero-filled messages and polls
 * until the expected event is recorded at one end. The assertions then look at what the listeners
 * hold: delivered data, oversized reports and the reason for a close.
 */
using Vorn.Protocol.Messages;
using Vorn.Protocol.Transport;

namespace Vorn.Protocol.Tests.Transport;

/// <summary>
/// A server that takes messages of a few hundred bytes: a longer one is refused from its first
/// fragment, before its parts are kept and put together, and the sender's connection is closed.
/// </summary>
public class MessageSizeLimitTests
{
    private const int Limit = 512;

    /// <summary>
    /// 512 shows that the limit itself is allowed. 1000 is above it and still arrives, because the
    /// limit acts on fragmented messages and this one fits in a single datagram.
    /// </summary>
    [Theory]
    [InlineData(DeliveryClass.ReliableOrdered, 1)]
    [InlineData(DeliveryClass.ReliableOrdered, Limit)]
    [InlineData(DeliveryClass.ReliableUnordered, 1000)]
    public void Messages_within_one_datagram_arrive(DeliveryClass delivery, int bytes)
    {
        using var pair = new LoopbackPair(maxMessageBytes: Limit);
        pair.ConnectApproved();

        pair.Client.Connection!.Send(BitBuffer.FromBytes(new byte[bytes]), delivery, 0);
        pair.PollUntil(() => pair.ServerEvents.Data.Count > 0, "the message");

        Assert.Equal(bytes, pair.ServerEvents.Data[0].Bytes.Length);
        Assert.Empty(pair.ServerEvents.Oversized);
    }

    [Theory]
    [InlineData(DeliveryClass.ReliableOrdered, 3000)]
    [InlineData(DeliveryClass.ReliableUnordered, 3000)]
    [InlineData(DeliveryClass.ReliableOrdered, 8 * 1024 * 1024)]
    public void A_message_longer_than_any_the_game_sends_closes_its_connection_unread(DeliveryClass delivery, int bytes)
    {
        using var pair = new LoopbackPair(maxMessageBytes: Limit);
        INetConnection serverSide = pair.ConnectApproved();

        pair.Client.Connection!.Send(BitBuffer.FromBytes(new byte[bytes]), delivery, 0);
        // The wait is on the client's side, so the close has to reach the sender and not just be
        // decided at the server.
        pair.PollUntil(() => pair.ClientEvents.Statuses.Any(s => s.Status == ConnectionStatus.Disconnected), "the client to be closed");

        Assert.Equal(DisconnectReasons.MessageTooLarge, pair.ClientEvents.Statuses.Last().Reason);
        Assert.Empty(pair.ServerEvents.Data);
        (INetConnection closed, long announced) = Assert.Single(pair.ServerEvents.Oversized);
        Assert.Same(serverSide, closed);
        // The announced size may exceed the real one, so only the lower bound is checked.
        Assert.True(announced >= bytes, $"announced {announced} bytes for a {bytes}-byte message");
    }

    [Fact]
    public void Each_oversized_sender_is_closed_once_also_one_that_comes_after_another()
    {
        using var pair = new LoopbackPair(maxMessageBytes: Limit);
        INetConnection first = pair.ConnectApproved();
        var otherEvents = new RecordingListener();
        using var other = new ClientTransport(otherEvents, new ClientTransportSettings { DisconnectTimeout = TimeSpan.FromSeconds(10) });
        other.Start();
        other.Connect(pair.ServerEndPoint, new Hail(RecordingListener.AccessKey, ProtocolVersion.Current).ToBuffer());
        // PollUntil drives only the pair's own client, so the extra one is polled on each pass;
        // without that its events would go undelivered while the pair waits.
        pair.PollUntil(() => pair.ServerEvents.Statuses.Count == 2, "the second connection", () => other.Poll());
        INetConnection second = pair.ServerEvents.Statuses[1].Connection;

        pair.Client.Connection!.Send(BitBuffer.FromBytes(new byte[3000]), DeliveryClass.ReliableOrdered, 0);
        pair.PollUntil(() => pair.ServerEvents.Oversized.Count == 1, "the first sender's close", () => other.Poll());
        // Sent only after the first sender's report is in, which fixes the order compared below.
        other.Connection!.Send(BitBuffer.FromBytes(new byte[3000]), DeliveryClass.ReliableOrdered, 0);
        pair.PollUntil(() => otherEvents.Statuses.Any(s => s.Status == ConnectionStatus.Disconnected), "the second sender's close", () => other.Poll());

        // Two entries in all: the several fragments of a 3000-byte message lead to one report per
        // sender.
        Assert.Equal([first, second], pair.ServerEvents.Oversized.Select(o => o.Connection));
        Assert.Equal(DisconnectReasons.MessageTooLarge, otherEvents.Statuses.Last().Reason);
        Assert.Empty(pair.ServerEvents.Data);
    }

    [Fact]
    public void The_limit_is_on_what_the_server_takes_not_on_what_it_sends()
    {
        using var pair = new LoopbackPair(maxMessageBytes: Limit);
        INetConnection serverSide = pair.ConnectApproved();

        // 100,000 bytes is far over 512, yet it must go through, since the limit was given to the
        // server alone.
        serverSide.Send(BitBuffer.FromBytes(new byte[100_000]), DeliveryClass.ReliableOrdered, 1);
        pair.PollUntil(() => pair.ClientEvents.Data.Count > 0, "the server's long message");

        Assert.Equal(100_000, pair.ClientEvents.Data[0].Bytes.Length);
        Assert.True(serverSide.IsConnected);
    }

    [Fact]
    public void Without_a_limit_a_long_message_arrives_whole()
    {
        // maxMessageBytes stays null here, which leaves the server without a limit.
        using var pair = new LoopbackPair();
        pair.ConnectApproved();

        pair.Client.Connection!.Send(BitBuffer.FromBytes(new byte[100_000]), DeliveryClass.ReliableOrdered, 0);
        pair.PollUntil(() => pair.ServerEvents.Data.Count > 0, "the long message");

        Assert.Equal(100_000, pair.ServerEvents.Data[0].Bytes.Length);
    }
}
