/*
 * Checks that an exception thrown by a server's message handler costs just the message being
 * handled. The client sends five numbered messages over one ordered channel; the listener throws
 * on the first and records the others. The test pumps the server itself, so it can catch the
 * exception where PumpOnce lets it out and go on pumping.
 */
using System.Net;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Transport;

namespace Vorn.Protocol.Tests.Transport;

public class ListenerFailureTests
{
    /// <summary>Fails on the first message it is given and records the rest.</summary>
    private sealed class FailsOnFirstMessage : IServerTransportListener
    {
        public int Calls { get; private set; }

        public List<byte> Received { get; } = [];

        public void OnConnectionRequest(IConnectionRequest request) => request.Accept();

        public void OnStatusChanged(INetConnection connection, ConnectionStatus status, string reason)
        {
        }

        public void OnData(INetConnection connection, BitBuffer message, DeliveryClass delivery, int channel)
        {
            // Counted before the throw, so the second call no longer matches and is recorded.
            Calls++;
            if (Calls == 1)
            {
                throw new InvalidOperationException("handler failed");
            }

            Received.Add(message.ReadByte());
        }

        public void OnUnconnectedData(IPEndPoint sender, BitBuffer datagram)
        {
        }

        public void OnTransportWarning(string text)
        {
        }
    }

    [Fact]
    public void AFailingHandlerLosesNoOtherMessageAndItsErrorSurfacesFromThePoll()
    {
        var serverEvents = new FailsOnFirstMessage();
        using var server = new ServerTransport(serverEvents, new ServerTransportSettings());
        server.Start();
        var clientEvents = new RecordingListener();
        using var client = new ClientTransport(clientEvents, new ClientTransportSettings());
        client.Start();
        INetConnection connection = client.Connect(
            new IPEndPoint(IPAddress.Loopback, server.Port), new Hail(AccessKeySetting.Default, 8).ToBuffer());

        var failures = new List<Exception>();
        // Catches around the server's pump alone: an exception from the client's poll still ends
        // the test. A failure is stored and the loop goes on, because later messages may need
        // further pumps.
        void PollUntil(Func<bool> done)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!done())
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "gave up waiting");
                client.Poll();
                try
                {
                    server.PumpOnce();
                }
                catch (InvalidOperationException failure)
                {
                    failures.Add(failure);
                }
            }
        }

        PollUntil(() => clientEvents.Statuses.Count > 0);
        // Ordered delivery on one channel makes message 0 the one that fails, which leaves exactly
        // 1, 2, 3 and 4 to be recorded.
        for (byte i = 0; i < 5; i++)
        {
            var message = new BitBuffer();
            message.WriteByte(i);
            connection.Send(message, DeliveryClass.ReliableOrdered, 0);
        }

        PollUntil(() => serverEvents.Received.Count == 4);

        Assert.Equal(new byte[] { 1, 2, 3, 4 }, serverEvents.Received);
        // Single also proves that the error surfaced once and was not thrown again by later pumps.
        Assert.Equal("handler failed", Assert.Single(failures).Message);
    }
}
