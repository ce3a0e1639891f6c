using Vorn.Protocol;

namespace Vorn.Server.Guard;

/// <summary>
/// The limits of one connection: messages a second with a burst, one answered login a second,
/// no ranking or name requests before its login, and one dash a tick (a client holding dash sends
/// it on every frame, 240 a second on a fast display: the rest of a tick's are skipped unseen). Excess is dropped and counted; a connection
/// that goes over for <see cref="GuardSettings.AbuseSeconds"/> seconds in a row is to be closed.
/// <see cref="Admit"/> runs on the pump thread only; the login mark comes from the room thread.
/// </summary>
public sealed class ConnectionGuard
{
    private readonly GuardSettings settings;
    private readonly TokenBucket messages;
    private readonly long[] dropped = new long[Enum.GetValues<DropReason>().Length];
    private double lastLogin = double.NegativeInfinity;
    private long lastDashTick = long.MinValue;
    private long lastDropSecond = long.MinValue;
    private int dropSecondsInARow;
    private volatile bool loggedIn;
    private double lastHeard;
    private GuardDecision closedBy;
    private bool closeNoticeTaken;
    private volatile bool forgotten;

    public ConnectionGuard(GuardSettings settings, double now)
    {
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        messages = new TokenBucket(settings.MessageBurst, settings.MessagesPerSecond, now);
        Log = new LogLimiter(settings.LogInterval);
        lastHeard = now;
    }

    /// <summary>When the last message arrived (any message, dropped or not: the other side is there); read from any thread.</summary>
    public double LastHeard => Volatile.Read(ref lastHeard);

    /// <summary>True once the room has taken a login from this connection.</summary>
    public bool IsLoggedIn => loggedIn;

    /// <summary>One log line per kind per interval for this connection.</summary>
    public LogLimiter Log { get; }

    public void MarkLoggedIn() => loggedIn = true;

    /// <summary>True once the server forgot this guard with its closed connection: a holder must look the connection up again.</summary>
    public bool IsForgotten => forgotten;

    internal void MarkForgotten() => forgotten = true;

    /// <summary>True the first time it is asked after the connection was found to need closing.</summary>
    public bool TakeCloseNotice()
    {
        if (closedBy.Verdict != GuardVerdict.Close || closeNoticeTaken)
        {
            return false;
        }
        closeNoticeTaken = true;
        return true;
    }

    /// <summary>Messages dropped so far for one reason.</summary>
    public long Dropped(DropReason reason) => Interlocked.Read(ref dropped[(int)reason]);

    public long DroppedTotal
    {
        get
        {
            long total = 0;
            for (int i = 0; i < dropped.Length; i++)
            {
                total += Interlocked.Read(ref dropped[i]);
            }
            return total;
        }
    }

    /// <summary>
    /// The verdict on one message (<paramref name="type"/> null for one too short to have a type);
    /// once a connection is to be closed, every later message is refused too.
    /// </summary>
    public GuardDecision Admit(PacketType? type, double now)
    {
        Volatile.Write(ref lastHeard, now);
        if (closedBy.Verdict == GuardVerdict.Close)
        {
            return closedBy;
        }
        if (type == PacketType.Dash)
        {
            long tick = (long)Math.Floor(now / settings.TickSeconds);
            if (tick == lastDashTick)
            {
                return GuardDecision.Skipped;
            }
            lastDashTick = tick;
        }
        if (!messages.TryTake(now))
        {
            return Drop(DropReason.Flood, now);
        }
        if (type == PacketType.Login)
        {
            if (now - lastLogin < settings.LoginInterval)
            {
                return Drop(DropReason.RepeatedLogin, now);
            }
            lastLogin = now;
        }
        else if (type is PacketType.TOPRANK or PacketType.PLAYERNAME && !loggedIn)
        {
            return Drop(DropReason.BeforeLogin, now);
        }
        return GuardDecision.Accepted;
    }

    private GuardDecision Drop(DropReason reason, double now)
    {
        Interlocked.Increment(ref dropped[(int)reason]);
        long second = (long)Math.Floor(now);
        if (second != lastDropSecond)
        {
            dropSecondsInARow = second == lastDropSecond + 1 ? dropSecondsInARow + 1 : 1;
            lastDropSecond = second;
        }
        if (dropSecondsInARow >= settings.AbuseSeconds)
        {
            closedBy = new GuardDecision(GuardVerdict.Close, reason);
            return closedBy;
        }
        return new GuardDecision(GuardVerdict.Drop, reason);
    }
}
