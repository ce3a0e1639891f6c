using System.Net;
using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Transport;
using Vorn.Server.Commands;
using Vorn.Server.Guard;
using Vorn.Server.Room;

namespace Vorn.Server.Host;

/// <summary>
/// The network host of one game room: approves connections from their hail, answers discovery
/// pings, turns dropped connections into deaths and hands every game message to its room. The
/// room runs on a thread of its own; <see cref="Run"/> pumps the network on the calling thread.
/// </summary>
public sealed class GameServer : IServerTransportListener, IRoomHost
{
    /// <summary>Address the in-process server's peer is bound to.</summary>
    public static IPAddress singleServerAddress = IPAddress.Loopback;

    /// <summary>Port of the most recently started server; -1 until one has started.</summary>
    public static volatile int singleServerPort = -1;

    public readonly IPEndPoint? _serverEndPoint;
    public readonly IPEndPoint? _masterServerEndPoint;
    public readonly int _maxClient;
    public readonly float _mapRadius;
    public readonly ManagerLogger _managerLogger;
    public readonly List<GameRoom> _gameRooms = new();
    public VornDatacontainer GameDataContainer { get; }
    public IReadOnlyList<string> DummyNames { get; }
    public readonly string _GameServerName;
    public BitBuffer bakedBuffer_GameDataContainer = new();
    public GameRoom? currentGameRoom;

    public readonly ConnectionRegistry Connections = new();
    public IGameClock Clock { get; }
    public RandomSource Random { get; }
    public string DataDirectory { get; }

    private readonly GameServerOptions options;
    private readonly BitBuffer pong = new(24);
    /// <summary>
    /// Discovery pings answered a second at most over all senders: a pong is larger than its ping,
    /// so a flood is not echoed. Each address has its own smaller share
    /// (<see cref="PongsPerSecondPerAddress"/>), so a few flooders cannot use it all up.
    /// </summary>
    public const int PongsPerSecond = 2000;

    /// <summary>Pongs one address gets a second: a browser or a PLAY pings a server a few times a second at most.</summary>
    public const int PongsPerSecondPerAddress = 20;

    /// <summary>
    /// Connections the transport takes beyond the seats: a player whose round ended may still be
    /// closing its old connection (or its goodbye was lost and the connection waits out its
    /// time-out) when it comes back, and must not find the door shut by its own old connection.
    /// Whether a seat is free is the room's count (<see cref="GameRoom.SeatsTaken"/>).
    /// </summary>
    public const int ClosingConnectionAllowance = 64;

    private readonly LogLimiter hailLog = new(new GuardSettings().LogInterval);
    private readonly LogLimiter datagramLog = new(new GuardSettings().LogInterval);
    private readonly TokenBucket pongs;
    private readonly AddressRateLimiter pongsByAddress = new(PongsPerSecondPerAddress);
    private readonly ConnectionBudget budget;
    private double nextBudgetSweep;
    private ServerTransport? transport;
    private Thread? roomThread;
    private Thread? pumpThread;

    /// <summary>The in-process server's shape: loopback, a port of the system's choosing.</summary>
    public GameServer(ManagerLogger managerLogger, IPEndPoint? masterServerEndPoint, IPEndPoint? serverEndPoint, int maxPlayer,
        float mapRadius, string GameServerName)
        : this(managerLogger, new GameServerOptions { MaxPlayers = maxPlayer, MapRadius = mapRadius, Name = GameServerName })
    {
        _masterServerEndPoint = masterServerEndPoint;
        _serverEndPoint = serverEndPoint;
    }

    public GameServer(ManagerLogger managerLogger, GameServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(managerLogger);
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        singleServerPort = -1;
        _managerLogger = managerLogger;
        DataDirectory = DataFolder.Resolve(options.DataDirectory);
        Clock = options.Clock ?? new MonotonicClock();
        pongs = new TokenBucket(2 * PongsPerSecond, PongsPerSecond, Clock.Now);
        budget = new ConnectionBudget(options.ConnectionBudget, c => currentGameRoom?.Guard.IsLoggedIn(c) ?? false);
        // The room thread draws without a lock while the client's main loop may draw from the
        // process-wide source at the same moment; a generator of its own, seeded from that source
        // here on the constructing thread, keeps both streams sound.
        Random = options.Random ?? new RandomSource(RandomSource.Shared.GetRandomInt(int.MaxValue));

        GameDataObject builtIn = BuiltInData.Load();
        GameDataContainer = options.Tables ?? TableSnapshotFile.ChooseServerTables(DataDirectory, builtIn);
        DummyNames = options.DummyNames ?? builtIn.dummyName;

        _managerLogger.AddLogInfo("netIPAddress " + options.BindAddress);
        _managerLogger.AddLogInfo("netAddressFamily " + options.BindAddress.AddressFamily);
        _mapRadius = options.MapRadius;
        _maxClient = options.MaxPlayers;
        _GameServerName = options.Name;
        _managerLogger.AddLogInfo("_config.UseMessageRecycling : True");
        singleServerAddress = options.BindAddress;
    }

    /// <summary>Port the peer listens on; -1 before it started or for an offline server.</summary>
    public int Port => transport?.Port ?? -1;

    /// <summary>The peer's unique identifier, sent in every pong; 0 for an offline server.</summary>
    public long UniqueId => transport?.UniqueId ?? 0;

    /// <summary>Messages and bytes sent to clients so far; null before <see cref="Init"/>.</summary>
    public SendTotals? Sent => transport?.Sent;

    public int ConnectionCount => Connections.Count;

    float IRoomHost.MapRadius => _mapRadius;

    int IRoomHost.MaxPlayers => _maxClient;

    BitBuffer IRoomHost.BakedGameData => bakedBuffer_GameDataContainer;

    /// <summary>Unconnected datagrams that are not pings (the master server's receipts); called on the pump thread.</summary>
    public Action<IPEndPoint, BitBuffer>? OtherDatagram { get; set; }

    /// <summary>Sends one unconnected datagram from the server's own port; any thread.</summary>
    public void SendUnconnected(IPEndPoint target, BitBuffer datagram) => transport?.SendUnconnected(target, datagram);

    public void SendToAll(BitBuffer message, DeliveryClass delivery, int channel) =>
        Connections.SendToAll(message, delivery, channel);

    public void Flush() => transport?.Flush();

    /// <summary>Builds the tables block and the room, then starts the peer and publishes its port.</summary>
    public void Init()
    {
        bakedBuffer_GameDataContainer = GetGameDataNetBuffer(GameDataContainer);
        currentGameRoom = new GameRoom("0", this, _managerLogger);
        if (options.Offline)
        {
            return;
        }
        transport = new ServerTransport(this, new ServerTransportSettings
        {
            BindAddress = options.BindAddress,
            Port = options.Port,
            MaxConnections = _maxClient + ClosingConnectionAllowance,
            DisconnectTimeout = options.DisconnectTimeout,
            ReceiveBroadcasts = options.ReceiveBroadcasts,
            MaxMessageBytes = GameRoom.MaxClientMessageBytes,
        });
        transport.Start();
        singleServerPort = transport.Port;
        _managerLogger.AddLogDebug("Server started..." + transport.Port);
    }

    public static BitBuffer GetGameDataNetBuffer(VornDatacontainer dataContainer) => GameDataAllBlock.Build(dataContainer);

    /// <summary>Starts the room loop on a worker thread, then pumps the network here until the room is cancelled.</summary>
    public void Run()
    {
        GameRoom room = currentGameRoom ?? throw new InvalidOperationException("Init() must run before Run().");
        roomThread = new Thread(room.Update) { IsBackground = true, Name = "Vorn room " + room.GameRoomId };
        roomThread.Start();
        while (!room.isCancelRoom)
        {
            try
            {
                if (transport is null)
                {
                    IdleWait.Pause();
                }
                else
                {
                    transport.PumpOnce();
                }
                SweepConnections();
            }
            catch (Exception ex)
            {
                _managerLogger.AddLogException(ex);
            }
        }
        _managerLogger.AddLogDebug("Stop Server2");
    }

    /// <summary>Runs <see cref="Run"/> on a thread of its own.</summary>
    public void RunOnWorker()
    {
        pumpThread = new Thread(Run) { IsBackground = true, Name = "Vorn server pump" };
        pumpThread.Start();
    }

    public void CancelRoom() => currentGameRoom?.CancelRoom();

    /// <summary>What one address holds of the door; read on the pump thread.</summary>
    public ConnectionBudget Budget => budget;

    /// <summary>
    /// Closes the connections that have not logged in within their time; the pump calls it after
    /// every pass and looks a few times a second.
    /// </summary>
    public void SweepConnections()
    {
        double now = Clock.Now;
        if (now < nextBudgetSweep)
        {
            return;
        }
        nextBudgetSweep = now + 0.25;
        foreach (INetConnection late in budget.TakeOverdue(now))
        {
            Note("login timed out", $"Closing {late.RemoteEndPoint}: no login within {budget.Settings.LoginSeconds} s");
            late.Disconnect(DisconnectReasons.LoginTimedOut);
        }
    }

    public void SaveBotData() => currentGameRoom?.SaveBotData();

    /// <summary>Cancels the room, lets both loops finish their pass, and closes every connection with the reason.</summary>
    public void Stop(string reason)
    {
        CancelRoom();
        if (pumpThread != null && pumpThread != Thread.CurrentThread)
        {
            pumpThread.Join(TimeSpan.FromSeconds(5));
        }
        if (roomThread != null && roomThread != Thread.CurrentThread)
        {
            roomThread.Join(TimeSpan.FromSeconds(5));
        }
        transport?.Shutdown(reason);
    }

    // ---- network events (pump thread) ----

    public void OnConnectionRequest(IConnectionRequest request)
    {
        HailCheckResult verdict = HailCheck.Evaluate(request.Hail, options.AccessKey, SERVERSETTING.ALLOW_CLIENT_VER);
        switch (verdict.Verdict)
        {
            case HailVerdict.Approved when currentGameRoom is { } room && room.SeatsTaken - room.Returns.AwayCount >= _maxClient:
                // Told before any login, so a player sees a full server at once; a seat whose player
                // is away keeps the door open, since this may be that player (its login shows the key).
                request.Reject(DisconnectReasons.ServerFull);
                break;
            case HailVerdict.Approved when budget.Refusal(request.RemoteEndPoint.Address) is { } refusal:
                // One address, or a crowd still logging in, cannot hold the door shut for everyone else.
                Note("refused at the door: " + refusal, $"{refusal}: turned {request.RemoteEndPoint} away "
                    + $"({budget.From(request.RemoteEndPoint.Address)} open from its address, {budget.LoggingInCount} logging in)");
                request.Reject(refusal);
                break;
            case HailVerdict.Approved:
                if (budget.Opened(request.Accept(), Clock.Now) is { } bumped)
                {
                    Note("bumped at the door", $"{DisconnectReasons.ServerBusy}: closing {bumped.RemoteEndPoint}, the longest of "
                        + $"{budget.Settings.LoggingIn} connections still logging in, for {request.RemoteEndPoint}");
                    bumped.Disconnect(DisconnectReasons.ServerBusy);
                }
                break;
            case HailVerdict.Unreadable:
                // Anyone can send these: the two lines at most once per interval, with the count held back.
                if (hailLog.TryWrite("unreadable hail", Clock.Now, out int held))
                {
                    string more = held > 0 ? $"; {held} more since the last line" : "";
                    _managerLogger.AddLogWarning($"{verdict.Error} (from {request.RemoteEndPoint}{more})");
                    _managerLogger.AddLogWarning("No Version - DENY");
                }
                request.Reject();
                break;
            default:
                request.Reject();
                break;
        }
    }

    public void OnStatusChanged(INetConnection connection, ConnectionStatus status, string reason)
    {
        try
        {
            _managerLogger.AddLogDebug("New status: " + status + " (" + reason + ")");
            if (status == ConnectionStatus.Connected)
            {
                Connections.Add(connection);
                return;
            }
            Connections.Remove(connection);
            budget.Closed(connection);
            GameRoom? room = currentGameRoom;
            if (room is null)
            {
                return;
            }
            room.Guard.Forget(connection);
            int slot = room.FindLiveEntityByConnection(connection);
            if (slot < 0)
            {
                return;
            }
            // A lost connection (not closed by either side) may keep its tank for the player's return.
            CommandBase dead = DisconnectReasons.IsLoss(reason) ? new ConnectionLostCommand() : new DeadCommand();
            dead.Init(_managerLogger, this, DeadCommand.ForSlot(slot), connection, room);
            room.AddDeadCommand(dead);
            if (_managerLogger.IsDebugEnabled)
            {
                _managerLogger.AddLogDebug("Disconnect UID : " + slot + " : " + room.PlayerNameArray[slot] + "\n" + connection);
            }
        }
        catch (Exception ex)
        {
            _managerLogger.AddLogException(ex);
        }
    }

    public void OnData(INetConnection connection, BitBuffer message, DeliveryClass delivery, int channel) =>
        currentGameRoom?.Data(connection, message);

    public void OnUnconnectedData(IPEndPoint sender, BitBuffer datagram)
    {
        try
        {
            if (datagram.LengthBits < MessageHeader.TypeBits)
            {
                return;
            }
            if (!MessageHeader.ReadPingMarker(datagram))
            {
                datagram.Position = 0;
                OtherDatagram?.Invoke(sender, datagram);
                return;
            }
            DiscoveryPing ping = DiscoveryPing.Read(datagram);
            if (!pongsByAddress.Allow(sender, Clock.Now))
            {
                Note("pings over the address's share", $"answering at most {PongsPerSecondPerAddress} pings a second from one address (from {sender})");
                return;
            }
            if (!pongs.TryTake(Clock.Now))
            {
                Note("pings over the rate", $"answering at most {PongsPerSecond} pings a second (from {sender})");
                return;
            }
            int players = currentGameRoom?.SeatsTaken ?? 0;
            pong.Reset();
            new DiscoveryPong(UniqueId, players < _maxClient, ping.ClientTime).Write(pong);
            transport?.SendUnconnected(sender, pong);
            _managerLogger.AddLogDebug("Sending pong to client " + sender);
        }
        catch (MessageFormatException unreadable)
        {
            Note("unreadable ping", $"unreadable ping from {sender}: {unreadable.Message}");
        }
        catch (Exception ex)
        {
            _managerLogger.AddLogException(ex);
        }
    }

    /// <summary>One line per kind per interval about datagrams from anywhere, with the count held back.</summary>
    private void Note(string kind, string text)
    {
        if (datagramLog.TryWrite(kind, Clock.Now, out int held))
        {
            _managerLogger.AddLogWarning(held > 0 ? $"{text} ({held} more since the last line)" : text);
        }
    }

    public void OnTransportWarning(string text) => _managerLogger.AddLogDebug(text);

    public void OnOversizedMessage(INetConnection connection, long announcedBytes) =>
        Note("oversized message", $"Closing {connection.RemoteEndPoint}: {DisconnectReasons.MessageTooLarge.ToLowerInvariant()} "
            + $"(its fragments announce up to {announcedBytes} bytes; no client message is longer than {GameRoom.MaxClientMessageBytes})");
}
