/*
 * Collects transport callbacks into lists in arrival order, so that a test can poll the transport
 * and then assert on what came in. Connection requests are judged by HailCheck, and the verdict is
 * kept before the request is answered. An unconnected datagram is recorded first and only then, if
 * AnswersPingsFor is set, read as a possible ping and answered through that transport.
 */
using System.Net;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Transport;

namespace Vorn.Protocol.Tests.Transport;

/// <summary>Records every transport event; as a server it approves hails by the game's rule and answers pings.</summary>
internal sealed class RecordingListener : IServerTransportListener
{
    public const string AccessKey = AccessKeySetting.Default;

    public List<(INetConnection Connection, ConnectionStatus Status, string Reason)> Statuses { get; } = [];

    public List<(INetConnection Connection, byte[] Bytes, DeliveryClass Delivery, int Channel)> Data { get; } = [];

    public List<(IPEndPoint Sender, byte[] Bytes)> Unconnected { get; } = [];

    public List<HailVerdict> Verdicts { get; } = [];

    public List<string> Warnings { get; } = [];

    public List<(INetConnection Connection, long AnnouncedBytes)> Oversized { get; } = [];

    /// <summary>Set on the server side so that pings are answered with this transport's identifier.</summary>
    public ServerTransport? AnswersPingsFor { get; set; }

    public void OnConnectionRequest(IConnectionRequest request)
    {
        HailCheckResult result = HailCheck.Evaluate(request.Hail, AccessKey, ProtocolVersion.Allowed);
        Verdicts.Add(result.Verdict);
        // Any verdict but Approved ends in a rejection; the verdict list tells the test which one
        // it was.
        if (result.Verdict == HailVerdict.Approved)
        {
            request.Accept();
        }
        else
        {
            request.Reject();
        }
    }

    public void OnStatusChanged(INetConnection connection, ConnectionStatus status, string reason) =>
        Statuses.Add((connection, status, reason));

    /// <summary>
    /// Keeps the bytes from ToArray rather than the buffer, so the record doesn't depend on later
    /// reads.
    /// </summary>
    public void OnData(INetConnection connection, BitBuffer message, DeliveryClass delivery, int channel) =>
        Data.Add((connection, message.ToArray(), delivery, channel));

    public void OnUnconnectedData(IPEndPoint sender, BitBuffer datagram)
    {
        Unconnected.Add((sender, datagram.ToArray()));
        // ReadByte moves past the marker, so DiscoveryPing.Read starts at the ping's fields. With
        // AnswersPingsFor null the datagram is recorded but not read.
        if (AnswersPingsFor != null && datagram.ReadByte() == DiscoveryPing.Marker)
        {
            DiscoveryPing ping = DiscoveryPing.Read(datagram);
            var pong = new BitBuffer();
            new DiscoveryPong(AnswersPingsFor.UniqueId, true, ping.ClientTime).Write(pong);
            AnswersPingsFor.SendUnconnected(sender, pong);
        }
    }

    public void OnTransportWarning(string text) => Warnings.Add(text);

    public void OnOversizedMessage(INetConnection connection, long announcedBytes) => Oversized.Add((connection, announcedBytes));
}
