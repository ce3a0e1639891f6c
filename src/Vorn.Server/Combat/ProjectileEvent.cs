using nkast.Aether.Physics2D.Common;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Combat;

/// <summary>One pending blast: a shell of a shot, or an edge-zone mine aimed at one tank.</summary>
public sealed class ProjectileEvent
{
    /// <summary>The shooter's slot (for a mine: the slot of the tank it hits).</summary>
    public uint uid;
    public double createTime;
    public double delay;
    public Vector2 pos;
    public float radius;
    public float damage;
    public Tank? owner;
    public bool isMine;

    public ProjectileEvent()
    {
    }

    /// <summary>A copy of another event; the copy is never a mine.</summary>
    public ProjectileEvent(ProjectileEvent other)
    {
        ArgumentNullException.ThrowIfNull(other);
        uid = other.uid;
        createTime = other.createTime;
        delay = other.delay;
        pos = other.pos;
        radius = other.radius;
        damage = other.damage;
        owner = other.owner;
    }
}
