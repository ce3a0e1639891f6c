using BenchmarkDotNet.Attributes;
using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Server.Guard;
using Vorn.Server.Host;
using Vorn.Server.Room;

namespace Vorn.Benchmarks.Server;

/// <summary>
/// What the guard adds to every client message: its verdict alone, against the room's whole
/// handling of a steering message (guard, copy, command, queue, and the command's run). 500
/// connections take turns within their rate, as a full server's players do.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GuardBenchmarks
{
    private const int Connections = 500;

    private readonly MeteredConnection[] connections = new MeteredConnection[Connections];
    private readonly BitBuffer move = new();
    private readonly SimulatedClock clock = new(1);
    private MessageGuard guard = null!;
    private OfflineRoom offline = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < Connections; i++)
        {
            connections[i] = new MeteredConnection(i);
        }
        guard = new MessageGuard(new ManagerLogger(), clock);
        offline = new OfflineRoom(new OfflineRoomOptions { Seed = 1, DataDirectory = Path.Combine(Path.GetTempPath(), "vorn-guard-bench-" + Environment.ProcessId) });
        new MoveRequest(3, 0.5f).Write(move);
    }

    [Benchmark(Baseline = true, Description = "guard verdict for one message")]
    public bool Verdict() => guard.Admit(NextConnection(), PacketType.Move);

    [Benchmark(Description = "room handling of one Move (guard, copy, command, queue, run)")]
    public void Handling() => offline.Room.Data(NextConnection(), move);

    /// <summary>Round robin; a lap drains the room's queue and moves both clocks on, so nobody goes over the rate.</summary>
    private MeteredConnection NextConnection()
    {
        if (++next == Connections)
        {
            next = 0;
            clock.Advance(0.05);
            offline.Clock.Advance(0.05);
            offline.Room.ProcessCommand();
        }
        return connections[next];
    }
}
