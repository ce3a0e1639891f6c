using System.Net;
using LiteNetLib;
using Vorn.Protocol.Transport;

namespace Vorn.Protocol.Tests.Transport;

/// <summary>
/// A message sent to many connections is queued once for all of them; each connection must still
/// see its own messages, single and shared, in the order the room sent them.
/// </summary>
public class FanOutTests
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(15);

    private readonly OutgoingQueue queue = new();
    private readonly SendTotals totals = new();

    private QueuedTarget Target(int id) => new(id, queue, totals);

    /// <summary>A message of its own bytes: a type byte, the number, then a length that grows with it.</summary>
    private static BitBuffer Numbered(int n, int extraBytes = 0)
    {
        var message = new BitBuffer();
        message.WriteByte(9);
        message.WriteInt32(n);
        for (int i = 0; i < n * 3 + extraBytes; i++)
        {
            message.WriteByte((byte)(n + i));
        }
        return message;
    }

    private static string Hex(BitBuffer message) => Convert.ToHexString(message.AsSpan());

    private static (string, string, DeliveryMethod, byte) Sent(int n, DeliveryMethod method, byte channel) =>
        ("send", Hex(Numbered(n)), method, channel);

    [Fact]
    public void Single_and_shared_sends_and_a_close_reach_each_connection_in_the_order_sent()
    {
        QueuedTarget a = Target(1), b = Target(2), c = Target(3);
        var other = new CountingConnection();
        INetConnection[] all = [a, b, other, c];
        const DeliveryMethod ordered = DeliveryMethod.ReliableOrdered;

        a.Send(Numbered(1), DeliveryClass.ReliableOrdered, 3);
        FanOut.SendToEach(all, Numbered(2), DeliveryClass.ReliableOrdered, 31);
        b.Send(Numbered(3), DeliveryClass.UnreliableSequenced, 0);

        // Closed between two shared sends: its close goes first, the library drops what follows.
        b.Disconnect("Kicked");
        FanOut.SendToEach(all, Numbered(4), DeliveryClass.ReliableOrdered, 31);
        c.Send(Numbered(5), DeliveryClass.ReliableOrdered, 31);
        FanOut.SendToEach([a, c], Numbered(6), DeliveryClass.UnreliableSequenced, 2);

        // Led by a connection of no queue, a shared send reaches the queued ones by their own sends.
        FanOut.SendToEach([other, a], Numbered(7), DeliveryClass.ReliableOrdered, 31);

        Assert.Equal(13, queue.Count);
        Assert.Equal(13, queue.Drain());
        Assert.Equal([Sent(1, ordered, 3), Sent(2, ordered, 31), Sent(4, ordered, 31), Sent(6, DeliveryMethod.Sequenced, 2), Sent(7, ordered, 31)], a.Handed);
        Assert.Equal([Sent(2, ordered, 31), Sent(3, DeliveryMethod.Sequenced, 0), ("close", Convert.ToHexString(ReasonText.Encode("Kicked")), default, 0),
            ("dropped", Hex(Numbered(4)), ordered, 31)], b.Handed);
        Assert.Equal([Sent(2, ordered, 31), Sent(4, ordered, 31), Sent(5, ordered, 31), Sent(6, DeliveryMethod.Sequenced, 2)], c.Handed);

        // A connection of no queue gets its own sends; the queue's totals count every queued message and its bytes.
        Assert.Equal(3, other.Sends);
        int[] queuedBytes = [1, 2, 2, 2, 3, 4, 4, 4, 5, 6, 6, 7];
        Assert.Equal((12L, queuedBytes.Sum(n => (long)Numbered(n).AsSpan().Length)), (totals.Messages, totals.Bytes));
        Assert.Equal(0, queue.Drain());
    }

    [Fact]
    public void A_send_the_library_refuses_in_the_middle_costs_the_others_nothing()
    {
        QueuedTarget a = Target(1), b = Target(2), c = Target(3);
        b.OnHand = _ => throw new InvalidOperationException("refused");

        FanOut.SendToEach([a, b, c], Numbered(1), DeliveryClass.ReliableOrdered, 31);
        a.Send(Numbered(2), DeliveryClass.ReliableOrdered, 31);

        Assert.Equal("refused", Assert.Throws<InvalidOperationException>(() => queue.Drain()).Message);
        Assert.Equal([Sent(1, DeliveryMethod.ReliableOrdered, 31), Sent(2, DeliveryMethod.ReliableOrdered, 31)], a.Handed);
        Assert.Empty(b.Handed);
        Assert.Equal([Sent(1, DeliveryMethod.ReliableOrdered, 31)], c.Handed);
        Assert.Equal(0, queue.Count);
    }

    [Fact]
    public void Sends_made_while_the_pump_hands_a_batch_over_fill_the_other_and_follow_it()
    {
        QueuedTarget a = Target(1), b = Target(2);
        INetConnection[] both = [a, b];
        using var inside = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        a.OnHand = bytes =>
        {
            if (a.Handed.Count == 0)
            {
                inside.Set();
                Assert.True(release.Wait(Deadline), "the test never let the pump go on");
            }
        };

        a.Send(Numbered(1), DeliveryClass.ReliableOrdered, 31);
        FanOut.SendToEach(both, Numbered(2), DeliveryClass.ReliableOrdered, 31);
        int firstBatch = -1;
        var pump = new Thread(() => firstBatch = queue.Drain());
        pump.Start();
        Assert.True(inside.Wait(Deadline), "the pump never reached the first send");

        // The pump holds the first batch, stopped at its first entry; the room fills the other,
        // with one message larger than the batch's buffer so that it grows.
        FanOut.SendToEach(both, Numbered(3), DeliveryClass.ReliableOrdered, 31);
        a.Send(Numbered(4), DeliveryClass.ReliableOrdered, 31);
        b.Send(Numbered(5, extraBytes: 70_000), DeliveryClass.ReliableOrdered, 31);
        Assert.Equal(4, queue.Count);
        Assert.Empty(b.Handed);

        release.Set();
        Assert.True(pump.Join(Deadline), "the pump never finished its batch");
        Assert.Equal(3, firstBatch);
        Assert.Equal(4, queue.Drain());

        // The first batch, emptied, takes its turn again.
        FanOut.SendToEach(both, Numbered(6), DeliveryClass.ReliableOrdered, 31);
        Assert.Equal(2, queue.Drain());

        Assert.Equal(new[] { 1, 2, 3, 4, 6 }.Select(n => Sent(n, DeliveryMethod.ReliableOrdered, 31)), a.Handed);
        Assert.Equal(new[] { Numbered(2), Numbered(3), Numbered(5, extraBytes: 70_000), Numbered(6) }.Select(Hex),
            b.Handed.Select(h => h.Bytes));
    }

    [Fact]
    public void A_steady_fan_out_allocates_nothing_on_the_sending_thread()
    {
        INetConnection[] viewers = [.. Enumerable.Range(1, 400).Select(Target)];
        BitBuffer dead = Numbered(7);
        BitBuffer own = Numbered(8);

        void Tick()
        {
            FanOut.SendToEach(viewers, dead, DeliveryClass.ReliableOrdered, 31);
            viewers[17].Send(own, DeliveryClass.UnreliableSequenced, 1);
        }

        // Two rounds so that both batches have grown to a tick's size.
        for (int round = 0; round < 2; round++)
        {
            Tick();
            queue.Drain();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        Tick();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        Assert.Equal(401, queue.Count);
    }

    [Theory]
    [InlineData(32, 1)]
    [InlineData(-1, 1)]
    [InlineData(31, 0)]
    public void A_send_unfit_for_its_channel_or_class_is_refused_before_anything_is_queued(int channel, int bytes)
    {
        QueuedTarget a = Target(1);
        var message = new BitBuffer();
        for (int i = 0; i < bytes; i++)
        {
            message.WriteByte(1);
        }

        Assert.ThrowsAny<ArgumentException>(() => FanOut.SendToEach([a, new CountingConnection()], message, DeliveryClass.ReliableOrdered, channel));
        Assert.Equal(0, queue.Count);
    }

    /// <summary>A connection of no outgoing queue (a headless viewer's, a test's).</summary>
    private sealed class CountingConnection : INetConnection
    {
        public int Sends { get; private set; }

        public int Id => 99;

        public IPEndPoint RemoteEndPoint { get; } = new(IPAddress.Loopback, 29999);

        public bool IsConnected => true;

        public object? Tag { get; set; }

        public void Send(BitBuffer message, DeliveryClass delivery, int channel) => Sends++;

        public void Disconnect(string reason)
        {
        }
    }
}
