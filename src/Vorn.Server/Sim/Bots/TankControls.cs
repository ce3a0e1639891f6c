using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Sim.Bots;

/// <summary>A bot's own controls: they act on its tank directly.</summary>
public sealed class TankControls : IBotControls
{
    public static readonly TankControls Instance = new();

    private TankControls()
    {
    }

    public void Steer(Tank tank, float heading) => tank.SetTarget(heading);

    public void Dash(Tank tank) => tank.PressDash();

    public void Fire(Tank tank) => tank.AIFire(tank.currentRoom);
}
