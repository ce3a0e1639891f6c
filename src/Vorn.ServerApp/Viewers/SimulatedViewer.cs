using Vorn.Client.Autoplay;
using Vorn.Client.Connection;
using Vorn.Client.Input;
using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Server.Host;

namespace Vorn.ServerApp.Viewers;

/// <summary>
/// One human stand-in in a headless run: the game's own client, fed only by what the server sends
/// it, played by the same autopilot as the window's --autoplay, at the run's skill. It declines revives and retries
/// from the result, as a player who keeps playing would.
/// </summary>
public sealed class SimulatedViewer : IDisposable
{
    private readonly GameServer server;
    private readonly ViewerPresenter presenter = new();
    private readonly Autopilot autopilot;
    private readonly Func<int> nextConnectionId;

    public SimulatedViewer(GameServer server, string name, string dataDir, VornDatacontainer tables,
        IReadOnlyList<TankSkinData> skins, RandomSource random, Func<int> nextConnectionId, PilotSkill? skill = null)
    {
        this.server = server ?? throw new ArgumentNullException(nameof(server));
        this.nextConnectionId = nextConnectionId ?? throw new ArgumentNullException(nameof(nextConnectionId));
        autopilot = new Autopilot(random, skill);
        Client = new TankClient3(new TankClientOptions
        {
            DataDir = dataDir,
            User = new ViewerUser(name),
            Presenter = presenter,
            LocalServer = new RunningServer(),
            PeerFactory = new LinkFactory(this),
            Skins = skins,
            InitialTables = tables,
        });
    }

    public TankClient3 Client { get; }

    /// <summary>The connections this viewer has had, the current one last.</summary>
    public List<InMemoryLink> Links { get; } = new();

    /// <summary>Hands the server what this viewer sent since the last step, on every link it has had.</summary>
    public void DeliverToServer()
    {
        foreach (InMemoryLink link in Links)
        {
            link.DeliverToServer();
        }
    }

    /// <summary>Starts the viewer's first round.</summary>
    public void Start() => Client.OnConnectSingle();

    /// <summary>One frame of the viewer: answers open dialogs, then reads, decides and sends.</summary>
    public void Frame(float deltaSeconds)
    {
        presenter.Answer();
        InputSnapshot input = autopilot.Next(Client.World, deltaSeconds);
        Client.Update(deltaSeconds, input);
    }

    public void Dispose() => Client.Dispose();

    /// <summary>The server is always up: the simulation started it.</summary>
    private sealed class RunningServer : ILocalServerHost
    {
        public bool IsRunning => true;

        public int Port => 1;

        public void Start()
        {
        }

        public void Stop()
        {
        }
    }

    private sealed class LinkFactory(SimulatedViewer viewer) : IClientPeerFactory
    {
        public IClientPeer Create(NetGameConfiguration configuration, IClientPeerListener listener)
        {
            var link = new InMemoryLink(viewer.server, viewer.nextConnectionId());
            link.Attach(listener);
            viewer.Links.Add(link);
            return link.ClientSide;
        }
    }
}
