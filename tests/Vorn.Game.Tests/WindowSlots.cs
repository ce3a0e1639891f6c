namespace Vorn.Game.Tests;

/// <summary>
/// The drawing slots the window tests share. A slot that comes free goes to a waiting long run (a
/// game that plays rounds) before any quick screenshot run: the long runs set how long the whole
/// suite takes, so they must not queue behind a crowd of short ones. For the same reason quick runs
/// take no slot in the first second after the first request: the window test classes all start
/// within a fraction of a second, so by then every long run of the suite's start has asked.
/// </summary>
internal sealed class WindowSlots(int count)
{
    private static readonly TimeSpan Gathering = TimeSpan.FromSeconds(1);

    private readonly Queue<TaskCompletionSource> longRuns = new();
    private readonly Queue<TaskCompletionSource> shortRuns = new();
    private int free = count;
    private bool gatheringStarted;
    private bool openToShortRuns;

    public int Count { get; } = count;

    public Task WaitAsync(bool longRun)
    {
        lock (longRuns)
        {
            if (!gatheringStarted)
            {
                gatheringStarted = true;
                _ = Task.Delay(Gathering).ContinueWith(_ => OpenToShortRuns(), TaskScheduler.Default);
            }
            if (free > 0 && (longRun || (openToShortRuns && longRuns.Count == 0)))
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
        lock (longRuns)
        {
            free++;
            HandOut();
        }
    }

    private void OpenToShortRuns()
    {
        lock (longRuns)
        {
            openToShortRuns = true;
            HandOut();
        }
    }

    /// <summary>Gives free slots to the waiters, long runs first.</summary>
    private void HandOut()
    {
        while (free > 0)
        {
            if (!longRuns.TryDequeue(out TaskCompletionSource? next) && !(openToShortRuns && shortRuns.TryDequeue(out next)))
            {
                return;
            }
            free--;
            next.SetResult();
        }
    }
}
