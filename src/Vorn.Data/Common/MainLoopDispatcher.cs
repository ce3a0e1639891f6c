using System.Collections.Concurrent;

namespace Vorn.Data.Common;

/// <summary>
/// Hands work to the main loop: any thread posts an action, the main loop runs everything posted
/// so far once a frame with <see cref="Pump"/>. Tests call Pump directly.
/// </summary>
public sealed class MainLoopDispatcher
{
    private readonly ConcurrentQueue<Action> queue = new();

    /// <summary>Called with every exception an action throws; the pump carries on with the next action.</summary>
    public Action<Exception>? OnError { get; set; }

    public int Pending => queue.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    /// <summary>Runs an action on a worker thread; its exceptions go to <see cref="OnError"/>.</summary>
    public void RunOnWorker(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Post(() => OnError?.Invoke(ex));
            }
        }, null);
    }

    /// <summary>Runs the actions posted before this call; ones posted while it runs wait for the next pump.</summary>
    public int Pump()
    {
        int count = queue.Count;
        int ran = 0;
        while (ran < count && queue.TryDequeue(out Action? action))
        {
            ran++;
            try
            {
                action();
            }
            catch (Exception ex)
            {
                if (OnError is null)
                {
                    throw;
                }
                OnError(ex);
            }
        }
        return ran;
    }
}
