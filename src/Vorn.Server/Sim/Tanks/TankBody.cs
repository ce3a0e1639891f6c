using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Vorn.Server.Sim.Tanks;

/// <summary>
/// Builds a tank's rigid body: a circle of the tank's radius, or the boss's 3 x 4.6 rectangle;
/// mass 1, linear damping 2, restitution 0.1, no friction, in category 1 colliding with category 1.
/// </summary>
public static class TankBody
{
    public const Category TankCategory = Category.Cat1;
    public const float BossWidth = 3f;
    public const float BossHeight = 4.6f;

    public static Body Create(World world, Tank tank, Vector2 position)
    {
        Body body = tank.isBoss
            ? world.CreateRectangle(BossWidth, BossHeight, 1f, position, 0f, BodyType.Dynamic)
            : world.CreateCircle(tank.radius, 1f, position, BodyType.Dynamic);
        body.Mass = 1f;
        body.LinearDamping = 2f;
        foreach (Fixture fixture in body.FixtureList)
        {
            fixture.Restitution = 0.1f;
            fixture.Friction = 0f;
            fixture.CollisionCategories = TankCategory;
            fixture.CollidesWith = TankCategory;
        }
        body.LinearVelocity = Vector2.Zero;
        body.Tag = tank;
        return body;
    }
}
