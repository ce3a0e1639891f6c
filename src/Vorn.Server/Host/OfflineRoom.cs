using Vorn.Data.Common;
using Vorn.Server.Room;

namespace Vorn.Server.Host;

/// <summary>
/// A game server and its room with no network peer, on a simulated clock that moves only when the
/// room is stepped, with a seeded random source. Connections reach it by being added to the
/// server's registry or over in-memory links; nothing runs unless <see cref="Step"/> is called.
/// The simulation, the benchmarks and the stepped tests all start from one.
/// </summary>
public sealed class OfflineRoom
{
    public OfflineRoom(OfflineRoomOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Clock = new SimulatedClock(options.ClockStart);
        Server = new GameServer(options.Logger ?? new ManagerLogger(), new GameServerOptions
        {
            Offline = true,
            Clock = Clock,
            Random = new RandomSource(options.Seed),
            DataDirectory = options.DataDirectory,
            Tables = options.Tables,
            MaxPlayers = options.MaxPlayers,
            ConnectionBudget = options.ConnectionBudget,
        });
        Server.Init();
        Room = Server.currentGameRoom!;
    }

    public SimulatedClock Clock { get; }

    public GameServer Server { get; }

    public GameRoom Room { get; }

    public ManagerLogger Logger => Server._managerLogger;

    /// <summary>One fixed step: the clock moves one tick, the room ticks and runs the commands queued since the last step.</summary>
    public void Step()
    {
        Clock.Advance(GameRoom.TickSeconds);
        Room.Tick();
        Room.ProcessCommand();
    }
}
