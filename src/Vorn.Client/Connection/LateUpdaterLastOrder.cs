namespace Vorn.Client.Connection;

/// <summary>The end-of-frame action queue: actions run in order after the frame's other steps.</summary>
public sealed class LateUpdaterLastOrder
{
    private readonly Queue<Action> actions = new(32);

    public int Count => actions.Count;

    public void AddAction(Action action) => actions.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    /// <summary>Runs and removes every action queued before this call.</summary>
    public void LateUpdate()
    {
        for (int n = actions.Count; n > 0 && actions.TryDequeue(out Action? action); n--)
        {
            action();
        }
    }
}
