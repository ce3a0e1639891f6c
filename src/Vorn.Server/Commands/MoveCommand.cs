/*
 * Passes a steering request's heading to Steer only when the slot holds a living tank that the
 * sender owns.
 */
using Vorn.Protocol.Messages;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Commands;

/// <summary>Steering: the heading the owner's tank turns to.</summary>
public sealed class MoveCommand : CommandBase
{
    public override void Run()
    {
        if (senderConnection is null)
        {
            return;
        }
        MoveRequest request = MoveRequest.Read(inc);
        if (room.GetTank((int)request.Slot) is not { isDead: false } tank || !IsOwner(tank, senderConnection))
        {
            return;
        }
        // Heading counts in half turns: 0.5 becomes 90 degrees, then about 1.571 radians.
        tank.Steer(RadianMath.DegreesToRadians(request.Heading * 180f));
    }
}
