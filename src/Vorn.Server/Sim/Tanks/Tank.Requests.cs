namespace Vorn.Server.Sim.Tanks;

/// <summary>What players, the room and combat ask of a tank; the tank changes its own state.</summary>
public sealed partial class Tank
{
    /// <summary>Turns towards <paramref name="radians"/> (wrapped into (-pi, pi]); the motion step does the turning.</summary>
    public void SetTarget(float radians) => curTargetAngle = RadianMath.Wrap(radians);

    /// <summary>The player steers: the tank turns to the heading, and a parked one drives again even on the heading it stopped with.</summary>
    public void Steer(float radians)
    {
        SetTarget(radians);
        IsParked = false;
    }

    /// <summary>Asks for a dash; the next update starts it when the tank may dash.</summary>
    public void PressDash() => isDashBtn = true;

    /// <summary>Asks for a shot; it leaves in the tank's next update.</summary>
    public void PressFire() => isFire = true;

    /// <summary>Hit points ran out: none left, then the death with its killer.</summary>
    public void Die(string killerName, Tank? killer)
    {
        hp = 0;
        OnDead(killerName, killer);
    }

    /// <summary>Starts the level-up bonus the player asked for at login.</summary>
    public void GrantStartLevelUp() => isStartLevelUP = true;

    /// <summary>Marks the tank for removal by the next dead sweep.</summary>
    public void MarkForRemoval() => willbedestroy = true;

    /// <summary>True once, for the first state broadcast this tank's player receives (it then gets every tank's levels).</summary>
    public bool TakeFirstUpgradeInfo()
    {
        if (firstUpgradeInfo)
        {
            return false;
        }
        firstUpgradeInfo = true;
        return true;
    }

    /// <summary>Leaves the physics world (its body kept for the room's next tanks) and forgets every other tank, item and tree it pointed at.</summary>
    public void LeaveWorld(TankBodyPool bodies)
    {
        ArgumentNullException.ThrowIfNull(bodies);
        if (tankbody != null)
        {
            bodies.Give(tankbody);
            tankbody = null;
        }
        tree = null;
        AITargetTank = null;
        AITargetItem = null;
        AILastHitPlayer = null;
    }
}
