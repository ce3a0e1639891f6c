/*
 * Presses the trigger of a tank and sends a fire notice to connected players near it. Run takes
 * the slot from the message and passes it to ProcFire, which holds the checks.
 */
using nkast.Aether.Physics2D.Common;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Transport;
using Vorn.Server.Host;
using Vorn.Server.Room;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Commands;

/// <summary>A fire request; <see cref="ProcFire"/> is also the bots' way to shoot.</summary>
public sealed class FireCommand : CommandBase
{
    /// <summary>Players within this distance of a shooter hear the shot.</summary>
    public const float HearingRange = 20f;

    public override void Run()
    {
        FireRequest request = FireRequest.Read(inc);
        ProcFire((int)request.Slot, server, room, false, senderConnection);
    }

    public static void ProcFire(int uid, IRoomHost server, GameRoom gameRoom, bool isbot, INetConnection? senderConnection)
    {
        Entity? entity = gameRoom.GetEntity(uid);
        if (entity is null || server.ConnectionCount == 0)
        {
            // With no connections there is nobody to notify, so a tank's trigger is pressed
            // without the checks below.
            if (entity is Tank idle)
            {
                idle.PressFire();
            }
            return;
        }
        if (entity is not Tank tank || tank.isDead)
        {
            return;
        }
        // The slot is the client's own claim, so it must match the connection's tank; bot calls
        // skip this.
        if (!isbot && !IsOwner(tank, senderConnection))
        {
            return;
        }
        if (!tank.canFire())
        {
            return;
        }
        // Runs after canFire, so a refused shot leaves a player's protection in place.
        if (!isbot)
        {
            tank.EndProtection();
        }
        tank.PressFire();

        Vector2 origin = tank.Position;
        BitBuffer? message = null;
        foreach (Entity? other in gameRoom.EntityArray)
        {
            if (other is not Tank { isBot: false } listener || listener.peerConnection is null)
            {
                continue;
            }
            // A listener at exactly 20 still hears it, as does the shooting player at distance 0.
            if ((listener.Position - origin).Length() > HearingRange)
            {
                continue;
            }
            // Built for the first listener in range, then shared by the rest.
            message ??= gameRoom.Messages.Fire(tank.uid);
            listener.peerConnection.Send(message, FireNotice.Delivery, FireNotice.Channel);
        }
    }
}
