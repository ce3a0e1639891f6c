/*
 * Sorts incoming data by message type and by the state of the client. OnData lets a login reply
 * through in any state, but keeps other messages only once the login has succeeded and the
 * application is not paused. Kept messages stay in the ClientInbox until HandleInbox, called once
 * a frame from Update, passes them to HandleInGame and recycles their buffers.
 */
using Vorn.Protocol;
using Vorn.Protocol.Messages;

namespace Vorn.Client.Connection;

/// <summary>Message routing: the login reply, then every in-game message in arrival order to its handler.</summary>
public sealed partial class TankClient3
{
    private readonly ClientInbox inbox = new();

    /// <summary>Messages received and waiting for their handling step.</summary>
    public int PendingMessages => inbox.Count;

    private void OnData(PeerListener listener, BitBuffer message)
    {
        if (!IsCurrent(listener) || message.RemainingBits < MessageHeader.TypeBits)
        {
            return;
        }
        // Remembered because reading the type moves the position, and Keep needs to know where the
        // message began.
        int start = message.Position;
        PacketType3 type = MessageHeader.ReadClientType(message);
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
        // PacketLogin raises the state during the call that delivers the reply, so game messages
        // right behind it pass this check.
        if (clientStat < ClientStat.LOGIN_SUCCESS)
        {
            return;
        }
        if (appIsPause)
        {
            if (type == PacketType3.Dead)
            {
                Client?.Disconnect("DEAD");
            }
            return;
        }
        inbox.Keep(message, start);
    }

    /// <summary>Handles the in-game messages received since the last frame, in arrival order.</summary>
    private void HandleInbox()
    {
        // With three messages waiting, at most three are handled now, even if a handler causes a
        // fourth to be kept.
        for (int n = inbox.Count; n > 0 && inbox.TryTake(out BitBuffer? message); n--)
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
            // Reached after a caught failure too, so a bad message still gives its buffer back.
            inbox.Recycle(message);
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
            // Death and kill messages touch the score, stored user data and dialogs, which belong
            // to the client; other types change only the mirrored world.
            default:
                World.PacketDataInGame(message, type);
                break;
        }
    }
}
