/*
 * Tests the guard that looks after many connections at once: it is given a connection with each
 * message, reads the time from a clock, writes to the log and closes connections. The constructor
 * wires a guard to a simulated clock and collects log lines in a list; xUnit builds a new instance
 * for each test, so none of this carries over. The tests send floods or bad-message reports while
 * the clock stands still, then step it to cross a second or a log interval.
 */
using Vorn.Protocol;
using Vorn.Server.Guard;
using Vorn.Server.Host;
using Vorn.Server.Room;

namespace Vorn.Server.Tests.Guard;

public class MessageGuardTests
{
    private readonly SimulatedClock clock = new(50);
    private readonly List<string> log = new();
    private readonly MessageGuard guard;

    public MessageGuardTests()
    {
        var logger = new ManagerLogger();
        logger.NewLogMessageEvent = e => log.Add(e.LogMessage.Message);
        guard = new MessageGuard(logger, clock, new GuardSettings
        {
            MessagesPerSecond = 10,
            MessageBurst = 10,
            AbuseSeconds = 3,
            LogInterval = 5,
        });
    }

    [Fact]
    public void A_flood_logs_one_line_per_interval_with_the_count_held_back()
    {
        var client = new ClosingConnection();
        // At time 50 the burst of 10 passes and 990 are dropped: the first drop writes a line and
        // 989 are held back. Five seconds refill the 10, so 10 of the next 21 pass, and the first
        // drop after them writes the second line with the held-back count.
        int admitted = Enumerable.Range(0, 1000).Count(_ => guard.Admit(client, PacketType.Move));
        clock.Advance(5);
        guard.Admit(client, PacketType.Move);
        Enumerable.Range(0, 20).ToList().ForEach(_ => guard.Admit(client, PacketType.Move));

        Assert.Equal(10, admitted);
        Assert.Equal(2, log.Count);
        Assert.All(log, line => Assert.StartsWith(client.RemoteEndPoint + ": dropping messages over 10 a second", line));
        Assert.EndsWith("(989 more since the last line)", log[1]);
        Assert.Null(client.Reason);
    }

    [Fact]
    public void Sustained_flooding_closes_the_connection_with_a_reason_and_one_line()
    {
        var client = new ClosingConnection();
        // 90 of 100 are dropped in each second. The third in a row reaches AbuseSeconds and
        // closes; the fourth shows that later messages add no further closing line.
        for (int second = 0; second < 4; second++)
        {
            Enumerable.Range(0, 100).ToList().ForEach(_ => guard.Admit(client, PacketType.Fire));
            clock.Advance(1);
        }

        Assert.Equal(MessageGuard.FloodCloseReason, client.Reason);
        Assert.Single(log, line => line.StartsWith("Closing " + client.RemoteEndPoint, StringComparison.Ordinal));
        Assert.False(guard.Admit(client, PacketType.Fire));
    }

    [Fact]
    public void Bad_messages_are_limited_per_connection_and_kind()
    {
        var first = new ClosingConnection();
        var second = new ClosingConnection();
        // The clock does not move, so 150 reports fall in one interval and leave a line for each
        // pair of connection and kind.
        for (int i = 0; i < 50; i++)
        {
            guard.ReportBadMessage(first, "refused type", "Kick");
            guard.ReportBadMessage(first, "unreadable", "ends early");
            guard.ReportBadMessage(second, "refused type", "Kick");
        }

        Assert.Equal(3, log.Count);
        Assert.Contains(first.RemoteEndPoint + ": bad message (refused type): Kick", log);
        Assert.Contains(first.RemoteEndPoint + ": bad message (unreadable): ends early", log);
        Assert.Contains(second.RemoteEndPoint + ": bad message (refused type): Kick", log);
    }

    [Fact]
    public void Forgetting_a_connection_reports_what_was_held_back_and_starts_it_afresh()
    {
        var client = new ClosingConnection();
        // The first of 7 reports is logged, the other 6 are held back until Forget writes their
        // count.
        for (int i = 0; i < 7; i++)
        {
            guard.ReportBadMessage(client, "unreadable", "ends early");
        }
        guard.MarkLoggedIn(client);
        ConnectionGuard held = guard.For(client);

        guard.Forget(client);

        Assert.Equal(client.RemoteEndPoint + ": 6 more of \"unreadable\" not logged before it closed", log[^1]);
        Assert.False(guard.IsLoggedIn(client));
        // Whoever kept the old guard sees that it is gone and must look the connection up again.
        Assert.True(held.IsForgotten);
        Assert.NotSame(held, guard.For(client));
        Assert.False(guard.For(client).IsForgotten);
    }

    private sealed class ClosingConnection : Vorn.Protocol.Transport.INetConnection
    {
        private static int nextPort = 41000;

        /// <summary>
        /// Serves as the port too, so each connection has its own endpoint and its log lines can be
        /// told apart. The increment is atomic because the counter is static.
        /// </summary>
        public int Id { get; } = Interlocked.Increment(ref nextPort);

        public System.Net.IPEndPoint RemoteEndPoint => new(System.Net.IPAddress.Loopback, Id);

        public bool IsConnected => Reason is null;

        public object? Tag { get; set; }

        public string? Reason { get; private set; }

        public void Send(BitBuffer message, DeliveryClass delivery, int channel)
        {
        }

        public void Disconnect(string reason) => Reason = reason;
    }
}
