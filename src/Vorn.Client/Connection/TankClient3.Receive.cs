/*
 * Takes connection events and data from a network peer and turns them into client state changes
 * and queued game messages. The peer's listener passes them to OnStatus and OnData, which ignore a
 * peer that is not the current Client. A login reply is handled on arrival, while in-game messages
 * are copied into a queue that HandleInbox works through later in the frame, after Update has
 * pumped the dispatcher. Buffers circulate between that queue and a spare stack.
 */
using Vorn.Protocol;
using Vorn.Protocol.Messages;

namespace Vorn.Client.Connection;

public sealed partial class TankClient3
{
    private readonly Queue<BitBuffer> inbox = new(64);
    /// <summary>
    /// Handled buffers wait here for OnData to refill, so new ones are made only when more messages
    /// are pending than before.
    /// </summary>
    private readonly Stack<BitBuffer> spareBuffers = new(64);

    /// <summary>Messages received and waiting for their handling step.</summary>
    public int PendingMessages => inbox.Count;

    /// <summary>Receives the events of one peer; events of a peer the client has let go are ignored.</summary>
    private sealed class PeerListener : IClientPeerListener
    {
        private readonly TankClient3 owner;

        public PeerListener(TankClient3 owner)
        {
            this.owner = owner;
        }

        /// <summary>
        /// Until this is set, IsCurrent is false for the listener and its status changes and data
        /// are dropped.
        /// </summary>
        public IClientPeer? Peer { get; set; }

        public void OnStatusChanged(bool connected, string reason) => owner.OnStatus(this, connected, reason);

        public void OnData(BitBuffer message) => owner.OnData(this, message);

        public void OnWarning(string text) => owner.log("warn (" + text + ")");
    }

    private bool IsCurrent(PeerListener listener) => Client is not null && ReferenceEquals(listener.Peer, Client);

    private void OnStatus(PeerListener listener, bool connected, string reason)
    {
        if (!IsCurrent(listener))
        {
            return;
        }
        LastReason = reason;
        log("New status: " + (connected ? "Connected" : "Disconnected") + " (" + reason + ")");
        if (connected)
        {
            dispatcher.Post(PacketConnected);
            return;
        }
        // The state before the loss decides the outcome: a running or just lost game goes on to
        // DeadProcess, while a failed connect or login only shuts the client down. In any other
        // state nothing more happens.
        switch (clientStat)
        {
            case ClientStat.LOGIN_SUCCESS:
            case ClientStat.DISCONNECT_READY:
                clientStat = ClientStat.WAITING;
                ClientShutDown(reason);
                dispatcher.Post(() => DeadProcess(reason));
                break;
            case ClientStat.CONNECTING:
            case ClientStat.CONNECTED:
            case ClientStat.LOGIN_REQUEST:
                ClientShutDown(reason);
                break;
        }
    }

    private void OnData(PeerListener listener, BitBuffer message)
    {
        if (!IsCurrent(listener) || message.RemainingBits < MessageHeader.TypeBits)
        {
            return;
        }
        int start = message.Position;
        PacketType3 type = MessageHeader.ReadClientType(message);
        // Handled here and not queued, because PacketLogin sets LOGIN_SUCCESS and the check below
        // would otherwise drop game messages that arrive right behind the reply.
        if (type == PacketType3.Login)
        {
            try
            {
                PacketLogin(message);
            }
            catch (Exception ex) when (ex is MessageFormatException or ArgumentException or InvalidOperationException or IndexOutOfRangeException)
            {
                logError("Bad login reply skipped: " + ex.Message);
            }
            return;
        }
        if (clientStat < ClientStat.LOGIN_SUCCESS)
        {
            return;
        }
        if (appIsPause)
        {
            // Nothing is queued while paused, so a death must close the connection here; its
            // reason leads DeadProcess to the revive check.
            if (type == PacketType3.Dead)
            {
                Client?.Disconnect("DEAD");
            }
            return;
        }
        BitBuffer copy = spareBuffers.Count > 0 ? spareBuffers.Pop() : new BitBuffer(256);
        message.Position = start;
        copy.SetContents(message.AsSpan());
        // Reading resumes just past the type, so a handler starts at the message body.
        copy.Position = start + MessageHeader.TypeBits;
        inbox.Enqueue(copy);
    }

    /// <summary>Handles the in-game messages received since the last frame, in arrival order.</summary>
    private void HandleInbox()
    {
        // The count is taken once, so messages queued during handling wait for the next call;
        // TryDequeue also ends the loop early if a handler empties the queue.
        for (int n = inbox.Count; n > 0 && inbox.TryDequeue(out BitBuffer? message); n--)
        {
            PacketType3 type = MessageHeader.PeekClientType(message);
            try
            {
                HandleInGame(message, type);
            }
            catch (MessageFormatException ex)
            {
                logError("Bad " + type + " message skipped: " + ex.Message);
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or IndexOutOfRangeException or OverflowException)
            {
                // A message that decodes but makes no sense must not stop the round either.
                logError("Exception " + ex.Message + "\n" + ex.StackTrace);
            }
            // The buffer may be refilled by a later OnData, so handlers must not keep a reference
            // to it.
            spareBuffers.Push(message);
        }
    }

    private void HandleInGame(BitBuffer message, PacketType3 type)
    {
        switch (type)
        {
            case PacketType3.Dead:
                PacketDead(message);
                break;
            case PacketType3.Kill:
                PacketKill(message);
                break;
            default:
                World.PacketDataInGame(message, type);
                break;
        }
    }

    private void DropInbox()
    {
        // Unhandled messages are discarded, but their buffers stay available for reuse.
        while (inbox.TryDequeue(out BitBuffer? message))
        {
            spareBuffers.Push(message);
        }
    }
}
