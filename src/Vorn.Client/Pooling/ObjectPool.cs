namespace Vorn.Client.Pooling;

/// <summary>A plain pool of reusable views: taking reuses a returned object when there is one.</summary>
public sealed class ObjectPool<T>
    where T : class
{
    private readonly Stack<T> free;
    private readonly Func<T> create;

    public ObjectPool(Func<T> create, int capacity = 64)
    {
        this.create = create ?? throw new ArgumentNullException(nameof(create));
        free = new Stack<T>(capacity);
    }

    public T Get()
    {
        if (free.TryPop(out T? item))
        {
            return item;
        }
        return create();
    }

    public void Return(T item) => free.Push(item ?? throw new ArgumentNullException(nameof(item)));
}
