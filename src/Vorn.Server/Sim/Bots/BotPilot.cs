using Vorn.Data;
using Vorn.Server.Room;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Sim.Bots;

/// <summary>One tick's driving decision of the bot pilot.</summary>
public struct BotPilotDecision
{
    /// <summary>True when the heading changed this tick.</summary>
    public bool Steer;
    /// <summary>The heading to steer to, radians in (-pi, pi].</summary>
    public float Heading;
    public bool Dash;
    public bool Fire;
}

/// <summary>
/// Drives a player's tank by the rules a bot uses, for headless runs and automated play: each
/// tick it runs a bot's behaviour tree with the given profile on the tank's bot fields and returns
/// what a player would send (steer, dash, fire) instead of acting on the tank itself.
/// </summary>
public sealed class BotPilot : IBotControls
{
    private readonly BotBrain brain;
    private Tank tank;
    private BotPilotDecision decision;

    public BotPilot(Tank tank, GameRoom room, AIData profile)
    {
        this.tank = tank ?? throw new ArgumentNullException(nameof(tank));
        brain = new BotBrain(tank, room, profile, this);
    }

    /// <summary>Drives the player's next tank with the same brain (the tree holds no state of its own).</summary>
    public void Drive(Tank next)
    {
        ArgumentNullException.ThrowIfNull(next);
        brain.Drive(next, brain.Profile);
        tank = next;
    }

    /// <summary>Runs one decision step; nothing is decided for a dead tank.</summary>
    public BotPilotDecision Decide(float gameTime)
    {
        decision = new BotPilotDecision { Heading = tank.curTargetAngle };
        if (!tank.isDead)
        {
            brain.Tree.Tick(gameTime);
        }
        return decision;
    }

    void IBotControls.Steer(Tank driven, float heading)
    {
        decision.Steer = true;
        decision.Heading = RadianMath.Wrap(heading);
    }

    void IBotControls.Dash(Tank driven) => decision.Dash = true;

    void IBotControls.Fire(Tank driven) => decision.Fire = true;
}
