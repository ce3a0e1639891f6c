using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Vorn.Server.Sim.Tanks;

/// <summary>
/// The bodies for one room's tanks: a stock built with the room and the bodies of tanks that left
/// the physics world, handed to the next tanks (a circle takes the new tank's radius), so tanks
/// coming and going build no bodies. A body in the pool belongs to nothing: it is out of the world
/// and has no tank.
/// </summary>
public sealed class TankBodyPool
{
    private readonly World world;
    private readonly Stack<Body> circles;
    private readonly Stack<Body> bossBodies;

    /// <summary>Radius of the circles built ahead; each takes its tank's radius when it is handed out.</summary>
    private const float StockRadius = 1f;

    /// <summary>A pool with <paramref name="circleStock"/> circle bodies and <paramref name="bossStock"/> boss bodies built ahead.</summary>
    public TankBodyPool(World world, int circleStock, int bossStock)
    {
        this.world = world ?? throw new ArgumentNullException(nameof(world));
        ArgumentOutOfRangeException.ThrowIfNegative(circleStock);
        ArgumentOutOfRangeException.ThrowIfNegative(bossStock);
        circles = new Stack<Body>(circleStock);
        bossBodies = new Stack<Body>(bossStock);
        for (int i = 0; i < circleStock; i++)
        {
            circles.Push(TankBody.CreateLoose(boss: false, StockRadius));
        }
        for (int i = 0; i < bossStock; i++)
        {
            bossBodies.Push(TankBody.CreateLoose(boss: true, StockRadius));
        }
    }

    /// <summary>Bodies resting in the pool.</summary>
    public int Count => circles.Count + bossBodies.Count;

    /// <summary>Bodies built after the room started because none was spare.</summary>
    public int Built { get; private set; }

    /// <summary>A body of the tank's shape in the world at <paramref name="position"/>, at rest, as new.</summary>
    public Body Take(Tank tank, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(tank);
        if (!(tank.isBoss ? bossBodies : circles).TryPop(out Body? body))
        {
            body = TankBody.CreateLoose(tank.isBoss, tank.radius);
            Built++;
        }
        else if (!tank.isBoss)
        {
            TankBody.Resize(body, tank.radius);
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
        (body.FixtureList[0].Shape is nkast.Aether.Physics2D.Collision.Shapes.CircleShape ? circles : bossBodies).Push(body);
    }
}
