/*
 * Advances one living tank by a tick, consuming the steer, dash and fire requests stored on it
 * since the last one. Update first settles what can hurt the tank (arena edge, edge-zone mines),
 * then turns it, fires, collects items, updates the dash and regenerates HP. It ends by setting
 * velocity and force on the physics body, so the dash state and any tank type picked up already
 * shape this tick's drive.
 */
using nkast.Aether.Physics2D.Common;
using Vorn.Data;

namespace Vorn.Server.Sim.Tanks;

/// <summary>The per-tick update: arena edge, protection, turning, firing, pickups, dash, regeneration, drive.</summary>
public sealed partial class Tank
{
    /// <summary>Share of the maximum HP an edge-zone mine takes.</summary>
    public const float MineDamageShare = 0.34f;

    /// <summary>Converts a drive speed into the force that gives the cruising speed under damping 2.</summary>
    public const float DriveForceFactor = 1.452f;

    /// <summary>Length of one dash pulse in seconds.</summary>
    public const double DashPulseSeconds = 0.2;

    public override void Update(float gameTime, Room.GameRoom room)
    {
        if (isDead || tankbody is null)
        {
            return;
        }
        float dt = gameTime;
        double now = room.Now;
        // Opens a new hit window: from here each attacker can hurt this tank once more through
        // HitFromPlayer.
        HitSetReset();

        Vector2 position = tankbody.Position;
        float mapRadius = room.mapRadius;
        float distance = position.Length();
        if (distance > mapRadius)
        {
            OnDead("OUT OF RANGE", null);
            return;
        }

        UpdateEdgeZone(room, distance > 0.9f * mapRadius, dt, position);

        // The flag stays true on the tick whose subtraction reaches zero or below, and drops on
        // the next one.
        if (invincibilityTime > 0)
        {
            invincibilityTime -= dt;
            isInvincibility = true;
        }
        else
        {
            isInvincibility = false;
        }

        // Must run before the fire and dash steps below clear their flags, or a press would not
        // release a parked tank.
        if (IsParked && (curTargetAngle != parkedHeading || isDashBtn || isFire))
        {
            IsParked = false;
        }
        curTargetAngle = RadianMath.Wrap(curTargetAngle);
        curAngle = RadianMath.Wrap(RadianMath.AngleLerp(curAngle, curTargetAngle, rotSpeed * dt));
        curTurretAngle = RadianMath.Wrap(RadianMath.AngleLerp(curTurretAngle, curTargetAngle, turretRotSpeed * dt));
        // One call for both (bit for bit what MathF.Sin and MathF.Cos give for any heading in [-pi, pi]).
        (float sin, float cos) = MathF.SinCos(curAngle);
        var dir = new Vector2(cos, sin);

        if (now >= lastFireTime + reloadTime && isFire && curProjectileData != null)
        {
            room.AddFire(uid, curProjectileData, curTankData, this);
            lastFireTime = now;
        }
        // A press made while reloading is dropped here, not kept for later.
        isFire = false;

        if (!isDead)
        {
            CollectItems(room, position);
            UpdateDash(room, dt, now);
        }

        // AddHP counts the amount twice, so a hpRegenSpeed of 3 restores up to 6 HP each time.
        if (now > lastHpRegenTime + 1.0)
        {
            lastHpRegenTime = now;
            AddHP(curTankData.hpRegenSpeed);
        }

        float driveSpeed = speed;
        if (isDash)
        {
            driveSpeed = speed + room.Settings.DASH_SPEED - 0.1f * room.Settings.DASH_SPEED_DOWN * curLEVEL;
        }
        Vector2 force = dir * driveSpeed * dt * DriveForceFactor;
        hitTime = Math.Max(hitTime - dt, 0);

        if (IsParked)
        {
            return;   // at rest until the player moves; other tanks may still push it
        }
        float velocity = tankbody.LinearVelocity.Length();
        // Turns the whole velocity onto the hull's heading, keeping its length: a sideways push of
        // 3 becomes 3 forward, so tanks do not slide.
        tankbody.LinearVelocity = dir * velocity;
        // The extra dash kick applies only below 0.2 units of travel per tick, which is speed 4 at
        // a dt of 0.05.
        if (isDash && velocity * dt < 0.2f)
        {
            tankbody.ApplyLinearImpulse(force * dt);
        }
        tankbody.ApplyForce(force);
    }

    private void UpdateEdgeZone(Room.GameRoom room, bool inZone, float dt, Vector2 position)
    {
        if (!inZone || invincibilityTime > 0)
        {
            mineRangeTime = 0;
            return;
        }
        mineRangeTime += dt;
        if (mineRangeTime > 1.0)
        {
            if (room.Random.GetRandomFloat() < 0.5f)
            {
                room.AddFireMine(this, MineDamageShare * GetMaxHP(), position);
                itemEffect[(int)ItemType.MINE] = true;
            }
            // Restarts whether or not a mine came, so each further chance needs over a second more
            // of unbroken, unprotected time in the zone.
            mineRangeTime = 0;
        }
    }

    private void CollectItems(Room.GameRoom room, Vector2 position)
    {
        var (exp, repair, tankChange) = room._itemManager.CheckItemCollision(position, radius);
        if (exp >= 1)
        {
            // Experience goes first, so a tank change below picks its projectile by the level just
            // reached.
            GetEXP(exp);
            itemEffect[(int)ItemType.EXP] = true;
        }
        if (repair >= 100)
        {
            GetFullRepair();
            itemEffect[(int)ItemType.REPAIR] = true;
        }
        if (tankChange)
        {
            itemEffect[(int)ItemType.TANK_CHANGE] = true;
            SetTankData(room.GetChangeTankData(tankDataIdx));
        }
    }

    private void UpdateDash(Room.GameRoom room, float dt, double now)
    {
        // lastDashTime holds the moment the pulse ends, not when it began.
        if (lastDashTime <= now)
        {
            isDash = false;
        }
        // A press during a pulse stays set and is tried when that pulse ends; one made with too
        // little booster is used up.
        if (isDashBtn && !isDash)
        {
            isDashBtn = false;
            if (booster >= room.Settings.DASH_RECOVER)
            {
                isDash = true;
                lastDashTime = now + DashPulseSeconds;
            }
        }
        if (isDash)
        {
            booster = MathF.Max(booster - room.Settings.DASH_TIME * dt, 0f);
        }
        else
        {
            // Capacity depends on level; a booster already above it is left alone, only not
            // refilled.
            float capacity = BoosterCapacity;
            if (booster < capacity)
            {
                booster = MathF.Min(booster + room.Settings.DASH_RECOVER * dt, capacity);
            }
        }
    }
}
