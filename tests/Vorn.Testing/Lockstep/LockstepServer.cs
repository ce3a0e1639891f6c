using Vorn.Client.Connection;
using Vorn.Data;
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
    private readonly OfflineRoom offline;
    private bool stopped;

    public LockstepServer(int seed = 7, VornDatacontainer? tables = null, int maxPlayers = GameServerOptions.DefaultMaxPlayers)
    {
        offline = new OfflineRoom(new OfflineRoomOptions
        {
            Seed = seed,
            Tables = tables,
            DataDirectory = dataDir.Path,
            MaxPlayers = maxPlayers,
            ClockStart = 10,
            Logger = ManagerLogger.Writing(Log.Add),
        });
    }

    public SimulatedClock Clock => offline.Clock;

    public ManagerLogger Logger => offline.Logger;

    /// <summary>The server's log lines as "[LEVEL] text".</summary>
    public List<string> Log { get; } = [];

    public GameServer Server => offline.Server;

    public GameRoom Room => offline.Room;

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
        offline.Step();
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
