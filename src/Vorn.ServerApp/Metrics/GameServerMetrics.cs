using Prometheus;
using Vorn.Server.Guard;
using Vorn.Server.Host;
using Vorn.Server.Room;

namespace Vorn.ServerApp.Metrics;

/// <summary>
/// What a game server tells Prometheus: the room tick time as a histogram (observed on the room
/// thread at every tick, so a fleet's ticks can be summed), people, bots, the seats and connections,
/// messages and bytes sent, the time spent handing them to the transport, the guard's dropped messages by reason, and the build. Health: the room
/// has ticked within the last few seconds.
/// </summary>
public sealed class GameServerMetrics
{
    /// <summary>A room that has not ticked for this long is reported unhealthy.</summary>
    public const double StallSeconds = 3.0;

    /// <summary>
    /// Tick buckets (seconds) around the 0.05 s tick: fine below it, coarse past it, and a quarter of a
    /// millisecond apart up to 2 ms, where a full room's median lies, so that its median can be read.
    /// </summary>
    public static readonly double[] TickBuckets = [0.0005, 0.00075, 0.001, 0.00125, 0.0015, 0.00175, 0.002, 0.0025, 0.003, 0.004, 0.005, 0.01, 0.02, 0.03, 0.04, 0.05, 0.075, 0.1, 0.25, 1];

    /// <summary>Physics step buckets (seconds): a tenth of a millisecond apart up to half a millisecond, where a full room's step lies.</summary>
    public static readonly double[] PhysicsBuckets = [0.0001, 0.0002, 0.0003, 0.0004, 0.0005, 0.00075, 0.001, 0.0015, 0.002, 0.005, 0.01, 0.05];

    /// <summary>People and bots are counted on the room thread once in this many ticks.</summary>
    public const int CountEveryTicks = 10;

    private static readonly (DropReason Reason, string Label)[] DropLabels =
    [
        (DropReason.Flood, "flood"),
        (DropReason.RepeatedLogin, "repeated_login"),
        (DropReason.BeforeLogin, "before_login"),
    ];

    private readonly GameServer server;
    private readonly GameRoom room;
    private readonly Func<double> clock;
    private readonly Histogram tickSeconds;
    private readonly Histogram physicsSeconds;
    private readonly Gauge players;
    private readonly Gauge bots;
    private readonly Gauge connections;
    private readonly Counter messagesSent;
    private readonly Counter bytesSent;
    private readonly Counter sendHandOff;
    private readonly Counter dropped;
    private readonly Counter floodCloses;
    private readonly Lock healthLock = new();
    private long lastTickCount = -1;
    private double lastTickSeen;

    public GameServerMetrics(GameServer server, Func<double> clock)
    {
        this.server = server;
        room = server.currentGameRoom ?? throw new InvalidOperationException("The server has no room yet: Init() first.");
        this.clock = clock;
        lastTickSeen = clock();
        Registry = Prometheus.Metrics.NewCustomRegistry();

        // process_cpu_seconds_total, memory and GC figures beside our own.
        DotNetStats.Register(Registry);
        IMetricFactory factory = Prometheus.Metrics.WithCustomRegistry(Registry);
        tickSeconds = factory.CreateHistogram("vorn_tick_seconds", "Time one room tick takes (seconds); a tick is due every 0.05 s.",
            new HistogramConfiguration { Buckets = TickBuckets });
        physicsSeconds = factory.CreateHistogram("vorn_physics_seconds",
            "Time the physics step of one room tick takes (seconds), part of vorn_tick_seconds: the tick's cost against its physics tells a room's own work from a busier world.",
            new HistogramConfiguration { Buckets = PhysicsBuckets });
        factory.CreateGauge("vorn_max_players", "People the server seats at most (--max-players).").Set(((IRoomHost)server).MaxPlayers);
        BuildInfo.Register(factory);
        players = factory.CreateGauge("vorn_players", "People with a tank in the room.");
        bots = factory.CreateGauge("vorn_bots", "Bots in the room (the boss included).");
        connections = factory.CreateGauge("vorn_connections", "Connected clients, logged in or not.");
        messagesSent = factory.CreateCounter("vorn_sent_messages_total", "Messages sent to clients.");
        bytesSent = factory.CreateCounter("vorn_sent_bytes_total", "Message bytes sent to clients (datagram headers not included).");
        sendHandOff = factory.CreateCounter("vorn_send_handoff_seconds_total",
            "Time the room and pump threads spent inside the transport's send calls (waiting on the transport included), estimated from one send in 16.");
        dropped = factory.CreateCounter("vorn_refused_messages_total", "Client messages the server refused, by reason.", ["reason"]);
        floodCloses = factory.CreateCounter("vorn_flood_closes_total", "Connections closed for sending too many messages.");
        foreach ((_, string label) in DropLabels)
        {
            dropped.WithLabels(label);
        }
        room.TickMeasured = OnTick;
        Registry.AddBeforeCollectCallback(Collect);
    }

    public CollectorRegistry Registry { get; }

    /// <summary>Null while the room keeps ticking; the reason otherwise.</summary>
    public string? UnhealthyReason()
    {
        long ticks = room.TickCount;
        double now = clock();
        lock (healthLock)
        {
            if (ticks != lastTickCount)
            {
                lastTickCount = ticks;
                lastTickSeen = now;
                return null;
            }
            double silent = now - lastTickSeen;
            return silent > StallSeconds ? $"room has not ticked for {silent:F1} s" : null;
        }
    }

    private void OnTick(TickTimings timings)
    {
        tickSeconds.Observe(timings.TickMilliseconds / 1000.0);
        physicsSeconds.Observe(timings.PhysicsMilliseconds / 1000.0);
        if (room.TickCount % CountEveryTicks == 0)
        {
            players.Set(room.GetEntityPlayerCount());
            bots.Set(room.GetEntityBotCount());
        }
    }

    private void Collect()
    {
        connections.Set(server.ConnectionCount);
        if (server.Sent is { } sent)
        {
            messagesSent.IncTo(sent.Messages);
            bytesSent.IncTo(sent.Bytes);
            sendHandOff.IncTo(sent.HandOffTime.TotalSeconds);
        }
        foreach ((DropReason reason, string label) in DropLabels)
        {
            dropped.WithLabels(label).IncTo(room.Guard.Dropped(reason));
        }
        floodCloses.IncTo(room.Guard.FloodCloses);
    }
}
