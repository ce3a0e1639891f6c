/*
 * Checks the server's running totals of sent messages and bytes, using two sends of one message
 * over different delivery classes and channels.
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

        // Sending the same buffer twice counts twice. The bytes are those of the message alone,
        // without transport headers or acknowledgements.
        Assert.Equal((2L, 2L * message.LengthBytes), (pair.Server.Sent.Messages, pair.Server.Sent.Bytes));
    }
}
