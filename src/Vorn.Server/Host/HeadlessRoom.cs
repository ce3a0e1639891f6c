using Vorn.Data;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Server.Room;
using Vorn.Server.Sim.Bots;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Host;

/// <summary>
/// A room with no network and a simulated clock, stepped tick by tick, with human viewers on
/// metered connections. Each viewer logs in like a client and is driven by the bots' rules
/// through the same Move, Fire and Dash messages a client sends, so every command and every send
/// is paid for. A viewer whose tank died logs in again 5 s later, as a reviving player would.
/// </summary>
public sealed class HeadlessRoom
{
    public const double ReviveDelay = 5.0;

    private readonly OfflineRoom offline;
    private readonly Viewer[] viewers;
    private readonly BitBuffer outgoing = new(64);

    public HeadlessRoom(int viewerCount, OfflineRoomOptions room)
    {
        offline = new OfflineRoom(room);
        viewers = new Viewer[viewerCount];
        for (int i = 0; i < viewerCount; i++)
        {
            var connection = new MeteredConnection(i + 1);
            Server.Connections.Add(connection);
            viewers[i] = new Viewer(connection, "viewer" + (i + 1));
            SendLogin(viewers[i]);
        }
        Room.ProcessCommand();
    }

    public SimulatedClock Clock => offline.Clock;

    public GameServer Server => offline.Server;

    public GameRoom Room => offline.Room;

    public IEnumerable<MeteredConnection> Connections => viewers.Select(v => v.Connection);

    /// <summary>One fixed step: the viewers decide, the clock moves 0.05 s, the room ticks and runs the commands.</summary>
    public void Step()
    {
        foreach (Viewer viewer in viewers)
        {
            Drive(viewer);
        }
        offline.Step();
    }

    private void Drive(Viewer viewer)
    {
        Tank? tank = viewer.Tank;
        if (tank is null || tank.isDead || !ReferenceEquals(Room.GetTank((int)tank.uid), tank))
        {
            viewer.Tank = null;
            int slot = Room.FindLiveEntityByConnection(viewer.Connection);
            if (slot >= 0)
            {
                viewer.Tank = Room.GetTank(slot)!;
                // A viewer keeps its pilot from life to life, as a player keeps their habits.
                if (viewer.Pilot is null)
                {
                    viewer.Pilot = new BotPilot(viewer.Tank, Room, ViewerProfile(viewer.Connection.Id));
                }
                else
                {
                    viewer.Pilot.Drive(viewer.Tank);
                }
                viewer.DiedAt = double.NaN;
            }
            else if (double.IsNaN(viewer.DiedAt))
            {
                viewer.DiedAt = Room.Now;
            }
            else if (Room.Now >= viewer.DiedAt + ReviveDelay && !Pending(viewer))
            {
                SendLogin(viewer);
                viewer.DiedAt = Room.Now;
            }
            return;
        }

        BotPilotDecision decision = viewer.Pilot!.Decide(GameRoom.TickSeconds);
        if (decision.Steer)
        {
            outgoing.Reset();
            new MoveRequest(tank.uid, decision.Heading / MathF.PI).Write(outgoing);
            Deliver(viewer);
        }
        if (decision.Dash)
        {
            outgoing.Reset();
            new DashRequest(tank.uid).Write(outgoing);
            Deliver(viewer);
        }
        if (decision.Fire)
        {
            outgoing.Reset();
            new FireRequest(tank.uid).Write(outgoing);
            Deliver(viewer);
        }
    }

    private bool Pending(Viewer viewer)
    {
        foreach (NewPlayer entry in Room.newPlayers)
        {
            if (ReferenceEquals(entry.incConnection, viewer.Connection))
            {
                return true;
            }
        }
        return false;
    }

    private void SendLogin(Viewer viewer)
    {
        outgoing.Reset();
        new LoginRequest(viewer.Name) { FlagIndex = 1 }.Write(outgoing);
        Deliver(viewer);
    }

    /// <summary>Hands the message written into the outgoing buffer to the room, as the network would.</summary>
    private void Deliver(Viewer viewer) => Room.Data(viewer.Connection, outgoing);

    private sealed class Viewer(MeteredConnection connection, string name)
    {
        public MeteredConnection Connection { get; } = connection;
        public string Name { get; } = name;
        public Tank? Tank;
        public BotPilot? Pilot;
        public double DiedAt = double.NaN;
    }

    /// <summary>Spreads the viewers over the bot profiles, leaving out the boss's (the second one).</summary>
    private AIData ViewerProfile(long connectionId)
    {
        AIData[] profiles = Room.GameDataContainer.aiData;
        if (profiles.Length <= 2)
        {
            return profiles[0];
        }
        int pick = (int)(connectionId % (profiles.Length - 1));
        return profiles[pick >= 1 ? pick + 1 : pick];
    }
}
