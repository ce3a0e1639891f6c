using Vorn.Protocol;
using Vorn.Server.Commands;
using Vorn.Server.Guard;
using Vorn.Server.Host;

namespace Vorn.Server.Room;

/// <summary>
/// The room's command queue: commands queued by the pump thread and the host in arrival order,
/// run on the room thread, then given back to the pool for the next messages. Its lock is the
/// room's only lock, held only to add a command or to swap the two queues: the pump goes on
/// queueing into one while the room runs the other.
/// </summary>
public sealed class RoomCommandQueue
{
    private Queue<ICommand> queue = new();
    private Queue<ICommand> running = new();
    private readonly object gate = new();

    // One drain at a time; the pump never takes it.
    private readonly object draining = new();

    /// <summary>The client commands the room reuses.</summary>
    public CommandPool Pool { get; } = new();

    /// <summary>Commands waiting for the next drain.</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                return queue.Count;
            }
        }
    }

    public void Enqueue(ICommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        lock (gate)
        {
            queue.Enqueue(command);
        }
    }

    /// <summary>
    /// Runs every command queued so far in arrival order; one that fails is logged and the next one
    /// runs. What is queued meanwhile waits for the next drain, in the room's next pass.
    /// </summary>
    public void RunAll(MessageGuard guard, ManagerLogger logger)
    {
        ArgumentNullException.ThrowIfNull(guard);
        ArgumentNullException.ThrowIfNull(logger);
        lock (draining)
        {
            if (Swap())
            {
                RunEach(guard, logger);
            }
        }
    }

    /// <summary>Takes what was queued into the running queue; false when nothing was.</summary>
    private bool Swap()
    {
        lock (gate)
        {
            if (queue.Count == 0)
            {
                return false;
            }
            (queue, running) = (running, queue);
            return true;
        }
    }

    private void RunEach(MessageGuard guard, ManagerLogger logger)
    {
        while (running.TryDequeue(out ICommand? command))
        {
            try
            {
                command.Run();
            }
            catch (MessageFormatException unreadable)
            {
                // The client's fault, not ours: one line, no stack.
                guard.ReportBadMessage((command as CommandBase)?.Sender, "unreadable", unreadable.Message);
            }
            catch (Exception ex)
            {
                logger.AddLogException(ex);
            }
            Pool.Give(command);
        }
    }
}
