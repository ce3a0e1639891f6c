/*
 * Checks the server's send totals over a loopback pair: messages and bytes are counted for each
 * send, while the hand-off time is sampled from only some of them. Both tests connect an approved
 * client, send from the server's side and read pair.Server.Sent.
 */
using Vorn.Protocol.Transport;

namespace Vorn.Protocol.Tests.Transport;

public class SendTotalsTests
{
    [Fact]
    public void Server_counts_each_message_and_its_bytes_over_every_connection()
    {
        using var pair = new LoopbackPair();
        INetConnection connection = pair.ConnectApproved();
        var message = new BitBuffer();
        message.WriteByte(2);
        message.WriteInt32(7);
        message.WriteUInt(5, 3);

        connection.Send(message, DeliveryClass.ReliableOrdered, 1);
        connection.Send(message, DeliveryClass.ReliableUnordered, 0);
        pair.PollUntil(() => pair.ClientEvents.Data.Count == 2, "both messages");

        // One buffer was sent twice, so the bytes must be twice its length, whatever the delivery
        // class and channel.
        Assert.Equal((2L, 2L * message.LengthBytes), (pair.Server.Sent.Messages, pair.Server.Sent.Bytes));
    }

    [Fact]
    public void Hand_off_time_is_taken_from_one_send_in_every_TimedEvery_of_a_thread()
    {
        using var pair = new LoopbackPair();
        INetConnection connection = pair.ConnectApproved();
        var message = new BitBuffer();
        message.WriteByte(2);
        var seen = new List<TimeSpan>();

        // A thread of its own, so that no earlier send of the test runner's thread shifts the sample.
        var sender = new Thread(() =>
        {
            // One send more than two full periods, so that the samples at 0, TimedEvery and 2 *
            // TimedEvery all fall inside the loop.
            for (int i = 0; i < (2 * SendTotals.TimedEvery) + 1; i++)
            {
                connection.Send(message, DeliveryClass.ReliableOrdered, 1);
                // Keeps the running total after each send: growth from entry i - 1 to entry i
                // means that send i was timed.
                seen.Add(pair.Server.Sent.HandOffTime);
            }
        });
        sender.Start();
        sender.Join();

        // The first send of the thread is timed, then every TimedEvery-th: only those add time.
        int[] grew = Enumerable.Range(0, seen.Count).Where(i => seen[i] > (i == 0 ? TimeSpan.Zero : seen[i - 1])).ToArray();
        Assert.Equal([0, SendTotals.TimedEvery, 2 * SendTotals.TimedEvery], grew);
        Assert.Equal(seen.Count, pair.Server.Sent.Messages);
    }
}
