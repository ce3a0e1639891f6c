using Vorn.Server.Sim.Spatial;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Records;
using Vorn.Protocol.Transport;
using Vorn.Server.Combat;
using Vorn.Server.Commands;
using Vorn.Server.Guard;
using Vorn.Server.Host;
using Vorn.Server.Roster;
using Vorn.Server.Sim.Items;
using Vorn.Server.Sim.Managers;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Room;

/// <summary>
/// One arena: 512 entity slots holding the tanks, the physics world they drive in, the items,
/// the boss and bot managers, the command queue (<see cref="RoomCommandQueue"/>), and the loop
/// that runs fixed 0.05 s ticks and broadcasts the state. The clock, the random source, the tables
/// and the connections come from its host.
/// </summary>
public sealed partial class GameRoom
{
    public const int MAXENTITY = 512;
    public const float TickSeconds = 0.05f;
    public const int StateBufferBytes = 20;

    /// <summary>How long a dead tank keeps its slot (and is listed as dead) before the slot is freed.</summary>
    public const double DeadTankSeconds = 5.0;

    /// <summary>
    /// Tanks built with the room: one for every slot and one resting for every slot, as a slot's
    /// tank leaves at most once in <see cref="DeadTankSeconds"/> (it lies dead that long first).
    /// </summary>
    public const int TanksKept = 2 * MAXENTITY;

    /// <summary>Distinct login names kept for reuse; a full room's worth twice over.</summary>
    public const int LoginNamesKept = 2 * MAXENTITY;

    /// <summary>The marker of a reserved slot, shared by all rooms.</summary>
    public static readonly Entity reservedObj = new();

    public readonly Entity?[] EntityArray = new Entity?[MAXENTITY];
    public readonly BitBuffer[] EntitiNetBuffer = new BitBuffer[MAXENTITY];
    public readonly string[] PlayerNameArray = new string[MAXENTITY];

    public readonly List<NewPlayer> newPlayers = new();
    private readonly List<NewPlayer> placing = new();
    private readonly Stack<NewPlayer> spareEntries = new();
    public readonly RoomCommandQueue commandQueue = new();

    /// <summary>The ranked tanks of the last ranking, in order.</summary>
    public List<Tank> TopPlayers => ranking.TopPlayers;
    public volatile List<TopRankData> topRankData = new(10);
    public readonly List<uint> deadPlayerList = new();
    public int currentDeadPlayerCount;

    public readonly RoomCombat Combat;
    public readonly World world;

    /// <summary>The bodies of tanks that left, for the next tanks of their shape.</summary>
    public readonly TankBodyPool TankBodies;
    public readonly Grid grid;
    public readonly ItemManager _itemManager;
    public readonly BossManager _bossManager;
    public readonly BotManager _botManager;
    public readonly IRoomHost _server;
    public readonly ManagerLogger _logger;
    public readonly string GameRoomId;
    private volatile bool cancelRequested;
    public RoomState state;

    public readonly WeightedRandomSelector<int> tankChangeWeightedList = new();
    public readonly WeightedRandomSelector<int> tankBotWeightedList = new();
    public readonly WeightedRandomSelector<int> tankBotAIDataList = new();

    public readonly Dictionary<string, SaveDataBotPlayer> lastestPlayerData;
    public readonly BotNamePool BotNames;
    private readonly Sim.Bots.BotBrainPool botBrains;

    /// <summary>The bots' brains by slot, and those kept from bots that left.</summary>
    public Sim.Bots.BotBrainPool BotBrains => botBrains;

    public readonly RoomStats Stats = new();

    /// <summary>Keeps each client within its message limits and logs bad input in single lines.</summary>
    public readonly MessageGuard Guard;

    /// <summary>Keeps what a login asks for within the tables.</summary>
    public readonly LoginSanitizer LoginRules;

    /// <summary>The names logins have brought, for the next login with the same name (room thread).</summary>
    public readonly TextPool LoginNames = new(LoginNamesKept);

    /// <summary>The reused buffers of the room's event messages.</summary>
    public readonly ServerMessages Messages = new();
    public readonly IGameClock Clock;
    public readonly RandomSource Random;
    public readonly float mapRadius;

    /// <summary>The room's values from the settings table.</summary>
    public readonly RoomSettings Settings;

    public GameRoom(string gameRoomId, IRoomHost server, ManagerLogger logger)
    {
        _server = server ?? throw new ArgumentNullException(nameof(server));
        _logger = logger ?? throw new ArgumentNullException(nameof(logger));
        Clock = server.Clock ?? throw new ArgumentException("The host has no clock.", nameof(server));
        Random = server.Random ?? throw new ArgumentException("The host has no random source.", nameof(server));
        mapRadius = server.MapRadius;
        Guard = new MessageGuard(_logger, Clock);
        LoginRules = new LoginSanitizer(server.GameDataContainer, BuiltInData.Load().tankSkinData.dataArray.Length);

        lastestPlayerData = PlayerSnapshotFile.LoadSnapData(server.DataDirectory);
        BotNames = new BotNamePool(server.DummyNames, Random);

        state = RoomState.Run;
        world = new World(Vector2.Zero);
        // A body for every slot and for the boss, so tanks coming and going build none.
        TankBodies = new TankBodyPool(world, MAXENTITY, bossStock: 1);
        for (int i = 0; i < TanksKept; i++)
        {
            tankPool.Stock(new Tank(world, this));
        }
        grid = new Grid(mapRadius, ItemManager.MaxItemCount + ItemManager.MaxSpecialItemCount);
        _logger.AddLogDebug("GameRoom Create");

        for (int i = 0; i < MAXENTITY; i++)
        {
            EntitiNetBuffer[i] = new BitBuffer(StateBufferBytes);
            PlayerNameArray[i] = "";
        }
        Combat = new RoomCombat(this);

        Settings = new RoomSettings(GameDataContainer.gameSetting);
        // A brain for every bot the room may hold, the boss included, so bots coming and going build none.
        botBrains = new Sim.Bots.BotBrainPool(this, Settings.MAX_BOT + 1);
        _itemManager = new ItemManager(this, Settings.EXP_RANDOM);
        _itemManager.EXP_RANDOM_MIN = Settings.EXP_RANDOM_MIN;
        _itemManager.EXP_RANDOM_MAX = Settings.EXP_RANDOM_MAX;
        _bossManager = new BossManager(this);
        _botManager = new BotManager(this);

        GameRoomId = gameRoomId;
        TankData[] tanks = GameDataContainer.tankData;
        for (int i = 0; i < tanks.Length; i++)
        {
            tankChangeWeightedList.Add(i, tanks[i].change_ratio);
            tankBotWeightedList.Add(i, tanks[i].bot_create_ratio);
        }
        AIData[] profiles = GameDataContainer.aiData;
        for (int i = 0; i < profiles.Length; i++)
        {
            tankBotAIDataList.Add(i, (int)profiles[i].create);
        }

        BotRoster.LoadBotDataNew(this);
    }

    public VornDatacontainer GameDataContainer => _server.GameDataContainer;

    /// <summary>The room's clock in seconds.</summary>
    public double Now => Clock.Now;

    public bool isCancelRoom => cancelRequested;

    public void CancelRoom() => cancelRequested = true;

    // ---- slots ----

    public int FindEmptyEntitySlot()
    {
        for (int i = 0; i < MAXENTITY; i++)
        {
            if (EntityArray[i] is null)
            {
                return i;
            }
        }
        return -1;
    }

    public void SetEntityReserved(int uid) => EntityArray[uid] = reservedObj;

    public bool SetEntity(int uid, Entity entity)
    {
        Entity? current = EntityArray[uid];
        if (current != null && !ReferenceEquals(current, reservedObj))
        {
            return false;
        }
        EntityArray[uid] = entity;
        return true;
    }

    public Entity? GetEntity(int uid) => uid >= 0 && uid < MAXENTITY ? EntityArray[uid] : null;

    /// <summary>The tank in a slot, or none for an empty, reserved or out-of-range slot.</summary>
    public Tank? GetTank(int uid) => GetEntity(uid) as Tank;

    public int FindEntityByConnection(INetConnection connection) => FindByConnection(connection, liveOnly: false);

    /// <summary>The first slot whose living tank belongs to the connection, or -1.</summary>
    public int FindLiveEntityByConnection(INetConnection connection) => FindByConnection(connection, liveOnly: true);

    private int FindByConnection(INetConnection connection, bool liveOnly)
    {
        for (int i = 0; i < MAXENTITY; i++)
        {
            if (EntityArray[i] is Tank tank && ReferenceEquals(tank.peerConnection, connection) && !(liveOnly && tank.isDead))
            {
                return i;
            }
        }
        return -1;
    }

    public void SetDestroy(int uid)
    {
        if (EntityArray[uid] is Tank tank)
        {
            tank.MarkForRemoval();
        }
    }

    public void SetDead(int uid)
    {
        if (EntityArray[uid] is Tank tank)
        {
            tank.OnDead("Disconnected", null);
        }
    }

    public bool RemoveTank(int uid)
    {
        if (EntityArray[uid] is not Tank tank || Now < tank.lastDeadTime + DeadTankSeconds)
        {
            return false;
        }
        _itemManager.RemovePlayer(tank);
        _logger.AddLogDebug("Remove Tank");
        tank.LeaveWorld(TankBodies);
        botBrains.Release(tank.uid);
        // A pooled tank lets go of its item, so the item can be made anew.
        tank.AITargetItem = null;
        EntityArray[uid] = null;
        PlayerNameArray[uid] = "";
        tankPool.Give(tank, Now);
        return true;
    }

    // ---- counts ----

    public int GetEntityCount() => CountTanks(bots: true, players: true);

    public int GetEntityBotCount() => CountTanks(bots: true, players: false);

    public int GetEntityPlayerCount() => CountTanks(bots: false, players: true);

    /// <summary>Tanks in occupied slots (dead ones awaiting removal included; the boss is a bot).</summary>
    private int CountTanks(bool bots, bool players)
    {
        int count = 0;
        foreach (Entity? entity in EntityArray)
        {
            if (entity is Tank tank && (tank.isBot ? bots : players))
            {
                count++;
            }
        }
        return count;
    }

    public int GetCurrentPlayerCount() => GetEntityPlayerCount();

    public void GetEntityCountAll(out int player, out int bot, out int maxPlayer)
    {
        player = GetEntityPlayerCount();
        bot = GetEntityBotCount();
        maxPlayer = Settings.MAX_BOT;
    }

    public bool HasPlayer() => GetEntityPlayerCount() > 0;

    // ---- placement ----

    /// <summary>Reserves the slot at once and queues its tank for the next tick's placement.</summary>
    public void AddNewPlayer(in PlayerPlacement placement)
    {
        NewPlayer entry = spareEntries.Count > 0 ? spareEntries.Pop() : new NewPlayer();
        entry.incConnection = placement.Connection;
        entry.reserved_uid = placement.Slot;
        entry.nickname = placement.Nickname ?? "";
        entry.muid = placement.Muid ?? "";
        entry.ver = placement.Version;
        entry.isBot = placement.IsBot;
        entry.isLvlUp = placement.LevelUpBonus;
        entry.aiData = placement.Profile;
        entry.flagidx = placement.Flag;
        entry.isLoadBot = placement.FromRoster;
        entry.startKillCount = placement.StartKills;
        entry.startHP = placement.StartHp;
        if (placement.Revival is { } revival)
        {
            entry.tankid = revival.tankDataIdx;
            entry.skinid = revival.skinIdx;
            entry.startLevel = revival.curLEVEL;
            entry.startUpgradLevel_DMG = revival.curUpgradLevel_DMG;
            entry.startUpgradLevel_HP = revival.curUpgradLevel_HP;
            entry.startUpgradLevel_RELOAD = revival.curUpgradLevel_RELOAD;
        }
        else
        {
            entry.tankid = placement.TankType;
            entry.skinid = placement.Skin;
            entry.startLevel = placement.StartLevel;
        }
        SetEntityReserved(placement.Slot);
        newPlayers.Add(entry);
    }

    public void AddNewPlayer(int slot, int tankID, int skinID, string usermuid, string nickname, int flag_idx,
        INetConnection? inconn, bool isBot, bool isLvlUp, AIData? aiLevelData, bool isResurrectionData,
        TankResurrectionData? tankResurrectionData, int ver) =>
        AddNewPlayer(new PlayerPlacement(slot, nickname)
        {
            TankType = tankID,
            Skin = skinID,
            Flag = flag_idx,
            Connection = inconn,
            IsBot = isBot,
            LevelUpBonus = isLvlUp,
            Profile = aiLevelData,
            Revival = isResurrectionData ? tankResurrectionData : null,
            Muid = usermuid,
            Version = ver,
        });

    /// <summary>A stored bot: the <paramref name="AIIndex"/>-th profile of the tables, its level, kills and HP, no spawn protection.</summary>
    public void AddLoadBotPlayer(int slot, int tankID, int skinID, string nickname, int flag_idx, INetConnection? inconn,
        bool isBot, bool isLvlUp, int AIIndex, int startLevel, int startKillCount, float startHp) =>
        AddNewPlayer(new PlayerPlacement(slot, nickname)
        {
            TankType = tankID,
            Skin = skinID,
            Flag = flag_idx,
            Connection = inconn,
            IsBot = isBot,
            LevelUpBonus = isLvlUp,
            Profile = AIIndex >= 0 && AIIndex < GameDataContainer.aiData.Length ? GameDataContainer.aiData[AIIndex] : null,
            StartLevel = startLevel,
            StartKills = startKillCount,
            StartHp = startHp,
            FromRoster = true,
        });

    // ---- services for the simulation ----

    public void AddFire(uint uid, ProjectileData projectile, TankData curTankData, Tank tankOwner) =>
        Combat.AddFire(uid, projectile, curTankData, tankOwner);

    public void AddFireMine(Tank tankOwner, float damage, Vector2 pos) => Combat.AddFireMine(tankOwner, damage, pos);

    /// <summary>Tells every connection one tank's level and upgrade counters.</summary>
    public void OnUpgadeInfo(Tank player) =>
        _server.SendToAll(Messages.UpgradeInfo(player), UpgradeInfoMessage.Delivery, UpgradeInfoMessage.Channel);

    public int GetChangeTankData(int currentTank)
    {
        int index = tankChangeWeightedList.IndexOf(currentTank);
        int weight = index >= 0 ? tankChangeWeightedList.GetWeight(index) : 0;
        if (index >= 0)
        {
            tankChangeWeightedList.SetWeight(index, 0);
        }
        bool picked = tankChangeWeightedList.TryPick(Random, out int chosen);
        if (index >= 0)
        {
            tankChangeWeightedList.SetWeight(index, weight);
        }
        return picked ? chosen : currentTank;
    }

    public void AddBot() => BotRoster.AddBot(this);

    public string UseBot() => BotNames.UseBot();

    public void UnuseBot(Tank bot) => BotNames.UnuseBot(PlayerNameArray[bot.uid]);

    public void SaveBotData() => BotRoster.SaveBotData(this);

    /// <summary>A bot's behaviour tree, built or kept from a bot that left; called by the tank's constructor.</summary>
    public Sim.Bots.BtNode? BuildBotTree(Tank bot) => botBrains.TreeFor(bot);
}
