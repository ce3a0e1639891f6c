using System.Net;
using System.Net.Sockets;
using System.Runtime.ExceptionServices;
using LiteNetLib;

namespace Vorn.Protocol.Transport;

/// <summary>
/// The LiteNetLib side shared by the server and client transports: one manager with 32
/// channels, automatic recycling and MTU discovery, the event listener that turns LiteNetLib events into
/// <see cref="ITransportListener"/> calls, and the poll with its idle wait. A core that queues its sends
/// (the server's) hands them to the library from the poll, so only the pumping thread ever waits on
/// the library's locks.
/// </summary>
internal sealed class TransportCore : INetEventListener
{
    public const int ChannelCount = 32;

    private static readonly byte[] ServerFullReason = ReasonText.Encode(DisconnectReasons.ServerFull);

    private static readonly TimeSpan IdleWait = TimeSpan.FromMilliseconds(1);

    private readonly ITransportListener listener;
    private readonly IServerTransportListener? serverListener;
    private readonly int maxConnections;
    private readonly BitBuffer received = new(1500);
    private readonly FragmentLimitLayer? fragmentLimit;
    private int eventsThisPoll;
    private List<Exception>? listenerFaults;
    private readonly OutgoingQueue? outgoing;
    private int flushWanted;

    /// <param name="maxMessageBytes">
    /// Largest message taken from a peer; a longer one is refused from its first fragment, before any
    /// part is kept, and its connection closed. Null takes what the library takes.
    /// </param>
    /// <param name="queueSends">Sends and closes wait for the poll to hand them to the library (the server's side).</param>
    public TransportCore(ITransportListener listener, int maxConnections, int? maxMessageBytes = null, bool queueSends = false)
    {
        outgoing = queueSends ? new OutgoingQueue() : null;
        this.listener = listener;
        serverListener = listener as IServerTransportListener;
        this.maxConnections = maxConnections;
        LibraryLogGate.Install();
        fragmentLimit = maxMessageBytes is { } limit ? new FragmentLimitLayer(FragmentLimitLayer.FragmentsFor(limit)) : null;
        Manager = new NetManager(this, fragmentLimit)
        {
            ChannelsCount = ChannelCount,
            AutoRecycle = true,
            UnconnectedMessagesEnabled = true,
            UnsyncedEvents = false,

            // Probe for a larger datagram where the path allows it, so that more AllPlayers
            // messages fit one unreliable datagram before they must go reliable.
            MtuDiscovery = true,
        };
    }

    public NetManager Manager { get; }

    /// <summary>
    /// Wakes the library's update thread to send what is queued now rather than at its next update
    /// (the peer's UpdateTime). With queued sends the next poll does it, once it has handed them over.
    /// </summary>
    public void Flush()
    {
        if (outgoing is null)
        {
            Manager.TriggerUpdate();
        }
        else
        {
            Volatile.Write(ref flushWanted, 1);
        }
    }

    public SendTotals Sent { get; } = new();

    /// <summary>
    /// Handles every waiting event; returns how many there were. A listener exception does not
    /// cut the poll short (LiteNetLib would drop the rest of the batch): it is rethrown once every
    /// event has been handled, several together as an <see cref="AggregateException"/>.
    /// </summary>
    public int Poll()
    {
        eventsThisPoll = 0;

        // Read before the hand-over: a flush asked for now covers the sends queued before it.
        bool flush = Interlocked.Exchange(ref flushWanted, 0) == 1;
        HandOver();
        if (flush)
        {
            Manager.TriggerUpdate();
        }
        Manager.PollEvents();
        CloseOversizedSenders();

        // What the events answered at once (a refusal, a close) leaves in the same pass.
        HandOver();
        ReportLibraryLog();
        List<Exception>? faults = listenerFaults;
        if (faults != null)
        {
            listenerFaults = null;
            if (faults.Count == 1)
            {
                ExceptionDispatchInfo.Throw(faults[0]);
            }

            throw new AggregateException("Several transport listener calls failed.", faults);
        }

        return eventsThisPoll;
    }

    /// <summary>Hands the queued sends to the library; a refused one surfaces from the poll with the listeners' faults.</summary>
    private void HandOver()
    {
        if (outgoing is null)
        {
            return;
        }
        try
        {
            outgoing.Drain();
        }
        catch (Exception fault)
        {
            Fault(fault);
        }
    }

    /// <summary>One pump pass: poll, and wait a moment only when nothing had arrived.</summary>
    public int PumpOnce()
    {
        int handled = Poll();
        if (handled == 0)
        {
            // The pump's only wait: a real socket has nothing to step, so it rests a moment.
#pragma warning disable RS0030
            Thread.Sleep(IdleWait);
#pragma warning restore RS0030
        }

        return handled;
    }

    public void SendUnconnected(IPEndPoint target, BitBuffer datagram)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(datagram);
        Manager.SendUnconnectedMessage(datagram.AsSpan(), target);
    }

    public void Shutdown(string reason)
    {
        if (!Manager.IsRunning)
        {
            return;
        }

        try
        {
            // The last messages and closes leave before everyone is told goodbye.
            outgoing?.Drain();
        }
        finally
        {
            Manager.DisconnectAll(ReasonText.Encode(reason ?? string.Empty));
            Manager.Stop(false);
        }
    }

    /// <summary>Closes the connections that announced a message beyond the limit, and says so once for each.</summary>
    private void CloseOversizedSenders()
    {
        if (fragmentLimit is null)
        {
            return;
        }
        List<(IPEndPoint Sender, int Fragments)> offenders = fragmentLimit.TakeOffenders();
        if (offenders.Count == 0)
        {
            return;
        }
        foreach (NetPeer peer in Manager)
        {
            int found = offenders.FindIndex(o => o.Sender.Equals(peer));
            if (found < 0 || peer.ConnectionState != ConnectionState.Connected)
            {
                continue;
            }
            eventsThisPoll++;
            LiteNetConnection connection = ConnectionOf(peer);
            connection.Disconnect(DisconnectReasons.MessageTooLarge);
            try
            {
                serverListener?.OnOversizedMessage(connection, FragmentLimitLayer.BytesFor(offenders[found].Fragments));
            }
            catch (Exception fault)
            {
                Fault(fault);
            }
        }
    }

    private void ReportLibraryLog()
    {
        if (!LibraryLogGate.Shared.TryTakeSummary(TimeSpan.FromMilliseconds(Environment.TickCount64), out string summary))
        {
            return;
        }

        try
        {
            listener.OnTransportWarning(summary);
        }
        catch (Exception fault)
        {
            Fault(fault);
        }
    }

    private void Fault(Exception fault) => (listenerFaults ??= []).Add(fault);

    public LiteNetConnection ConnectionOf(NetPeer peer) =>
        peer.Tag as LiteNetConnection ?? new LiteNetConnection(peer, Sent, outgoing);

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        eventsThisPoll++;
        try
        {
            listener.OnStatusChanged(ConnectionOf(peer), ConnectionStatus.Connected, ReasonText.Connected);
        }
        catch (Exception fault)
        {
            Fault(fault);
        }
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        eventsThisPoll++;
        LiteNetConnection connection = ConnectionOf(peer);
        string reason = ReasonText.Describe(disconnectInfo, connection.LocalReason);
        try
        {
            listener.OnStatusChanged(connection, ConnectionStatus.Disconnected, reason);
        }
        catch (Exception fault)
        {
            Fault(fault);
        }
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
        eventsThisPoll++;
        try
        {
            listener.OnTransportWarning($"Network error {socketError} with {endPoint}");
        }
        catch (Exception fault)
        {
            Fault(fault);
        }
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        eventsThisPoll++;
        received.SetContents(reader.GetRemainingBytesSpan());
        try
        {
            listener.OnData(ConnectionOf(peer), received, DeliveryMapping.ToClass(deliveryMethod), channelNumber);
        }
        catch (Exception fault)
        {
            Fault(fault);
        }
    }

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        eventsThisPoll++;
        received.SetContents(reader.GetRemainingBytesSpan());
        try
        {
            listener.OnUnconnectedData(remoteEndPoint, received);
        }
        catch (Exception fault)
        {
            Fault(fault);
        }
    }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        eventsThisPoll++;
        if (serverListener == null)
        {
            request.Reject();
            return;
        }
        if (Manager.ConnectedPeersCount >= maxConnections)
        {
            // Told why, so a player sees a full server rather than a silent time-out.
            request.Reject(ServerFullReason, 0, ServerFullReason.Length);
            return;
        }

        var pending = new PendingConnectionRequest(request, this);
        try
        {
            serverListener.OnConnectionRequest(pending);
        }
        catch (Exception fault)
        {
            Fault(fault);
        }

        pending.RejectIfUndecided();
    }

    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData)
    {
    }

    void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet)
    {
    }

    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress)
    {
    }
}
