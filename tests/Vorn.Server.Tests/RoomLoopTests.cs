/*
 * Checks how the room turns clock time into ticks and how a pause holds it still. The stall test
 * runs Room.Update on its own thread against the fake clock and reads TickCount only after Settle
 * has seen the loop pass. The pause test has no loop thread and drives Tick itself through Step.
 */
using Vorn.Server.Tests.Host;

namespace Vorn.Server.Tests;

public class RoomLoopTests
{
    [Fact]
    public void StallsOfTwoHundredMillisecondsAdvanceTheRoomByAtMostOneTickEach()
    {
        using var sim = new SimRoom(t => t.gameSetting.SetData("MAX_BOT", 0));
        sim.Empty();
        var loop = new Thread(sim.Room.Update) { IsBackground = true };
        loop.Start();
        try
        {
            Settle(sim);
            long start = sim.Room.TickCount;
            var ticksAfterEachStall = new List<long>();
            for (int i = 0; i < 5; i++)
            {
                sim.Clock.Advance(0.2);
                Settle(sim);
                ticksAfterEachStall.Add(sim.Room.TickCount - start);
            }
            // Each stall adds only 0.04 s of game time: 1 s of stalls is about 4 ticks, not 20.
            Assert.All(ticksAfterEachStall.Zip(ticksAfterEachStall.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, 1));
            // At 0.05 s a tick, the running totals are 0.04, 0.08, 0.12, 0.16 and 0.20 s. The
            // first stall is short of a tick, and the fifth lands right on the fourth tick, where
            // rounding may leave 3.
            Assert.Equal(0, ticksAfterEachStall[0]);
            Assert.InRange(ticksAfterEachStall[^1], 3, 4);
        }
        finally
        {
            // The loop has to end before the sim is disposed, even when an assert fails; joining
            // it also means the log is no longer being written when it is read below.
            sim.Room.CancelRoom();
            loop.Join();
        }
        Assert.Contains("Server ShutDown Room", sim.Log);
    }

    [Fact]
    public void A_paused_room_moves_nothing_and_goes_on_where_it_stood()
    {
        using var sim = new SimRoom(t => t.gameSetting.SetData("MAX_BOT", 0));
        sim.Empty();
        var bot = sim.Place(new(0, 0));
        Step(sim, 20);
        var before = bot.Position;

        sim.Room.Paused = true;
        Step(sim, 40);
        Assert.Equal(before, bot.Position);

        sim.Room.Paused = false;
        Step(sim, 20);
        Assert.NotEqual(before, bot.Position);
    }

    private static void Step(SimRoom sim, int ticks)
    {
        for (int i = 0; i < ticks; i++)
        {
            sim.Clock.Advance(Vorn.Server.Room.GameRoom.TickSeconds);
            sim.Room.Tick();
        }
    }

    // Two queued actions: the second runs in a pass that began after the first one ended, so that
    // pass has read the clock as the test left it.
    private static void Settle(SimRoom sim)
    {
        for (int i = 0; i < 2; i++)
        {
            var action = new RoomAction(_ => { });
            action.Init(sim.Logger, sim.Host, new Vorn.Protocol.BitBuffer(), null, sim.Room);
            sim.Room.AddDeadCommand(action);
            LiveServer.WaitFor(() => action.Done, "the room loop's pass");
        }
    }
}
