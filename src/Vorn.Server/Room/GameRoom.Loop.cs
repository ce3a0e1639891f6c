using System.Diagnostics;
using nkast.Aether.Physics2D.Common;
using Vorn.Data;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Transport;
using Vorn.Server.Commands;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Room;

/// <summary>The room loop, the tick, placement, the dead sweep and the ranking.</summary>
public sealed partial class GameRoom
{
    /// <summary>Seconds between ranking rebuilds.</summary>
    public const double RankingInterval = 3.0;

    /// <summary>Longest a single loop pass may add to the tick accumulator.</summary>
    public const double MaxPassAdvance = 0.04;

    /// <summary>Longest client message the room accepts, in bytes; longer ones are dropped.</summary>
    public const int MaxClientMessageBytes = 512;

    private readonly AllPlayersCommand stateBroadcast = new();
    private readonly RoomRanking ranking = new();
    private readonly TankPool tankPool = new(DeadTankSeconds, TanksKept);
    private readonly SpawnPoints spawnPoints = new();
    private readonly BitBuffer deadListMessage = new(64);
    private double lastRankingTime;
    private bool loopStarted;

    /// <summary>The client commands the room reuses.</summary>
    public CommandPool CommandPool => commandQueue.Pool;

    /// <summary>The state broadcast the simulation step ends with.</summary>
    public AllPlayersCommand StateBroadcast => stateBroadcast;

    /// <summary>Ticks run since the room was made.</summary>
    public long TickCount => Interlocked.Read(ref tickCount);

    private long tickCount;

    /// <summary>Cost of the most recent tick.</summary>
    public TickTimings LastTickTimings;

    /// <summary>Called on the room thread at the end of every tick with its cost (the operator's metrics listen here).</summary>
    public Action<TickTimings>? TickMeasured { get; set; }

    private volatile bool paused;

    /// <summary>
    /// Holds the round still: while set, ticks move nothing and send no state (requests are still
    /// taken in and answered). The single-player game sets it while its player has the quit question open.
    /// </summary>
    public bool Paused
    {
        get => paused;
        set => paused = value;
    }

    /// <summary>The room loop: runs on its own thread until the room is cancelled.</summary>
    public void Update()
    {
        double prev = Now;
        double acc = 0;
        lastRankingTime = prev;
        loopStarted = true;
        while (!isCancelRoom)
        {
            try
            {
                double now = Now;
                acc += Math.Min(now - prev, MaxPassAdvance);
                if (acc >= TickSeconds)
                {
                    acc -= TickSeconds;
                    Tick();
                }
                else
                {
                    IdleWait.Pause();
                }
                ProcessCommand();
                prev = now;
            }
            catch (Exception ex)
            {
                _logger.AddLogException(ex);
                IdleWait.Pause();
            }
        }
        _logger.AddLogDebug("Server ShutDown Room");
    }

    /// <summary>One fixed step of the room; tests and the headless simulation call it directly.</summary>
    public void Tick()
    {
        long start = Stopwatch.GetTimestamp();
        double now = Now;
        if (!loopStarted)
        {
            lastRankingTime = now;
            loopStarted = true;
        }
        long physics = 0;
        if (state == RoomState.Run && !paused)
        {
            long physicsStart = Stopwatch.GetTimestamp();
            world.Step(TickSeconds);
            physics = Stopwatch.GetTimestamp() - physicsStart;
            RunStep(TickSeconds);
        }
        if (now > lastRankingTime + RankingInterval)
        {
            if (state == RoomState.Run && _server.ConnectionCount > 0)
            {
                RebuildRanking();
            }
            lastRankingTime = now;
        }
        PlaceNewPlayers();
        SweepDead();
        SeatWaitingPeople();
        Returns.Sweep(this, now);
        CountSeats();
        _itemManager.UpdateItem(this);
        _bossManager.Update();
        _botManager.Update();
        _server.Flush();
        Interlocked.Increment(ref tickCount);
        LastTickTimings = new TickTimings { TickTicks = Stopwatch.GetTimestamp() - start, PhysicsTicks = physics };
        TickMeasured?.Invoke(LastTickTimings);
    }

    /// <summary>The simulation step: every tank's update and decisions, combat, then the state broadcast.</summary>
    public void RunStep(float gameTime)
    {
        for (int i = 0; i < MAXENTITY; i++)
        {
            if (EntityArray[i] is not Tank tank)
            {
                continue;
            }
            tank.Update(gameTime, this);
            tank.BotUpdate(gameTime, this);
            if (tank.isDead)
            {
                SetDestroy(i);
            }
        }
        Combat.RunPass();
        stateBroadcast.Broadcast(this);
    }

    // ---- commands ----

    /// <summary>
    /// Turns one incoming message into a command and queues it (pump thread). The message is
    /// copied, so the caller may reuse its buffer. The guard drops what is over the sender's
    /// limits; a message that is too long, has no type or a type the server does not take is
    /// logged in one line and dropped.
    /// </summary>
    public void Data(INetConnection? sender, BitBuffer message)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(message);
            PacketType? type = message.LengthBytes > 0 ? (PacketType)message.AsSpan()[0] : null;
            if (sender != null && !Guard.Admit(sender, type))
            {
                return;
            }
            if (type is null)
            {
                Guard.ReportBadMessage(sender, "empty", "a message without a type");
                return;
            }
            if (message.LengthBytes > MaxClientMessageBytes)
            {
                Guard.ReportBadMessage(sender, "too long", $"{message.LengthBytes} bytes, more than {MaxClientMessageBytes}");
                return;
            }
            ICommand command;
            try
            {
                command = commandQueue.Pool.Take(type.Value, message, _logger, _server, sender, this);
            }
            catch (ArgumentOutOfRangeException refused)
            {
                Guard.ReportBadMessage(sender, "refused type", refused.ParamName ?? type.Value.ToString());
                return;
            }
            commandQueue.Enqueue(command);
        }
        catch (Exception ex)
        {
            if (sender != null)
            {
                _logger.AddLogError("Sender " + sender.RemoteEndPoint);
            }
            _logger.AddLogException(ex);
        }
    }

    public void AddDeadCommand(ICommand command) => commandQueue.Enqueue(command);

    /// <summary>Runs every queued command in arrival order; the pump may go on queueing meanwhile.</summary>
    public void ProcessCommand() => commandQueue.RunAll(Guard, _logger);

    // ---- placement, removal, ranking ----

    private void PlaceNewPlayers()
    {
        if (newPlayers.Count == 0)
        {
            return;
        }
        placing.Clear();
        placing.AddRange(newPlayers);
        newPlayers.Clear();
        foreach (NewPlayer entry in placing)
        {
            if (entry.incConnection is { IsConnected: false })
            {
                // The client left between its login and its placement; the host found no tank to
                // kill then, so no tank is built for a connection that is gone.
                if (_logger.IsDebugEnabled)
                {
                    _logger.AddLogDebug("Login dropped, client gone : " + entry.reserved_uid);
                }
                ReleaseReservation(entry.reserved_uid);
                continue;
            }
            try
            {
                Place(entry);
            }
            catch (Exception ex)
            {
                // A tank that cannot be built must not keep its slot reserved for ever.
                _logger.AddLogException(ex);
                ReleaseReservation(entry.reserved_uid);
                entry.incConnection?.Disconnect("Login failed");
            }
        }
        foreach (NewPlayer entry in placing)
        {
            entry.Reset();
            spareEntries.Push(entry);
        }
        placing.Clear();
    }

    private void ReleaseReservation(int uid)
    {
        if (ReferenceEquals(EntityArray[uid], reservedObj))
        {
            EntityArray[uid] = null;
        }
    }

    private void Place(NewPlayer entry)
    {
        bool isBoss = entry.tankid >= 0 && entry.tankid < GameDataContainer.tankData.Length
            && GameDataContainer.tankData[entry.tankid].t_type == TankTypes.Boss;
        Vector2 position = spawnPoints.Pick(EntityArray, Random, mapRadius, entry.startLevel, entry.isBot, isBoss);
        float startAngle = 180f - 360f * Random.GetRandomFloat();

        Tank tank = BuildTank(entry, position, startAngle);
        tank.ver = entry.ver;
        tank.peerConnection = entry.incConnection;
        tank.flagidx = entry.flagidx;
        SetEntity(entry.reserved_uid, tank);
        PlayerNameArray[entry.reserved_uid] = entry.nickname;
        if (entry.isLvlUp)
        {
            _logger.AddLogDebug("Level UP + 10");
            tank.GrantStartLevelUp();
        }
        if (!entry.isBot)
        {
            _itemManager.AddPlayer(tank);
        }
        if (_logger.IsDebugEnabled)
        {
            _logger.AddLogDebug("New Player Added : " + entry.reserved_uid);
        }
    }

    /// <summary>A tank for the entry: one that left and has rested, in its next life, or a new one.</summary>
    private Tank BuildTank(NewPlayer entry, Vector2 position, float startAngle)
    {
        var start = new TankStart((uint)entry.reserved_uid, entry.tankid, position)
        {
            Skin = entry.skinid,
            Angle = startAngle,
            Muid = entry.muid,
            IsBot = entry.isBot,
            Profile = entry.aiData,
            Level = entry.startLevel,
            Kills = entry.startKillCount,
            Hp = entry.startHP,
            DamageUpgrades = entry.startUpgradLevel_DMG,
            HpUpgrades = entry.startUpgradLevel_HP,
            ReloadUpgrades = entry.startUpgradLevel_RELOAD,
            FromRoster = entry.isLoadBot,
        };
        if (!tankPool.TryTake(Now, out Tank? tank))
        {
            return new Tank(world, this, in start);
        }
        ForgetEverywhere(tank);
        tank.Spawn(in start);
        return tank;
    }

    /// <summary>No living tank keeps aiming at, or fleeing from, the tank that left before this new life.</summary>
    private void ForgetEverywhere(Tank gone)
    {
        foreach (Entity? entity in EntityArray)
        {
            if (entity is not Tank tank)
            {
                continue;
            }
            if (ReferenceEquals(tank.AITargetTank, gone))
            {
                tank.AITargetTank = null;
            }
            if (ReferenceEquals(tank.AILastHitPlayer, gone))
            {
                tank.AILastHitPlayer = null;
            }
        }
    }

    private void SweepDead()
    {
        currentDeadPlayerCount = 0;
        for (int i = 0; i < MAXENTITY; i++)
        {
            if (EntityArray[i] is Tank { willbedestroy: true } tank)
            {
                currentDeadPlayerCount++;
                deadPlayerList.Add(tank.uid);
                RemoveTank(i);
            }
        }
        if (currentDeadPlayerCount > 0)
        {
            ServerMessages.WritePlayerDead(deadListMessage, deadPlayerList);
            _server.SendToAll(deadListMessage, DeliveryClass.ReliableOrdered, (int)PacketType.PLAYERDEAD);
            deadPlayerList.Clear();
        }
    }

    public void RebuildRanking() => topRankData = ranking.Rebuild(EntityArray, PlayerNameArray);
}
