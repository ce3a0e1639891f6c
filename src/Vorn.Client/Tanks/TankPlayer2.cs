using System.Numerics;
using Vorn.Client.Aim;
using Vorn.Client.Events;
using Vorn.Data;
using Vorn.Protocol;
using Vorn.Protocol.Records;

namespace Vorn.Client.Tanks;

/// <summary>
/// The view state of one visible tank (the own one included): what the last server record said,
/// the smoothed pose the window draws, the floating panel's contents and the weapon's aim. Pooled:
/// <see cref="ResetForSpawn"/> runs whenever it is taken from its pool.
/// </summary>
public sealed partial class TankPlayer2
{
    /// <summary>Seconds one record is expected to last; motion is interpolated over it.</summary>
    public const float _timePerUpdate = 0.14f;

    /// <summary>Factor of the per-frame approach steps (times the frame delta).</summary>
    public const float SmoothFactor = 20f;

    private readonly TankViewContext context;

    public TankPlayer2(TankViewContext context)
    {
        this.context = context ?? throw new ArgumentNullException(nameof(context));
        targetController = new TargetController(context.LogError);
        ResetForSpawn();
    }

    // Identity and state, as the last record told.
    public uint uid { get; internal set; }
    public int tankDataIdx { get; private set; }
    public int curSkin { get; private set; }
    public int curLEVEL { get; private set; }
    public int curFlag { get; private set; }
    public int curUpgradLevel_DMG { get; internal set; }
    public int curUpgradLevel_HP { get; internal set; }
    public int curUpgradLevel_RELOAD { get; internal set; }
    public bool isBoss { get; private set; }
    public bool isDead { get; private set; }
    public bool curInvincibility { get; private set; }

    /// <summary>Health as a 0..1 ratio once a record arrived (100 before).</summary>
    public float hp { get; private set; }

    public float ExpRatio { get; private set; }
    public float BoosterRatio { get; private set; }
    public bool IsDashing { get; private set; }

    /// <summary>Kills of the own tank (set from the Kill message).</summary>
    public uint killcount { get; internal set; }

    public bool IsMine { get; private set; }
    public bool isVisible { get; private set; }

    // Motion: the last record and the smoothing state.
    public Vector2 targetPosition { get; private set; }
    public float curAngle { get; private set; }
    public float curTurretAngle { get; private set; }
    public float curTargetAngle { get; private set; }

    /// <summary>The own tank's last input angle (stick direction + 180 degrees).</summary>
    public float clientTargetAngle { get; internal set; }

    public float speed { get; private set; }
    public float rotSpeed { get; private set; }
    public float turretRotSpeed { get; private set; }
    public double _lastUpdateTime { get; private set; }
    public Vector2 _lastVelocity { get; private set; }
    public Vector2 _nextPosition { get; private set; }
    public float lastTurretAngle { get; private set; }

    // The pose to draw (world units, degrees counter-clockwise from +x).
    public Vector2 Position { get; private set; }
    public float BodyAngle { get; private set; }
    public float TurretAngle { get; private set; }
    public float FireDirectionAngle { get; private set; }

    /// <summary>Heading of the own tank's input arrow.</summary>
    public float InputArrowAngle { get; private set; }

    // Weapon.
    public float reloadTime { get; private set; }
    public double lastFireTime { get; private set; }
    public TargetController targetController { get; }

    // Model.
    /// <summary>Pool name of the model: the tank id for a boss, else id + "_" + skin texture.</summary>
    public string ModelKey { get; private set; } = "";

    /// <summary>The model's stages; null until the first record named a tank type.</summary>
    public TankUpgradeSet? Model { get; private set; }

    /// <summary>Distance of the own-tank arrow from the centre (tank radius + 0.3).</summary>
    public float OwnArrowDistance { get; private set; }

    public float Radius { get; private set; }

    /// <summary>The shown name of the tank's type (its table row's display name).</summary>
    public string TankName { get; private set; } = "";

    /// <summary>Upgrade points not spent yet.</summary>
    public int GetUpgradePoint() => curLEVEL - curUpgradLevel_DMG - curUpgradLevel_HP - curUpgradLevel_RELOAD - 1;

    public double GetReloadLeftTime() => lastFireTime + reloadTime - context.Now;

    /// <summary>Back to the state of a freshly taken view.</summary>
    public void ResetForSpawn()
    {
        IsMine = false;
        lastFireTime = context.Now;
        curUpgradLevel_DMG = curUpgradLevel_HP = curUpgradLevel_RELOAD = 0;
        isDead = false;
        curLEVEL = 1;
        hp = 100f;
        ExpRatio = 0f;
        BoosterRatio = 0f;
        killcount = 0;
        nickname = "";
        NameHighlighted = false;
        tankDataIdx = -1;
        curSkin = 0;
        curFlag = 0;
        isBoss = false;
        curInvincibility = false;
        IsDashing = false;
        isVisible = true;
        reloadTime = 1f;
        Model = null;
        ModelKey = "";
        RankMedal = -1;
        clientTargetAngle = 0f;
        Position = targetPosition = _nextPosition = _lastVelocity = Vector2.Zero;
        BodyAngle = TurretAngle = FireDirectionAngle = lastTurretAngle = 0f;
        curAngle = curTurretAngle = curTargetAngle = 0f;
        _lastUpdateTime = context.Now;
        RefreshLevelPanel();
    }

    public void SetMyTank(bool isMine) => IsMine = isMine;

    public void SetVisible(bool visible) => isVisible = visible;

    /// <summary>Moves the view onto its record position at once (first appearance).</summary>
    public void SnapToTarget()
    {
        Position = _nextPosition = targetPosition;
        BodyAngle = curAngle;
        TurretAngle = FireDirectionAngle = lastTurretAngle = curTurretAngle;
    }


    /// <summary>Applies one tank record, field by field in record order.</summary>
    public void Apply(in TankStateRecord record, bool myTank)
    {
        uid = record.Uid;
        int tankID = record.TankDataIdx;
        curSkin = record.SkinIdx;
        curAngle = record.BodyHeading * 180f;
        curTurretAngle = record.TurretHeading * 180f;
        curTargetAngle = AngleMath.WrapOnce(record.TargetHeading * 180f + 180f);
        float x = record.X;
        float y = record.Y;
        float hpRatio = record.HpRatio;
        float expRatio = record.ExpRatio;
        bool dead = record.IsDead;
        bool gotExp = record.EffectExp;
        bool gotRepair = record.EffectRepair;
        bool gotChange = record.EffectTankChange;
        bool hitMine = record.EffectMine;
        bool invincible = record.IsInvincible;
        bool dashing = record.IsDash;
        float booster = record.BoosterRatio;
        int level = record.Level;
        int flag = record.FlagIdx;

        TankData? tank = TankRecordOf(tankID);
        if (tank is not null)
        {
            ApplyTankData(tank);
        }

        targetPosition = new Vector2(x, y);
        hp = hpRatio;
        ExpRatio = expRatio;
        BoosterRatio = booster;

        if (dead && !isDead)
        {
            Emit(new ClientEvent { Kind = ClientEventKind.TankDestroyed, Uid = uid, Position = Position, Angle = BodyAngle, Flag = isBoss });
        }
        isDead = dead;
        if (isDead)
        {
            Position = _nextPosition = targetPosition;
        }
        SetVisible(!isDead);

        if (level != curLEVEL)
        {
            curLEVEL = level;
        }
        if (flag != curFlag)
        {
            SetFlag(flag);
        }

        if (dashing != IsDashing)
        {
            IsDashing = dashing;
            Emit(new ClientEvent { Kind = ClientEventKind.Dash, Uid = uid, Position = Position, Flag = dashing, Value = dashing ? 1 : 0 });
        }
        if (gotExp)
        {
            PickedUp(ItemType.EXP, myTank, 4);
        }
        if (gotRepair)
        {
            PickedUp(ItemType.REPAIR, myTank, 1);
            if (myTank)
            {
                context.User.TotalRepairItem += 1;
                context.User.AchievementUpdate("repair", context.User.TotalRepairItem);
            }
        }
        if (gotChange)
        {
            PickedUp(ItemType.TANK_CHANGE, myTank, 3);
            if (myTank)
            {
                context.User.TotalChangeItem += 1;
                context.User.AchievementUpdate("change", context.User.TotalChangeItem);
            }
        }
        curInvincibility = invincible;
        if (hitMine)
        {
            Emit(new ClientEvent { Kind = ClientEventKind.MineHit, Uid = uid, Position = targetPosition, Angle = curAngle });
        }
        if (tank is not null && tankID != tankDataIdx)
        {
            tankDataIdx = tankID;
            ProjectileData? projectile = context.Tables.GetProjectileByTank(tankID);
            if (projectile is not null)
            {
                targetController.SetTargetControl(projectile);
            }
            ChangeModel(tank);
        }
        _lastUpdateTime = context.Now;
    }

    /// <summary>Plays one shot of this tank: the event carries the tails' start and end points.</summary>
    public void Fire()
    {
        var e = new ClientEvent
        {
            Kind = ClientEventKind.TankFired,
            Uid = uid,
            Position = Position,
            Angle = TurretAngle,
            Delay = targetController.GetDelay(),
            Scale = 0.1f * (targetController.Projectile?.radius ?? 0f),
            Flag = IsMine,
        };
        // The markers hang on the fire direction, so shots land where the player saw them.
        targetController.GetCurrentTarget(Position, FireDirectionAngle, ref e.Targets);
        FillTailSources(ref e);
        Emit(e);
        lastFireTime = context.Now;
        Emit(new ClientEvent { Kind = ClientEventKind.Sound, Value = 10, Flag = true, Position = Position });
    }

    /// <summary>World position of a fire point of the shown stage.</summary>
    public Vector2 FirePointWorld(FirePointSet point) => Position + Rotate(point.LocalPosition, TurretAngle);

    private void FillTailSources(ref ClientEvent e)
    {
        e.Sources.Clear();
        IReadOnlyList<FirePointSet> points = Model?.currentFirePoint ?? [];
        if (points.Count <= 1)
        {
            Vector2 from = points.Count == 1 ? FirePointWorld(points[0]) : Position;
            for (int i = 0; i < e.Targets.Count; i++)
            {
                e.Sources.Add(from);
            }
            return;
        }
        // Several barrels: the type-0 ones take the targets in order while both last.
        for (int i = 0; i < points.Count && e.Sources.Count < e.Targets.Count; i++)
        {
            if (points[i].ftype == 0)
            {
                e.Sources.Add(FirePointWorld(points[i]));
            }
        }
    }

    private TankData? TankRecordOf(int tankID)
    {
        TankData[] tanks = context.Tables.tankData;
        if (tankID >= 0 && tankID < tanks.Length)
        {
            return tanks[tankID];
        }
        context.LogError("tank record " + tankID + " is not in the tank table");
        return null;
    }

    private void ApplyTankData(TankData tank)
    {
        TankName = string.IsNullOrEmpty(tank.displayName) ? tank.id : tank.displayName;
        speed = tank.moveSpeed;
        isBoss = tank.t_type == TankTypes.Boss;
        turretRotSpeed = tank.turretSpeed * MathF.PI / 180f;
        rotSpeed = turretRotSpeed * tank.turrningSpeed;
        int r = context.Tables.gameSetting.GetData(GameSettingKeys.UPGRADE_RELOAD);
        reloadTime = (100f - r * (float)curUpgradLevel_RELOAD) / 100f * tank.reloadSpeed;
        Radius = tank.radius;
    }

    /// <summary>The pickup effect on the tank, and its sound for the own tank.</summary>
    private void PickedUp(ItemType item, bool myTank, int soundIndex)
    {
        Emit(new ClientEvent { Kind = ClientEventKind.Pickup, Uid = uid, Position = Position, Item = item });
        if (myTank)
        {
            Emit(new ClientEvent { Kind = ClientEventKind.Sound, Value = soundIndex });
        }
    }

    private void Emit(in ClientEvent e) => context.Events.Enqueue(e);

    internal static Vector2 Rotate(Vector2 v, float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        float cos = MathF.Cos(rad);
        float sin = MathF.Sin(rad);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }
}
