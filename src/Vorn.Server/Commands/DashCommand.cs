using Vorn.Protocol.Messages;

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
        DashRequest request = DashRequest.Read(inc);
        if (room.GetTank((int)request.Slot) is not { } tank || server.ConnectionCount == 0)
        {
            return;
        }
        if (IsOwner(tank, senderConnection))
        {
            tank.PressDash();
        }
    }
}
