/*
 * Runs a real GameServer on a simulated clock and reads its metrics back as exported text. The
 * constructor starts the server on a temporary data folder, and each test then makes its own
 * GameServerMetrics over it. Tests move time and tick the room by hand, so no result depends on
 * waiting. MetricsText exports the registry and picks single samples out of the text.
 */
using Vorn.Data.Common;
using Vorn.Protocol;
using Vorn.Server.Host;
using Vorn.Server.Room;
using Vorn.ServerApp.Metrics;

namespace Vorn.ServerApp.Tests.Metrics;

/// <summary>The game server's figures come from the room's own ticks and the guard's own counters.</summary>
public sealed class GameServerMetricsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("vorn-metrics-").FullName;
    private readonly SimulatedClock clock = new(100);
    private readonly GameServer server;

    public GameServerMetricsTests()
    {
        server = new GameServer(new ManagerLogger(), new GameServerOptions
        {
            DataDirectory = dir,
            Clock = clock,
            Random = new RandomSource(7),
        });
        server.Init();
    }

    /// <summary>
    /// Relies on the constructor having run Init before a test asks for the room.
    /// </summary>
    private GameRoom Room => server.currentGameRoom!;

    public void Dispose()
    {
        // The server is stopped before its data folder is deleted.
        server.Stop("test over");
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public async Task Every_tick_is_observed_and_people_and_bots_are_counted()
    {
        // Made before the loop, so it sees each of the ticks: the counts below must match the loop
        // exactly.
        var metrics = new GameServerMetrics(server, () => clock.Now);
        for (int i = 0; i < GameServerMetrics.CountEveryTicks; i++)
        {
            clock.Advance(GameRoom.TickSeconds);
            Room.Tick();
        }

        string text = await MetricsText.ExportAsync(metrics.Registry);
        Assert.Equal(GameServerMetrics.CountEveryTicks, MetricsText.Sample(text, "vorn_tick_seconds_count"));
        Assert.Contains("# TYPE vorn_tick_seconds histogram", text);
        // Histogram buckets are cumulative, so the +Inf bucket holds every observation and equals
        // the count.
        Assert.Equal(GameServerMetrics.CountEveryTicks, MetricsText.Sample(text, "vorn_tick_seconds_bucket{le=\"+Inf\"}"));
        Assert.True(MetricsText.Sample(text, "vorn_tick_seconds_sum") > 0);
        Assert.Equal(GameServerMetrics.CountEveryTicks, MetricsText.Sample(text, "vorn_physics_seconds_count"));
        // Physics is timed as a part of the tick, so its sum cannot be the larger one.
        Assert.True(MetricsText.Sample(text, "vorn_physics_seconds_sum") <= MetricsText.Sample(text, "vorn_tick_seconds_sum"));
        Assert.Equal(500, MetricsText.Sample(text, "vorn_max_players"));
        Assert.Equal(1, MetricsText.Sample(text, $"vorn_build_info{{version=\"{BuildInfo.Version}\",runtime=\"{Environment.Version}\"}}"));
        // Compared with the room's own count, not a fixed number; nobody has logged in, so players
        // stay at 0.
        Assert.Equal(Room.GetEntityBotCount(), MetricsText.Sample(text, "vorn_bots"));
        Assert.Equal(0, MetricsText.Sample(text, "vorn_players"));
        Assert.Contains("process_cpu_seconds_total", text);
    }

    [Fact]
    public async Task Messages_the_guard_refuses_are_counted_by_reason()
    {
        var metrics = new GameServerMetrics(server, () => clock.Now);
        // This connection has never logged in, so both messages are refused for that reason and
        // the flood count stays at 0.
        var stranger = new MeteredConnection(1);
        Assert.False(Room.Guard.Admit(stranger, PacketType.TOPRANK));
        Assert.False(Room.Guard.Admit(stranger, PacketType.PLAYERNAME));

        string text = await MetricsText.ExportAsync(metrics.Registry);
        Assert.Equal(2, MetricsText.Sample(text, "vorn_refused_messages_total{reason=\"before_login\"}"));
        Assert.Equal(0, MetricsText.Sample(text, "vorn_refused_messages_total{reason=\"flood\"}"));
    }

    [Fact]
    public void Health_fails_once_the_room_stops_ticking_and_recovers_when_it_ticks_again()
    {
        var metrics = new GameServerMetrics(server, () => clock.Now);
        // The test has not ticked the room yet, and that alone must not count as a stall.
        Assert.Null(metrics.UnhealthyReason());

        // One second past the limit without a tick; only the simulated clock moves.
        clock.Advance(GameServerMetrics.StallSeconds + 1);
        Assert.StartsWith("room has not ticked for", metrics.UnhealthyReason());

        // A single tick at the new time is enough to clear the reason.
        Room.Tick();
        Assert.Null(metrics.UnhealthyReason());
    }
}
