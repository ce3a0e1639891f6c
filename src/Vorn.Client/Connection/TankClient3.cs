using Vorn.Client.Discovery;
using Vorn.Client.EndOfGame;
using Vorn.Client.Events;
using Vorn.Client.Input;
using Vorn.Client.Presentation;
using Vorn.Client.Tanks;
using Vorn.Client.User;
using Vorn.Client.World;
using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Protocol;
using Vorn.Protocol.Records;

namespace Vorn.Client.Connection;

/// <summary>
/// The in-game controller: owns the connection to a game server (connect, hail, login, time-outs,
/// disconnect), routes every message into the <see cref="World"/> mirror, turns the player's input
/// into messages, and runs the end of a game (revive, result). Driven entirely by
/// <see cref="Update"/>, called once a frame on the main loop with the frame delta; the window
/// draws <see cref="World"/> and drains <see cref="Events"/> afterwards.
/// </summary>
public sealed partial class TankClient3 : IGameMessageSender, IDisposable
{
    private readonly TankClientOptions options;
    private readonly IClientUserData user;
    private readonly IClientPresenter presenter;
    private readonly ILocalServerHost localServer;
    private readonly IClientAnalytics analytics;
    private readonly Action<string> log;
    private readonly Action<string> logError;
    private readonly MainLoopDispatcher dispatcher;
    private readonly RoutineRunner routines = new();
    private readonly TankViewContext context;
    private readonly IPNetworkManager network;
    private readonly MasterServerManager discovery;
    private readonly BitBuffer outgoing = new(64);

    public TankClient3(TankClientOptions options)
    {
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        user = options.User;
        presenter = options.Presenter;
        localServer = options.LocalServer;
        log = options.Log ?? (_ => { });
        logError = options.LogError ?? log;
        analytics = options.Analytics ?? new LogAnalytics(log);
        dispatcher = options.Dispatcher ?? new MainLoopDispatcher();
        network = new IPNetworkManager(options.Resolver, log);
        discovery = new MasterServerManager(options.MasterServer, options.DiscoveryPeerFactory, options.Resolver,
            options.NetworkClock, options.DiscoveryWorker ?? RunOnWorker, log)
        {
            LanBroadcast = options.LanBroadcast,
        };
        context = new TankViewContext(Events, user, options.Skins, options.Models, logError) { Log = log };
        if (options.InitialTables is not null)
        {
            GameDataContainer = options.InitialTables;
        }
        Snapshot = new SeenPlayersSnapshot(options.DataDir, RunOnWorker, options.WallClock ?? (() => DateTime.UtcNow), () => Time);
        World = new WorldState(context, this, Snapshot);
        presenter.SetGameVisual(false);
        Snapshot.LoadSnapData();
    }

    /// <summary>The one-shot things for the window to play, in order.</summary>
    public ClientEventQueue Events { get; } = new();

    /// <summary>The mirrored world the window draws.</summary>
    public WorldState World { get; }

    /// <summary>The players met in online games (the "ld" snapshot in memory).</summary>
    public SeenPlayersSnapshot Snapshot { get; }

    /// <summary>Server discovery: the master server's list and the pings to its game servers.</summary>
    public MasterServerManager Discovery => discovery;

    /// <summary>The end-of-frame action queue.</summary>
    public LateUpdaterLastOrder LateUpdater { get; } = new();

    /// <summary>Frame clock: the sum of every delta handed to <see cref="Update"/>.</summary>
    public double Time { get; private set; }

    /// <summary>The tables received at login.</summary>
    public VornDatacontainer GameDataContainer
    {
        get => context.Tables;
        private set => context.Tables = value;
    }

    /// <summary>The application is in the background.</summary>
    public bool appIsPause { get; private set; }

    /// <summary>Whether the in-game interface is shown (input is read only then).</summary>
    public bool GameInterfaceActive { get; private set; }

    /// <summary>The dialogs the client opened, top last; the back key closes the top one.</summary>
    public Stack<IClientDialog> lastPopup { get; } = new();

    /// <summary>
    /// One frame: network events, posted handlers and in-game messages, routines, the world's upkeep,
    /// input, smoothing and the reload display, then the end-of-frame queue.
    /// </summary>
    public void Update(float deltaSeconds, in InputSnapshot input)
    {
        Time += deltaSeconds;
        context.Now = Time;
        context.DeltaTime = deltaSeconds;
        context.InterfaceActive = GameInterfaceActive;

        Client?.Poll();
        discovery._Update(deltaSeconds);
        dispatcher.Pump();
        HandleInbox();
        routines.Update(deltaSeconds);

        if (clientStat is ClientStat.LOGIN_SUCCESS or ClientStat.DISCONNECT_READY)
        {
            World.UpdatePendingAndRequests();
            if (clientStat == ClientStat.LOGIN_SUCCESS && GameInterfaceActive)
            {
                GetInputAndSendItToServer(input);
            }
            World.UpdateTanks();
            World.Reload.Update(World.myTank);
        }
        if (input.ContinuePressed)
        {
            SkipDeathView();
        }
        if (input.BackPressed)
        {
            OnBackKey();
        }
        LateUpdater.LateUpdate();
    }

    /// <summary>The application went to the background (true) or came back.</summary>
    public void OnApplicationPause(bool paused) => appIsPause = paused;

    /// <summary>The application quits: the in-process server stops (saving its bots).</summary>
    public void OnApplicationQuit() => localServer.Stop();

    /// <summary>A dialog closed by any means leaves the top of the stack when it is there.</summary>
    public void OnDialogClosed(IClientDialog dialog)
    {
        if (lastPopup.Count > 0 && ReferenceEquals(lastPopup.Peek(), dialog))
        {
            lastPopup.Pop();
        }
    }

    public void Dispose()
    {
        if (Client is not null)
        {
            ClientShutDown("");
        }
        routines.StopAll();
        discovery.Dispose();
        // The worker's last save may not run before the process ends.
        Snapshot.SaveNow();
    }

    void IGameMessageSender.Send(BitBuffer message, DeliveryClass delivery, int channel) => Client?.Send(message, delivery, channel);

    private void RunOnWorker(Action action) => dispatcher.RunOnWorker(action);

    private void SetGameInterface(bool active)
    {
        GameInterfaceActive = active;
        presenter.SetGameInterface(active);
    }
}
