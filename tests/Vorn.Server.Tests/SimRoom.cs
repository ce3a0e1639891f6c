/*
 * Builds a complete room for a test without a running server. The constructor makes the tables,
 * lets the caller adjust them, then creates the logger, the host and last the GameRoom, which
 * queues its first bots while being built. A test usually calls Empty to drop those, adds tanks
 * with Place, then advances Clock and calls the room's methods. Log collects the messages and
 * Everyone hears the broadcasts.
 */
using nkast.Aether.Physics2D.Common;
using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Server.Host;
using Vorn.Server.Room;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Tests;

/// <summary>
/// A room on small hand-made tables, a test host, a fake clock and a seeded random source.
/// Tests drive the managers and bot trees directly; nothing runs on its own.
/// </summary>
public sealed class SimRoom : IDisposable
{
    /// <summary>
    /// These numbers are positions in the tankData array built by MakeTables, so both must be
    /// changed together.
    /// </summary>
    public const int NormalTank = 0;
    public const int HeavyTank = 1;
    public const int BossTank = 2;

    private readonly TempDir dir = new();

    /// <summary>
    /// The order matters: adjust and prepareDataDir must run before the host and the room read the
    /// tables and the directory. The log handler and Everyone are also in place before the room
    /// exists, so its first lines and messages are caught.
    /// </summary>
    public SimRoom(Action<VornDatacontainer>? adjust = null, int seed = 1, IReadOnlyList<string>? names = null,
        Action<string>? prepareDataDir = null, float mapRadius = 200f)
    {
        Tables = MakeTables();
        adjust?.Invoke(Tables);
        prepareDataDir?.Invoke(dir.Path);
        Logger = new ManagerLogger { IsDebugEnabled = true };
        Logger.NewLogMessageEvent = e => Log.Add(e.LogMessage.Message);
        Host = new TestRoomHost(Tables, names ?? Enumerable.Range(0, 90).Select(i => "Bot" + i).ToArray(), dir.Path, Clock,
            new RandomSource(seed), mapRadius);
        Host.Connections.Add(Everyone);
        Room = new GameRoom("0", Host, Logger);
    }

    /// <summary>
    /// Starts at 10 s and moves only when a test calls Advance.
    /// </summary>
    public SimulatedClock Clock { get; } = new(10);

    public VornDatacontainer Tables { get; }

    public ManagerLogger Logger { get; }

    public List<string> Log { get; } = new();

    public TestRoomHost Host { get; }

    public GameRoom Room { get; }

    /// <summary>A connection that hears every broadcast.</summary>
    public RecordingConnection Everyone { get; } = new();

    public string DataDir => dir.Path;

    /// <summary>Drops every queued placement and frees its slot (the seeded bots), leaving an empty arena.</summary>
    public SimRoom Empty()
    {
        foreach (NewPlayer entry in Room.newPlayers)
        {
            Room.EntityArray[entry.reserved_uid] = null;
        }
        Room.newPlayers.Clear();
        return this;
    }

    /// <summary>Builds and stores a tank at a position, as the room's placement does.</summary>
    public Tank Place(Vector2 position, bool isBot = true, int tankType = NormalTank, AIData? profile = null,
        string name = "t", bool protectedAtBirth = false, RecordingConnection? connection = null)
    {
        int slot = Room.FindEmptyEntitySlot();
        var tank = new Tank(Room.world, Room, new TankStart((uint)slot, tankType, position)
        {
            IsBot = isBot,
            Profile = isBot ? profile ?? Tables.aiData[0] : null,
            FromRoster = !protectedAtBirth,
        });
        tank.peerConnection = connection;
        Assert.True(Room.SetEntity(slot, tank));
        Room.PlayerNameArray[slot] = name;
        return tank;
    }

    /// <summary>
    /// Only the temporary directory is released, so a test that starts the room's loop has to stop
    /// it first.
    /// </summary>
    public void Dispose() => dir.Dispose();

    public static AIData Profile(string id, float aiCheck = 20) => new() { id = id, create = 1, AI_check = aiCheck };

    /// <summary>
    /// Small round numbers keep the expected values easy to work out: level n needs 10 * n
    /// experience, so level 3 needs 30. Only level 1 names a projectile.
    /// </summary>
    private static VornDatacontainer MakeTables()
    {
        var tables = new VornDatacontainer
        {
            tankData =
            [
                Tank("light", 100, 1f, TankTypes.Normal, 1),
                Tank("heavy", 200, 1.5f, TankTypes.Normal, 1),
                Tank("boss", 1000, 2f, TankTypes.Boss, 0),
            ],
            levelNewData = Enumerable.Range(1, 65).Select(level => new LevelData2
            {
                id = "L" + level,
                needEXP = 10 * level,
                projectileID = level == 1 ? "shot" : "",
            }).ToArray(),
            projectileData = [new ProjectileData { id = "shot", type = "single", radius = 10, distance = 30, delay = 0.3f }],
            aiData = [Profile("calm"), Profile("boss")],
        };
        // The boss gets its own shot here because the Tank helper leaves the projectile unset.
        tables.tankData[2].projectileID = "shot";
        (string key, int value)[] settings =
        [
            ("EXP_RANDOM", 100), ("EXP_RANDOM_MIN", 1), ("EXP_RANDOM_MAX", 5), ("EXP_DROP", 60), ("EXP_DOWN", 0),
            ("EXP_KILL", 40), ("CRITICAL_CHANCE", 10), ("CRITICAL_DAMAGE", 50), ("UPGRADE_MAX", 10), ("MAX_BOT", 20),
            ("UPGRADE_DAMAGE", 1), ("DASH_TOTAL", 100), ("DASH_TOTAL_DOWN", 0), ("DASH_TIME", 100), ("DASH_RECOVER", 20),
            ("DASH_SPEED", 5), ("DASH_SPEED_DOWN", 0), ("UPGRADE_RELOAD", 1), ("LEVELUP_REPAIR", 1), ("UPGRADE_HP", 1),
            ("BOT_CHECK", 3), ("BOT_ADD_COUNT", 5), ("ITEM_POSITION", 50), ("ITEM_REPAIR", 30), ("ITEM_CHANGE", 1),
            ("BOSS_TIME", 5), ("BOSS_CHANGE_TIME", 1),
        ];
        // These are defaults. The constructor's adjust callback runs later and can set a key
        // again, as tests do to turn MAX_BOT from 20 to 0.
        foreach (var (key, value) in settings)
        {
            tables.gameSetting.SetData(key, value);
        }
        return tables;
    }

    /// <summary>
    /// One ratio fills both bot_create_ratio and change_ratio, so the boss row, with 0, has no
    /// share in either.
    /// </summary>
    private static TankData Tank(string id, float hp, float radius, string type, int ratio) => new()
    {
        id = id,
        hp = hp,
        radius = radius,
        damage = 10,
        hpRegenSpeed = 0,
        reloadSpeed = 1,
        moveSpeed = 5,
        turretSpeed = 180,
        turrningSpeed = 0.5f,
        t_type = type,
        bot_create_ratio = ratio,
        change_ratio = ratio,
    };
}
