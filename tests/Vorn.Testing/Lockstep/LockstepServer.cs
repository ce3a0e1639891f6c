using Vorn.Client.Connection;
using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Server.Host;
using Vorn.Server.Room;

namespace Vorn.Testing.Lockstep;

/// <summary>
/// The real game server and room without a socket: clients reach it over <see cref="InMemoryLink"/>s,
/// its clock is simulated and its random source seeded, and nothing runs unless <see cref="Step"/>
/// is called. Hand it to a client as its peer factory and its local server.
/// </summary>
public sealed class LockstepServer : IClientPeerFactory, ILocalServerHost, IDisposable
{
    private readonly TempDir dataDir = new("vorn-lockstep-");
    private readonly List<InMemoryLink> links = [];
    private bool stopped;

    public LockstepServer(int seed = 7, VornDatacontainer? tables = null, int maxPlayers = 500)
    {
        Logger = new ManagerLogger { IsDebugEnabled = true };
        Logger.NewLogMessageEvent = e => Log.Add(e.LogMessage.Id + " " + e.LogMessage.Message);
        Server = new GameServer(Logger, new GameServerOptions
        {
            Offline = true,
            DataDirectory = dataDir.Path,
            MaxPlayers = maxPlayers,
            Clock = Clock,
            Random = new RandomSource(seed),
            Tables = tables,
        });
        Server.Init();
    }

    public SimulatedClock Clock { get; } = new(10);

    public ManagerLogger Logger { get; }

    /// <summary>The server's log lines as "[LEVEL] text".</summary>
    public List<string> Log { get; } = [];

    public GameServer Server { get; }

    public GameRoom Room => Server.currentGameRoom!;

    public string DataDir => dataDir.Path;

    public IReadOnlyList<InMemoryLink> Links => links;

    /// <summary>Ticks stepped so far.</summary>
    public long Ticks { get; private set; }

    public bool IsRunning => !stopped;

    /// <summary>Any port will do: the link ignores the address.</summary>
    public int Port => stopped ? -1 : 1;

    /// <summary>A new link to this server; its client end connects when the client asks.</summary>
    public InMemoryLink Open()
    {
        var link = new InMemoryLink(Server, links.Count + 1);
        links.Add(link);
        return link;
    }

    public IClientPeer Create(NetGameConfiguration configuration, IClientPeerListener listener)
    {
        InMemoryLink link = Open();
        link.Attach(listener);
        return link.ClientSide;
    }

    /// <summary>Connects a bare listener (a test's recording client) over a new link.</summary>
    public InMemoryLink Connect(IClientPeerListener listener, Protocol.BitBuffer hail)
    {
        InMemoryLink link = Open();
        link.Attach(listener);
        link.ClientSide.Connect("127.0.0.1", Port, hail);
        return link;
    }

    /// <summary>
    /// One room step as the live loops run it: the pump hands over what arrived, the clock moves one
    /// tick, the room ticks and runs its queued commands.
    /// </summary>
    public void Step()
    {
        foreach (InMemoryLink link in links)
        {
            link.DeliverToServer();
        }
        if (stopped)
        {
            return;
        }
        Server.SweepConnections();
        Clock.Advance(GameRoom.TickSeconds);
        Room.Tick();
        Room.ProcessCommand();
        Ticks++;
    }

    public void Start()
    {
    }

    /// <summary>Stops as the live server does: the room ends and every connection closes with the reason.</summary>
    public void Stop() => Stop(Protocol.Transport.DisconnectReasons.ServerStopped);

    public void Stop(string reason)
    {
        if (stopped)
        {
            return;
        }
        stopped = true;
        Server.Stop(reason);
        foreach (InMemoryLink link in links)
        {
            link.ServerSide.Disconnect(reason);
        }
    }

    public void Dispose()
    {
        Stop("test over");
        dataDir.Dispose();
    }
}
