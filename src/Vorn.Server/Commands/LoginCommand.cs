using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Records;
using Vorn.Protocol.Transport;
using Vorn.Server.Host;
using Vorn.Server.Room;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Commands;

/// <summary>
/// A client asks to join: reserve a slot, queue its tank for the next tick and answer with the
/// slot and the game tables. A connection that already owns a living or pending tank gets that
/// slot again instead of a second tank. What the login asks for is kept within the tables first
/// (the guard also answers at most one login a second per connection).
/// </summary>
public sealed class LoginCommand : CommandBase
{
    public override void Run()
    {
        logger.AddLogDebug("New connection...");
        LoginRequest request = room.LoginRules.Apply(LoginRequest.Read(inc, room.LoginNames), out bool outsideTables);
        if (outsideTables)
        {
            room.Guard.ReportBadMessage(senderConnection, "login outside the tables", "name, type, skin, flag or revival record kept within them");
        }
        string nickname = request.Nickname;

        if (senderConnection != null && request.ReturnKey is { } key)
        {
            Return(key, request);
            return;
        }

        if (senderConnection != null)
        {
            int owned = OwnedSlot();
            if (owned >= 0)
            {
                if (logger.IsDebugEnabled)
                {
                    logger.AddLogDebug("Login again from the owner of UID : " + owned + " : " + nickname);
                }
                Reply(owned, request);
                return;
            }
        }

        // Free slots do not make free seats: the host seats as many people as it says, no more.
        int slot = senderConnection != null && room.PeopleSeated() >= server.MaxPlayers ? -1 : room.FindEmptyEntitySlot();
        if (slot < 0)
        {
            if (senderConnection != null && room.WaitForBotSeat(senderConnection, request))
            {
                if (logger.IsDebugEnabled)
                {
                    logger.AddLogDebug("Waiting for a bot's slot " + nickname);
                }
                return;
            }
            senderConnection?.Disconnect(DisconnectReasons.ServerFull);
            if (logger.IsDebugEnabled)
            {
                logger.AddLogDebug("Disconnected(ServerFull) " + nickname);
            }
            return;
        }
        Seat(room, server, logger, senderConnection, request, slot);
    }

    /// <summary>Queues the tank for the next placement in <paramref name="slot"/> and answers with the slot and the tables.</summary>
    public static void Seat(GameRoom room, IRoomHost server, ManagerLogger logger, INetConnection? connection, LoginRequest request, int slot)
    {
        if (logger.IsDebugEnabled)
        {
            logger.AddLogDebug("Connected " + request.Nickname + " UID : " + slot + "\n" + connection);
        }
        room.AddNewPlayer(new PlayerPlacement(slot, request.Nickname)
        {
            TankType = request.TankType,
            Skin = request.SkinIndex,
            Flag = request.FlagIndex,
            Connection = connection,
            LevelUpBonus = request.LevelUpBonus,
            Revival = request.Revival,
            Version = request.Version,
        });
        Reply(room, server, connection, slot, request);
    }

    /// <summary>A player back after a lost connection: its own tank on this connection, or a clear no.</summary>
    private void Return(SeatKey key, LoginRequest request)
    {
        switch (room.Returns.Reclaim(key, senderConnection!, room, out Tank? tank))
        {
            case ReclaimOutcome.Returned:
                if (logger.IsDebugEnabled)
                {
                    logger.AddLogDebug("Back in UID : " + tank!.uid + " : " + room.PlayerNameArray[tank.uid]);
                }
                Reply((int)tank!.uid, request);
                break;
            case ReclaimOutcome.InUse:
                // A key shown while its player is still at the wheel was seen by someone else, or the
                // player's old path has not fallen silent yet: the returning client asks again.
                room.Guard.ReportBadMessage(senderConnection, "seat in use", "a seat key for a tank whose player is still connected");
                senderConnection!.Disconnect(DisconnectReasons.SeatInUse);
                break;
            default:
                if (logger.IsDebugEnabled)
                {
                    logger.AddLogDebug("No seat to come back to : " + request.Nickname);
                }
                senderConnection!.Disconnect(DisconnectReasons.SeatGone);
                break;
        }
    }

    /// <summary>Answers with the slot and the tables; from now on the connection may ask for the ranking and names.</summary>
    private void Reply(int slot, LoginRequest request) => Reply(room, server, senderConnection, slot, request);

    /// <summary>The reply carries a seat key only for a client that asked for one.</summary>
    private static void Reply(GameRoom room, IRoomHost server, INetConnection? connection, int slot, LoginRequest request)
    {
        SeatKey? key = connection != null && request.WantsSeatKey ? room.Returns.Issue(connection, slot) : null;
        BitBuffer reply = room.Messages.LoginReply(slot, server.BakedGameData, key);
        if (connection != null)
        {
            room.Guard.MarkLoggedIn(connection);
            connection.Send(reply, LoginReply.Delivery, LoginReply.Channel);
        }
    }

    private int OwnedSlot()
    {
        int live = room.FindLiveEntityByConnection(senderConnection!);
        if (live >= 0)
        {
            return live;
        }
        foreach (Room.NewPlayer pending in room.newPlayers)
        {
            if (ReferenceEquals(pending.incConnection, senderConnection))
            {
                return pending.reserved_uid;
            }
        }
        return -1;
    }
}
