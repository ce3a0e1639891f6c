using Vorn.Protocol.Transport;

namespace Vorn.Protocol.Tests.Transport;

/// <summary>The server's sends, single and shared, wait for its pump: they must still arrive whole and in order, and a close after them still closes.</summary>
public class QueuedSendTests
{
    private const int Count = 300;

    private static BitBuffer Numbered(int n)
    {
        var message = new BitBuffer();
        message.WriteByte(7);
        message.WriteInt32(n);

        // Sizes vary so that messages of many lengths share each batch.
        for (int i = 0; i < n % 37; i++)
        {
            message.WriteUInt((uint)i, 5);
        }
        return message;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Sends_arrive_whole_and_in_order_and_a_close_after_them_closes(bool fromAnotherThread, bool closeAfter)
    {
        using var pair = new LoopbackPair();
        INetConnection serverSide = pair.ConnectApproved();

        void SendAll()
        {
            for (int n = 0; n < Count; n++)
            {
                // Every third message goes the way one for all connections does.
                if (n % 3 == 2)
                {
                    FanOut.SendToEach([serverSide], Numbered(n), DeliveryClass.ReliableOrdered, 4);
                }
                else
                {
                    serverSide.Send(Numbered(n), DeliveryClass.ReliableOrdered, 4);
                }
            }
            if (closeAfter)
            {
                serverSide.Disconnect("Round over");
            }
        }

        Thread? sender = null;
        if (fromAnotherThread)
        {
            // Sends race the pump's hand-overs, as a room thread's do.
            sender = new Thread(SendAll);
            sender.Start();
        }
        else
        {
            SendAll();
            Assert.Equal(!closeAfter, serverSide.IsConnected);
        }
        pair.PollUntil(() => sender is not { IsAlive: true }
            && (closeAfter ? pair.ClientEvents.Statuses.Count > 1 : pair.ClientEvents.Data.Count == Count),
            closeAfter ? "the close" : "every message");

        // The library drops what it had not yet sent when a connection closes, so after a close
        // only a leading run of the messages is promised, still whole and in order.
        int arrived = pair.ClientEvents.Data.Count;
        Assert.Equal(Enumerable.Range(0, arrived).Select(n => Numbered(n).ToArray()), pair.ClientEvents.Data.Select(d => d.Bytes));
        Assert.True(closeAfter || arrived == Count);
        Assert.All(pair.ClientEvents.Data, d => Assert.Equal((DeliveryClass.ReliableOrdered, 4), (d.Delivery, d.Channel)));
        if (closeAfter)
        {
            Assert.Equal((ConnectionStatus.Disconnected, "Round over"), (pair.ClientEvents.Statuses[1].Status, pair.ClientEvents.Statuses[1].Reason));
        }
        Assert.Equal((long)Count, pair.Server.Sent.Messages);
    }
}
