using Vorn.Data;
using Vorn.Protocol;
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
    /// <summary>Version assumed when the login ends before it.</summary>
    public const int DefaultClientVersion = 7;

    public override void Run()
    {
        logger.AddLogDebug("New connection...");
        string nickname = inc.ReadString();
        int tankType = inc.ReadByte();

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

        bool levelUp = inc.ReadBool();
        int flag = inc.ReadByte();
        int skin = inc.ReadByte();
        bool hasRevival = inc.ReadBool();
        TankResurrectionData? revival = hasRevival ? NameOrderedRecord.Read<TankResurrectionData>(inc) : null;
        int version = inc.RemainingBits >= 32 ? inc.ReadInt32() : DefaultClientVersion;

        VornDatacontainer tables = room.GameDataContainer;
        tankType = PlayableTankType(tables, tankType);
        if (revival != null)
        {
            revival.tankDataIdx = PlayableTankType(tables, revival.tankDataIdx);
            revival.curLEVEL = Math.Clamp(revival.curLEVEL, 1, Math.Min(Tank.MAXLEVEL, tables.levelNewData.Length));
            revival.curUpgradLevel_DMG = Math.Max(0, revival.curUpgradLevel_DMG);
            revival.curUpgradLevel_HP = Math.Max(0, revival.curUpgradLevel_HP);
            revival.curUpgradLevel_RELOAD = Math.Max(0, revival.curUpgradLevel_RELOAD);
        }

        room.AddNewPlayer(slot, tankType, skin, "", nickname, flag, senderConnection, false, levelUp, null,
            revival != null, revival, version);
        Reply(slot);
    }

    private void Reply(int slot)
    {
        BitBuffer reply = Room.ServerMessages.LoginReply(slot, server.bakedBuffer_GameDataContainer);
        senderConnection?.Send(reply, DeliveryClass.ReliableOrdered, Protocol.Messages.LoginReply.Channel);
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
