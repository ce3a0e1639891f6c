/*
 * Wires a TankClient3 to fakes for the network peers, local server, presenter and user record, and
 * moves it only by explicit Update calls, so the test decides how much time passes. A test queues
 * an event on the current fake peer and then steps the client; the event reaches the client in
 * that step, not when it is raised. Login plays the connection through in this way, and
 * LoginWithTank adds a first player list on top.
 */
using Vorn.Client.Connection;
using Vorn.Client.Events;
using Vorn.Client.Input;
using Vorn.Client.Tests.Fakes;
using Vorn.Data;
using Vorn.Protocol;
using Vorn.Testing;
using Vorn.Protocol.Transport;

namespace Vorn.Client.Tests;

/// <summary>A client on fake network, server, user record and screens, stepped frame by frame with a fake clock.</summary>
internal sealed class ClientHarness : IDisposable
{
    public const float Frame = 1f / 60f;

    public ClientHarness(string channelId = "", HostAndPort? masterServer = null, HostAndPort? directServer = null)
    {
        Tables = TestTables.Build();
        // The field and property initializers have already run, so DataDir and the fakes exist
        // here. Client itself is still null until this constructor call returns, so the clock
        // lambda gives 0 if it is called during construction.
        Client = new TankClient3(new TankClientOptions
        {
            DataDir = DataDir,
            User = User,
            Presenter = Presenter,
            LocalServer = Server,
            PeerFactory = Peers,
            Skins = TestTables.Skins,
            InitialTables = Tables,
            ChannelId = channelId,
            MasterServer = masterServer,
            DirectServer = directServer,
            DiscoveryPeerFactory = DiscoveryPeers,
            NetworkClock = () => Client?.Time ?? 0,
            DiscoveryWorker = work => work(),
            Log = Log.Add,
        });
    }

    private readonly TempDir dataDir = new("vorn-client-");

    public string DataDir => dataDir.Path;
    public VornDatacontainer Tables { get; }
    public FakeUserData User { get; } = new();
    public FakePresenter Presenter { get; } = new();
    public FakeLocalServer Server { get; } = new() { IsRunning = true };
    public FakePeerFactory Peers { get; } = new();
    public FakeDiscoveryPeerFactory DiscoveryPeers { get; } = new();
    public List<string> Log { get; } = new();
    public TankClient3 Client { get; }
    /// <summary>
    /// Follows the newest connection, so after a reconnect it is the second peer. It throws while
    /// no peer has been created.
    /// </summary>
    public FakePeer Peer => Peers.Last;

    public void Step(float dt = Frame) => Client.Update(dt, InputSnapshot.None);

    public void Step(in InputSnapshot input, float dt = Frame) => Client.Update(dt, input);

    public void StepFor(float seconds, float dt = Frame)
    {
        for (float t = 0f; t < seconds; t += dt)
        {
            Step(dt);
        }
    }

    /// <summary>Starts a single-player game on a running server and logs in as <paramref name="slot"/>.</summary>
    public void Login(uint slot = 7, bool single = true)
    {
        if (single)
        {
            Client.OnConnectSingle();
        }
        else
        {
            Client.OnConnect();
        }
        // These frames give the client time to create its peer, without which Peer would throw in
        // RaiseConnected.
        Step();
        Step();
        Step();
        Peer.RaiseConnected();
        Step();
        Peer.RaiseData(Wire.LoginReply(slot, Tables));
        Step();
        Step();
    }

    /// <summary>Logs in and shows the own tank at the given level, steering at 135 degrees (no stick angle of the tests).</summary>
    public void LoginWithTank(uint slot = 7, int level = 1)
    {
        Login(slot);
        // A stick that matches the server's direction sends no Move, so a heading shared with a
        // test's stick would hide the message that test expects.
        Receive(Wire.AllPlayers(Wire.Tank(slot, level: level, targetHeading: -0.25f)));
    }

    public void Receive(BitBuffer message)
    {
        Peer.RaiseData(message);
        Step();
    }

    public List<ClientEvent> DrainEvents()
    {
        var list = new List<ClientEvent>();
        while (Client.Events.TryDequeue(out ClientEvent e))
        {
            list.Add(e);
        }
        return list;
    }

    public void Dispose()
    {
        // The client goes first, so its data directory outlives it.
        Client.Dispose();
        dataDir.Dispose();
    }
}
