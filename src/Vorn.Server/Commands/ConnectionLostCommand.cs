using Vorn.Protocol;
using Vorn.Protocol.Messages;

namespace Vorn.Server.Commands;

/// <summary>
/// Made by the host when a connection was lost rather than closed: a player who holds a seat key
/// keeps its tank, standing still, for a while; any other tank dies as "Disconnected" as on a close.
/// Carries the slot as a dead command does.
/// </summary>
public sealed class ConnectionLostCommand : CommandBase
{
    public override void Run()
    {
        int slot = (int)SlotField.Read(inc);
        if (room.GetTank(slot) is not { isDead: false } tank)
        {
            return;
        }
        if (senderConnection != null && room.Returns.TryHold(senderConnection, tank, room.Now))
        {
            if (logger.IsDebugEnabled)
            {
                logger.AddLogDebug("Holding UID : " + slot + " : " + room.PlayerNameArray[slot] + " for its player");
            }
            return;
        }
        room.SetDead(slot);
    }
}
