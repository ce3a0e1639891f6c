using System.Runtime.CompilerServices;
using Vorn.Protocol;
using Vorn.Protocol.Transport;
using Vorn.Server.Host;
using Vorn.Server.Room;

namespace Vorn.Server.Guard;

/// <summary>
/// The server's door for client messages: keeps each connection within its limits, closes the
/// ones that keep going over, and logs what it drops and every bad message in single lines,
/// at most one per connection and kind per interval. Bad input never logs a stack trace.
/// </summary>
public sealed class MessageGuard
{
    /// <summary>The reason a flooding client is closed with.</summary>
    public const string FloodCloseReason = DisconnectReasons.TooManyMessages;

    private readonly ManagerLogger logger;
    private readonly IGameClock clock;
    private readonly GuardSettings settings;
    private readonly ConditionalWeakTable<INetConnection, ConnectionGuard> guards = new();

    // Made once: a lambda that reads this guard's fields would be a new delegate at every look-up,
    // and the room looks up every seat's connection every tick.
    private readonly ConditionalWeakTable<INetConnection, ConnectionGuard>.CreateValueCallback newGuard;
    private readonly LogLimiter withoutConnection;
    private readonly long[] droppedByReason = new long[Enum.GetValues<DropReason>().Length];
    private long floodCloses;

    public MessageGuard(ManagerLogger logger, IGameClock clock, GuardSettings? settings = null)
    {
        this.logger = logger ?? throw new ArgumentNullException(nameof(logger));
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        this.settings = settings ?? new GuardSettings();
        withoutConnection = new LogLimiter(this.settings.LogInterval);
        newGuard = _ => new ConnectionGuard(this.settings, this.clock.Now);
    }

    public GuardSettings Settings => settings;

    /// <summary>The limits of one connection, made on its first message.</summary>
    public ConnectionGuard For(INetConnection connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        return guards.GetValue(connection, newGuard);
    }

    /// <summary>
    /// True when the message may go on to the room (<paramref name="type"/> null for one too short
    /// to have a type). A dropped message is counted and logged (one line per interval); a
    /// connection over its limits for too long is closed with a reason.
    /// </summary>
    public bool Admit(INetConnection connection, PacketType? type)
    {
        ConnectionGuard guard = For(connection);
        double now = clock.Now;
        GuardDecision decision = guard.Admit(type, now);
        switch (decision.Verdict)
        {
            case GuardVerdict.Accept:
                return true;
            case GuardVerdict.Skip:
                return false;
            case GuardVerdict.Close:
                Interlocked.Increment(ref droppedByReason[(int)DropReason.Flood]);
                if (guard.TakeCloseNotice())
                {
                    Interlocked.Increment(ref floodCloses);
                    logger.AddLogWarning($"Closing {connection.RemoteEndPoint}: {FloodCloseReason.ToLowerInvariant()} "
                        + $"for {settings.AbuseSeconds} s ({guard.DroppedTotal} dropped)");
                    connection.Disconnect(FloodCloseReason);
                }
                return false;
            default:
                Interlocked.Increment(ref droppedByReason[(int)decision.Reason]);
                Write(guard.Log, connection, DropKind(decision.Reason), DropText(decision.Reason), now);
                return false;
        }
    }

    /// <summary>Messages dropped for <paramref name="reason"/> since the server started, over every connection.</summary>
    public long Dropped(DropReason reason) => Interlocked.Read(ref droppedByReason[(int)reason]);

    /// <summary>Connections closed for flooding since the server started.</summary>
    public long FloodCloses => Interlocked.Read(ref floodCloses);

    public void MarkLoggedIn(INetConnection connection) => For(connection).MarkLoggedIn();

    /// <summary>When the last message from <paramref name="connection"/> arrived (its first ask counts as now).</summary>
    public double LastHeard(INetConnection connection) => For(connection).LastHeard;

    public bool IsLoggedIn(INetConnection connection) => For(connection).IsLoggedIn;

    /// <summary>
    /// One line for a message that could not be read or is not for the server: what was wrong
    /// with it, no stack trace. <paramref name="kind"/> groups the lines that are held back.
    /// </summary>
    public void ReportBadMessage(INetConnection? sender, string kind, string detail)
    {
        LogLimiter limiter = sender is null ? withoutConnection : For(sender).Log;
        Write(limiter, sender, kind, "bad message (" + kind + "): " + detail, clock.Now);
    }

    /// <summary>A connection has closed: say what was held back about it, then forget it.</summary>
    public void Forget(INetConnection connection)
    {
        if (!guards.TryGetValue(connection, out ConnectionGuard? guard))
        {
            return;
        }
        foreach ((string kind, int held) in guard.Log.TakeHeld())
        {
            logger.AddLogWarning($"{connection.RemoteEndPoint}: {held} more of \"{kind}\" not logged before it closed");
        }
        guard.MarkForgotten();
        guards.Remove(connection);
    }

    private void Write(LogLimiter limiter, INetConnection? sender, string kind, string text, double now)
    {
        if (!limiter.TryWrite(kind, now, out int held))
        {
            return;
        }
        string from = sender is null ? "server" : sender.RemoteEndPoint.ToString();
        string suffix = held > 0 ? $" ({held} more since the last line)" : "";
        logger.AddLogWarning(from + ": " + text + suffix);
    }

    private static string DropKind(DropReason reason) => reason switch
    {
        DropReason.Flood => "messages over the rate",
        DropReason.RepeatedLogin => "repeated logins",
        DropReason.BeforeLogin => "requests before login",
        _ => "dropped messages",
    };

    private string DropText(DropReason reason) => reason switch
    {
        DropReason.Flood => $"dropping messages over {settings.MessagesPerSecond} a second",
        DropReason.RepeatedLogin => "dropping logins sooner than one a second",
        DropReason.BeforeLogin => "dropping ranking and name requests before its login",
        _ => "dropping messages",
    };
}
