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

    /// <summary>People in the room: tanks of people (dead ones not yet removed too), placements queued for them, and logins waiting for a seat.</summary>
    public int PeopleSeated()
    {
        int pending = 0;
        foreach (NewPlayer entry in newPlayers)
        {
            if (!entry.isBot)
            {
                pending++;
            }
        }
        return GetEntityPlayerCount() + pending + waitingForSeat.Count;
    }

    /// <summary>
    /// A login found no free slot: when a seat is owed to people, a bot leaves and the login waits
    /// for its slot. False when the room already seats as many people as it may, or no bot can leave.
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
        if (leaving is null)
        {
            return false;
        }
        Retire(leaving);
        waitingForSeat.Add((connection, request));
        return true;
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
        _logger.AddLogDebug("Bot leaves for a person : " + bot.uid + " : " + PlayerNameArray[bot.uid]);
    }
}
