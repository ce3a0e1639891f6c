using Vorn.Client.Autoplay;
using Vorn.Client.Connection;
using Vorn.Data;
using Vorn.Data.Common;
using Vorn.Protocol;
using Vorn.Protocol.Transport;
using Vorn.Server.Host;
using Vorn.Server.Room;

namespace Vorn.ServerApp.Viewers;

/// <summary>
/// A headless room on a simulated clock with human stand-ins: each viewer is the game's client on an
/// in-memory link (its connect request approved by the server as over the network), seeing only
/// what the server sends it, played by the window's autopilot. Stepped tick by tick: the viewers'
/// frames, what they sent reaching the server, the clock, the room's tick and its commands.
/// </summary>
public sealed class ViewerRoom : IDisposable
{
    private readonly OfflineRoom offline;
    private readonly SimulatedViewer[] viewers;
    private readonly string clientDataDir;
    private int connectionIds;

    public ViewerRoom(int viewerCount, OfflineRoomOptions room, PilotSkill? skill = null)
    {
        ArgumentNullException.ThrowIfNull(room);
        Skill = skill ?? PilotSkill.Skilled;
        // Every simulated viewer comes from the same made-up address.
        offline = new OfflineRoom(room with { ConnectionBudget = ConnectionBudgetSettings.Unlimited });
        clientDataDir = Path.Combine(Path.GetTempPath(), "vorn-viewers-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(clientDataDir);
        GameDataObject asset = BuiltInData.Load();
        var pilots = new RandomSource(unchecked(room.Seed * 7919 + 13));
        viewers = new SimulatedViewer[viewerCount];
        for (int i = 0; i < viewerCount; i++)
        {
            viewers[i] = new SimulatedViewer(Server, "viewer" + (i + 1), clientDataDir, asset.data,
                asset.tankSkinData.dataArray, new RandomSource(pilots.GetRandomInt(int.MaxValue)), () => ++connectionIds, Skill);
            viewers[i].Start();
        }
        Tally = new LifeTally(ViewerOf);
    }

    public SimulatedClock Clock => offline.Clock;

    /// <summary>How well the viewers play.</summary>
    public PilotSkill Skill { get; }

    public GameServer Server => offline.Server;

    public GameRoom Room => offline.Room;

    public IReadOnlyList<SimulatedViewer> Viewers => viewers;

    public LifeTally Tally { get; }

    /// <summary>Every message the server sent to the viewers, over all their connections.</summary>
    public long MessagesSent => viewers.Sum(v => v.Links.Sum(l => l.MessagesSent));

    public long BytesSent => viewers.Sum(v => v.Links.Sum(l => l.BytesSent));

    /// <summary>Bytes of the server's messages of one type to the viewers.</summary>
    public long BytesSentOfType(PacketType3 type) => viewers.Sum(v => v.Links.Sum(l => l.BytesSentOfType((byte)type)));

    /// <summary>What the room's ticks and command runs allocated so far (the viewers' own frames left out).</summary>
    public long RoomBytesAllocated { get; private set; }

    /// <summary>One fixed step: the viewers' frames and what they sent, the clock moves 0.05 s, the room ticks and runs the commands.</summary>
    public void Step()
    {
        foreach (SimulatedViewer viewer in viewers)
        {
            viewer.Frame(GameRoom.TickSeconds);
        }
        foreach (SimulatedViewer viewer in viewers)
        {
            viewer.DeliverToServer();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        offline.Step();
        RoomBytesAllocated += GC.GetAllocatedBytesForCurrentThread() - allocated;
        Tally.Observe(Room, GameRoom.TickSeconds);
    }

    private int ViewerOf(INetConnection connection)
    {
        for (int i = 0; i < viewers.Length; i++)
        {
            foreach (InMemoryLink link in viewers[i].Links)
            {
                if (ReferenceEquals(link.ServerSide, connection))
                {
                    return i;
                }
            }
        }
        return -1;
    }

    public void Dispose()
    {
        foreach (SimulatedViewer viewer in viewers)
        {
            viewer.Dispose();
        }
        try
        {
            Directory.Delete(clientDataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
