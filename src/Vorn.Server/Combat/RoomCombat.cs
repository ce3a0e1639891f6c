/*
 * Queues shots and mines as ProjectileEvents and settles them once per tick. AddFire and
 * AddFireMine only append to fireList; RunPass takes the entries that are due, hands each to Blast
 * or Mine, then pays out the kill tallies and sends the damage reports. Blast gets its candidates
 * from FireExplosion, and its hits fill damageEventList and killCountArray, which the later steps
 * of the same pass read, so those steps must stay in this order. Blasts, reports and tallies are
 * recycled through spare stacks, so a reference to one must not be kept beyond its use.
 */
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vorn.Data;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Server.Room;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Combat;

/// <summary>
/// The room's combat: shots become delayed blasts; each tick the blasts that came due hurt the
/// tanks they touch, kills are credited and their experience dropped, and the shooter and the
/// victim are told what happened.
/// </summary>
public sealed class RoomCombat
{
    /// <summary>Nearest a shot's blast centre lies ahead of the tank.</summary>
    public const float MinShotDistance = 1.0f;

    /// <summary>
    /// Waiting blasts in the order they were added. Position, radius and damage are fixed on
    /// adding, so a later move or upgrade of the shooter does not change them.
    /// </summary>
    public readonly List<ProjectileEvent> fireList = new();
    /// <summary>
    /// Holds the reports of the latest pass until the next RunPass recycles them.
    /// </summary>
    public readonly List<DamageEvent> damageEventList = new(500);
    /// <summary>
    /// Indexed by the shooter's uid; an entry lasts from the shooter's first kill in a pass until
    /// that pass pays it out.
    /// </summary>
    public readonly KillCountData?[] killCountArray = new KillCountData?[GameRoom.MAXENTITY];
    private readonly Stack<KillCountData> spareTallies = new();
    /// <summary>
    /// As long as the blast query's own buffer, so no match is cut off.
    /// </summary>
    public readonly Body?[] fireCollisionBuffer = new Body?[FireExplosion.MaxFixtures];

    // Blasts and damage reports are reused: a full room fires many shots every tick.
    private readonly Stack<ProjectileEvent> spareBlasts = new();
    private readonly Stack<DamageEvent> spareReports = new();
    private readonly GameRoom room;
    private readonly FireExplosion explosion;
    private readonly BitBuffer damageMessage = new(16);

    /// <summary>
    /// room.world must already be set, because the blast query binds to it here.
    /// </summary>
    public RoomCombat(GameRoom room)
    {
        this.room = room ?? throw new ArgumentNullException(nameof(room));
        explosion = new FireExplosion(room.world);
    }

    /// <summary>Queues the blasts of one shot of <paramref name="tankOwner"/> with the given pattern.</summary>
    public void AddFire(uint uid, ProjectileData projectile, TankData curTankData, Tank tankOwner)
    {
        ArgumentNullException.ThrowIfNull(projectile);
        ArgumentNullException.ThrowIfNull(tankOwner);
        float theta = tankOwner.curTurretAngle;
        var forward = new Vector2(MathF.Cos(theta), MathF.Sin(theta));
        var left = new Vector2(-MathF.Sin(theta), MathF.Cos(theta));
        // The pattern's lengths are scaled by a tenth: a distance of 55 becomes 5.5, while 5
        // becomes 0.5 and is raised to MinShotDistance.
        float spacing = projectile.extraValue * 0.1f;
        Vector2 oLeft = spacing * left;
        Vector2 oFwd = spacing * forward;
        float distance = MathF.Max(projectile.distance * 0.1f, MinShotDistance);
        Vector2 centre = tankOwner.Position + distance * forward;
        float damage = tankOwner.curTankData.damage + tankOwner.GetUpgradeDMG();

        // Each blast carries the full damage, so a quad queues four full blasts. A type not listed
        // here queues nothing.
        switch (projectile.type)
        {
            case "single":
                Add(centre);
                break;
            case "double":
                Add(centre + oLeft);
                Add(centre - oLeft);
                break;
            case "triple":
                Add(centre + oLeft);
                Add(centre - oLeft);
                Add(centre);
                break;
            case "line2":
                Add(centre);
                Add(centre + oFwd);
                break;
            case "quad":
                Add(centre + oFwd);
                Add(centre - oFwd);
                Add(centre + oLeft);
                Add(centre - oLeft);
                break;
        }

        void Add(Vector2 at) => fireList.Add(NewBlast(uid, projectile.delay, at, projectile.radius * 0.1f, damage, tankOwner, isMine: false));
    }

    /// <summary>Queues a mine that hurts only <paramref name="tankOwner"/>, at once.</summary>
    public void AddFireMine(Tank tankOwner, float damage, Vector2 pos)
    {
        ArgumentNullException.ThrowIfNull(tankOwner);
        // With no delay it is due in the next pass. Mine hits the owner directly, so the position
        // only serves the report.
        fireList.Add(NewBlast(tankOwner.uid, 0, pos, 1f, damage, tankOwner, isMine: true));
    }

    private ProjectileEvent NewBlast(uint uid, double delay, Vector2 pos, float radius, float damage, Tank owner, bool isMine)
    {
        // A popped blast still holds the values of its last use, so every field must be assigned
        // below.
        ProjectileEvent blast = spareBlasts.Count > 0 ? spareBlasts.Pop() : new ProjectileEvent();
        blast.uid = uid;
        blast.createTime = room.Now;
        blast.delay = delay;
        blast.pos = pos;
        blast.radius = radius;
        blast.damage = damage;
        blast.owner = owner;
        blast.isMine = isMine;
        return blast;
    }

    private DamageEvent NewReport(bool critical, float damage, Vector2 at)
    {
        DamageEvent report = spareReports.Count > 0 ? spareReports.Pop() : new DamageEvent();
        report.isCritical = critical;
        report.damage = RoundDamage(damage);
        report.x = at.X;
        report.y = at.Y;
        report.targetConnList.Clear();
        damageEventList.Add(report);
        return report;
    }

    /// <summary>The combat pass of one tick.</summary>
    public void RunPass()
    {
        double now = room.Now;
        foreach (DamageEvent old in damageEventList)
        {
            old.targetConnList.Clear();
            spareReports.Push(old);
        }
        damageEventList.Clear();

        // Newest first, as they always went off; the waiting ones are packed towards the end as
        // the pass goes and moved to the front once, rather than shifting the list at each blast.
        int count = fireList.Count;
        // Example: of five entries, 1 and 3 still wait. Entry 3 moves to index 4, entry 1 to index
        // 3, and dropping the first three leaves 1 before 3. The write index never falls below i,
        // so no unread entry is overwritten.
        int kept = count;
        for (int i = count - 1; i >= 0; i--)
        {
            ProjectileEvent ev = fireList[i];
            if (now < ev.createTime + ev.delay)
            {
                fireList[--kept] = ev;
                continue;
            }
            if (ev.isMine)
            {
                Mine(ev);
            }
            else
            {
                Blast(ev);
            }
            // Otherwise the spare blast would keep the tank reachable.
            ev.owner = null;
            spareBlasts.Push(ev);
        }
        // Anything appended during the pass lies beyond the old count, so it survives and waits
        // for the next pass.
        fireList.RemoveRange(0, kept);

        // Runs after the last blast, so several kills by one shooter in a tick reach AddKill as
        // one call.
        for (int slot = 0; slot < killCountArray.Length; slot++)
        {
            KillCountData? tally = killCountArray[slot];
            if (tally is null)
            {
                continue;
            }
            tally.owner.AddKill(tally.killcount, tally.isBoosKill);
            killCountArray[slot] = null;
            spareTallies.Push(tally);
        }

        foreach (DamageEvent report in damageEventList)
        {
            if (report.targetConnList.Count == 0)
            {
                continue;
            }
            // The next report overwrites this buffer, so Send must be done with it when it
            // returns.
            ServerMessages.WriteDamage(damageMessage, report);
            foreach (var target in report.targetConnList)
            {
                target.Send(damageMessage, DamageMessage.Delivery, DamageMessage.Channel);
            }
        }
    }

    private void Mine(ProjectileEvent ev)
    {
        Tank? tank = ev.owner;
        if (tank is null)
        {
            return;
        }
        // Comes before the death check, so a player's tank that is already dead still gets a
        // report.
        if (!tank.isBot)
        {
            DamageEvent report = NewReport(true, ev.damage, ev.pos);
            if (tank.peerConnection != null)
            {
                report.targetConnList.Add(tank.peerConnection);
            }
        }
        if (tank.isDead)
        {
            return;
        }
        tank.HitFromMine(ev.damage);
        if (tank.hp <= 0)
        {
            tank.Die("Mine", null);
        }
    }

    private void Blast(ProjectileEvent ev)
    {
        uint kills = 0;
        bool boss = false;
        Tank? shooter = ev.owner;
        // n counts fixtures, not victims: entry i is null where fixture i did not match.
        int n = explosion.Activate(fireCollisionBuffer, shooter, ev.pos, ev.radius, 8f, 10f);
        for (int i = 0; i < n && i < fireCollisionBuffer.Length; i++)
        {
            if (fireCollisionBuffer[i]?.Tag is not Tank victim)
            {
                continue;
            }
            // An earlier blast of the same pass may have killed the tank; without the isDead check
            // it could pay out its experience twice.
            if (victim.isInvincibility || victim.uid == ev.uid || victim.isDead || shooter is null)
            {
                continue;
            }
            float dist = (ev.pos - victim.Position).Length();
            float reach = ev.radius;
            float band = victim.curTankData.radius;
            float damage;
            bool critical = false;
            if (dist <= reach)
            {
                // Only a blast that covers the victim's centre can be critical. With damage 100
                // and CRITICAL_DAMAGE 0.5, a critical deals 150.
                critical = room.Random.GetRandomFloat() <= room.Settings.CRITICAL_CHANCE;
                damage = critical ? ev.damage + ev.damage * room.Settings.CRITICAL_DAMAGE : ev.damage;
            }
            else if (dist <= reach + band)
            {
                // Falls linearly to zero across the band: radius 2, band 1 and distance 2.5 leave
                // half the damage. A band of 0 cannot reach this division.
                damage = (1f - (dist - reach) / band) * ev.damage;
            }
            else
            {
                continue;
            }

            if (!victim.HitFromPlayer(shooter, damage))
            {
                continue;
            }
            // Taken before Die, like the boss flag and needExp below, so the drop lands where the
            // tank was hit.
            Vector2 at = victim.Position;
            DamageEvent report = NewReport(critical, damage, at);
            if (shooter.peerConnection != null)
            {
                report.targetConnList.Add(shooter.peerConnection);
            }
            if (!victim.isBot && victim.peerConnection != null)
            {
                report.targetConnList.Add(victim.peerConnection);
            }

            if (victim.hp <= 0)
            {
                bool wasBoss = victim.isBoss;
                int needExp = room.GameDataContainer.levelNewData[victim.curLEVEL - 1].needEXP;
                shooter.GetEXP((int)(room.Settings.EXP_KILL * needExp));
                victim.Die(room.PlayerNameArray[ev.uid], shooter);
                // The share shrinks with level: EXP_DROP 50, EXP_DOWN 2 and level 10 give 30
                // percent, so a needExp of 200 drops 60.
                int drop = (int)((room.Settings.EXP_DROP - room.Settings.EXP_DOWN * victim.curLEVEL) / 100f * needExp);
                room._itemManager.ItemMakeOnDead(at, drop, victim.curLEVEL);
                kills++;
                boss |= wasBoss;
            }
        }
        // The query writes only matching entries, so a body left here would count as a hit of the
        // next blast.
        Array.Clear(fireCollisionBuffer);

        if (kills > 0 && shooter != null)
        {
            KillCountData tally = killCountArray[shooter.uid] ??= NewTally(shooter);
            tally.killcount += kills;
            tally.isBoosKill = boss;
        }
    }

    private KillCountData NewTally(Tank shooter)
    {
        if (!spareTallies.TryPop(out KillCountData? tally))
        {
            return new KillCountData(shooter);
        }
        tally.Restart(shooter);
        return tally;
    }

    /// <summary>
    /// Halves go to the even number (12.5 gives 12, 13.5 gives 14), and negative damage becomes 0
    /// before the unsigned cast.
    /// </summary>
    private static uint RoundDamage(float damage) =>
        (uint)Math.Max(0.0, Math.Round(damage, MidpointRounding.ToEven));
}
