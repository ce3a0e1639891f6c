/*
 * Feeds a logged-in client 400 rounds of random message types and contents, then checks that the
 * game is still running and still understands a valid message. The fixed seeds make a failure
 * repeatable.
 */
using Vorn.Client.Connection;
using Vorn.Protocol;

namespace Vorn.Client.Tests.Flow;

public class FuzzTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_server_messages_never_stop_the_round(int seed)
    {
        using var h = new ClientHarness();
        h.LoginWithTank(slot: 1, level: 6);
        var random = new Random(seed);
        for (int i = 0; i < 400; i++)
        {
            var message = new BitBuffer();
            int type = random.Next(0, 32);
            if (type is (int)PacketType.Dead or (int)PacketType.Login)
            {
                continue;   // these end or restart the round by design
            }
            message.WriteByte((byte)type);
            // Zero is possible, which leaves a message with nothing but its type byte.
            int length = random.Next(0, 64);
            for (int b = 0; b < length; b++)
            {
                message.WriteByte((byte)random.Next(256));
            }
            h.Peer.RaiseData(message);
            // Stepping only now and then makes one poll handle several messages in a row.
            if (i % 8 == 0)
            {
                h.Step();
            }
        }
        h.StepFor(0.5f);

        Assert.Equal(ClientStat.LOGIN_SUCCESS, h.Client.clientStat);
        Assert.DoesNotContain(h.Log, l => l.StartsWith("Exception ", StringComparison.Ordinal));
        h.Receive(Wire.AllPlayers(Wire.Tank(1, x: 3f), Wire.Tank(2)));
        // The valid list must leave exactly slots 1 and 2, whatever players the random messages
        // may have added.
        Assert.Equal([1u, 2u], h.Client.World.GameStatePlayer.Keys.Order());
        Assert.Equal(3f, h.Client.World.myTank!.targetPosition.X);
    }
}
