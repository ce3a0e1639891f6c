using Vorn.Protocol.Messages;
using Vorn.Protocol.Transport;
using Vorn.Server.Guard;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Room;

/// <summary>
/// Seats kept for players who can come back after a lost connection. A client that asks gets a
/// secret key with its login reply; when its connection goes silent its tank stops, when the
/// connection is lost (not closed by either side) the tank waits, standing still, for
/// <see cref="HoldSeconds"/>, and a login that shows the key takes the tank over on its new
/// connection. After that, or once the tank is gone, the key opens nothing. A key seen by someone
/// else is worth little: it opens the seat only while its player is away (silent or lost), and
/// every takeover hands the player a fresh key, so the one shown is spent.
/// Used on the room thread only.
/// </summary>
public sealed class ReturnSeats
{
    /// <summary>How long a lost player's tank waits for its player.</summary>
    public const double HoldSeconds = 20.0;

    /// <summary>
    /// Silence after which a player's tank stops, though the transport has not given up on the
    /// connection yet: the game client asks for the ranking every second.
    /// </summary>
    public const double QuietSeconds = 3.0;

    private readonly List<Seat> seats = new();

    private sealed class Seat(SeatKey key, int slot, INetConnection connection)
    {
        public SeatKey Key { get; set; } = key;

        public int Slot { get; } = slot;

        /// <summary>The player's connection; the one lost while <see cref="Held"/> is set.</summary>
        public INetConnection Connection { get; set; } = connection;

        // The guard of Connection, looked up once instead of on every tick's sweep.
        private ConnectionGuard? guard;
        private INetConnection? guardOf;

        /// <summary>When the seat's connection was last heard; asks the room's guard again only after the connection changed or its guard was forgotten.</summary>
        public double LastHeard(MessageGuard guards)
        {
            if (guard is null || guard.IsForgotten || !ReferenceEquals(guardOf, Connection))
            {
                guard = guards.For(Connection);
                guardOf = Connection;
            }
            return guard.LastHeard;
        }

        /// <summary>The tank waiting for its player, while its connection is lost.</summary>
        public Tank? Held { get; set; }

        public double HeldSince { get; set; }

        /// <summary>The connection has been silent for <see cref="QuietSeconds"/> and the tank was stopped.</summary>
        public bool Quiet { get; set; }
    }

    private int away;

    /// <summary>Seats with a key, held or not.</summary>
    public int Count => seats.Count;

    /// <summary>
    /// Seats whose players are away (silent or lost) as of the last sweep, for the pump thread:
    /// the door of a full server still lets that many in, as any of them may be the player coming back.
    /// </summary>
    public int AwayCount => Volatile.Read(ref away);

    /// <summary>Tanks standing still for their players now.</summary>
    public int HeldCount => seats.Count(s => s.Held is not null);

    /// <summary>The key of the player on <paramref name="connection"/> in <paramref name="slot"/>; the same one on every ask.</summary>
    public SeatKey Issue(INetConnection connection, int slot)
    {
        ArgumentNullException.ThrowIfNull(connection);
        foreach (Seat seat in seats)
        {
            if (ReferenceEquals(seat.Connection, connection) && seat.Slot == slot)
            {
                return seat.Key;
            }
        }
        var fresh = new Seat(SeatKey.Draw(), slot, connection);
        seats.Add(fresh);
        return fresh.Key;
    }

    /// <summary>
    /// The connection of <paramref name="tank"/> was lost: with a key the tank stands still and
    /// waits (true); without one the caller lets it die as before (false).
    /// </summary>
    public bool TryHold(INetConnection connection, Tank tank, double now)
    {
        ArgumentNullException.ThrowIfNull(tank);
        Seat? seat = seats.Find(s => ReferenceEquals(s.Connection, connection) && s.Slot == (int)tank.uid);
        if (seat is null || tank.isDead)
        {
            return false;
        }
        seat.Held = tank;
        seat.HeldSince = now;
        tank.peerConnection = null;
        tank.Park();
        return true;
    }

    /// <summary>
    /// A login showed <paramref name="key"/>: while the seat's player is away, its living tank moves
    /// over to <paramref name="connection"/> (a connection still open on the old path is closed), the
    /// seat gets a fresh key for the reply, and the tank is returned. Refused while the player is
    /// still there, talking on its connection (<see cref="ReclaimOutcome.InUse"/>), and when the key
    /// opens no seat: never given, expired, or the tank died (<see cref="ReclaimOutcome.Gone"/>).
    /// </summary>
    public ReclaimOutcome Reclaim(SeatKey key, INetConnection connection, GameRoom room, out Tank? tank)
    {
        ArgumentNullException.ThrowIfNull(connection);
        ArgumentNullException.ThrowIfNull(room);
        tank = null;
        Seat? seat = null;
        foreach (Seat candidate in seats)
        {
            if (candidate.Key.Matches(key))
            {
                seat = candidate;
            }
        }
        if (seat is null || CurrentTank(seat, room) is not { isDead: false } current)
        {
            return ReclaimOutcome.Gone;
        }
        if (seat.Held is null && !ReferenceEquals(seat.Connection, connection) && IsPresent(seat, room))
        {
            return ReclaimOutcome.InUse;
        }
        INetConnection? old = seat.Held is null ? seat.Connection : null;
        seat.Connection = connection;
        seat.Held = null;
        seat.Quiet = false;
        seat.Key = SeatKey.Draw();
        current.peerConnection = connection;
        room.WelcomeBack(current);
        if (old is not null && !ReferenceEquals(old, connection))
        {
            old.Disconnect(DisconnectReasons.Replaced);
        }
        tank = current;
        return ReclaimOutcome.Returned;
    }

    /// <summary>The seat's player is still on its connection and was heard within <see cref="QuietSeconds"/>.</summary>
    private static bool IsPresent(Seat seat, GameRoom room) =>
        seat.Connection.IsConnected && room.Now - seat.LastHeard(room.Guard) <= QuietSeconds;

    /// <summary>
    /// Once a tick: a tank that waited its full time dies as a dropped player's does, and seats
    /// whose tank is gone, dead or no longer the player's are forgotten.
    /// </summary>
    public void Sweep(GameRoom room, double now)
    {
        ArgumentNullException.ThrowIfNull(room);
        int awayNow = 0;
        for (int i = seats.Count - 1; i >= 0; i--)
        {
            Seat seat = seats[i];
            if (seat.Held is { isDead: false } waiting && now - seat.HeldSince >= HoldSeconds
                && ReferenceEquals(room.EntityArray[seat.Slot], waiting))
            {
                room.SetDead(seat.Slot);
                seats.RemoveAt(i);
                continue;
            }
            bool pending = ReferenceEquals(room.EntityArray[seat.Slot], GameRoom.reservedObj) && seat.Connection.IsConnected;
            Tank? tank = CurrentTank(seat, room);
            if (!pending && tank is not { isDead: false })
            {
                seats.RemoveAt(i);
                continue;
            }
            if (tank is not null && seat.Held is null)
            {
                StopWhenQuiet(seat, tank, room, now);
            }
            if (seat.Held is not null || seat.Quiet)
            {
                awayNow++;
            }
        }
        Volatile.Write(ref away, awayNow);
    }

    /// <summary>A player gone silent stands still from then on, not only once its connection is given up.</summary>
    private static void StopWhenQuiet(Seat seat, Tank tank, GameRoom room, double now)
    {
        bool quiet = now - seat.LastHeard(room.Guard) > QuietSeconds;
        if (quiet && !seat.Quiet)
        {
            tank.Park();
        }
        seat.Quiet = quiet;
    }

    /// <summary>The seat's tank while it is still the player's: held, or driven over the seat's connection.</summary>
    private static Tank? CurrentTank(Seat seat, GameRoom room)
    {
        if (room.EntityArray[seat.Slot] is not Tank tank)
        {
            return null;
        }
        return ReferenceEquals(tank, seat.Held) || (seat.Held is null && ReferenceEquals(tank.peerConnection, seat.Connection)) ? tank : null;
    }
}
