using Vorn.Server.Commands;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Sim.Bots;

/// <summary>A bot's own controls: they act on its tank directly.</summary>
public sealed class TankControls : IBotControls
{
    public static readonly TankControls Instance = new();

    private TankControls()
    {
    }

    public void Steer(Tank tank, float heading) => tank.curTargetAngle = AngleMath.Wrap(heading);

    public void Dash(Tank tank) => tank.isDashBtn = true;

    /// <summary>A bot shot through the fire command's own path: no sender, reload checked there.</summary>
    public void Fire(Tank tank)
    {
        if (tank.canFire())
        {
            FireCommand.ProcFire((int)tank.uid, tank.currentRoom._server, tank.currentRoom, true, null);
        }
    }
}
