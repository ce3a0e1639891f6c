using System.Numerics;
using Vorn.Client.Events;
using Vorn.Client.Tanks;

namespace Vorn.Client.World;

/// <summary>Where one shell in flight will land, when, and whose it is.</summary>
public readonly record struct ShellLanding(uint Owner, Vector2 At, float Radius, double FiredAt, double LandsAt);

public sealed partial class WorldState
{
    /// <summary>Seconds a landed shell stays listed, for a pilot that notices it late.</summary>
    public const double LandedShellSeconds = 1.0;

    private readonly List<ShellLanding> shells = new(256);

    /// <summary>The client's clock, seconds, as the shells' times read it.</summary>
    public double Now => context.Now;

    /// <summary>The shells of every tank in sight, fired recently: their landing points as the ground shows them.</summary>
    public IReadOnlyList<ShellLanding> Shells => shells;

    private void NoteShells(TankPlayer2 tank)
    {
        double now = context.Now;
        shells.RemoveAll(s => s.LandsAt < now - LandedShellSeconds);
        var targets = new ShotTargets();
        tank.targetController.GetCurrentTarget(tank.Position, tank.FireDirectionAngle, ref targets);
        float radius = 0.1f * (tank.targetController.Projectile?.radius ?? 0f);
        double landsAt = now + tank.targetController.GetDelay();
        for (int i = 0; i < targets.Count; i++)
        {
            shells.Add(new ShellLanding(tank.uid, targets[i], radius, now, landsAt));
        }
    }
}
