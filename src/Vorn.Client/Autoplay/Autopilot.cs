using System.Numerics;
using Vorn.Client.Input;
using Vorn.Client.Tanks;
using Vorn.Client.World;
using Vorn.Data.Common;

namespace Vorn.Client.Autoplay;

/// <summary>
/// Plays the own tank for the game's --autoplay: heads back inward near the arena's edge zone,
/// otherwise fights the nearest enemy when it is close, else collects the nearest item (or the
/// enemy, when there is no item), fires when reloaded and the enemy is about where the shells
/// land, and dashes now and then while closing in.
/// </summary>
public sealed class Autopilot
{
    /// <summary>Share of the arena radius beyond which the pilot turns back (the edge zone starts at 0.9).</summary>
    public const float SafeRadiusShare = 0.8f;

    /// <summary>Where the shells land when the tables name no projectile yet.</summary>
    public const float DefaultShotDistance = 6f;

    /// <summary>An enemy within this many shot distances is fought; farther ones wait while items are near.</summary>
    public const float EngageShots = 2.5f;

    /// <summary>Shells land this far either side of the shot distance and still count as aimed.</summary>
    public const float FireWindow = 0.5f;

    /// <summary>Chance per frame of a dash while chasing, percent.</summary>
    public const float DashChancePercent = 2f;

    private readonly RandomSource random;
    private Vector2 wanderDirection = new(1f, 0f);
    private float wanderLeft;

    public Autopilot(RandomSource random)
    {
        this.random = random ?? throw new ArgumentNullException(nameof(random));
    }

    /// <summary>The input for this frame; nothing while the own tank is not in sight.</summary>
    public InputSnapshot Next(WorldState world, float deltaSeconds)
    {
        ArgumentNullException.ThrowIfNull(world);
        InputSnapshot input = InputSnapshot.None;
        TankPlayer2? me = world.myTank;
        if (me is null || me.isDead)
        {
            return input;
        }

        Vector2 position = me.Position;
        float shot = me.targetController.Projectile is { distance: > 0f } projectile ? 0.1f * projectile.distance : DefaultShotDistance;
        TankPlayer2? enemy = NearestEnemy(world, me);
        float enemyDistance = enemy is null ? float.MaxValue : Vector2.Distance(enemy.Position, position);
        TankItem? item = NearestItem(world, position);
        bool fight = enemy is not null && (enemyDistance <= shot * EngageShots || item is null);
        Vector2 direction;
        if (position.Length() > SafeRadiusShare * world.shapeRadius)
        {
            direction = -position;
        }
        else if (fight)
        {
            direction = enemy!.Position - position;
            input.Fire2Held = enemyDistance > shot * (1f + FireWindow) && random.Chance(DashChancePercent);
        }
        else if (item is not null)
        {
            direction = item.Position - position;
        }
        else
        {
            direction = Wander(deltaSeconds);
        }

        if (direction.LengthSquared() > 1e-6f)
        {
            input.Stick = Vector2.Normalize(direction);
        }
        // Blasts land at the shot distance, so only an enemy about that far away is worth a shell.
        input.Fire1Pressed = MathF.Abs(enemyDistance - shot) <= shot * FireWindow && me.GetReloadLeftTime() <= 0;
        if (me.GetUpgradePoint() > 0)
        {
            input.UpgradePressed = random.GetRandomInt(3);
        }
        return input;
    }

    private Vector2 Wander(float deltaSeconds)
    {
        wanderLeft -= deltaSeconds;
        if (wanderLeft <= 0f)
        {
            (float x, float y) = random.GetRandomCircle();
            wanderDirection = new Vector2(x, y);
            wanderLeft = 2f + 3f * random.GetRandomFloat();
        }
        return wanderDirection;
    }

    private static TankPlayer2? NearestEnemy(WorldState world, TankPlayer2 me)
    {
        TankPlayer2? best = null;
        float bestDistance = float.MaxValue;
        foreach (TankPlayer2 tank in world.GameStatePlayer.Values)
        {
            if (ReferenceEquals(tank, me) || tank.isDead)
            {
                continue;
            }
            float d = Vector2.DistanceSquared(tank.Position, me.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = tank;
            }
        }
        return best;
    }

    private static TankItem? NearestItem(WorldState world, Vector2 position)
    {
        TankItem? best = null;
        float bestDistance = float.MaxValue;
        foreach (TankItem item in world.ItemArray.Values)
        {
            float d = Vector2.DistanceSquared(item.Position, position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = item;
            }
        }
        return best;
    }
}
