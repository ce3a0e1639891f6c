namespace Vorn.Server.Commands;

/// <summary>A dash request for the owner's tank; the tank's update starts the pulse.</summary>
public sealed class DashCommand : CommandBase
{
    public override void Run()
    {
        if (senderConnection is null)
        {
            return;
        }
        int slot = (int)inc.ReadUInt(9);
        if (room.GetTank(slot) is not { } tank || server.ConnectionCount == 0)
        {
            return;
        }
        if (IsOwner(tank, senderConnection))
        {
            tank.isDashBtn = true;
        }
    }
}
