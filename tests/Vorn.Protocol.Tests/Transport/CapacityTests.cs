/*
 * Checks that a server whose connections are used up turns the next client away with the
 * server-full reason. A LoopbackPair with one slot fills it with its own client, then a second
 * client dials the same server with an equally valid hail.
 */
using Vorn.Protocol.Messages;
using Vorn.Protocol.Transport;

namespace Vorn.Protocol.Tests.Transport;

public class CapacityTests
{
    [Fact]
    public void Connect_request_beyond_the_capacity_is_refused_with_the_full_server_reason()
    {
        using var pair = new LoopbackPair(maxConnections: 1);
        pair.ConnectApproved();

        var secondEvents = new RecordingListener();
        using var second = new ClientTransport(secondEvents, new ClientTransportSettings());
        second.Start();
        second.Connect(pair.ServerEndPoint, new Hail(RecordingListener.AccessKey, ProtocolVersion.Current).ToBuffer());
        // The pair polls just its own client and server, so the condition itself has to poll the
        // second client.
        pair.PollUntil(() => { second.Poll(); return secondEvents.Statuses.Count > 0; }, "the refusal");

        Assert.Equal((ConnectionStatus.Disconnected, DisconnectReasons.ServerFull),
            (secondEvents.Statuses[0].Status, secondEvents.Statuses[0].Reason));
        // One verdict, from the first client: the listener was not asked about the refused
        // request.
        Assert.Single(pair.ServerEvents.Verdicts);
    }
}
