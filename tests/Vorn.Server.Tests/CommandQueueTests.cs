/*
 * Checks how RoomCommandQueue drains. Step is a command that records its name, queues its
 * follow-ups and throws if it is named "fails", so the shared list shows the run order and the
 * queue's count shows what is still waiting.
 */
using Vorn.Protocol;
using Vorn.Protocol.Transport;
using Vorn.Server.Commands;
using Vorn.Server.Guard;
using Vorn.Server.Host;
using Vorn.Server.Room;

namespace Vorn.Server.Tests;

public class CommandQueueTests
{
    /// <summary>Writes its name when it runs, and queues the commands it was given (as the pump may, meanwhile).</summary>
    private sealed class Step(string name, List<string> ran, RoomCommandQueue queue, params ICommand[] queuesWhileRunning) : ICommand
    {
        public void Init(ManagerLogger managerLogger, IRoomHost server, BitBuffer inc, INetConnection? senderConnection, GameRoom gameRoom)
        {
        }

        public void Run()
        {
            ran.Add(name);
            foreach (ICommand next in queuesWhileRunning)
            {
                queue.Enqueue(next);
            }
            if (name == "fails")
            {
                // Thrown after the name is recorded and the follow-ups are queued, so a failed
                // step still shows in the list.
                throw new InvalidOperationException("a command's fault");
            }
        }
    }

    [Fact]
    public void A_drain_runs_what_was_queued_in_arrival_order_and_leaves_what_came_meanwhile_for_the_next()
    {
        var queue = new RoomCommandQueue();
        var ran = new List<string>();
        var logger = new ManagerLogger();
        var guard = new MessageGuard(logger, new SimulatedClock());
        queue.Enqueue(new Step("a", ran, queue, new Step("a's death", ran, queue)));
        queue.Enqueue(new Step("fails", ran, queue));
        queue.Enqueue(new Step("b", ran, queue, new Step("b's death", ran, queue, new Step("after that", ran, queue))));

        // Three commands are waiting, and two of them queue one more while they run. The fault in
        // "fails" neither leaves RunAll nor stops "b", and the two newcomers stay behind, giving a
        // count of 2.
        queue.RunAll(guard, logger);
        Assert.Equal(["a", "fails", "b"], ran);
        Assert.Equal(2, queue.Count);

        queue.RunAll(guard, logger);
        Assert.Equal(["a", "fails", "b", "a's death", "b's death"], ran);
        // "after that" was queued during the second drain, so it takes a third to run it.
        queue.RunAll(guard, logger);
        Assert.Equal("after that", ran[^1]);
        Assert.Equal(0, queue.Count);
    }
}
