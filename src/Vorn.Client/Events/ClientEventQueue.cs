namespace Vorn.Client.Events;

/// <summary>
/// The client's one-shot events in the order they happened. The client fills it on the main
/// loop; the window drains it once a frame with <see cref="TryDequeue"/>. Grows once to its
/// working size and then allocates nothing.
/// </summary>
public sealed class ClientEventQueue
{
    private readonly Queue<ClientEvent> queue = new(256);

    public int Count => queue.Count;

    public void Enqueue(in ClientEvent e) => queue.Enqueue(e);

    public bool TryDequeue(out ClientEvent e) => queue.TryDequeue(out e);

    public void Clear() => queue.Clear();
}
