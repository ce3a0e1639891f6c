using Vorn.Protocol;
using Vorn.Server.Commands;
using Vorn.Server.Guard;
using Vorn.Server.Host;

namespace Vorn.Server.Room;

/// <summary>
/// The room's command queue: commands queued by the pump thread and the host in arrival order,
/// run on the room thread, then given back to the pool for the next messages. Its lock is the
/// room's only lock; a drain holds it throughout, so the pump waits while commands run.
/// </summary>
public sealed class RoomCommandQueue
{
    private readonly Queue<ICommand> queue = new();
    private readonly object gate = new();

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

    /// <summary>Runs every queued command in arrival order; one that fails is logged and the next one runs.</summary>
    public void RunAll(MessageGuard guard, ManagerLogger logger)
    {
        ArgumentNullException.ThrowIfNull(guard);
        ArgumentNullException.ThrowIfNull(logger);
        lock (gate)
        {
            while (queue.Count > 0)
            {
                ICommand command = queue.Dequeue();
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
}
