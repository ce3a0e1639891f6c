namespace Vorn.Game.Tests;

/// <summary>
/// The drawing slots the window tests share. A slot that comes free goes to a waiting long run (a
/// game that plays rounds) before any quick screenshot run: the long runs set how long the whole
/// suite takes, so they must not queue behind a crowd of short ones.
/// </summary>
internal sealed class WindowSlots(int count)
{
    private readonly Queue<TaskCompletionSource> longRuns = new();
    private readonly Queue<TaskCompletionSource> shortRuns = new();
    private int free = count;

    public int Count { get; } = count;

    public Task WaitAsync(bool longRun)
    {
        lock (longRuns)
        {
            if (free > 0 && (longRun || longRuns.Count == 0))
            {
                free--;
                return Task.CompletedTask;
            }
            var waiter = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            (longRun ? longRuns : shortRuns).Enqueue(waiter);
            return waiter.Task;
        }
    }

    public void Release()
    {
        TaskCompletionSource? next;
        lock (longRuns)
        {
            if (!longRuns.TryDequeue(out next) && !shortRuns.TryDequeue(out next))
            {
                free++;
                return;
            }
        }
        next.SetResult();
    }
}
