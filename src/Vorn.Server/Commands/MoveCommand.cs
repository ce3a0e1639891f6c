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
        int slot = (int)inc.ReadUInt(9);
        if (room.GetTank(slot) is not { isDead: false } tank || !IsOwner(tank, senderConnection))
        {
            return;
        }
        float steering = inc.ReadSignedUnitFloat(8);
        tank.curTargetAngle = AngleMath.Wrap(AngleMath.DegreesToRadians(steering * 180f));
    }
}
