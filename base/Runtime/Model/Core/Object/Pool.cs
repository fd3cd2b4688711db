namespace Novaro;

/// <summary>
/// A typed first-in first-out pool of spare objects (the entity tree keeps its spare tables and sets in
/// these). No cap. Callers give objects back already emptied. Main thread only.
/// </summary>
public sealed class Pool<T>
    where T : new()
{
    private readonly Queue<T> pool = new();

    /// <summary>The oldest spare, or a new T when there is none.</summary>
    public T Fetch() => pool.Count > 0 ? pool.Dequeue() : new T();

    public void Recycle(T t) => pool.Enqueue(t);

    /// <summary>Drops every spare.</summary>
    public void Clear() => pool.Clear();
}
