using System.Globalization;
using System.Net;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Server.Host;

namespace Vorn.Server.Master;

/// <summary>
/// Keeps a game server listed on the master server: sends its entry (players, capacity, name,
/// version) every <see cref="RefreshSeconds"/> from the server's own port, notes the master's
/// receipts, answers the master's challenge at once with the token it sent (the master lists a
/// server only once it has shown it receives where it advertises), and on a clean stop asks to be
/// dropped. <see cref="Tick"/> is driven by a timer.
/// </summary>
public sealed class MasterRegistration
{
    public const double RefreshSeconds = 2.0;

    /// <summary>Without a receipt for this long the operator is told once that the master is not answering.</summary>
    public const double SilenceWarningSeconds = 10.0;

    private readonly GameServer server;
    private readonly IPEndPoint master;
    private readonly string key;
    private readonly IPEndPoint advertised;
    private readonly Action<string> log;
    private readonly BitBuffer outgoing = new(96);
    private readonly object sendGate = new();
    private double nextSend = double.NegativeInfinity;
    private double lastReceipt;
    private double started = double.NaN;
    private volatile bool receiptArrived;
    private long? token;
    private bool acknowledged;
    private bool warned;

    /// <param name="advertised">The endpoint players use; an unspecified address (0.0.0.0) leaves the address to the master.</param>
    public MasterRegistration(GameServer server, IPEndPoint master, string key, IPEndPoint advertised, Action<string> log)
    {
        this.server = server ?? throw new ArgumentNullException(nameof(server));
        this.master = master ?? throw new ArgumentNullException(nameof(master));
        this.key = key ?? throw new ArgumentNullException(nameof(key));
        this.advertised = advertised ?? throw new ArgumentNullException(nameof(advertised));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        server.OtherDatagram = OnDatagram;
    }

    /// <summary>Whether the master has confirmed the entry at least once.</summary>
    public bool IsAcknowledged => receiptArrived || acknowledged;

    /// <summary>Sends the entry when it is due and tells the operator when the master's receipts start or stop.</summary>
    public void Tick(double now)
    {
        if (double.IsNaN(started))
        {
            started = now;
            lastReceipt = now;
        }
        if (receiptArrived)
        {
            receiptArrived = false;
            lastReceipt = now;
            if (!acknowledged)
            {
                acknowledged = true;
                warned = false;
                log("registered with the master server at " + master);
            }
        }
        if (!warned && now - lastReceipt > SilenceWarningSeconds)
        {
            warned = true;
            acknowledged = false;
            log("the master server at " + master + " has not confirmed this server for " +
                (now - lastReceipt).ToString("0", CultureInfo.InvariantCulture) + " s (unreachable, or a different registration key?)");
        }
        if (now < nextSend)
        {
            return;
        }
        nextSend = now + RefreshSeconds;
        SendEntry();
    }

    private void SendEntry()
    {
        int players = server.currentGameRoom?.GetCurrentPlayerCount() ?? 0;
        lock (sendGate)
        {
            Send(new HostRegistration(key, server.UniqueId, advertised, server._maxClient, Math.Min(players, server._maxClient),
                server._GameServerName, SERVERSETTING.SERVER_VER, token).Write);
        }
    }

    /// <summary>A clean stop: asks the master to drop the entry (twice, as datagrams can be lost).</summary>
    public void Unregister()
    {
        Send(new HostUnregistration(key, server.UniqueId).Write);
        Send(new HostUnregistration(key, server.UniqueId).Write);
    }

    private void Send(Action<BitBuffer> write)
    {
        lock (sendGate)
        {
            outgoing.Reset();
            write(outgoing);
            outgoing.WritePadBits();
            try
            {
                server.SendUnconnected(master, outgoing);
            }
            catch (Exception ex) when (ex is System.Net.Sockets.SocketException or InvalidOperationException or ObjectDisposedException)
            {
                log("registration not sent to the master server at " + master + ": " + ex.Message);
            }
        }
    }

    /// <summary>Only the master's own datagrams count: a challenge from anyone else would make this server a reflector.</summary>
    private void OnDatagram(IPEndPoint sender, BitBuffer datagram)
    {
        if (!sender.Equals(master) || datagram.LengthBits < 8 + 64)
        {
            return;
        }
        switch ((MasterServerMessageType)MessageHeader.ReadUnconnectedKind(datagram))
        {
            case MasterServerMessageType.RegisterAck when RegistrationAck.Read(datagram).ServerId == server.UniqueId:
                receiptArrived = true;
                break;
            case MasterServerMessageType.RegistrationChallenge when datagram.RemainingBits >= 128:
                RegistrationChallenge challenge = RegistrationChallenge.Read(datagram);
                if (challenge.ServerId == server.UniqueId)
                {
                    lock (sendGate)
                    {
                        token = challenge.Token;
                    }
                    SendEntry();
                }
                break;
        }
    }
}
