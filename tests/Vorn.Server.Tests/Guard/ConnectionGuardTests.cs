/*
 * Checks the rules for a single connection's messages with the time passed in as plain numbers, so
 * no clock or server is needed. Tests make a ConnectionGuard, call Admit with a packet type and a
 * time in seconds, and look at the verdict, the reason and the drop counters. Limits holds small
 * round numbers that let the token counts be worked out by hand; the frame-rate test uses the
 * default settings, and the last test drives a TokenBucket directly.
 */
using Vorn.Protocol;
using Vorn.Server.Guard;

namespace Vorn.Server.Tests.Guard;

public class ConnectionGuardTests
{
    private static readonly GuardSettings Limits = new()
    {
        MessagesPerSecond = 10,
        MessageBurst = 20,
        LoginInterval = 1.0,
        AbuseSeconds = 3,
    };

    /// <summary>
    /// Sends count messages at the same instant and returns how many were accepted; the refused
    /// ones reach the guard too, since Count calls Admit for each element.
    /// </summary>
    private static int AdmitMany(ConnectionGuard guard, int count, double now, PacketType type = PacketType.Move) =>
        Enumerable.Range(0, count).Count(_ => guard.Admit(type, now).Verdict == GuardVerdict.Accept);

    [Fact]
    public void A_burst_is_admitted_then_only_the_sustained_rate()
    {
        var guard = new ConnectionGuard(Limits, 100);

        // 20 of 25 fit the burst and 5 are dropped. Half a second at 10 a second refills 5, so the
        // next 25 lose 20, which makes 25 dropped in total.
        Assert.Equal(20, AdmitMany(guard, 25, 100));
        Assert.Equal(5, guard.Dropped(DropReason.Flood));
        Assert.Equal(5, AdmitMany(guard, 25, 100.5));
        Assert.Equal(25, guard.DroppedTotal);
    }

    /// <summary>
    /// The interval is inclusive: 0.999 s is too soon, exactly 1.0 s is enough.
    /// </summary>
    [Theory]
    [InlineData(0.5, GuardVerdict.Drop)]
    [InlineData(0.999, GuardVerdict.Drop)]
    [InlineData(1.0, GuardVerdict.Accept)]
    [InlineData(7.0, GuardVerdict.Accept)]
    public void A_second_login_is_answered_only_a_second_after_the_first(double later, GuardVerdict expected)
    {
        var guard = new ConnectionGuard(Limits, 0);
        Assert.Equal(GuardVerdict.Accept, guard.Admit(PacketType.Login, 0).Verdict);

        GuardDecision second = guard.Admit(PacketType.Login, later);

        Assert.Equal(expected, second.Verdict);
        Assert.Equal(expected == GuardVerdict.Drop ? 1 : 0, guard.Dropped(DropReason.RepeatedLogin));
    }

    [Theory]
    [InlineData(PacketType.TOPRANK, false, GuardVerdict.Drop)]
    [InlineData(PacketType.PLAYERNAME, false, GuardVerdict.Drop)]
    [InlineData(PacketType.TOPRANK, true, GuardVerdict.Accept)]
    [InlineData(PacketType.PLAYERNAME, true, GuardVerdict.Accept)]
    [InlineData(PacketType.Move, false, GuardVerdict.Accept)]
    [InlineData(PacketType.Login, false, GuardVerdict.Accept)]
    public void Ranking_and_name_requests_wait_for_the_login(PacketType type, bool loggedIn, GuardVerdict expected)
    {
        var guard = new ConnectionGuard(Limits, 0);
        if (loggedIn)
        {
            guard.MarkLoggedIn();
        }

        GuardDecision decision = guard.Admit(type, 0);

        Assert.Equal(expected, decision.Verdict);
        Assert.Equal(expected == GuardVerdict.Drop ? DropReason.BeforeLogin : DropReason.None, decision.Reason);
    }

    [Fact]
    public void Going_over_for_the_abuse_seconds_in_a_row_closes()
    {
        var guard = new ConnectionGuard(Limits, 0);
        var verdicts = new List<GuardVerdict>();
        for (int second = 0; second < 3; second++)
        {
            // With the extra one below, 41 messages meet 20 tokens in the first second and 10 in
            // each later one. Some are dropped in seconds 0, 1 and 2, and the third such second in
            // a row reaches AbuseSeconds.
            AdmitMany(guard, 40, second + 0.5);
            verdicts.Add(guard.Admit(PacketType.Move, second + 0.5).Verdict);
        }

        Assert.Equal([GuardVerdict.Drop, GuardVerdict.Drop, GuardVerdict.Close], verdicts);
        Assert.True(guard.TakeCloseNotice());
        Assert.False(guard.TakeCloseNotice());
        // Closing is final: the long pause would have refilled the tokens, yet the verdict stays
        // Close. The notice above is handed out just once.
        Assert.Equal(GuardVerdict.Close, guard.Admit(PacketType.Move, 100).Verdict);
    }

    [Fact]
    public void A_quiet_second_starts_the_count_again()
    {
        var guard = new ConnectionGuard(Limits, 0);
        // Second 2 is left out, which splits four flooded seconds into two runs of two, each short
        // of the 3 that close.
        double[] floodSeconds = [0.5, 1.5, 3.5, 4.5];
        var verdicts = new List<GuardVerdict>();
        foreach (double t in floodSeconds)
        {
            AdmitMany(guard, 40, t);
            verdicts.Add(guard.Admit(PacketType.Move, t).Verdict);
        }

        Assert.DoesNotContain(GuardVerdict.Close, verdicts);
        Assert.Equal(GuardVerdict.Accept, guard.Admit(PacketType.Move, 9).Verdict);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    [InlineData(1000)]
    public void A_client_holding_dash_on_every_frame_at_any_frame_rate_is_never_dropped_nor_closed(int framesPerSecond)
    {
        // A dash on every frame; steering at most every 0.05 s, a shot a few times a second, the
        // ranking and name requests once a second; for a minute.
        var guard = new ConnectionGuard(new GuardSettings(), 0);
        guard.MarkLoggedIn();
        var verdicts = new List<GuardVerdict>();
        int dashesTaken = 0;
        double lastMove = double.NegativeInfinity;
        for (int frame = 0; frame < 60 * framesPerSecond; frame++)
        {
            double now = frame / (double)framesPerSecond;
            GuardVerdict dash = guard.Admit(PacketType.Dash, now).Verdict;
            dashesTaken += dash == GuardVerdict.Accept ? 1 : 0;
            verdicts.Add(dash);
            if (now - lastMove > 0.05)
            {
                verdicts.Add(guard.Admit(PacketType.Move, now).Verdict);
                lastMove = now;
            }
            // Integer division: at 60 frames a second a shot goes out every 12th frame, at 144
            // every 28th, so slightly over five a second.
            if (frame % (framesPerSecond / 5) == 0)
            {
                verdicts.Add(guard.Admit(PacketType.Fire, now).Verdict);
            }
            if (frame % framesPerSecond == 0)
            {
                verdicts.Add(guard.Admit(PacketType.TOPRANK, now).Verdict);
                verdicts.Add(guard.Admit(PacketType.PLAYERNAME, now).Verdict);
            }
        }

        // Skip passes over a surplus dash without counting it as dropped, which is why
        // DroppedTotal stays 0.
        Assert.All(verdicts, v => Assert.True(v is GuardVerdict.Accept or GuardVerdict.Skip, v.ToString()));
        Assert.Equal(0, guard.DroppedTotal);
        // Every tick still gets its dash.
        Assert.InRange(dashesTaken, 60 * 20 - 1, 60 * 20 + 1);
    }

    [Fact]
    public void A_clock_that_steps_back_refills_nothing()
    {
        // Holds 2 tokens, gains 1 a second and starts full at time 10. Had the step back to 5
        // moved its reference time, 10.5 would find it refilled; instead it holds half a token
        // there and a whole one at 11.
        var bucket = new TokenBucket(2, 1, 10);
        Assert.True(bucket.TryTake(10));
        Assert.True(bucket.TryTake(10));
        Assert.False(bucket.TryTake(5));
        Assert.False(bucket.TryTake(10.5));
        Assert.True(bucket.TryTake(11));
    }
}
