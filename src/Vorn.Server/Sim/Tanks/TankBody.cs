using nkast.Aether.Physics2D.Collision.Shapes;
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

    /// <summary>A tank body out of any world, at the origin: the boss's rectangle or a circle of the radius.</summary>
    public static Body CreateLoose(bool boss, float radius)
    {
        var body = new Body { BodyType = BodyType.Dynamic };
        if (boss)
        {
            body.CreateRectangle(BossWidth, BossHeight, 1f, Vector2.Zero);
        }
        else
        {
            body.CreateCircle(radius, 1f);
        }
        body.Mass = 1f;
        body.LinearDamping = 2f;
        foreach (Fixture fixture in body.FixtureList)
        {
            fixture.Restitution = 0.1f;
            fixture.Friction = 0f;
            fixture.CollisionCategories = TankCategory;
            fixture.CollidesWith = TankCategory;
        }
        return body;
    }

    /// <summary>Gives a circle body out of the world the radius, with the mass and inertia a new circle of it has.</summary>
    public static void Resize(Body circleBody, float radius)
    {
        ArgumentNullException.ThrowIfNull(circleBody);
        var circle = (CircleShape)circleBody.FixtureList[0].Shape;
        if (circle.Radius == radius)
        {
            return;
        }
        circle.Radius = radius;
        circleBody.ResetMassData();
        circleBody.Mass = 1f;
    }
}
