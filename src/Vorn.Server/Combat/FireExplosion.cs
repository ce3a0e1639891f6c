using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Combat;

/// <summary>
/// The blast query: the tank bodies whose circles touch a blast's circle, found through the
/// world's box query into a fixed 40-entry buffer. One instance is reused for every blast.
/// </summary>
public sealed class FireExplosion
{
    public const int MaxFixtures = 40;

    private readonly World world;
    private readonly Fixture?[] fixtures = new Fixture?[MaxFixtures];
    private readonly QueryReportFixtureDelegate collect;
    private int found;

    public FireExplosion(World world)
    {
        this.world = world ?? throw new ArgumentNullException(nameof(world));
        collect = Collect;
    }

    /// <summary>
    /// Fills <paramref name="results"/>[i] with the body of fixture i when it is a tank other than
    /// <paramref name="myTank"/> that the blast touches; other entries stay empty. Returns the
    /// number of fixtures the box query returned. Force values have no effect.
    /// </summary>
    public int Activate(Body?[] results, Tank? myTank, Vector2 pos, float radius, float force, float maxForce)
    {
        ArgumentNullException.ThrowIfNull(results);
        found = 0;
        var box = new AABB(pos - new Vector2(radius, radius), pos + new Vector2(radius, radius));
        world.QueryAABB(collect, ref box);
        int n = found;
        for (int i = 0; i < n && i < results.Length; i++)
        {
            Fixture fixture = fixtures[i]!;
            fixtures[i] = null;
            if ((fixture.CollisionCategories & TankBody.TankCategory) == 0)
            {
                continue;
            }
            Body body = fixture.Body;
            if (body.Tag is not Tank tank || ReferenceEquals(tank, myTank))
            {
                continue;
            }
            if ((pos - body.Position).Length() - tank.radius <= radius)
            {
                results[i] = body;
            }
        }
        return n;
    }

    private bool Collect(Fixture fixture)
    {
        fixtures[found++] = fixture;
        return found < MaxFixtures;
    }
}
