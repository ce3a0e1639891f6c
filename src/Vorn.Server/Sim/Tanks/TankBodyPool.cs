using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Vorn.Server.Sim.Tanks;

/// <summary>
/// The bodies of the tanks that left one room's physics world, by shape, handed to the room's
/// next tanks of that shape, so tanks coming and going build no new bodies once the room is warm.
/// A body that is given back belongs to nothing: it is out of the world and has no tank.
/// </summary>
public sealed class TankBodyPool
{
    private readonly World world;
    private readonly Dictionary<float, Stack<Body>> circlesByRadius = new();
    private readonly Stack<Body> bossBodies = new();

    public TankBodyPool(World world)
    {
        this.world = world ?? throw new ArgumentNullException(nameof(world));
    }

    /// <summary>Bodies resting in the pool.</summary>
    public int Count
    {
        get
        {
            int count = bossBodies.Count;
            foreach (Stack<Body> circles in circlesByRadius.Values)
            {
                count += circles.Count;
            }
            return count;
        }
    }

    /// <summary>A body of the tank's shape in the world at <paramref name="position"/>, at rest, as new.</summary>
    public Body Take(Tank tank, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(tank);
        Stack<Body>? spare = tank.isBoss ? bossBodies : circlesByRadius.GetValueOrDefault(tank.radius);
        if (spare is null || !spare.TryPop(out Body? body))
        {
            return TankBody.Create(world, tank, position);
        }
        // Out of the world these only set values; adding the body places it and builds its proxies.
        // A dead or retired tank's body was switched off; a new one is on, unturned and still, with
        // its sleep clock at zero (putting a body to sleep stops it and zeroes the clock).
        body.Enabled = true;
        body.Position = position;
        body.Rotation = 0f;
        body.Awake = false;
        body.Awake = true;
        body.Tag = tank;
        world.Add(body);
        return body;
    }

    /// <summary>Takes the body out of the world and keeps it for the next tank of its shape.</summary>
    public void Give(Body body)
    {
        ArgumentNullException.ThrowIfNull(body);
        body.Tag = null;
        world.Remove(body);
        if (body.FixtureList[0].Shape is CircleShape circle)
        {
            if (!circlesByRadius.TryGetValue(circle.Radius, out Stack<Body>? circles))
            {
                circles = new Stack<Body>();
                circlesByRadius.Add(circle.Radius, circles);
            }
            circles.Push(body);
        }
        else
        {
            bossBodies.Push(body);
        }
    }
}
