using Vorn.Data;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Records;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Commands;

/// <summary>
/// A client asks to join: reserve a slot, queue its tank for the next tick and answer with the
/// slot and the game tables. A connection that already owns a living or pending tank gets that
/// slot again instead of a second tank.
/// </summary>
public sealed class LoginCommand : CommandBase
{
    public override void Run()
    {
        logger.AddLogDebug("New connection...");
        LoginRequest request = LoginRequest.Read(inc);
        string nickname = request.Nickname;

        if (senderConnection != null)
        {
            int owned = OwnedSlot();
            if (owned >= 0)
            {
                logger.AddLogDebug("Login again from the owner of UID : " + owned + " : " + nickname);
                Reply(owned);
                return;
            }
        }

        int slot = room.FindEmptyEntitySlot();
        if (slot < 0)
        {
            senderConnection?.Disconnect("Server Full");
            logger.AddLogDebug("Disconnected(ServerFull) " + nickname);
            return;
        }
        logger.AddLogDebug("Connected " + nickname + " UID : " + slot + "\n" + senderConnection);

        VornDatacontainer tables = room.GameDataContainer;
        int tankType = PlayableTankType(tables, request.TankType);
        TankResurrectionData? revival = request.Revival;
        if (revival != null)
        {
            revival.tankDataIdx = PlayableTankType(tables, revival.tankDataIdx);
            revival.curLEVEL = Math.Clamp(revival.curLEVEL, 1, Math.Min(Tank.MAXLEVEL, tables.levelNewData.Length));
            revival.curUpgradLevel_DMG = Math.Max(0, revival.curUpgradLevel_DMG);
            revival.curUpgradLevel_HP = Math.Max(0, revival.curUpgradLevel_HP);
            revival.curUpgradLevel_RELOAD = Math.Max(0, revival.curUpgradLevel_RELOAD);
        }

        room.AddNewPlayer(slot, tankType, request.SkinIndex, "", nickname, request.FlagIndex, senderConnection, false,
            request.LevelUpBonus, null, revival != null, revival, request.Version);
        Reply(slot);
    }

    private void Reply(int slot)
    {
        BitBuffer reply = Room.ServerMessages.LoginReply(slot, server.BakedGameData);
        senderConnection?.Send(reply, LoginReply.Delivery, LoginReply.Channel);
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

    /// <summary>A client may only ask for a normal tank type that exists; anything else drives type 0.</summary>
    public static int PlayableTankType(VornDatacontainer tables, int requested)
    {
        if (requested >= 0 && requested < tables.tankData.Length && tables.tankData[requested].t_type != TankTypes.Boss)
        {
            return requested;
        }
        return 0;
    }
}
