using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Sim.Bots;

/// <summary>
/// The inputs a bot's decisions act through - the same a player has: the heading to steer to,
/// a dash request and a shot.
/// </summary>
public interface IBotControls
{
    void Steer(Tank tank, float heading);

    void Dash(Tank tank);

    void Fire(Tank tank);
}
