using System.Numerics;
using Vorn.Client.Input;
using Vorn.Client.Tanks;
using Vorn.Client.World;
using Vorn.Data;
using Vorn.Data.Common;

namespace Vorn.Client.Autoplay;

/// <summary>
/// Plays the own tank for the game's --autoplay and the simulation's viewers, at a chosen
/// <see cref="PilotSkill"/> and with no more than the client shows: it acts on what it saw a
/// reaction time ago, leads a moving enemy by the shells' delay, fires while the enemy is about
/// where the shells land, keeps the enemy near that distance, backs off to mend when badly hurt,
/// keeps out of the way of shells, collects items while no one is near, and keeps clear of the
/// edge zone.
/// </summary>
public sealed class Autopilot
{
    /// <summary>Share of the arena radius beyond which the pilot turns back (the edge zone starts at 0.9).</summary>
    public const float SafeRadiusShare = 0.8f;

    /// <summary>Where the shells land when the tables name no projectile yet.</summary>
    public const float DefaultShotDistance = 5f;

    /// <summary>Seconds of track over which an enemy's speed is judged.</summary>
    public const double VelocitySpan = 0.3;

    /// <summary>Seconds from pressing fire to the shot leaving: the message, the server's tick, the view's lag.</summary>
    public const double FireLatencySeconds = 0.15;

    /// <summary>An enemy within this many shot distances is fought; farther ones wait while items are near.</summary>
    public const float EngageShots = 4f;

    /// <summary>Share of the blast radius the aimed point may be off and still be worth a shell.</summary>
    public const float AimShare = 1f;

    /// <summary>Below this share of its HP the pilot backs off from a fight.</summary>
    public const float RetreatHp = 0.7f;

    /// <summary>Items nearer than this and well off the heading lie inside the tank's turning circle.</summary>
    public const float TurningCircle = 4f;

    /// <summary>A pilot that backed off comes back to fight from this share of its HP.</summary>
    public const float RecoverHp = 0.9f;

    /// <summary>Facing two or more enemies, the pilot backs off below this share of its HP.</summary>
    public const float CrowdRetreatHp = 0.85f;

    /// <summary>Enemies within this distance count as taking part in the fight.</summary>
    public const float CrowdDistance = 9f;

    /// <summary>An enemy this many levels above the own tank counts double when deciding to back off.</summary>
    public const int OutclassLevels = 8;

    /// <summary>Fastest a tank drives without dashing, units per second: a judged speed above it is noise.</summary>
    public const float MostSpeed = 7f;

    /// <summary>Headings tried when keeping out of the enemies' line of fire, radians off the wanted one.</summary>
    private static readonly float[] DodgeTurns = [0f, 0.5f, -0.5f, 1f, -1f, 1.6f, -1.6f];

    /// <summary>Seconds before the reload ends from which the pilot lines up its shot instead of dodging.</summary>
    public const double AimAheadSeconds = 0.35;

    /// <summary>Seconds ahead the pilot judges where its heading takes it.</summary>
    public const double DodgeLookAhead = 0.6;

    /// <summary>Cruising speed in units per second for one point of a tank's drive speed.</summary>
    public const float DriveUnitsPerSpeed = 0.036f;

    /// <summary>Seconds the turret trails the stick: the Move message, the turret's turn and the view's lag.</summary>
    public const float TurretLagSeconds = 0.35f;

    /// <summary>Seconds over which the target's swing round the tank is judged.</summary>
    public const float SwingSpan = 0.15f;

    /// <summary>Most the stick leads the target, radians.</summary>
    public const float MostLead = 1f;

    /// <summary>Chance per frame of a dash while closing in, percent.</summary>
    public const float DashChancePercent = 2f;

    /// <summary>Seconds a drawn aim error lasts before the hand wavers anew.</summary>
    public const float AimNoiseSeconds = 0.6f;

    /// <summary>Degrees off the turret within which a human pilot counts an enemy as ahead and holds fire.</summary>
    public const float AheadDegrees = 20f;

    private readonly RandomSource random;
    private readonly PilotSkill skill;
    private readonly SightMemory sight = new();
    private readonly List<Vector2> threats = new(16);
    private bool backingOff;
    private float lastAimBearing = float.NaN;
    private float aimSwingRate;
    private Vector2 wanderDirection = new(1f, 0f);
    private float wanderLeft;
    private double time;
    private float aimError;
    private float aimErrorLeft;

    public Autopilot(RandomSource random, PilotSkill? skill = null)
    {
        this.random = random ?? throw new ArgumentNullException(nameof(random));
        this.skill = skill ?? PilotSkill.Skilled;
    }

    public PilotSkill Skill => skill;

    /// <summary>The input for this frame; nothing while the own tank is not in sight.</summary>
    public InputSnapshot Next(WorldState world, float deltaSeconds)
    {
        ArgumentNullException.ThrowIfNull(world);
        time += deltaSeconds;
        InputSnapshot input = InputSnapshot.None;
        TankPlayer2? me = world.myTank;
        Vector2 eye = me?.Position ?? Vector2.Zero;
        foreach (TankPlayer2 tank in world.GameStatePlayer.Values)
        {
            if (skill.Sees(eye, tank.Position) && (!tank.isDead || !skill.TimesReload))
            {
                sight.See(tank.uid, new Sighting(time, tank.Position, tank.TurretAngle, tank.hp, tank.curLEVEL, tank.curInvincibility, tank.isDead));
            }
        }
        sight.Forget(time);
        if (me is null || me.isDead)
        {
            return input;
        }
        Waver(deltaSeconds);

        Vector2 position = me.Position;
        ProjectileData? projectile = me.targetController.Projectile;
        float shot = projectile is { distance: > 0f } ? 0.1f * projectile.distance : DefaultShotDistance;
        float blast = projectile is { radius: > 0f } ? 0.1f * projectile.radius : 1f;
        double delay = projectile?.delay ?? 0.5;
        Vector2 aimed = position;
        TankPlayer2? enemy = ChooseEnemy(world, me, delay, shot, ref aimed, out int crowd, out Sighting enemySeen);
        if (!skill.ReadsTurrets)
        {
            NoteDrawnShells(world, me);
        }
        float aimedDistance = Vector2.Distance(aimed, position);
        TankItem? item = NearestItem(world, me, me.hp < 0.7f, skill);
        bool fight = enemy is not null && (aimedDistance <= shot * EngageShots || item is null);
        // A person backs off when badly hurt, or when hurt and facing several at once.
        if (me.hp < RetreatHp || (crowd >= 2 && me.hp < CrowdRetreatHp))
        {
            backingOff = true;
        }
        else if (me.hp >= RecoverHp)
        {
            backingOff = false;
        }
        // Once backing off, the pilot stays out until mended, not only until just above the line.
        bool retreat = fight && backingOff;

        Vector2 direction;
        if (position.Length() > SafeRadiusShare * world.shapeRadius)
        {
            direction = -position;
        }
        else if (retreat)
        {
            // Badly hurt: break away at full speed, towards a repair kit when one is in sight.
            direction = item is { itemType: ItemType.REPAIR } ? item.Position - position : position - aimed;
            input.Fire2Held = true;
        }
        else if (fight)
        {
            direction = aimed - position;
            if (aimedDistance < shot - blast)
            {
                // Too close for the shells: swing out to open the range, then come round again.
                direction = Rotate(direction, 2.2f);
            }
            input.Fire2Held = aimedDistance > shot + 2f * blast && random.Chance(DashChancePercent);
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
            // While the gun reloads (or on the way out) there is nothing to aim: keep out of the line of fire.
            // A person who does not time the reload aims all through a fight and steps aside only from
            // a landing point on the ground.
            bool aiming = fight && !retreat && (!skill.TimesReload || me.GetReloadLeftTime() < AimAheadSeconds)
                && (skill.TimesReload || !InDanger(me, blast));
            input.Stick = aiming
                ? Rotate(LeadTurret(Vector2.Normalize(direction), deltaSeconds), aimError)
                : Dodge(me, Vector2.Normalize(direction), blast);
            if (!aiming)
            {
                lastAimBearing = float.NaN;
            }
        }
        if (fight && !enemySeen.Protected && WantsFire(me, aimed, shot, blast + 0.5f * enemy!.Radius))
        {
            input.Fire1Held = true;
            input.Fire1Pressed = skill.TimesReload;
        }
        if (me.GetUpgradePoint() > 0)
        {
            input.UpgradePressed = random.GetRandomInt(3);
        }
        return input;
    }

    /// <summary>
    /// Steers ahead of a target that swings round the tank by as much as the turret trails the
    /// stick, as a person leads the mouse, so that the turret settles on the target instead of
    /// following a step behind it.
    /// </summary>
    private Vector2 LeadTurret(Vector2 wanted, float deltaSeconds)
    {
        float bearing = MathF.Atan2(wanted.Y, wanted.X);
        if (float.IsNaN(lastAimBearing) || deltaSeconds <= 0f)
        {
            aimSwingRate = 0f;
        }
        else
        {
            float rate = Radians(bearing - lastAimBearing) / deltaSeconds;
            aimSwingRate += (rate - aimSwingRate) * MathF.Min(1f, deltaSeconds / SwingSpan);
        }
        lastAimBearing = bearing;
        return Rotate(wanted, Math.Clamp(aimSwingRate * TurretLagSeconds, -MostLead, MostLead));
    }

    /// <summary>
    /// The enemy to fight as the pilot perceives it, and where it will be when shells fired now land:
    /// its place a reaction time ago carried on at the speed it had then. Near and hurt enemies come
    /// first. Also counts the enemies close enough to take part, a far stronger one twice.
    /// </summary>
    private TankPlayer2? ChooseEnemy(WorldState world, TankPlayer2 me, double delay, float shotGuess, ref Vector2 aimed,
        out int crowd, out Sighting bestSeen)
    {
        TankPlayer2? best = null;
        float bestDistance = float.MaxValue;
        crowd = 0;
        bestSeen = default;
        threats.Clear();
        double reaction = skill.ReactionSeconds;
        double seen = time - reaction;
        float lead = (float)(reaction + FireLatencySeconds + delay);
        foreach (TankPlayer2 tank in world.GameStatePlayer.Values)
        {
            if (ReferenceEquals(tank, me) || !sight.Recall(tank.uid, seen, VelocitySpan, out Sighting look, out Vector2 velocity))
            {
                continue;
            }
            // The skilled pilot reads HP, level, protection and death at once; a person a reaction time late.
            if (skill.TimesReload)
            {
                if (tank.isDead)
                {
                    continue;
                }
                look = look with { Hp = tank.hp, Level = tank.curLEVEL, Protected = tank.curInvincibility };
            }
            else if (look.Dead)
            {
                continue;
            }
            Vector2 at = look.Position;
            float turret = look.Turret;
            if (velocity.Length() > MostSpeed)
            {
                velocity = Vector2.Normalize(velocity) * MostSpeed;   // shoving tanks jump about
            }
            Vector2 landing = at + velocity * lead;
            float d = Vector2.Distance(landing, me.Position);
            if (skill.ReadsTurrets && d < CrowdDistance && threats.Count < threats.Capacity)
            {
                float t = turret * MathF.PI / 180f;
                threats.Add(at + velocity * (float)reaction + shotGuess * new Vector2(MathF.Cos(t), MathF.Sin(t)));
            }
            if (d < CrowdDistance)
            {
                crowd++;
            }
            if (look.Level >= me.curLEVEL + OutclassLevels && d < CrowdDistance)
            {
                crowd++;   // one far stronger enemy counts as a crowd of its own
            }
            d *= 0.6f + look.Hp;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = tank;
                bestSeen = look;
                aimed = landing;
            }
        }
        return best;
    }

    /// <summary>
    /// Keeps out of the spots where the enemies' shells would land (a blast ahead of each turret, as
    /// far as the own shells fly): of a few headings near the wanted one, the one that leads clear of
    /// them soonest, the wanted one when it is clear.
    /// </summary>
    private Vector2 Dodge(TankPlayer2 me, Vector2 wanted, float blast)
    {
        if (threats.Count == 0)
        {
            return wanted;
        }
        Vector2 best = wanted;
        float bestScore = float.MaxValue;
        float reach = blast + me.Radius + 0.5f;
        foreach (float turn in DodgeTurns)
        {
            Vector2 heading = Rotate(wanted, turn);
            Vector2 ahead = me.Position + heading * (me.speed * DriveUnitsPerSpeed * (float)DodgeLookAhead);
            float danger = 0f;
            foreach (Vector2 threat in threats)
            {
                danger += MathF.Max(0f, reach - Vector2.Distance(ahead, threat));
            }
            float score = danger * 4f + MathF.Abs(turn);
            if (score < bestScore)
            {
                bestScore = score;
                best = heading;
            }
        }
        return best;
    }

    /// <summary>
    /// The landing points drawn on the ground that the pilot has noticed (fired a reaction time ago
    /// or longer, not landed yet, within sight) become the spots to keep out of.
    /// </summary>
    private void NoteDrawnShells(WorldState world, TankPlayer2 me)
    {
        double now = world.Now;
        foreach (ShellLanding shell in world.Shells)
        {
            if (shell.Owner == me.uid || threats.Count >= threats.Capacity || !skill.Sees(me.Position, shell.At))
            {
                continue;
            }
            // A marker is noticed a reaction time after it appears and is worth avoiding until its shell lands.
            if (now - shell.FiredAt >= skill.ReactionSeconds && now < shell.LandsAt)
            {
                threats.Add(shell.At);
            }
        }
    }

    /// <summary>Whether the tank stands where a noticed shell is about to land.</summary>
    private bool InDanger(TankPlayer2 me, float blast)
    {
        float reach = blast + me.Radius + 0.5f;
        foreach (Vector2 threat in threats)
        {
            if (Vector2.Distance(me.Position, threat) < reach)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Whether to press fire. The skilled pilot fires the moment its reload ends with the shells'
    /// landing point on the aimed spot; a person holds the button while an enemy is about ahead at
    /// about the shells' reach and lets the gun fire when it is ready.
    /// </summary>
    private bool WantsFire(TankPlayer2 me, Vector2 aimed, float shot, float blast)
    {
        if (skill.TimesReload)
        {
            return me.GetReloadLeftTime() <= 0 && OnTarget(me, aimed, shot, blast);
        }
        Vector2 to = aimed - me.Position;
        float distance = to.Length();
        if (distance < 1e-3f || MathF.Abs(distance - shot) > 2f * blast + 1f)
        {
            return false;
        }
        float wanted = MathF.Atan2(to.Y, to.X) * 180f / MathF.PI;
        return MathF.Abs(Degrees(wanted - me.TurretAngle)) <= AheadDegrees;
    }

    /// <summary>A person's hand is never quite on target: a fresh error now and then, within the skill's noise.</summary>
    private void Waver(float deltaSeconds)
    {
        aimErrorLeft -= deltaSeconds;
        if (aimErrorLeft > 0f)
        {
            return;
        }
        aimErrorLeft = AimNoiseSeconds;
        aimError = skill.AimNoiseDegrees * (2f * random.GetRandomFloat() - 1f) * MathF.PI / 180f;
    }

    /// <summary>Whether shells fired now would land on the aimed point: its distance near the shot distance
    /// and the turret pointing close enough at it.</summary>
    private static bool OnTarget(TankPlayer2 me, Vector2 aimed, float shot, float blast)
    {
        Vector2 to = aimed - me.Position;
        float distance = to.Length();
        float slack = AimShare * blast;
        if (MathF.Abs(distance - shot) > slack || distance < 1e-3f)
        {
            return false;
        }
        float wanted = MathF.Atan2(to.Y, to.X) * 180f / MathF.PI;
        float off = MathF.Abs(Degrees(wanted - me.TurretAngle));
        float allowed = MathF.Asin(Math.Min(1f, slack / shot)) * 180f / MathF.PI;
        return off <= allowed;
    }

    /// <summary>The difference of two angles in degrees brought into [-180, 180).</summary>
    private static float Degrees(float angle) => AngleMath.Wrap(angle);

    /// <summary>An angle in radians brought into [-pi, pi).</summary>
    private static float Radians(float angle) => angle - MathF.Tau * MathF.Floor((angle + MathF.PI) / MathF.Tau);

    private static Vector2 Rotate(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians);
        float s = MathF.Sin(radians);
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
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

    /// <summary>The nearest item the tank can drive onto: one close beside it lies inside its turning
    /// circle and would only be circled, so it waits. A hurt pilot counts a repair kit as much nearer.</summary>
    private static TankItem? NearestItem(WorldState world, TankPlayer2 me, bool hurt, PilotSkill skill)
    {
        TankItem? best = null;
        float bestDistance = float.MaxValue;
        Vector2 position = me.Position;
        foreach (TankItem item in world.ItemArray.Values)
        {
            if (!skill.Sees(position, item.Position))
            {
                continue;
            }
            Vector2 to = item.Position - position;
            float d = to.LengthSquared();
            float bearing = MathF.Abs(Degrees(MathF.Atan2(to.Y, to.X) * 180f / MathF.PI - me.BodyAngle));
            if (d < TurningCircle * TurningCircle && bearing > 45f)
            {
                continue;
            }
            if (hurt && item.itemType == ItemType.REPAIR)
            {
                d *= 0.1f;
            }
            if (d < bestDistance)
            {
                bestDistance = d;
                best = item;
            }
        }
        return best;
    }
}
