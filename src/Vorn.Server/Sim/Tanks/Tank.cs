using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vorn.Data;
using Vorn.Server.Room;
using Vorn.Server.Sim.Bots;
using Vorn.Server.Sim.Items;

namespace Vorn.Server.Sim.Tanks;

/// <summary>
/// The server's authoritative tank: a player's, a bot or the boss. Stats come from the tank
/// table, the level table and the upgrade counters; position and velocity live in the physics
/// body. Touched only by its room's thread.
/// </summary>
public sealed partial class Tank : Entity
{
    public const int MAXLEVEL = 65;

    /// <summary>Seconds of protection a freshly spawned tank gets.</summary>
    public const double SpawnProtectionSeconds = 5.0;

    public readonly GameRoom currentRoom;
    public TankData curTankData = null!;
    public ProjectileData? curProjectileData;
    public string muid = "";
    public int tankDataIdx;
    public int skinIdx;
    public int curLEVEL;
    public int curUpgradLevel_DMG;
    public int curUpgradLevel_HP;
    public int curUpgradLevel_RELOAD;
    public int flagidx;
    public int ver = 7;
    public uint killCount;
    public int curEXP;
    public float curAngle;
    public float curTurretAngle;
    public float curTargetAngle;
    public float speed;
    public float rotSpeed;
    public float turretRotSpeed;
    public float booster;
    public float radius;
    public double reloadTime;
    public float hp;
    public double lastFireTime;
    public double lastHpRegenTime;
    public double lastDashTime;
    public double lastHitTime;
    public readonly World world;
    public Body? tankbody;
    public bool isDashBtn;
    public bool isDash;
    public bool isFire;
    public bool isDead;
    public double lastDeadTime;
    public double lastBotCommandTime;
    public DateTime lastSpawnTime;
    public bool isBot { get; private set; }
    public bool isBoss;
    public bool isPlayerBoss;
    public bool isStartLevelUP;
    public bool willbedestroy;
    public Tank? AITargetTank;
    private Item? aiTargetItem;

    /// <summary>The item the bot heads for; the item counts the tanks that remember it.</summary>
    public Item? AITargetItem
    {
        get => aiTargetItem;
        set
        {
            if (ReferenceEquals(aiTargetItem, value))
            {
                return;
            }
            if (aiTargetItem != null)
            {
                aiTargetItem.RememberedBy--;
            }
            if (value != null)
            {
                value.RememberedBy++;
            }
            aiTargetItem = value;
        }
    }
    public Tank? AILastHitPlayer;
    public double AICoolTime;
    public double AIBoostTime;
    public double lastAIRunTime;
    public readonly bool[] itemEffect = new bool[(int)ItemType.MAX];
    public double mineRangeTime;
    public AIData? aiData;
    public int aiState;
    public BtNode? tree;
    public double invincibilityTime;
    public bool isInvincibility;
    public bool firstUpgradeInfo;
    public double hitTime;
    public float AIBoostCoolTime { get; internal set; }

    /// <summary>A player's tank waits at rest where it spawned until its player first steers, dashes
    /// or fires, so a round never starts with the tank rolling off towards the edge on its own.</summary>
    public bool IsParked { get; private set; }
    private float parkedHeading;

    /// <summary>Stops the tank where it is until its player steers, dashes or fires again (its player's connection was lost).</summary>
    public void Park()
    {
        IsParked = true;
        parkedHeading = curTargetAngle;
        isDashBtn = false;
        isFire = false;
        if (tankbody != null)
        {
            tankbody.LinearVelocity = Vector2.Zero;
        }
    }

    /// <summary>Slots of the tanks that have hit this tank since its last update (hits go through <see cref="HitFromPlayer"/>).</summary>
    public readonly HashSet<uint> HitSet = new();

    /// <summary>HitSet took an attacker since the last update.</summary>
    private bool hitSinceUpdate;

    public Tank(World w, GameRoom room, in TankStart start)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(room);
        currentRoom = room;
        world = w;
        Spawn(start);
    }

    public Tank(int tankID, int skinID, World w, Vector2 newposition, float startAngle, string usermuid, uint uid,
        bool isbot, GameRoom room, AIData? aiLevelData, int startLevel, int startkillCount, float startHP,
        int startUpgradLevel_DMG, int startUpgradLevel_HP, int startUpgradLevel_RELOAD, bool isLoadBot)
        : this(w, room, new TankStart(uid, tankID, newposition)
        {
            Skin = skinID,
            Angle = startAngle,
            Muid = usermuid,
            IsBot = isbot,
            Profile = aiLevelData,
            Level = startLevel,
            Kills = startkillCount,
            Hp = startHP,
            DamageUpgrades = startUpgradLevel_DMG,
            HpUpgrades = startUpgradLevel_HP,
            ReloadUpgrades = startUpgradLevel_RELOAD,
            FromRoster = isLoadBot,
        })
    {
    }

    /// <summary>A tank that has not lived yet, built ahead for the room's pool; <see cref="Spawn"/> starts its first life.</summary>
    public Tank(World w, GameRoom room)
    {
        ArgumentNullException.ThrowIfNull(w);
        ArgumentNullException.ThrowIfNull(room);
        currentRoom = room;
        world = w;
    }

    /// <summary>
    /// Starts a life in this tank's room: a new tank's first, or the next one of a tank that left
    /// and rested in the room's pool, which begins exactly as a new tank's would.
    /// </summary>
    public void Spawn(in TankStart start)
    {
        ForgetLastLife();
        uid = start.Uid;
        muid = start.Muid ?? "";
        tankDataIdx = start.TankType;
        aiData = start.Profile;
        isBot = start.IsBot;
        skinIdx = start.Skin;
        invincibilityTime = start.FromRoster ? 0.0 : SpawnProtectionSeconds;

        InitData(start.Level, start.Kills, start.DamageUpgrades, start.HpUpgrades, start.ReloadUpgrades);
        if (start.Hp > 0)
        {
            hp = start.Hp;
        }
        else if (isBoss)
        {
            // The boss type's setup filled HP before InitData reset it to the table's value;
            // a boss enters the arena at its full level-65 HP.
            GetFullRepair();
        }

        tankbody = currentRoom.TankBodies.Take(this, start.Position);
        // Headings live in (-pi, pi]; a start angle outside it would differ from the wrapped heading
        // on the next update and read as the player's first steer.
        float heading = RadianMath.Wrap(start.Angle);
        curAngle = heading;
        curTurretAngle = heading;
        curTargetAngle = heading;
        IsParked = !start.IsBot;
        parkedHeading = heading;

        if (isBot)
        {
            tree = currentRoom.BuildBotTree(this);
        }
    }

    /// <summary>Every value the last life left behind goes back to what a new tank starts with.</summary>
    private void ForgetLastLife()
    {
        peerConnection = null;
        curProjectileData = null;
        flagidx = 0;
        ver = 7;
        hp = 0;
        lastHpRegenTime = 0;
        lastDashTime = 0;
        lastHitTime = 0;
        tankbody = null;
        isDashBtn = false;
        isDash = false;
        lastBotCommandTime = 0;
        isPlayerBoss = false;
        isStartLevelUP = false;
        willbedestroy = false;
        AILastHitPlayer = null;
        AICoolTime = 0;
        AIBoostTime = 0;
        lastAIRunTime = 0;
        Array.Clear(itemEffect);
        mineRangeTime = 0;
        tree = null;
        isInvincibility = false;
        firstUpgradeInfo = false;
        hitTime = 0;
        AIBoostCoolTime = 0;
        HitSet.Clear();
        hitSinceUpdate = false;
    }

    private GameRoom Room => currentRoom;

    private VornDatacontainer Tables => currentRoom.GameDataContainer;

    private LevelData2 LevelRow(int level) => Tables.levelNewData[level - 1];

    /// <summary>(Re)initialises progression from the start values.</summary>
    public void InitData(int startLevel, int startKillCount, int startUpgradLevel_DMG, int startUpgradLevel_HP,
        int startUpgradLevel_RELOAD)
    {
        if (startKillCount < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(startKillCount), "A kill count cannot be negative.");
        }
        aiState = 0;
        AITargetTank = null;
        AITargetItem = null;
        killCount = (uint)startKillCount;
        curLEVEL = Math.Clamp(startLevel, 1, MAXLEVEL);
        SetTankData(tankDataIdx);
        curUpgradLevel_DMG = startUpgradLevel_DMG;
        curUpgradLevel_HP = startUpgradLevel_HP;
        curUpgradLevel_RELOAD = startUpgradLevel_RELOAD;
        curEXP = 0;
        lastDeadTime = 0;
        hp = MathF.Truncate(curTankData.hp);
        lastFireTime = Room.Now;
        // The ranking breaks ties on kills by the wall-clock spawn time; nothing in a tick reads it.
#pragma warning disable RS0030
        lastSpawnTime = DateTime.UtcNow;
#pragma warning restore RS0030
        isFire = false;
        isDead = false;
        booster = BoosterCapacity;
    }

    /// <summary>Dash energy a tank of this level holds when full.</summary>
    public float BoosterCapacity => Room.Settings.DASH_TOTAL - Room.Settings.DASH_TOTAL_DOWN * (curLEVEL - 1);

    /// <summary>Switches the tank type; the physics body keeps the shape it was made with.</summary>
    public void SetTankData(int tankIdx)
    {
        tankDataIdx = tankIdx;
        curTankData = Tables.tankData[tankIdx];
        isBoss = curTankData.t_type == TankTypes.Boss;

        if (isBoss || isPlayerBoss)
        {
            curProjectileData = Tables.GetProjectileByID(curTankData.projectileID) ?? curProjectileData;
        }
        else
        {
            curProjectileData = LatestLevelProjectile(curLEVEL, 1) ?? curProjectileData;
        }

        radius = curTankData.radius;
        speed = curTankData.moveSpeed;
        turretRotSpeed = RadianMath.DegreesToRadians(curTankData.turretSpeed);
        rotSpeed = turretRotSpeed * curTankData.turrningSpeed;
        reloadTime = curTankData.reloadSpeed;

        float tableHp = MathF.Truncate(curTankData.hp);
        if (hp > tableHp)
        {
            hp = tableHp;
        }

        if (isBoss)
        {
            curLEVEL = MAXLEVEL;
            AddHP(GetMaxHP());
            Room.OnUpgadeInfo(this);
            Room._bossManager.OnBossCreate(this);
        }
    }

    /// <summary>The projectile of the highest level from <paramref name="fromLevel"/> down to
    /// <paramref name="downToLevel"/> whose row names one, or null when none does.</summary>
    private ProjectileData? LatestLevelProjectile(int fromLevel, int downToLevel)
    {
        for (int level = fromLevel; level >= downToLevel; level--)
        {
            ProjectileData? byLevel = Tables.GetProjectileByLevel(level);
            if (byLevel != null)
            {
                return byLevel;
            }
        }
        return null;
    }

    public float GetMaxHP() => curTankData.hp + LevelRow(curLEVEL).upgrade_hp;

    /// <summary>
    /// Raises HP: the amount is added once and then once more before the cap, so the gain counts
    /// twice (new hp = min(hp + 2 x amount, max)).
    /// </summary>
    public void AddHP(float addHP)
    {
        hp += addHP;
        hp = MathF.Min(hp + addHP, GetMaxHP());
    }

    public void GetFullRepair() => AddHP(GetMaxHP());

    public float GetExpNextRatio()
    {
        LevelData2[] rows = Tables.levelNewData;
        int next = curLEVEL >= MAXLEVEL ? MAXLEVEL - 1 : curLEVEL;
        int need = rows[Math.Min(next, rows.Length - 1)].needEXP;
        if (need <= 0)
        {
            return 1f;
        }
        return Math.Clamp((float)curEXP / need, 0f, 1f);
    }

    public void GetEXP(int addExp)
    {
        curEXP += addExp;
        int gained = CheckLevelUP();
        if (gained < 1)
        {
            return;
        }
        if (!isBoss && !isPlayerBoss)
        {
            // A big gain can jump over the level that brings a new weapon: take the newest
            // weapon among all the levels just reached, not only the last one.
            curProjectileData = LatestLevelProjectile(curLEVEL, curLEVEL - gained + 1) ?? curProjectileData;
        }
        AddHP(GetMaxHP());
        Room.Stats.OnLevel(curLEVEL);
        Room.OnUpgadeInfo(this);
    }

    /// <summary>Spends experience level by level; returns the number of levels gained.</summary>
    public int CheckLevelUP()
    {
        int gained = 0;
        while (curLEVEL < MAXLEVEL)
        {
            int need = LevelRow(curLEVEL + 1).needEXP;
            if (curEXP < need)
            {
                break;
            }
            curEXP -= need;
            curLEVEL += 1;
            gained++;
            int mask = LevelRow(curLEVEL).upgrade_mask;
            if ((mask & 1) != 0)
            {
                DoUpgradeHP();
            }
            if ((mask & 2) != 0)
            {
                curUpgradLevel_DMG += 1;
            }
            if ((mask & 4) != 0)
            {
                DoUpgradeRELOAD();
            }
            if (curEXP < 1)
            {
                break;
            }
        }
        return gained;
    }

    public bool DoUpgradeHP()
    {
        float before = GetMaxHP();
        curUpgradLevel_HP += 1;
        float increase = GetMaxHP() - before;
        if (increase > 0)
        {
            hp = MathF.Min(hp + increase, GetMaxHP());
        }
        return true;
    }

    public bool DoUpgradeDMG()
    {
        curUpgradLevel_DMG += 1;
        return true;
    }

    public bool DoUpgradeRELOAD()
    {
        curUpgradLevel_RELOAD += 1;
        reloadTime = (100.0 - LevelRow(curLEVEL).upgrade_reload) / 100.0 * curTankData.reloadSpeed;
        return true;
    }

    public int GetUpgradeDMG() => LevelRow(curLEVEL).upgrade_dmg;

    /// <summary>
    /// Whether a shot may leave now: reloaded, and for a bot out of its spawn protection. A person
    /// may shoot while protected; the shot ends the protection (<see cref="EndProtection"/>), so a
    /// new player can fight back at once instead of waiting the shield out.
    /// </summary>
    public bool canFire() => (invincibilityTime <= 0 || !isBot) && lastFireTime + reloadTime < Room.Now;

    /// <summary>The spawn protection ends now (its player fired).</summary>
    public void EndProtection()
    {
        invincibilityTime = 0;
        isInvincibility = false;
    }

    /// <summary>Ticks a living bot's behaviour tree once.</summary>
    public void BotUpdate(float gameTime, GameRoom room)
    {
        if (isBot && !isDead && tree != null)
        {
            tree.Tick(gameTime);
        }
    }

    /// <summary>A bot's shot when its reload allows: through the fire command's path, with no sender.</summary>
    public void AIFire(GameRoom room)
    {
        ArgumentNullException.ThrowIfNull(room);
        if (canFire())
        {
            Commands.FireCommand.ProcFire((int)uid, room._server, room, true, null);
        }
    }

    /// <summary>Body position, or the origin once the body is gone.</summary>
    public Vector2 Position => tankbody?.Position ?? Vector2.Zero;
}
