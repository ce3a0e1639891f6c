/*
 * Packs reason texts into disconnect and reject packets, and turns a finished connection into one
 * text for the listener. Describe tries three sources in order: the reason this side gave, the
 * text the remote sent, then a fixed text chosen by cause.
 */
using LiteNetLib;
using LiteNetLib.Utils;

namespace Vorn.Protocol.Transport;

/// <summary>
/// The reason text of a disconnect travels as a game string in the disconnect packet's data;
/// closes without one get a fixed text by their cause.
/// </summary>
internal static class ReasonText
{
    public const string Connected = "Connected";
    public const string TimedOut = DisconnectReasons.TimedOut;

    public static byte[] Encode(string reason)
    {
        var buffer = new BitBuffer();
        buffer.WriteString(reason);
        return buffer.ToArray();
    }

    public static string Describe(DisconnectInfo info, string? localReason)
    {
        // Both conditions matter: a local reason counts only when the close was made from this
        // side.
        if (info.Reason == DisconnectReason.DisconnectPeerCalled && localReason != null)
        {
            return localReason;
        }

        // The remote's text goes before the cause: a full server's refusal reads "Server Full",
        // not "Connection rejected".
        string? remote = TryDecode(info.AdditionalData);
        if (remote != null)
        {
            return remote;
        }

        // The timeout text must stay the shared constant, because DisconnectReasons.IsLoss
        // compares against it exactly.
        return info.Reason switch
        {
            DisconnectReason.Timeout => TimedOut,
            DisconnectReason.ConnectionFailed => "Failed to establish connection - no response from remote host",
            DisconnectReason.ConnectionRejected => "Connection rejected",
            DisconnectReason.RemoteConnectionClose => "Connection closed by remote host",
            DisconnectReason.DisconnectPeerCalled => "Disconnected",
            _ => info.Reason.ToString(),
        };
    }

    private static string? TryDecode(NetDataReader? data)
    {
        if (data == null || data.AvailableBytes == 0)
        {
            return null;
        }

        try
        {
            var buffer = BitBuffer.FromBytes(data.GetRemainingBytesSpan());
            return buffer.ReadString();
        }
        catch (MessageFormatException)
        {
            // Data that does not read as a game string counts as no reason, so Describe falls back
            // to the cause.
            return null;
        }
    }
}
