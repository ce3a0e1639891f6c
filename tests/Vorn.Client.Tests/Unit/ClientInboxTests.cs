/*
 * Checks that ClientInbox hands out messages in arrival order, already read past their type byte,
 * and that it reuses buffers. Message builds the input, Keep stores it and TryTake takes it out. A
 * buffer must not be read after Recycle, because a later Keep may fill it again.
 */
using Vorn.Client.Connection;
using Vorn.Protocol;

namespace Vorn.Client.Tests.Unit;

public class ClientInboxTests
{
    [Fact]
    public void Messages_come_out_in_arrival_order_past_their_type_and_reuse_handled_buffers()
    {
        var inbox = new ClientInbox();
        inbox.Keep(Message(7, 100), 0);
        inbox.Keep(Message(8, 200), 0);

        Assert.True(inbox.TryTake(out BitBuffer? first));
        Assert.Equal(100, first.ReadInt32());
        inbox.Recycle(first);
        inbox.Keep(Message(9, 300), 0);

        Assert.True(inbox.TryTake(out BitBuffer? second));
        Assert.Equal(200, second.ReadInt32());
        Assert.True(inbox.TryTake(out BitBuffer? third));
        // Message 9 was kept after the first buffer was recycled, so it sits in that same object,
        // now holding 300.
        Assert.Same(first, third);
        Assert.Equal(300, third.ReadInt32());
        Assert.False(inbox.TryTake(out _));
    }

    [Fact]
    public void A_dropped_inbox_is_empty_and_its_buffers_serve_the_next_messages()
    {
        var inbox = new ClientInbox();
        inbox.Keep(Message(7, 1), 0);
        inbox.Keep(Message(7, 2), 0);

        inbox.Drop();

        Assert.Equal(0, inbox.Count);
        inbox.Keep(Message(7, 3), 0);
        Assert.True(inbox.TryTake(out BitBuffer? kept));
        Assert.Equal(3, kept.ReadInt32());
    }

    private static BitBuffer Message(byte type, int value)
    {
        var message = new BitBuffer(8);
        message.WriteByte(type);
        message.WriteInt32(value);
        // Rewinds to the type byte, since writing leaves the position at the end.
        message.Position = 0;
        return message;
    }
}
