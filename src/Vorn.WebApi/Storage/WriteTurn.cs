namespace Vorn.WebApi.Storage;

/// <summary>One writer's turn in the write queue: ends once, when its connection is disposed (however often that is).</summary>
internal sealed class WriteTurn(SemaphoreSlim queue)
{
    private int ended;

    public void End(object? sender, EventArgs e)
    {
        if (Interlocked.Exchange(ref ended, 1) == 0)
        {
            queue.Release();
        }
    }
}
