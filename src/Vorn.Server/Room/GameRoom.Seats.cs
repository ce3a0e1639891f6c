using Vorn.Protocol.Messages;
using Vorn.Protocol.Transport;
using Vorn.Server.Commands;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Room;

/// <summary>
/// Seats for people: when every slot is taken and fewer people play than the host seats, a bot
/// leaves (no kill, no drops, no death for anyone's score) and the person waiting gets its slot
/// on the same tick, once every client has been told the bot is gone.
/// </summary>
public sealed partial class GameRoom
{
    private readonly List<(INetConnection Connection, LoginRequest Request)> waitingForSeat = new();

    private int seatsTaken;

    /// <summary>
    /// <see cref="PeopleSeated"/> as of the last tick, for the pump thread: the door turns
    /// connections away and the pong says "full" by it.
    /// </summary>
    public int SeatsTaken => Volatile.Read(ref seatsTaken);

    /// <summary>Publishes the seat count once the tick has seated and swept.</summary>
    private void CountSeats() => Volatile.Write(ref seatsTaken, PeopleSeated());

    /// <summary>Seats kept for players who may come back after a lost connection.</summary>
    public ReturnSeats Returns { get; } = new();

    /// <summary>
    /// A player took its tank back on a new connection: that connection hears the whole item
    /// neighbourhood and every tank's upgrades again, as after a first login.
    /// </summary>
    public void WelcomeBack(Tank tank)
    {
        ArgumentNullException.ThrowIfNull(tank);
        tank.firstUpgradeInfo = false;
        _itemManager.RemovePlayer(tank);
        _itemManager.AddPlayer(tank);
    }

    /// <summary>
    /// People holding a seat: living tanks of people, placements queued for them, and logins
    /// waiting for a seat. A person whose tank has died has no seat any more, though the wreck
    /// keeps its slot for a few seconds: that player may come straight back.
    /// </summary>
    public int PeopleSeated()
    {
        int seated = waitingForSeat.Count;
        foreach (NewPlayer entry in newPlayers)
        {
            if (!entry.isBot)
            {
                seated++;
            }
        }
        foreach (Entity? entity in EntityArray)
        {
            if (entity is Tank { isBot: false, isDead: false })
            {
                seated++;
            }
        }
        return seated;
    }

    /// <summary>
    /// A login found no free slot: when a seat is owed to people, a bot leaves and the login waits
    /// for its slot, or, with no bot to spare, for the slot of a wreck about to be cleared. False
    /// when the room already seats as many people as it may, or no slot will come free.
    /// </summary>
    public bool WaitForBotSeat(INetConnection connection, LoginRequest request)
    {
        foreach (var waiting in waitingForSeat)
        {
            if (ReferenceEquals(waiting.Connection, connection))
            {
                return true;
            }
        }
        if (PeopleSeated() >= _server.MaxPlayers)
        {
            return false;
        }
        Tank? leaving = BotToRetire();
        if (leaving is not null)
        {
            Retire(leaving);
        }
        else if (!AnyWreck())
        {
            return false;
        }
        waitingForSeat.Add((connection, request));
        return true;
    }

    /// <summary>A dead tank still in its slot: the sweep frees that slot within a few seconds.</summary>
    private bool AnyWreck()
    {
        foreach (Entity? entity in EntityArray)
        {
            if (entity is Tank { isDead: true })
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>After the sweep: every waiting login that a freed slot can take is seated.</summary>
    private void SeatWaitingPeople()
    {
        int seated = 0;
        foreach (var (connection, request) in waitingForSeat)
        {
            if (!connection.IsConnected)
            {
                seated++;
                continue;
            }
            int slot = FindEmptyEntitySlot();
            if (slot < 0)
            {
                break;
            }
            LoginCommand.Seat(this, _server, _logger, connection, request, slot);
            seated++;
        }
        waitingForSeat.RemoveRange(0, seated);
    }

    /// <summary>The living bot of the lowest level (never the boss): the one whose leaving changes the least.</summary>
    private Tank? BotToRetire()
    {
        Tank? pick = null;
        foreach (Entity? entity in EntityArray)
        {
            if (entity is Tank { isBot: true, isBoss: false, isDead: false, willbedestroy: false } bot
                && (pick is null || bot.curLEVEL < pick.curLEVEL))
            {
                pick = bot;
            }
        }
        return pick;
    }

    /// <summary>
    /// The bot drops out: out of the physics world and the bots' minds at once, listed as gone in
    /// this tick's sweep and its slot freed there, without a killer, items or a death in the stats.
    /// </summary>
    private void Retire(Tank bot)
    {
        if (bot.tankbody != null)
        {
            bot.tankbody.Enabled = false;
        }
        bot.isDead = true;
        bot.willbedestroy = true;
        bot.lastDeadTime = Now - DeadTankSeconds;
        UnuseBot(bot);
        if (_logger.IsDebugEnabled)
        {
            _logger.AddLogDebug("Bot leaves for a person : " + bot.uid + " : " + PlayerNameArray[bot.uid]);
        }
    }
}
