/*
 * Plays one simulated client through repeated cycles of joining, logging in, acting and leaving. A
 * driver thread calls Step again and again; Step polls the transport, whose callbacks record
 * messages and status changes, and then sends what PlayerPace says is due. Callbacks never close
 * the connection themselves: they set leaveAfterPoll, and Step leaves once the poll has returned
 * and schedules the next join. Step, Finish and the callbacks share unlocked state, so one thread
 * must make all these calls, with Finish last.
 */
using System.Net;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Transport;

namespace Vorn.Swarm;

/// <summary>
/// One player: its own UDP socket and connection, the game's hail and login, then steering,
/// shots, dashes and the ranking requests at a person's pace. After a death it leaves and
/// comes back a few seconds later, as a player pressing PLAY again does.
/// </summary>
public sealed class SwarmPlayer : ITransportListener, IDisposable
{
    /// <summary>Reason text this player gives when it leaves after a death.</summary>
    public const string ReasonDead = "DEAD";

    public const string ReasonDone = "swarm finished";

    /// <summary>
    /// Seconds between leaving and the next join, after a refusal or a lost connection as well as
    /// after a death.
    /// </summary>
    private const double RejoinDelay = 3.0;

    private readonly IPEndPoint server;
    private readonly string nickname;
    private readonly BitBuffer hail = new Hail(AccessKeySetting.Resolve(), ProtocolVersion.Current).ToBuffer();
    /// <summary>
    /// Reused for each message sent, which works because Send resets it first and one thread does
    /// all the sending.
    /// </summary>
    private readonly BitBuffer outgoing = new(64);
    private readonly PlayerPace pace;
    private readonly uint[] nameSlots = new uint[1];
    private ClientTransport? transport;
    private INetConnection? connection;
    private uint slot;
    private bool seated;
    /// <summary>
    /// Tells a refusal of the connection itself from one that came after the login was sent.
    /// </summary>
    private bool connected;
    /// <summary>
    /// Set before this player shuts its transport down, so the resulting status change is not
    /// counted as a disconnect or refusal.
    /// </summary>
    private bool leaving;
    private double seatedSince;
    private double rejoinAt;
    /// <summary>
    /// Time of the current Step or Finish; the callbacks get no time of their own and use this one.
    /// </summary>
    private double now;
    private double lastShot;
    private bool echoPending;

    /// <summary>Set inside a poll callback; the connection is closed once the poll is over.</summary>
    private string? leaveAfterPoll;

    public SwarmPlayer(IPEndPoint server, int index, int seed, double now)
    {
        this.server = server;
        nickname = "swarm" + index;
        pace = new PlayerPace(new Random(seed), now);
        // The first join takes the same path as a rejoin: Step does nothing until this moment.
        rejoinAt = now;
    }

    public PlayerTally Tally { get; } = new();

    /// <summary>Handles what arrived and sends what is due; returns how many events there were.</summary>
    public int Step(double time)
    {
        now = time;
        if (transport is null)
        {
            if (now >= rejoinAt)
            {
                Join();
            }
            return 0;
        }
        int events = transport.Poll();
        if (leaveAfterPoll is { } reason)
        {
            // Cleared before leaving, or the next connection would be closed after its first poll.
            leaveAfterPoll = null;
            Leave(reason);
            rejoinAt = now + RejoinDelay;
            return events;
        }
        // A seat alone is not enough to act on, as the connection may have dropped while the seat
        // is still marked as held.
        if (seated && connection is { IsConnected: true })
        {
            Act();
        }
        return events;
    }

    /// <summary>Leaves at the end of the run, counting the seated time.</summary>
    public void Finish(double time)
    {
        now = time;
        // Must be read before Leave, which ends the seat and clears the flag.
        Tally.SeatedAtEnd = seated;
        Leave(ReasonDone);
    }

    public void Dispose()
    {
        // Leave sets transport to null after adding its bytes, so a transport is added to the
        // tally either there or here, never twice.
        if (transport is not null)
        {
            Tally.DatagramBytes += transport.DatagramBytesReceived;
            transport.Dispose();
        }
    }

    /// <summary>
    /// Each try gets a new transport, bound to the server's address family. Both flags are reset
    /// before Connect so the new connection is judged on its own.
    /// </summary>
    private void Join()
    {
        transport = new ClientTransport(this, new ClientTransportSettings
        {
            BindAddress = server.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any,
            DisconnectTimeout = TimeSpan.FromSeconds(10),
            CountDatagramBytes = true,
        });
        transport.Start();
        leaving = false;
        connected = false;
        connection = transport.Connect(server, hail);
    }

    private void Leave(string reason)
    {
        EndSeat();
        leaving = true;
        if (transport is not null)
        {
            Tally.DatagramBytes += transport.DatagramBytesReceived;
            transport.Shutdown(reason);
        }
        transport = null;
        connection = null;
    }

    /// <summary>
    /// Harmless when no seat is held, so a death can end the seat at once and the Leave that
    /// follows adds no time twice.
    /// </summary>
    private void EndSeat()
    {
        if (seated)
        {
            Tally.SeatedSeconds += now - seatedSince;
            seated = false;
        }
    }

    private void Act()
    {
        if (pace.MoveDue(now))
        {
            Send(w => new MoveRequest(slot, pace.Heading).Write(w), MoveRequest.Delivery, MoveRequest.Channel);
        }
        if (pace.DashDue(now))
        {
            Send(w => new DashRequest(slot).Write(w), DashRequest.Delivery, DashRequest.Channel);
        }
        // ShotDue needs the previous shot's time and echo state, so both are overwritten only
        // after it has said yes.
        if (pace.ShotDue(now, lastShot, echoPending))
        {
            lastShot = now;
            echoPending = true;
            Tally.ShotsSent++;
            Send(w => new FireRequest(slot).Write(w), FireRequest.Delivery, FireRequest.Channel);
        }
        if (pace.AskDue(now))
        {
            Send(w => new TopRankRequest((int)slot).Write(w), TopRankRequest.Delivery, TopRankRequest.Channel);
            nameSlots[0] = slot;
            Send(w => PlayerNameRequest.Write(w, nameSlots), PlayerNameRequest.Delivery, PlayerNameRequest.Channel);
        }
    }

    private void Send(Action<BitBuffer> write, DeliveryClass delivery, int channel)
    {
        outgoing.Reset();
        write(outgoing);
        connection?.Send(outgoing, delivery, channel);
        // As the game's client does: out at once, not at the library's next 15 ms update.
        transport?.Flush();
        Tally.MessagesSent++;
    }

    void ITransportListener.OnStatusChanged(INetConnection changed, ConnectionStatus status, string reason)
    {
        if (status == ConnectionStatus.Connected)
        {
            connected = true;
            Send(w => new LoginRequest(nickname).Write(w),
                LoginRequest.Delivery, LoginRequest.Channel);
            return;
        }
        // The reason for leaving is already settled, for example by a death in the same poll, so
        // the closing is not counted a second time.
        if (leaving || leaveAfterPoll is not null)
        {
            return;
        }
        string text = reason.Length == 0 ? "(no reason)" : reason;
        if (seated)
        {
            PlayerTally.Count(Tally.Disconnects, text);
        }
        else
        {
            // Refused at the door (the connect request) or after the login: a player sees the two differently.
            Tally.Refusals++;
            PlayerTally.Count(Tally.RefusalReasons, (connected ? "after login: " : "at the door: ") + text);
        }
        // Any status other than Connected that gets this far ends the try, and Step joins again
        // after RejoinDelay.
        leaveAfterPoll = text;
    }

    void ITransportListener.OnData(INetConnection from, BitBuffer message, DeliveryClass delivery, int channel)
    {
        // Too short to hold a message type; such a message is left out of the byte counts too.
        if (message.LengthBits < MessageHeader.TypeBits)
        {
            return;
        }
        if (seated)
        {
            Tally.BytesWhileSeated += message.LengthBytes;
        }
        Tally.MessageBytes += message.LengthBytes;
        switch (MessageHeader.ReadClientType(message))
        {
            case PacketType3.PLAYERDEAD:
                Tally.PlayerDeadBytes += message.LengthBytes;
                break;
            case PacketType3.Login:
                slot = SlotField.Read(message);
                seated = true;
                seatedSince = now;
                echoPending = false;
                Tally.Logins++;
                // The check above ran before this message gave the seat, so the login's own bytes
                // are added here.
                Tally.BytesWhileSeated += message.LengthBytes;
                pace.Restart(now);
                break;
            case PacketType3.AllPlayers:
                int count = AllPlayersMessage.OpenReader(message).Count;
                Tally.AllPlayers++;
                Tally.AllPlayersBytes += message.LengthBytes;
                // The clamp keeps the index inside the array: a count of 600 would be recorded
                // under 512.
                Tally.VisibleTanks[Math.Clamp(count, 0, PlayerTally.MaxVisible)]++;
                break;
            case PacketType3.Fire:
                // Fire notices about other players' shots arrive too, so only one for this slot,
                // with a shot still waiting, counts. A shot sent at 12.000 s and heard in the step
                // at 12.045 s gives 45 ms; the time spent waiting for that step is included.
                if (echoPending && seated && FireNotice.Read(message).Slot == slot)
                {
                    echoPending = false;
                    Tally.EchoMilliseconds.Add((now - lastShot) * 1000);
                }
                break;
            case PacketType3.Dead:
                Tally.Deaths++;
                // The seat ends at the death, so the delay before rejoining does not lower the
                // per-second rates.
                EndSeat();
                leaveAfterPoll = ReasonDead;
                break;
        }
    }

    void ITransportListener.OnUnconnectedData(IPEndPoint sender, BitBuffer datagram)
    {
    }

    void ITransportListener.OnTransportWarning(string text) => PlayerTally.Count(Tally.Warnings, text);
}
